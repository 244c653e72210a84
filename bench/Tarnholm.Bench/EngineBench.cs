/*
 * Steps a world full of Busy objects 600 times unmeasured, so that timers, routines and tweens are
 * already running, then times 20,000 more steps and prints frames per second and bytes allocated
 * per step. Run drives it all through World.Step on the calling thread, which the byte count
 * relies on, since the allocation counter covers the current thread only.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Bench;

/// <summary>
/// An engine world of 200 objects, each with an updating component, a repeating invocation, a routine that waits
/// in a loop and an endless tween: frames per second headless, and bytes allocated per frame once warmed up.
/// </summary>
internal static class EngineBench
{
    private sealed class Busy : Component, IUpdatable
    {
        /// <summary>
        /// Shared by all the routines, so a pass of the loop creates no wait object that would show
        /// in the bytes per frame.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);
        public int Ticks;
        public float Value;

        protected override void Start()
        {
            ScheduleRepeating(Tick, 0.1f, 0.1f);
            StartCoroutine(Loop());
            World.Tweens.Add(Tween.To(() => Transform.LocalPosition, v => Transform.LocalPosition = v, new Vector3(0, 1, 0), 0.8f)
                .SetLoops(-1, LoopType.Yoyo).SetTarget(this));
        }

        public void Update() => Value += World.DeltaTime;

        private void Tick() => Ticks++;

        private static IEnumerator<object?> Loop()
        {
            while (true)
            {
                yield return Pause;
                yield return null;
            }
        }
    }

    public static void Run()
    {
        var world = new World(1);
        for (var i = 0; i < 200; i++)
        {
            var o = world.CreateObject($"o{i}");
            // Lays the objects out in rows of 20 by integer division: object 47 stands at x 7, z
            // 2.
            o.Transform.LocalPosition = new Vector3(i % 20, 0, i / 20);
            o.AddComponent<Busy>();
        }
        for (var i = 0; i < 600; i++) world.Step();

        const int frames = 20_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Step();
        var seconds = watch.Elapsed.TotalSeconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine: objects=200 frames={frames} fps={frames / seconds:0} alloc_per_frame={(double)bytes / frames:0.##}B"));
    }
}
