using System.Numerics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// Keeps a health bar turned toward the battle camera, re-aimed ten times a second rather than every frame: in a
/// battle by the camera's one pass over all its bars, or by itself when the battle's camera makes none.
/// </summary>
public sealed class HealthCanvasRotation : Component
{
    public Transform? cam;
    private Vector3 lastForward;

    protected override void Start()
    {
        var battleCam = Require<GameManager>().cam;
        cam ??= battleCam?.Transform;
        if (battleCam?.GetComponent<BattleCamera>() is not { } turner)
        {
            ScheduleRepeating(UpdateRot, 0f, Tuning.Effects.HealthBarTurnPeriod);
            return;
        }
        UpdateRot();
        turner.TurnWithCamera(this);
    }

    /// <summary>Turns to the camera now, whatever it faced before (a bar shown again in another place).</summary>
    internal void Reaim()
    {
        lastForward = default;
        UpdateRot();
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
