using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>Keeps a health bar turned toward the battle camera, re-aimed ten times a second rather than every frame.</summary>
public sealed class HealthCanvasRotation : Component
{
    public Transform? cam;

    protected override void Start()
    {
        cam ??= World.TryGet<GameManager>()?.cam?.Transform;
        InvokeRepeating(nameof(UpdateRot), 0f, Tuning.Effects.HealthBarTurnPeriod);
    }

    public void UpdateRot()
    {
        if (cam is null) return;
        var forward = cam.Position - Transform.Position;
        if (forward.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
