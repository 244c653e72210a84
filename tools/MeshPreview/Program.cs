/*
 * Renders generated board and piece meshes in a raylib window, saves up to three screenshots, then
 * prints frame timings and mesh statistics. The top-level code opens the window first, because
 * building the scene uploads meshes, textures and shaders, and it disposes of the scene before
 * closing the window. Static helpers return arrays of placed pieces, and DrawFrame draws one such
 * array as a complete frame. Save reads back the screen, so it follows a run of DrawFrame calls.
 * Materials, shader settings and the animation clock belong to the scene and carry over from frame
 * to frame.
 */
using Tarnholm.Game.Meshes;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tarnholm.Host.Meshes;
using Tarnholm.Game;
using Tarnholm.Host.Shaders;
using ProceduralTextures = Tarnholm.Platform.Rendering.ProceduralTextures;
using PlatformColor = Tarnholm.Platform.Color;

// Developer tool: renders the generated board and pieces, saves screenshots and times a 40-piece frame.
// Usage: MeshPreview OUT.png [CLOSEUP.png [KNIGHTS.png]]; PREVIEW_SKIP=wood,pieces leaves parts out to see what they cost.
var output = args.Length > 0 ? args[0] : "preview.png";
var closeup = args.Length > 1 ? args[1] : null;
var knights = args.Length > 2 ? args[2] : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "MeshPreview");
var scene = new PreviewScene();

var boardCamera = new Camera3D(new Vector3(0, 17, 17), new Vector3(0, 0, 0.5f), Vector3.UnitY, 45f, CameraProjection.Perspective);
var rows = PreviewScene.TwoRows();
// Animation advances a fixed step per frame, so the beams in this picture are at 5/60 of a second
// on each run, whatever the machine's speed.
for (var i = 0; i < 5; i++)
    scene.DrawFrame(boardCamera, rows, beams: true);
PreviewScene.Save(output);

if (closeup != null)
{
    var near = new Camera3D(new Vector3(6.5f, 5.5f, 9.5f), new Vector3(0, 1.2f, -0.5f), Vector3.UnitY, 40f, CameraProjection.Perspective);
    for (var i = 0; i < 3; i++)
        scene.DrawFrame(near, rows, beams: true);
    PreviewScene.Save(closeup);
}

if (knights != null)
{
    var near = new Camera3D(new Vector3(-1f, 8.5f, 11f), new Vector3(-1f, 1.2f, 0f), Vector3.UnitY, 40f, CameraProjection.Perspective);
    for (var i = 0; i < 3; i++)
        scene.DrawFrame(near, PreviewScene.KnightTurntable());
    PreviewScene.Save(knights);
}

var full = PreviewScene.FortyPieces();
// These untimed frames absorb one-off costs such as JIT compilation and first use of GPU
// resources, keeping them out of the samples.
for (var i = 0; i < 30; i++)
    scene.DrawFrame(boardCamera, full);
var times = new double[200];
var clock = new Stopwatch();
for (var i = 0; i < times.Length; i++)
{
    clock.Restart();
    scene.DrawFrame(boardCamera, full);
    // The sample spans the whole DrawFrame call, including the buffer swap inside EndDrawing, so
    // it is more than CPU submission time.
    times[i] = clock.Elapsed.TotalMilliseconds;
}
// The p95 lookup needs ascending order: with 200 samples it reads index 190, which leaves nine
// slower frames above it.
Array.Sort(times);
// Counts piece meshes only; the board and the shadow discs add triangles that are not in this
// figure.
var triangles = full.Sum(p => scene.Pieces[p.Kind].TriangleCount);
Console.WriteLine($"40 pieces ({triangles} triangles) + board, 1280x720: mean {times.Average():F2} ms, p95 {times[(int)(times.Length * 0.95)]:F2} ms");
// The 0.5 applied to the height matches the piece scale in DrawFrame, so the two must change
// together.
for (var k = 0; k < PieceMeshes.KindCount; k++)
    Console.WriteLine($"kind {k}: {scene.Pieces[k].TriangleCount} triangles, {scene.Pieces[k].Mesh.VertexCount} vertices, height {scene.Pieces[k].Bounds.Size.Y * 0.5f:F2}");

scene.Dispose();
Raylib.CloseWindow();

