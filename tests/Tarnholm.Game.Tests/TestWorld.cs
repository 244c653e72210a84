using System.Diagnostics;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests;

/// <summary>
/// What every test world shares: running code as the game thread does, stepping frames, typing and key taps, and
/// a temporary data folder that goes at the end when the world made it.
/// </summary>
internal abstract class TestWorld : IDisposable
{
    private string? folderToRemove;

    public abstract World World { get; }

    public string? SceneName => World.Scenes.ActiveScene?.Name;

    /// <summary>Runs game code as the game thread would: this world current, its continuations queued to its frames.</summary>
    public T Run<T>(Func<T> action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.MainThread);
        World.MakeCurrent();
        try
        {
            return action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Run(Action action) => Run(() =>
    {
        action();
        return 0;
    });

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step();
        }
    }

    /// <summary>
    /// Steps frames until the condition holds; the store works on its own thread, so frames may pass idle. It gives
    /// up only when both <paramref name="maxFrames"/> frames and <see cref="Patience"/> have passed: on a machine
    /// busy with other work the store can be slow to get a turn while the frames run on.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 20000)
    {
        var waited = Stopwatch.StartNew();
        for (var i = 0; ; i++)
        {
            if (condition())
            {
                return;
            }

            if (i >= maxFrames && waited.Elapsed >= Patience)
            {
                Assert.Fail($"the condition did not hold within {maxFrames} frames and {Patience.TotalSeconds:0} s");
            }

            World.Step();
            if (!condition())
            {
                // Past its frames it only waits for the other threads, at most a hundred frames a second.
                Thread.Sleep(i < 100 ? 0 : i < maxFrames ? 1 : 10);
            }
        }
    }

    /// <summary>Wall-clock time a wait on the store or another thread may take before it counts as a hang.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public void Type(InputField field, string text)
    {
        Run(() => field.Select());
        World.Input.TypeText(text);
        World.Step();
    }

    public void Tap(Key key)
    {
        World.Input.TapKey(key);
        World.Step();
    }

    public void Dispose()
    {
        Release();
        if (folderToRemove is null)
        {
            return;
        }

        try
        {
            Directory.Delete(folderToRemove, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The given data folder, or a new temporary one that <see cref="Dispose"/> removes.</summary>
    protected string DataFolder(string? folder)
    {
        var path = folder ?? Path.Combine(Path.GetTempPath(), "tarnholm-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        folderToRemove = folder is null ? path : null;
        return path;
    }

    /// <summary>Closes what the world opened (stores, clients) before its folder goes.</summary>
    protected virtual void Release()
    {
    }
}
