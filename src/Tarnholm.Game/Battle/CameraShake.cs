using System.Numerics;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The desktop's stand-in for the phone's vibration: a short shake of the battle camera's drawn position.
/// It moves only <see cref="Camera.ShakeOffset"/>, so rays through the camera are never disturbed.
/// </summary>
public sealed class CameraShake : Component, ILateUpdatable
{
    private float remaining;
    private float elapsed;
    private Camera? cam;

    public bool Shaking => remaining > 0f;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        World.Register(this);
    }

    protected override void OnDestroy() => World.Unregister(this);

    public void Shake(float seconds)
    {
        remaining = Math.Max(remaining, seconds);
        elapsed = 0f;
    }

    public void Stop()
    {
        remaining = 0f;
        if (cam is not null) cam.ShakeOffset = Vector3.Zero;
    }

    public void LateUpdate()
    {
        if (cam is null || remaining <= 0f) return;
        remaining -= World.UnscaledDeltaTime;
        elapsed += World.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            Stop();
            return;
        }
        // A fixed wobble instead of random numbers: the camera must not draw from the game's seeded source.
        var a = Tuning.View.ShakeAmplitude;
        cam.ShakeOffset = new Vector3(MathF.Sin(elapsed * 97f) * a, MathF.Sin(elapsed * 71f + 1f) * a * 0.5f, MathF.Sin(elapsed * 83f + 2f) * a);
    }
}
