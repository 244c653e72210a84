using System.Numerics;
using Tarnholm.Platform.Rendering.Meshes;

namespace Tarnholm.Game.Meshes;

/// <summary>
/// The six chess-piece models, built in code. Each stands on y = 0 (its pivot is the centre of its
/// foot), faces +z, and is sized for the board's placement scale of 0.5: in mesh units a King is
/// about 5.7 tall and a Pawn 3.2, and no foot is wider than 3.1 across, inside a 4.2-unit cell.
/// </summary>
public static class PieceMeshes
{
    public const int Pawn = 0;
    public const int Knight = 1;
    public const int Bishop = 2;
    public const int Rook = 3;
    public const int Queen = 4;
    public const int King = 5;
    public const int KindCount = 6;

    /// <summary>
    /// How far, in pixels, a turned part's outline may stray from round where a piece is seen largest: in the row
    /// nearest the battle camera, in a window 1080 pixels high. A turned part of n segments is a polygon whose edge
    /// lies r(1 - cos(pi/n)) inside the circle; as a piece turns to face its targets its outline breathes by that
    /// much, which under a pixel nobody sees, while every triangle costs a software rasteriser for every copy.
    /// </summary>
    public const float OutlineTolerancePixels = 1f;

    /// <summary>Pixels one mesh unit covers on a piece in the nearest row, in a window 1080 pixels high.</summary>
    public static float NearestPixelsPerUnit
    {
        get
        {
            var nearestCell = new Vector3(0f, Tuning.Board.PieceLocalHeight, 3.5f * BoardMeshes.CellPitch);
            var distance = Vector3.Distance(Tuning.View.CameraPosition, nearestCell);
            var pixelsPerWorldUnit = 1080f / (2f * MathF.Tan(Tuning.View.CameraFieldOfView * MathF.PI / 360f) * distance);
            return pixelsPerWorldUnit * Tuning.Board.PieceLocalScale;
        }
    }

    /// <summary>
    /// The fewest segments that keep a turned part of this largest radius within the outline tolerance, rounded up to
    /// an even count: an even polygon is the same mirrored left to right and front to back, so a piece stays centred
    /// on its pivot and the knight's plinth stays symmetric.
    /// </summary>
    public static int SegmentsFor(float radius) => SegmentsFor(radius, NearestPixelsPerUnit);