/// <summary>
/// Cell is row * 8 + column, from 0 to 63. Yaw is in radians about the vertical axis, and zero
/// leaves the mesh's +Z axis pointing along world +Z.
/// </summary>
internal readonly record struct PlacedPiece(int Kind, bool White, int Cell, float Yaw)
{
    /// <summary>Turned to face a cell, as the game turns every new piece towards the opposing King.</summary>
    public static PlacedPiece Facing(int kind, bool white, int cell, int target)
    {
        var d = BoardMeshes.CellCentre(target) - BoardMeshes.CellCentre(cell);
        // Atan2 takes X before Z because yaw is measured from +Z: an offset of (3, 0, 0) gives a
        // quarter turn, pi/2. When cell and target coincide there is no direction to follow, so
        // white gets a half turn and black none.
        return new PlacedPiece(kind, white, cell, d.LengthSquared() < 1e-6f ? (white ? MathF.PI : 0) : MathF.Atan2(d.X, d.Z));
    }
}

internal sealed class PreviewScene : IDisposable
{
    private readonly LitShaderProgram lit = LitShaderProgram.Load();
    private readonly BeamShaderProgram beam = BeamShaderProgram.Load();
    private readonly GpuMesh tile = MeshUploader.Upload(BoardMeshes.CellTile());
    private readonly GpuMesh frame = MeshUploader.Upload(BoardMeshes.Frame());
    private readonly GpuMesh disc = MeshUploader.Upload(BoardMeshes.Disc());
    private readonly GpuMesh beamStrip = MeshUploader.Upload(BoardMeshes.BeamStrip());
    private readonly Texture2D blobTexture = ShaderMaterials.Upload(ProceduralTextures.BlobShadow(64));
    private readonly Texture2D beamTexture = ShaderMaterials.Upload(ProceduralTextures.BeamCore());
    private readonly Texture2D noiseTexture = ShaderMaterials.Upload(ProceduralTextures.SeamlessNoise(128, 64));
    private readonly Texture2D woodTexture = ShaderMaterials.Upload(ProceduralTextures.WoodGrain(), mipmaps: true);
    /// <summary>
    /// The materials are not readonly because they are changed in place and passed by ref to the
    /// shader and release helpers.
    /// </summary>
    private Material woodMaterial;
    private Material litMaterial;
    private Material shadowMaterial;
    private Material beamMaterial;
    /// <summary>
    /// Simulated seconds, advanced by DrawFrame and read by DrawBeam to scroll its textures.
    /// </summary>
    private float time;

    public PreviewScene()
    {
        // The array index is the piece kind, which lets DrawFrame and the statistics look up a
        // mesh directly by Kind.
        Pieces = Enumerable.Range(0, PieceMeshes.KindCount).Select(k => MeshUploader.Upload(PieceMeshes.ForKind(k))).ToArray();
        litMaterial = lit.CreateMaterial();
        woodMaterial = lit.CreateMaterial();
        // Material.Maps is a raw pointer in the raylib binding, hence the unsafe block.
        unsafe
        {
            woodMaterial.Maps[0].Texture = woodTexture;
        }
        lit.SetLighting(MaterialPalette.Battle);
        shadowMaterial = Raylib.LoadMaterialDefault();
        unsafe
        {
            shadowMaterial.Maps[0].Texture = blobTexture;
            // Black tint with partial alpha means the blob can only darken the board, by at most
            // ShadowStrength.
            shadowMaterial.Maps[0].Color = new Color(0, 0, 0, (int)(255 * MaterialPalette.ShadowStrength));
        }
        beamMaterial = beam.CreateMaterial(beamTexture, noiseTexture);
    }

    public GpuMesh[] Pieces { get; }

    public static PlacedPiece[] TwoRows()
    {
        var list = new List<PlacedPiece>();
        for (var k = 0; k < PieceMeshes.KindCount; k++)
        {
            // White stands in row 5 and black in row 2, kind k in column 1 + k, each turned to the
            // other side's King. Kind 3 therefore lands on cells 44 and 19 + 1, positions the
            // beams in DrawFrame depend on.
            list.Add(PlacedPiece.Facing(k, true, 5 * 8 + 1 + k, 2 * 8 + 1 + PieceMeshes.King));
            list.Add(PlacedPiece.Facing(k, false, 2 * 8 + 1 + k, 5 * 8 + 1 + PieceMeshes.King));
        }
        return [.. list];
    }

    /// <summary>Knights of both sides turned through a half circle, to judge the horse from every side.</summary>
    public static PlacedPiece[] KnightTurntable()
    {
        var list = new List<PlacedPiece>();
        for (var i = 0; i < 4; i++)
        {
            // The yaw steps are 0, 60, 120 and 180 degrees. White takes cells 40 to 46 and black
            // 25 to 31, both in steps of two.
            list.Add(new PlacedPiece(PieceMeshes.Knight, true, 40 + i * 2, i * MathF.PI / 3));
            list.Add(new PlacedPiece(PieceMeshes.Knight, false, 25 + i * 2, i * MathF.PI / 3));
        }
        return [.. list];
    }

