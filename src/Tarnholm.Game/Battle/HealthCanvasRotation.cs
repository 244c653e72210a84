using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>Keeps a health bar turned toward the battle camera, re-aimed ten times a second rather than every frame.</summary>
public sealed class HealthCanvasRotation : Component
{
    public Transform? cam;
    private Vector3 lastForward;

    protected override void Start()
    {
        // Pieces in the inventory showcase have no battle around them: their bars face the camera given them.
        cam ??= World.TryGet<GameManager>()?.cam?.Transform;
        ScheduleRepeating(UpdateRot, 0f, Tuning.Effects.HealthBarTurnPeriod);
    }

    public void UpdateRot()
    {
        if (cam is null) return;
        var forward = cam.Position - Transform.Position;
        if (forward.LengthSquared() < 1e-8f) return;
        // The camera's sway moves it by millimetres; turning the bar for that is wasted work nobody can see.
        if (Vector3.DistanceSquared(forward, lastForward) < 1e-4f) return;
        lastForward = forward;
        Transform.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }
}
