using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;

namespace Tarnholm.Game.Battle;

/// <summary>
/// Lets its object sway endlessly around the pose it started in: an outward leg to a random nearby pose with a
/// slight turn (linear), then a return leg to exactly the starting pose (the default ease), each
/// <see cref="duration"/> long. The legs are evaluated here rather than as new tweens, so the sway allocates
/// nothing while it runs.
/// </summary>
public sealed class CameraNoise : Component, IUpdatable
{
    public float duration = Tuning.Effects.CameraSwaySeconds;
    public float strength = Tuning.Effects.CameraSwayStrength;

    private Vector3 startPosition;
    private Quaternion startRotation;
    private Vector3 legPosition;
    private Quaternion legRotation;
    private float legTime;
    private bool returning;
    private Random random = new(1);

    public Vector3 StartPosition => startPosition;
    public Quaternion StartRotation => startRotation;

    /// <summary>Moves the pose the sway returns to (the battle camera's zoom and view); the sway carries on round it.</summary>
    public void Rebase(Vector3 position, Quaternion rotation)
    {
        var dp = position - startPosition;
        var dr = rotation * Quaternion.Inverse(startRotation);
        startPosition = position;
        startRotation = rotation;
        legPosition += dp;
        legRotation = Quaternion.Normalize(dr * legRotation);
    }

    /// <summary>True during a return leg.</summary>
    public bool Returning => returning;

    // Its own source: the sway is only for the eye and must not draw from the game's seeded one.
    protected override void Awake() => random = new Random((int)GameObject.Id ^ 0x5A17);

    protected override void Start()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        BeginOutward();
    }

    public void Update()
    {
        var seconds = MathF.Max(duration, 1e-3f);
        legTime += World.DeltaTime;
        var done = legTime >= seconds;
        var t = done ? 1f : legTime / seconds;
        if (returning)
        {
            var k = EaseFunctions.Evaluate(Ease.Default, t);
            Transform.Position = Vector3.Lerp(legPosition, startPosition, k);
            Transform.Rotation = Quaternion.Slerp(legRotation, startRotation, k);
        }
        else
        {
            Transform.Position = Vector3.Lerp(startPosition, legPosition, t);
            Transform.Rotation = Quaternion.Slerp(startRotation, legRotation, t);
        }
        if (!done) return;
        if (returning)
        {
            Transform.Position = startPosition;
            Transform.Rotation = startRotation;
            BeginOutward();
        }
        else
        {
            returning = true;
            legTime -= seconds;
        }
    }

    private void BeginOutward()
    {
        var seconds = MathF.Max(duration, 1e-3f);
        legTime = returning ? MathF.Max(0f, legTime - seconds) : 0f;
        returning = false;
        legPosition = startPosition + InsideUnitSphere() * strength;
        var turn = InsideUnitSphere() * (strength * 10f * MathF.PI / 180f);
        legRotation = startRotation * Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z);
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