    public static PlacedPiece[] FortyPieces()
    {
        int[] back = [PieceMeshes.Rook, PieceMeshes.Knight, PieceMeshes.Bishop, PieceMeshes.Queen, PieceMeshes.King, PieceMeshes.Bishop, PieceMeshes.Knight, PieceMeshes.Rook];
        var list = new List<PlacedPiece>();
        // These cells must agree with the King's place in the back row: column 4 gives 0 + 4 and
        // 56 + 4.
        const int blackKing = 4, whiteKing = 60;
        for (var c = 0; c < 8; c++)
        {
            list.Add(PlacedPiece.Facing(back[c], false, c, whiteKing));
            list.Add(PlacedPiece.Facing(PieceMeshes.Pawn, false, 8 + c, whiteKing));
            list.Add(PlacedPiece.Facing(PieceMeshes.Pawn, true, 48 + c, blackKing));
            list.Add(PlacedPiece.Facing(back[c], true, 56 + c, blackKing));
        }
        // Eight extra pieces bring the usual 32 to 40. The sum relies on four consecutive kind
        // numbers starting at Knight; black takes even columns of row 2 and white odd columns of
        // row 5.
        for (var c = 0; c < 4; c++)
        {
            list.Add(PlacedPiece.Facing(PieceMeshes.Knight + c, false, 16 + c * 2, whiteKing));
            list.Add(PlacedPiece.Facing(PieceMeshes.Knight + c, true, 40 + c * 2 + 1, blackKing));
        }
        return [.. list];
    }

    public void DrawFrame(Camera3D camera, PlacedPiece[] pieces, bool beams = false)
    {
        time += 1f / 60f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // The 2D backdrop has to come before the 3D pass, or it would cover the scene.
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            ColorConversion.ToRaylib(MaterialPalette.BackgroundTop), ColorConversion.ToRaylib(MaterialPalette.BackgroundBottom));
        Raylib.BeginMode3D(camera);
        lit.SetViewPosition(camera.Position);

        var skip = Environment.GetEnvironmentVariable("PREVIEW_SKIP") ?? "";
        // A ref local selects the material field itself, so Apply works on that field and not on a
        // struct copy.
        ref var boardMaterial = ref (skip.Contains("wood") ? ref litMaterial : ref woodMaterial);
        lit.Apply(ref boardMaterial, MaterialPalette.Frame);
        lit.SetUvTransform(new Vector2(0.25f, 0.25f), Vector2.Zero);
        Raylib.DrawMesh(frame.Mesh, boardMaterial, Matrix4x4.Identity);
        // One pass per shade lets the cell colour be applied twice per frame instead of 64 times.
        for (var dark = 0; dark < 2; dark++)
        {
            lit.Apply(ref boardMaterial, dark == 1 ? MaterialPalette.DarkCell : MaterialPalette.LightCell);
            for (var cell = 0; cell < 64; cell++)
            {
                // Row plus column parity makes the chequer: cell 0 is light, cells 1 and 8 are
                // dark, and cell 9 is light again.
                var isDark = (cell % 8 + cell / 8) % 2 == 1;
                if (isDark != (dark == 1))
                    continue;
                // Every cell shows its own patch of the grain, and alternate cells turn it across.
                var patch = new Vector2(cell * 0.377f % 1f, cell * 0.619f % 1f);
                // Only the offset differs between cells; cell 3, for example, starts at about
                // (0.131, 0.857).
                lit.SetUvTransform(new Vector2(0.45f, 0.45f), patch);
                Raylib.DrawMesh(tile.Mesh, boardMaterial, ToRaylib(Matrix4x4.CreateTranslation(BoardMeshes.CellCentre(cell))));
            }
        }
        // Both lit materials come from the same program, so the board's UV transform is reset
        // before the pieces are drawn.
        lit.SetUvTransform(Vector2.One, Vector2.Zero);