    /// <summary>The same for a part seen at <paramref name="pixelsPerUnit"/> pixels to a mesh unit.</summary>
    public static int SegmentsFor(float radius, float pixelsPerUnit)
    {
        var pixels = radius * pixelsPerUnit;
        var n = pixels <= OutlineTolerancePixels ? 6 : (int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - OutlineTolerancePixels / pixels));
        return Math.Max(6, n + (n & 1));
    }

    // The mitre's notch is a displaced ring of vertices: it keeps enough of them across the front to read as a cut.
    private const int MitreSegments = 16;

    /// <summary>The model of a piece kind: 0 Pawn, 1 Knight, 2 Bishop, 3 Rook, 4 Queen, 5 King.</summary>
    public static MeshData ForKind(int kind) => ForKind(kind, NearestPixelsPerUnit);

    /// <summary>
    /// The model of a piece kind with its turned parts in as few segments as a view of <paramref name="pixelsPerUnit"/>
    /// pixels to a mesh unit needs (the renderer draws the pieces' shadows from models made for its shadow map).
    /// </summary>
    public static MeshData ForKind(int kind, float pixelsPerUnit) => kind switch
    {
        Pawn => BuildPawn(pixelsPerUnit),
        Knight => BuildKnight(pixelsPerUnit),
        Bishop => BuildBishop(pixelsPerUnit),
        Rook => BuildRook(pixelsPerUnit),
        Queen => BuildQueen(pixelsPerUnit),
        King => BuildKing(pixelsPerUnit),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "piece kinds are 0 to 5"),
    };

    private static MeshData BuildPawn(float pixelsPerUnit)
    {
        var p = new OutlineProfile().Foot(1.25f)
            .Add(0.60f, 0.82f).Add(0.50f, 1.30f).Add(0.44f, 1.70f).Add(0.43f, 1.84f)
            .Add(0.66f, 1.88f).Add(0.76f, 1.95f).Add(0.74f, 2.02f).Add(0.48f, 2.08f)
            .Arc(0, 2.62f, 0.58f, -55, 90, 7);
        return Turned(p, pixelsPerUnit);
    }

    private static MeshData BuildRook(float pixelsPerUnit)
    {
        var body = new OutlineProfile().Foot(1.42f)
            .Add(0.96f, 0.80f).Add(0.90f, 1.50f).Add(0.86f, 2.30f).Add(0.86f, 2.42f)
            .Add(0.94f, 2.48f).Add(0.94f, 2.56f).Add(0.90f, 2.60f)
            .Add(1.00f, 2.76f).Add(1.12f, 2.86f).Add(1.12f, 3.24f)
            .Add(0.80f, 3.24f).Add(0.80f, 3.04f).Add(0, 3.04f);
        var builder = new MeshBuilder().Add(Turned(body, pixelsPerUnit));
        // Six merlons on the parapet; the gaps between them are the crenels.
        const int merlons = 6;
        var merlon = MeshBuilder.Box(new Vector3(0.32f, 0.50f, 0.56f));
        for (var i = 0; i < merlons; i++)
        {
            var angle = (i + 0.5f) * 2f * MathF.PI / merlons;
            var place = Matrix4x4.CreateRotationY(-angle) *
                        Matrix4x4.CreateTranslation(0.96f * MathF.Cos(angle), 3.24f + 0.25f - 0.01f, 0.96f * MathF.Sin(angle));
            builder.Add(merlon, place);
        }
        return builder.Build();
    }

    private static MeshData BuildBishop(float pixelsPerUnit)
    {
        var body = new OutlineProfile().Foot(1.32f)
            .Add(0.62f, 0.86f).Add(0.50f, 1.40f).Add(0.43f, 1.95f).Add(0.41f, 2.20f)
            .Add(0.64f, 2.24f).Add(0.72f, 2.31f).Add(0.70f, 2.38f).Add(0.46f, 2.43f)
            .Add(0.40f, 2.48f).Add(0, 2.48f);

        // The mitre carries a V-notch that the displacement below tilts into the diagonal cut.
        const float cutLow = 3.06f, cutMid = 3.17f, cutHigh = 3.28f, cutDepth = 0.28f;
        var mitre = new OutlineProfile()
            .Add(0, 2.46f).Add(0.40f, 2.46f).Add(0.50f, 2.56f).Add(0.58f, 2.72f).Add(0.62f, 2.90f)
            .Add(MitreRadius(cutLow), cutLow).Add(MitreRadius(cutMid) - cutDepth, cutMid).Add(MitreRadius(cutHigh), cutHigh)
            .Add(0.58f, 3.42f).Add(0.50f, 3.62f).Add(0.38f, 3.82f).Add(0.24f, 3.98f).Add(0.10f, 4.08f).Add(0, 4.10f);
        var turned = MeshBuilder.Lathe(mitre.ToArray(), MitreSegments);
        var cut = MeshBuilder.Displace(turned, v =>
        {
            var r = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            if (MathF.Abs(v.Y - cutMid) < 1e-4f && r > 1e-4f)
            {
                // The notch fades out round the back, so the cut is a slit in the front of the mitre.
                var front = SmoothStep(-0.9f, 0.0f, v.Z / r);
                var target = MitreRadius(cutMid) - cutDepth * front;
                v.X *= target / r;
                v.Z *= target / r;
            }
            // Tilt the notch: it falls from the upper left to the lower right seen from the front.
            var tilt = 0.42f * (1f - SmoothStep(0f, 0.75f, MathF.Abs(v.Y - cutMid)));
            v.Y -= tilt * v.X;
            return v;
        }, creaseDegrees: 35f);

        return new MeshBuilder()
            .Add(Turned(body, pixelsPerUnit))
            .Add(cut)
            .Add(MeshBuilder.Sphere(0.17f, 5, 8), Matrix4x4.CreateTranslation(0, 4.24f, 0))
            .Build();
    }

    private static MeshData BuildQueen(float pixelsPerUnit)
    {
        var p = new OutlineProfile().Foot(1.45f)
            .Add(0.70f, 0.92f).Add(0.57f, 1.50f).Add(0.48f, 2.20f).Add(0.44f, 2.86f)
            .Add(0.68f, 2.92f).Add(0.78f, 3.00f).Add(0.76f, 3.08f).Add(0.52f, 3.14f)
            .Add(0.54f, 3.42f).Add(0.63f, 3.84f).Add(0.78f, 4.24f).Add(0.94f, 4.52f).Add(0.94f, 4.62f)
            .Add(0.80f, 4.62f).Add(0.66f, 4.56f).Add(0.52f, 4.60f).Add(0.38f, 4.72f).Add(0.22f, 4.82f).Add(0, 4.86f);
        var builder = new MeshBuilder().Add(Turned(p, pixelsPerUnit));
        const int points = 9;
        var ball = MeshBuilder.Sphere(0.14f, 3, 6);
        for (var i = 0; i < points; i++)
        {
            var angle = i * 2f * MathF.PI / points + MathF.PI / 2f;
            builder.Add(ball, Matrix4x4.CreateTranslation(0.86f * MathF.Cos(angle), 4.74f, 0.86f * MathF.Sin(angle)));
        }
        builder.Add(MeshBuilder.Sphere(0.21f, 5, 10), Matrix4x4.CreateTranslation(0, 5.02f, 0));
        return builder.Build();
    }

    private static MeshData BuildKing(float pixelsPerUnit)
    {
        var p = new OutlineProfile().Foot(1.52f)
            .Add(0.74f, 0.96f).Add(0.60f, 1.60f).Add(0.50f, 2.40f).Add(0.46f, 3.06f)
            .Add(0.70f, 3.12f).Add(0.80f, 3.20f).Add(0.78f, 3.28f).Add(0.54f, 3.34f)
            .Add(0.56f, 3.60f).Add(0.66f, 3.98f).Add(0.82f, 4.36f).Add(0.88f, 4.48f)
            .Add(0.72f, 4.54f).Add(0.60f, 4.64f).Add(0.44f, 4.76f).Add(0.24f, 4.84f).Add(0, 4.86f);
        return new MeshBuilder()
            .Add(Turned(p, pixelsPerUnit))
            .Add(MeshBuilder.Cylinder(0.18f, 0.14f, 10), Matrix4x4.CreateTranslation(0, 4.80f, 0))
            .Add(MeshBuilder.Box(new Vector3(0.24f, 0.78f, 0.24f)), Matrix4x4.CreateTranslation(0, 4.92f + 0.39f, 0))
            .Add(MeshBuilder.Box(new Vector3(0.66f, 0.22f, 0.24f)), Matrix4x4.CreateTranslation(0, 5.38f, 0))
            .Build();
    }

    /// <summary>
    /// The knight: a horse's head and neck cut out in side view, extruded with rounded rims, narrowed
    /// towards the muzzle, with ears, a mane ridge and eyes, on a turned plinth. The outline is drawn
    /// with u pointing forward (the muzzle) and v up; it is turned so u becomes +z.
    /// </summary>
    private static MeshData BuildKnight(float pixelsPerUnit)
    {
        var plinth = new OutlineProfile().Foot(1.40f)
            .Add(1.10f, 0.62f).Add(1.06f, 0.70f).Add(1.02f, 0.80f).Add(0, 0.80f);

        var outline = new OutlineProfile()
            .Add(-0.82f, 0.70f).Add(0.80f, 0.70f)
            .Add(0.98f, 1.00f).Add(1.00f, 1.40f).Add(0.84f, 1.80f).Add(0.62f, 2.08f)
            .Add(0.74f, 2.24f).Add(1.10f, 2.30f).Add(1.46f, 2.38f).Add(1.66f, 2.52f)
            .Add(1.76f, 2.74f).Add(1.72f, 2.94f).Add(1.52f, 3.06f).Add(1.08f, 3.34f)
            .Add(0.74f, 3.68f).Add(0.48f, 3.90f).Add(0.10f, 3.98f).Add(-0.24f, 3.84f)
            .Add(-0.58f, 3.48f).Add(-0.84f, 3.00f).Add(-0.98f, 2.40f).Add(-1.04f, 1.80f)
            .Add(-1.02f, 1.20f).Add(-0.94f, 0.90f);
        const float headDepth = 1.08f;
        var head = MeshBuilder.Displace(MeshBuilder.Extrude(outline.ToArray(), headDepth, bevel: 0.19f),
            v => new Vector3(v.X, v.Y, v.Z * KnightWidth(v.X, v.Y)), creaseDegrees: 40f);

        var mane = new OutlineProfile()
            .Add(0.18f, 4.08f).Add(-0.22f, 4.00f).Add(-0.50f, 3.80f).Add(-0.66f, 3.66f)
            .Add(-0.84f, 3.38f).Add(-0.96f, 3.18f).Add(-1.08f, 2.86f).Add(-1.14f, 2.60f)
            .Add(-1.20f, 2.24f).Add(-1.20f, 1.90f).Add(-1.16f, 1.50f)
            .Add(-0.80f, 1.50f).Add(-0.78f, 2.40f).Add(-0.58f, 3.00f).Add(-0.34f, 3.40f).Add(0.00f, 3.70f).Add(0.18f, 3.80f);
        var ear = new OutlineProfile().Add(-0.19f, 0).Add(0.17f, 0).Add(0.11f, 0.26f).Add(-0.02f, 0.60f).Add(-0.13f, 0.34f);
        var earMesh = MeshBuilder.Extrude(ear.ToArray(), 0.17f, bevel: 0.045f);
        var eye = MeshBuilder.Sphere(0.085f, 4, 8);
        const float eyeU = 0.74f, eyeV = 3.34f;
        var eyeSide = headDepth * 0.5f * KnightWidth(eyeU, eyeV) - 0.03f;

        var horse = new MeshBuilder()
            .Add(head)
            .Add(MeshBuilder.Extrude(mane.ToArray(), 0.40f, bevel: 0.10f));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            horse.Add(earMesh, Matrix4x4.CreateRotationX(side * 0.30f) * Matrix4x4.CreateTranslation(0.24f, 3.74f, side * 0.25f));
            horse.Add(eye, Matrix4x4.CreateTranslation(eyeU, eyeV, side * eyeSide));
        }
        // u (forward) → +z, v stays up, the extrusion depth becomes the x axis.
        var turnToFaceZ = Matrix4x4.CreateRotationY(-MathF.PI / 2f);
        return new MeshBuilder()
            .Add(Turned(plinth, pixelsPerUnit))
            .Add(horse.Build(), turnToFaceZ)
            .Build();
    }

    /// <summary>A profile turned with as many segments as its widest point needs (<see cref="SegmentsFor"/>).</summary>
    private static MeshData Turned(OutlineProfile profile, float pixelsPerUnit)
    {
        var points = profile.ToArray();
        var radius = 0f;
        foreach (var p in points) radius = MathF.Max(radius, p.X);
        return MeshBuilder.Lathe(points, SegmentsFor(radius, pixelsPerUnit));
    }

    /// <summary>Width factor of the horse at (forward, up): the neck flares into the plinth, the head narrows to the muzzle.</summary>
    private static float KnightWidth(float u, float v)
    {
        var flare = Lerp(1.30f, 1f, SmoothStep(0.7f, 1.7f, v));
        var inHead = SmoothStep(1.9f, 2.4f, v);
        var muzzle = Lerp(1f, 0.55f, SmoothStep(0.5f, 1.75f, u) * inHead);
        return flare * muzzle;
    }

    /// <summary>Radius of the mitre's ovoid between its widest point and the top, for placing the notch on its surface.</summary>
    private static float MitreRadius(float y) => Lerp(0.62f, 0.58f, Math.Clamp((y - 2.90f) / 0.52f, 0f, 1f));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
