using System.Numerics;
using Tarnholm.Platform.Physics;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The world is drawn right-handed:
/// seen through the camera, screen right is forward × up.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 45f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;
    public Color Background { get; set; } = new(0.08f, 0.09f, 0.11f);

    /// <summary>An offset added to the drawn position only (camera shake, sway); rays ignore it.</summary>
    public Vector3 ShakeOffset { get; set; }

    protected override void Awake() => World.Register(this);

    protected override void OnDestroy() => World.Unregister(this);

    // Null in a scene of interface only (the start-up scene), or with no world current.
    public static Camera? Main => World.CurrentOrNull?.TryGet<Camera>();

    /// <summary>The ray from the camera through a screen point (pixels, origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var forward = Vector3.Normalize(Transform.Forward);
        var up = Vector3.Normalize(Transform.Up);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = 2f * screenPoint.X / screenSize.X - 1f;
        var ndcY = 1f - 2f * screenPoint.Y / screenSize.Y;
        var dir = forward + right * (ndcX * tanHalf * aspect) + up * (ndcY * tanHalf);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Projects a world point to screen pixels; Z is the distance along the view axis (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var forward = Vector3.Normalize(Transform.Forward);
        var up = Vector3.Normalize(Transform.Up);
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        var rel = world - Transform.Position;
        var z = Vector3.Dot(rel, forward);
        var aspect = screenSize.X / MathF.Max(1f, screenSize.Y);
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = Vector3.Dot(rel, right) / (safeZ * tanHalf * aspect);
        var ndcY = Vector3.Dot(rel, up) / (safeZ * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, z);
    }
}
