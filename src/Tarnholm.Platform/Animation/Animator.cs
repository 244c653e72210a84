using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Platform.Animation;

/// <summary>A clip: its length, whether it loops, and the calls it makes at set times.</summary>
public sealed class AnimationClip(string name, float length, bool loop = false, bool holdLastFrame = false)
{
    private readonly List<(float Time, Action<Animator> Call)> events = new();

    public string Name { get; } = name;
    public float Length { get; } = length;
    public bool Loop { get; } = loop;

    /// <summary>A clip that stays on its last frame (a death) and cannot be left by a trigger.</summary>
    public bool HoldLastFrame { get; } = holdLastFrame;

    public IReadOnlyList<(float Time, Action<Animator> Call)> Events => events;

    /// <summary>
    /// Makes <paramref name="call"/> with the playing animator at <paramref name="time"/> seconds into the clip. Clips
    /// are shared by many animators, so the call finds what it acts on through the animator it is given.
    /// </summary>
    public AnimationClip AddEvent(float time, Action<Animator> call)
    {
        events.Add((time, call));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>The clips of an animator, the idle clip and which trigger starts which clip.</summary>
public sealed class AnimatorController(AnimationClip idle)
{
    private readonly Dictionary<string, AnimationClip> triggers = new();

    public AnimationClip Idle { get; } = idle;

    public AnimatorController OnTrigger(string trigger, AnimationClip clip)
    {
        triggers[trigger] = clip;
        return this;
    }

    public AnimationClip? ClipFor(string trigger) => triggers.TryGetValue(trigger, out var c) ? c : null;
}

/// <summary>
/// Plays clips on named triggers and fires their events. Its state (clip, time) is what the host reads to pose
/// the object; the game reacts only to the events.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float time;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            CurrentClip = value?.Idle;
            time = 0;
        }
    }

    public AnimationClip? CurrentClip { get; private set; }
    public float ClipTime => time;
    public float NormalizedTime => CurrentClip is null || CurrentClip.Length <= 0 ? 0 : Math.Clamp(time / CurrentClip.Length, 0f, 1f);
    public float Speed { get; set; } = 1f;
    public string? LastTrigger { get; private set; }
    public int TriggerCount { get; private set; }

    protected override void OnEnable() => World.AddAnimator(this);
    protected override void OnDisable() => World.RemoveAnimator(this);

    /// <summary>Back to the state of a new animator: the idle clip from its start, no trigger seen, normal speed.</summary>
    public void Rebind()
    {
        CurrentClip = controller?.Idle;
        time = 0;
        firedUpTo = -1f;
        Speed = 1f;
        LastTrigger = null;
        TriggerCount = 0;
    }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        TriggerCount++;
        var clip = controller?.ClipFor(trigger);
        if (clip is null) return;
        if (CurrentClip is { HoldLastFrame: true }) return;
        CurrentClip = clip;
        time = 0;
        firedUpTo = -1f;
    }

    private float firedUpTo = -1f;

    /// <summary>
    /// Plays on by <paramref name="dt"/> at once, as the world's step does: for a clip started after this step's
    /// animations already ran, so it stands where it would had it started before them.
    /// </summary>
    public void Advance(float dt)
    {
        if (IsActiveAndEnabled) StepAnimation(dt);
    }

    internal void StepAnimation(float dt)
    {
        var clip = CurrentClip;
        if (clip is null) return;
        var prev = time;
        time += dt * Speed;
        FireEvents(clip, prev, time);
        if (CurrentClip != clip || !IsAlive) return;
        if (time >= clip.Length)
        {
            if (clip.Loop && clip.Length > 0)
            {
                time %= clip.Length;
                firedUpTo = -1f;
                FireEvents(clip, -1f, time);
            }
            else if (clip.HoldLastFrame)
            {
                time = clip.Length;
            }
            else if (controller is not null)
            {
                CurrentClip = controller.Idle;
                time = 0;
                firedUpTo = -1f;
            }
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var (at, call) = events[i];
            if (at <= firedUpTo || at > to || at < from && from >= 0) continue;
            firedUpTo = at;
            call(this);
            if (CurrentClip != clip || !IsAlive) return;
        }
    }
}