        // The blob leans away from the light a little, so pieces look lit from the side rather than from straight above.
        var light = MaterialPalette.Battle.LightDirection;
        var shadowOffset = new Vector3(light.X, 0, light.Z) * 0.25f;
        // Shadow discs share one height and may overlap, so they test depth without writing it and
        // cannot cut into one another.
        Rlgl.DisableDepthMask();
        foreach (var p in pieces)
        {
            // The extra 0.01 keeps the disc from z-fighting with the cell surface.
            var at = BoardMeshes.CellCentre(p.Cell) + new Vector3(0, BoardMeshes.CellSurfaceHeight + 0.01f, 0) + shadowOffset;
            Raylib.DrawMesh(disc.Mesh, shadowMaterial, ToRaylib(Matrix4x4.CreateScale(MaterialPalette.ShadowRadius) * Matrix4x4.CreateTranslation(at)));
        }
        Rlgl.EnableDepthMask();

        for (var side = 0; side < 2; side++)
        {
            lit.Apply(ref litMaterial, side == 1 ? MaterialPalette.WhitePiece : MaterialPalette.BlackPiece);
            foreach (var p in pieces)
            {
                // Skipping pieces drops only their meshes; their shadows are still drawn and still
                // cost time.
                if (p.White != (side == 1) || skip.Contains("pieces"))
                    continue;
                // Scale and rotation come before translation, so a piece turns about its own
                // origin and not about the board's centre.
                var world = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateRotationY(p.Yaw) *
                            Matrix4x4.CreateTranslation(BoardMeshes.CellCentre(p.Cell) + new Vector3(0, 0.456f, 0));
                Raylib.DrawMesh(Pieces[p.Kind].Mesh, litMaterial, ToRaylib(world));
            }
        }
        // Beams come last so that they blend over finished opaque geometry. Their cells are fixed
        // to the TwoRows layout and do not follow the pieces argument.
        if (beams)
        {
            // A white rook strikes the black queen and a black bishop the white knight, aimed as the game aims: 1.5 above the target.
            DrawBeam(BoardMeshes.CellCentre(44) + new Vector3(0, 2.1f, 0), BoardMeshes.CellCentre(21) + new Vector3(0, 0.456f + 1.5f, 0), MaterialPalette.WhiteLaser);
            DrawBeam(BoardMeshes.CellCentre(19) + new Vector3(0, 2.2f, 0), BoardMeshes.CellCentre(42) + new Vector3(0, 0.456f + 1.5f, 0), MaterialPalette.BlackLaser);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Stretches the strip mesh between two points. They must differ and must not lie on one
    /// vertical line, since either case normalises a zero vector and fills the matrix with NaN.
    /// </summary>
    private void DrawBeam(Vector3 from, Vector3 to, PlatformColor tint)
    {
        var along = to - from;
        var length = along.Length();
        var z = along / length;
        // Builds a right-handed frame around the beam: with z = (0, 0, 1), x becomes (1, 0, 0) and
        // y becomes (0, 1, 0).
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        const float width = 0.32f;
        // Rows hold the images of the mesh axes: mesh z = 0 lands on from and z = 1 on to, while X
        // and Y are scaled to the beam width.
        var world = new Matrix4x4(
            x.X * width, x.Y * width, x.Z * width, 0,
            y.X * width, y.Y * width, y.Z * width, 0,
            z.X * length, z.Y * length, z.Z * length, 0,
            from.X, from.Y, from.Z, 1);
        // UV scales grow with length to keep texture density constant; a beam of length 4 gets 2
        // and 1.4. The two layers scroll at different speeds, so they drift against each other.
        beam.SetParameters(new Vector2(length * 0.5f, 1), new Vector2(-time * 2f, 0), new Vector2(length * 0.35f, 1), new Vector2(-time * 3.1f, 0), tint, 1.6f);
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.DrawMesh(beamStrip.Mesh, beamMaterial, ToRaylib(world));
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public static void Save(string path)
    {
        // The image is a copy in unmanaged memory, so it is unloaded by hand after export.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    // System.Numerics composes row vectors; raylib wants the transpose.
    private static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Releases GPU objects, which needs the graphics context, so call it while the window is still
    /// open.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in Pieces)
            m.Dispose();
        tile.Dispose();
        frame.Dispose();
        disc.Dispose();
        beamStrip.Dispose();
        Raylib.UnloadTexture(blobTexture);
        Raylib.UnloadTexture(beamTexture);
        Raylib.UnloadTexture(noiseTexture);
        Raylib.UnloadTexture(woodTexture);
        ShaderMaterials.Release(ref woodMaterial);
        ShaderMaterials.Release(ref litMaterial);
        ShaderMaterials.Release(ref beamMaterial);
        ShaderMaterials.Release(ref shadowMaterial);
        lit.Dispose();
        beam.Dispose();
    }
}
