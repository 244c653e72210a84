using Tarnholm.Game.Meshes;
using Tarnholm.Platform.Rendering.Meshes;
using System.Numerics;
using Raylib_cs;
using Tarnholm.Game;
using Tarnholm.Host.Meshes;
using Tarnholm.Host.Shaders;
using Tarnholm.Platform.Animation;
using Tarnholm.Platform.Particles;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using static Raylib_cs.Raylib;
using GameColor = Tarnholm.Platform.Color;
using GameMaterial = Tarnholm.Platform.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Tarnholm.Host;

/// <summary>
/// Draws the world's 3D objects read-only: lit meshes with blob shadows, beams, particles, bars over pieces and
/// floating texts. Meshes, shaders and textures are made once at start-up and freed at exit.
/// </summary>
internal sealed unsafe class Renderer3D : IDisposable
{
    private readonly LitShaderProgram plainLit = LitShaderProgram.Load();
    // The program of this frame: the plain one, or the one that samples the shadow maps (made when first needed).
    private LitShaderProgram lit;
    private LitShaderProgram? shadowedLit;
    // The board's tiles are lit at their corners; again plain or with the shadow maps.
    private readonly LitShaderProgram plainCells = LitShaderProgram.LoadVertexLit();
    private LitShaderProgram cells;
    private LitShaderProgram? shadowedCells;
    // Pieces, their weapons and rings: every copy of one mesh in one look in a single instanced draw, lit at their
    // corners below High and at every pixel (with the shadow maps) at High.
    private readonly LitShaderProgram plainInstanced = LitShaderProgram.LoadInstancedVertexLit();
    private LitShaderProgram instanced;
    private LitShaderProgram? shadowedInstanced;
    private RlMaterial instancedMaterial;
    private readonly InstanceGroups<GpuMesh, SurfaceLook> opaque = new();
    // The blob shadows (one draw per strength: only a dying piece's fades) and the pieces' depth seen from the light.
    private readonly InstancedUnlitShader unlit = InstancedUnlitShader.Load();
    private RlMaterial blobMaterial;
    private RlMaterial casterMaterial;
    private readonly InstanceGroups<GpuMesh, byte> blobs = new();
    private readonly InstanceGroups<GpuMesh, bool> casters = new();
    private readonly InstancedDraws sceneCopies = new();
    private readonly InstancedDraws casterCopies = new();
    // Where each group's copies start; room for more groups than a crowded board makes, so no frame grows them.
    private int[] blobStarts = new int[64];
    private int[] opaqueStarts = new int[64];
    private int[] casterStarts = new int[64];
    private readonly BoardBatch batch;
    private RlMaterial cellMaterial;
    private readonly BeamShaderProgram beam = BeamShaderProgram.Load();
    private readonly Dictionary<string, GpuMesh> meshes = new();
    // A piece model's coarser twin for the shadow map: it needs no more segments than the map has texels for.
    private readonly Dictionary<GpuMesh, GpuMesh> shadowCasters = new();
    private readonly Texture2D blobTexture;
    private readonly Texture2D beamTexture;
    private readonly Texture2D noiseTexture;
    private readonly Texture2D woodTexture;
    private readonly GpuMesh disc;
    private readonly GpuMesh beamStrip;
    private readonly Fonts fonts;
    private readonly Action<string>? log;
    private readonly HashSet<string> missingReported = new(StringComparer.Ordinal);
    private RlMaterial litMaterial;
    private RlMaterial woodMaterial;
    private RlMaterial beamMaterial;
    private readonly List<MeshRenderer> renderers = new(256);

    // Each renderer's mesh, looked up once a frame (null when the host has none by that name).
    private readonly List<GpuMesh?> resolved = new(256);
    private readonly List<LineRenderer> lines = new(32);
    private readonly List<ParticleEmitter> emitters = new(32);
    private readonly List<WorldBar> bars = new(64);
    private Rectangle[] barRects = new Rectangle[64];
    private int[] barOrder = new int[64];
    private Comparison<int>? barDepthOrder;
    private readonly List<WorldText> texts = new(32);
    private Camera3D camera;
    private bool hasScene;

    public Renderer3D(Fonts fonts, RendererAssets assets, Action<string>? log = null)
    {
        this.fonts = fonts;
        this.log = log;
        foreach (var (name, data) in assets.Meshes) AddMesh(name, data);
        foreach (var (name, data) in assets.ShadowCasters)
        {
            if (meshes.TryGetValue(name, out var model)) shadowCasters[model] = MeshUploader.Upload(data);
        }
        batch = new BoardBatch(assets.Meshes[MeshNames.BoardCell]);
        disc = meshes[MeshNames.Shadow];
        beamStrip = MeshUploader.Upload(assets.BeamStrip);
        blobTexture = ShaderMaterials.Upload(assets.Blob);
        beamTexture = ShaderMaterials.Upload(assets.Beam);
        noiseTexture = ShaderMaterials.Upload(assets.Noise);
        woodTexture = ShaderMaterials.Upload(assets.Wood, mipmaps: true);

        lit = plainLit;
        litMaterial = lit.CreateMaterial();
        woodMaterial = lit.CreateMaterial();
        woodMaterial.Maps[0].Texture = woodTexture;
        lit.SetLighting(MaterialPalette.Battle);
        instanced = plainInstanced;
        instancedMaterial = instanced.CreateMaterial();
        instanced.SetLighting(MaterialPalette.Battle);
        blobMaterial = unlit.CreateMaterial();
        blobMaterial.Maps[0].Texture = blobTexture;
        casterMaterial = unlit.CreateMaterial();
        cells = plainCells;
        cellMaterial = cells.CreateMaterial();
        cellMaterial.Maps[0].Texture = woodTexture;
        beamMaterial = beam.CreateMaterial(beamTexture, noiseTexture);
    }

    /// <summary>Extra meshes the game's later screens register (weapon models and the like).</summary>
    public void AddMesh(string name, MeshData data)
    {
        var mesh = MeshUploader.Upload(data);
        mesh.Kind = MeshNames.KindOf(name);
        meshes[name] = mesh;
    }

    // The start-up scene is interface only: it has no camera and no 3D scene to draw.
    public static bool HasCamera(World world) => world.TryGet<Platform.Rendering.Camera>() is { IsActiveAndEnabled: true };

    /// <summary>The 3D scene, into whatever is being drawn to (the window, or the smaller scene texture).</summary>
    public void Draw(World world, float time)
    {
        // The start-up scene is interface only: it has no camera and no 3D scene to draw.
        var cam = world.TryGet<Platform.Rendering.Camera>();
        hasScene = false;
        if (cam is null || !cam.IsActiveAndEnabled) return;
        hasScene = true;
        var t = cam.Transform;
        var pos = t.Position + cam.ShakeOffset;
        camera = new Camera3D(pos, pos + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);

        renderers.Clear();
        lines.Clear();
        emitters.Clear();
        bars.Clear();
        texts.Clear();
        world.FindObjectsOfType(renderers);
        world.FindObjectsOfType(lines);
        world.FindObjectsOfType(emitters);
        world.FindObjectsOfType(bars);
        world.FindObjectsOfType(texts);
        Resolve();
        if (BoardOnly)
        {
            KeepBoardOnly();
            lines.Clear();
            emitters.Clear();
            bars.Clear();
            texts.Clear();
        }
        batch.Update(renderers);

        // The lighting has a default (the battle's), so a scene with a camera may leave its own light out.
        var light = world.TryGet<DirectionalLight>();
        var lighting = MaterialPalette.Battle;
        if (light is not null) lighting = lighting with { LightDirection = light.Direction };
        if (RealShadows) UpdateShadowMaps(lighting.LightDirection);
        UseProgram(RealShadows ? shadowedLit ??= LitShaderProgram.Load(shadowed: true) : plainLit);
        UseCellProgram(RealShadows ? shadowedCells ??= LitShaderProgram.LoadVertexLit(shadowed: true) : plainCells);
        UseInstancedProgram(RealShadows ? shadowedInstanced ??= LitShaderProgram.LoadInstanced(shadowed: true) : plainInstanced);
        if (RealShadows)
        {
            lit.SetShadows(shadows, MaterialPalette.MapShadowStrength);
            instanced.SetShadows(shadows, MaterialPalette.MapShadowStrength);
            cells.SetShadows(shadows, MaterialPalette.MapShadowStrength);
        }

        BeginMode3D(camera);
        lit.SetViewPosition(pos);
        lit.SetLighting(lighting);
        cells.SetViewPosition(pos);
        cells.SetLighting(lighting);
        instanced.SetViewPosition(pos);
        instanced.SetLighting(lighting);

        // Opaque surfaces first: the board, then blob shadows over it, then the pieces. Opaque draws skip blending,
        // which a software rasteriser otherwise pays for at every pixel. The merged tiles go first and the frame
        // last, so the frame's floor under the tiles is hidden by the depth test instead of being shaded and covered.
        Rlgl.DisableColorBlend();
        DrawCells();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled || KindAt(i) != MeshKind.Board || batch.Covers(i)) continue;
                if ((r.Mesh == MeshNames.BoardFrame) != (pass == 1)) continue;
                DrawSurface(i, woodMaterial, true);
            }
        }
        lit.SetUvTransform(Vector2.One, Vector2.Zero);
        Rlgl.EnableColorBlend();

        var shadowOffset = new Vector3(lighting.LightDirection.X, 0, lighting.LightDirection.Z) * 0.25f;
        Rlgl.DisableDepthMask();
        blobs.Clear();
        for (var i = 0; i < renderers.Count && !RealShadows; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !r.CastsShadow || KindAt(i) != MeshKind.Piece) continue;
            var p = r.Transform.Position;
            var fade = ShadowFade(r);
            if (fade <= 0.01f) continue;
            var at = new Vector3(p.X, BoardMeshes.CellSurfaceHeight + 0.01f, p.Z) + shadowOffset;
            var scale = MaterialPalette.ShadowRadius * MathF.Max(0.2f, r.Transform.LossyScale.X * 2f);
            blobs.Add(disc, (byte)(int)(255 * MaterialPalette.ShadowStrength * fade), Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at)));
        }
        opaque.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || r.Tint.A < 0.999f || resolved[i] is not { } mesh || mesh.Kind is MeshKind.Board or MeshKind.Effect) continue;
            var placed = Pose(r) * r.Transform.LocalToWorld;
            // A piece's model is drawn before what it wears and stands on, as one by one: where its foot meets its
            // ring at the same depth, the ring is seen.
            opaque.Add(mesh, LookFor(r.Material, r.Tint), Matrix4x4.Transpose(placed), Vector3.DistanceSquared(placed.Translation, pos),
                mesh.Kind == MeshKind.Piece ? 0 : 1);
        }
        opaque.SortFrontToBack();
        sceneCopies.Clear();
        Gather(blobs, sceneCopies, ref blobStarts);
        Gather(opaque, sceneCopies, ref opaqueStarts);
        sceneCopies.Upload();

        // Black blended over the board darkens it by the same amount in any order, so the blobs' order is free.
        for (var g = 0; g < blobs.Count; g++)
        {
            var group = blobs[g];
            blobMaterial.Maps[0].Color = new RlColor((byte)0, (byte)0, (byte)0, group.Look);
            sceneCopies.Draw(group.Mesh.Mesh, blobMaterial, blobStarts[g], group.Count);
        }
        Rlgl.EnableDepthMask();

        Rlgl.DisableColorBlend();
        for (var g = 0; g < opaque.Count; g++)
        {
            var group = opaque[g];
            instanced.Apply(ref instancedMaterial, group.Look);
            sceneCopies.Draw(group.Mesh.Mesh, instancedMaterial, opaqueStarts[g], group.Count);
        }
        Rlgl.EnableColorBlend();

        // Glows and translucent objects last, without writing depth.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || KindAt(i) == MeshKind.Board || r.Mesh == MeshNames.Shadow) continue;
            var fx = KindAt(i) == MeshKind.Effect;
            if (!fx && r.Tint.A >= 0.999f) continue;
            if (fx) BeginBlendMode(BlendMode.Additive);
            DrawSurface(i, litMaterial, false);
            if (fx) EndBlendMode();
        }
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].IsActiveAndEnabled) DrawBeam(lines[i], time);
        }
        BeginBlendMode(BlendMode.Additive);
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            if (!e.IsActiveAndEnabled) continue;
            var live = e.Live;
            for (var k = 0; k < live.Length; k++)
                DrawBillboard(camera, blobTexture, live[k].Position, live[k].Size * 2f, UiRenderer.ToRl(e.ColorAt(live[k])));
        }
        EndBlendMode();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>Bars and floating texts over the scene, drawn on the window at its full size so text stays sharp.</summary>
    public void DrawOverlays()
    {
        if (!hasScene) return;
        DrawBars();
        DrawTexts();
    }

    /// <summary>Draws the board alone, leaving out the pieces, their effects, bars and texts: the floor of a frame.</summary>
    public bool BoardOnly { get; set; }

    /// <summary>Whether shadows come from the shadow maps (High quality) rather than a blob under each piece.</summary>
    public bool RealShadows { get; set; }

    internal const int ShadowMapSize = 1024;

    // The pieces' map is redrawn on every this many frames; the board's only when the light or the board moves.
    private const int MovingShadowEvery = 3;

    private ShadowMaps? shadows;
    private RlMaterial depthMaterial;
    /// <summary>
    /// RlMaterial is a struct and cannot be null, so this flag tells Dispose whether there is a
    /// depth material to release.
    /// </summary>
    private bool depthMaterialLoaded;
    private readonly ShadowSchedule schedule = new(MovingShadowEvery);
    /// <summary>
    /// Both delegates are made once with the maps, so passing the draw methods to them allocates
    /// nothing per frame.
    /// </summary>
    private Action? drawStaticCasters;
    private Action? drawMovingCasters;

    /// <summary>
    /// A material carries its own copy of the shader handle, so both materials that use the lit
    /// program are repointed with it. The texture transform is reset because the incoming program
    /// still holds whatever was last set on it.
    /// </summary>
    private void UseProgram(LitShaderProgram program)
    {
        if (ReferenceEquals(program, lit)) return;
        lit = program;
        litMaterial.Shader = program.Shader;
        woodMaterial.Shader = program.Shader;
        lit.SetUvTransform(Vector2.One, Vector2.Zero);
    }

    private void UseInstancedProgram(LitShaderProgram program)
    {
        if (ReferenceEquals(program, instanced)) return;
        instanced = program;
        instancedMaterial.Shader = program.Shader;
    }

    /// <summary>Puts every group's copies into <paramref name="copies"/> for the current camera, noting where each group starts.</summary>
    private static void Gather<TLook>(InstanceGroups<GpuMesh, TLook> groups, InstancedDraws copies, ref int[] starts)
        where TLook : IEquatable<TLook>
    {
        if (starts.Length < groups.Count) starts = new int[groups.Count * 2];
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            starts[g] = copies.Add(group.Transforms.AsSpan(0, group.Count));
        }
    }

    private void UseCellProgram(LitShaderProgram program)
    {
        if (ReferenceEquals(program, cells)) return;
        cells = program;
        cellMaterial.Shader = program.Shader;
    }

    /// <summary>
    /// Either half of the batch may be absent and is then skipped. Both share one material, so
    /// Apply must come directly before the draw it is meant for.
    /// </summary>
    private void DrawCells()
    {
        var placement = Matrix4x4.Transpose(batch.Placement);
        if (batch.Light is { } light)
        {
            cells.Apply(ref cellMaterial, MaterialPalette.LightCell);
            DrawMesh(light.Mesh, cellMaterial, placement);
        }
        if (batch.Dark is { } dark)
        {
            cells.Apply(ref cellMaterial, MaterialPalette.DarkCell);
            DrawMesh(dark.Mesh, cellMaterial, placement);
        }
    }

    private void UpdateShadowMaps(Vector3 lightDirection)
    {
        if (shadows is null)
        {
            shadows = new ShadowMaps(ShadowMapSize);
            depthMaterial = LoadMaterialDefault();
            depthMaterialLoaded = true;
            drawStaticCasters = DrawStaticCasters;
            drawMovingCasters = DrawMovingCasters;
        }

        // The light's camera frames the board: its centre and how far its tiles reach from it.
        var sum = Vector3.Zero;
        var n = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || KindAt(i) != MeshKind.Board) continue;
            sum += r.Transform.Position;
            n++;
        }
        var centre = n > 0 ? sum / n : Vector3.Zero;
        var reach = 0f;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || KindAt(i) != MeshKind.Board) continue;
            reach = MathF.Max(reach, Vector3.Distance(r.Transform.Position, centre));
        }
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var size = 2f * reach + 6f;
        var lightCamera = new Camera3D(centre - dir * (size + 10f), centre, up, size, CameraProjection.Orthographic);

        var (drawStatic, drawMoving) = schedule.Next(dir, centre, reach);
        if (drawStatic) shadows.DrawStatic(lightCamera, drawStaticCasters!);
        if (drawMoving) shadows.DrawMoving(lightCamera, drawMovingCasters!);
    }

    private void DrawStaticCasters()
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || resolved[i] is not { Kind: MeshKind.Board } mesh) continue;
            DrawMesh(mesh.Mesh, depthMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
    }

    private void DrawMovingCasters()
    {
        casters.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !r.CastsShadow || resolved[i] is not { Kind: MeshKind.Solid or MeshKind.Piece } mesh) continue;
            if (r.Tint.A < 0.999f) continue;
            casters.Add(shadowCasters.GetValueOrDefault(mesh, mesh), true, Matrix4x4.Transpose(Pose(r) * r.Transform.LocalToWorld));
        }
        casterCopies.Clear();
        Gather(casters, casterCopies, ref casterStarts);
        casterCopies.Upload();
        for (var g = 0; g < casters.Count; g++) casterCopies.Draw(casters[g].Mesh.Mesh, casterMaterial, casterStarts[g], casters[g].Count);
    }

    /// <summary>Looks up each renderer's mesh once for the frame's passes.</summary>
    private void Resolve()
    {
        resolved.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var name = renderers[i].Mesh;
            if (!meshes.TryGetValue(name, out var mesh) && missingReported.Add(name))
            {
                // A name the host has no mesh for is a mistake on one side; it says so once instead of every frame.
                log?.Invoke($"Renderer: no mesh named \"{name}\"; objects asking for it are not drawn.");
            }
            resolved.Add(mesh);
        }
    }

    private void KeepBoardOnly()
    {
        var kept = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (resolved[i] is not { Kind: MeshKind.Board }) continue;
            renderers[kept] = renderers[i];
            resolved[kept] = resolved[i];
            kept++;
        }
        renderers.RemoveRange(kept, renderers.Count - kept);
        resolved.RemoveRange(kept, resolved.Count - kept);
    }

    /// <summary>The kind of renderer <paramref name="i"/>'s mesh; a renderer without one is drawn in no pass.</summary>
    private MeshKind? KindAt(int i) => resolved[i]?.Kind;

    private void DrawSurface(int i, RlMaterial material, bool board)
    {
        if (resolved[i] is not { } mesh) return;
        var r = renderers[i];
        var look = LookFor(r.Material, r.Tint);
        if (mesh.Kind == MeshKind.Effect)
        {
            // Effects are added onto what is behind them: kept dim, they read as a glow rather than a solid ball.
            var a = look.Albedo;
            look = look with { Albedo = new GameColor(a.R * 0.45f, a.G * 0.45f, a.B * 0.45f, a.A), SpecularStrength = 0f };
        }
        lit.Apply(ref material, look);
        if (board)
        {
            var (scale, offset) = BoardBatch.UvFor(r.Mesh, r.GameObject.Id);
            lit.SetUvTransform(scale, offset);
        }
        var world = Pose(r) * r.Transform.LocalToWorld;
        DrawMesh(mesh.Mesh, material, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// A known style name takes its whole look from the palette and ignores the material's own
    /// values; an unknown one uses the material's colour, shininess, specular and emission.
    /// </summary>
    private static SurfaceLook LookFor(in GameMaterial m, GameColor tint)
    {
        var look = m.Style switch
        {
            "piece.white" => MaterialPalette.WhitePiece,
            "piece.black" => MaterialPalette.BlackPiece,
            "cell.light" => MaterialPalette.LightCell,
            "cell.dark" => MaterialPalette.DarkCell,
            "board.frame" => MaterialPalette.Frame,
            _ => new SurfaceLook(m.Color, GameColor.White, m.Shininess, m.Specular, m.Emission, 3f),
        };
        // The tint multiplies the colour but replaces the alpha: a tint of (1, 0.5, 0.5, 0.4)
        // halves green and blue and sets alpha to 0.4, whatever it was. A white tint leaves the
        // look's own alpha in place.
        if (tint != GameColor.White)
            look = look with { Albedo = new GameColor(look.Albedo.R * tint.R, look.Albedo.G * tint.G, look.Albedo.B * tint.B, tint.A) };
        return look;
    }

    /// <summary>The animator's pose as a local offset: a lunge toward the target when striking, a sink and topple when dying.</summary>
    private static Matrix4x4 Pose(MeshRenderer r)
    {
        var anim = r.GameObject.GetComponentInParent<Animator>();
        var clip = anim?.CurrentClip;
        if (clip is null) return Matrix4x4.Identity;
        var k = anim!.NormalizedTime;
        switch (clip.Name)
        {
            case "attack":
            {
                // Rises from 0 to 1 at k = 0.35 and is back at 0 by k = 0.7, so the piece stands
                // at rest for the last 30 percent of the clip.
                var lunge = MathF.Sin(MathF.PI * Math.Clamp(k / 0.7f, 0f, 1f));
                return Matrix4x4.CreateRotationX(-0.25f * lunge) * Matrix4x4.CreateTranslation(0, 0.35f * lunge, 0.9f * lunge);
            }
            case "die":
            {
                // Squaring makes the fall start slowly: at k = 0.5, e is 0.25, giving a scale of
                // 0.85, a tilt of 0.3 radians and a drop of 0.4.
                var e = k * k;
                return Matrix4x4.CreateScale(1f - 0.6f * e) * Matrix4x4.CreateRotationX(1.2f * e) * Matrix4x4.CreateTranslation(0, -1.6f * e, 0);
            }
            case "idle":
            {
                // The object's id shifts the phase, so pieces whose clips run in step do not bob
                // in unison.
                var bob = MathF.Sin(anim.ClipTime * 2f + r.GameObject.Id) * 0.03f;
                return Matrix4x4.CreateTranslation(0, bob, 0);
            }
            default:
                return Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Fades the blob linearly as a piece dies, for example to 0.6 at 40 percent of the clip;
    /// otherwise it stays at full strength.
    /// </summary>
    private static float ShadowFade(MeshRenderer r)
    {
        var anim = r.GameObject.GetComponentInParent<Animator>();
        return anim?.CurrentClip?.Name == "die" ? 1f - anim.NormalizedTime : 1f;
    }

    private void DrawBeam(LineRenderer line, float time)
    {
        var from = line.StartPoint;
        var to = line.EndPoint;
        var along = to - from;
        var length = along.Length();
        // Guards the division below, which would turn a beam of no length into NaN axes.
        if (length < 1e-3f) return;
        var z = along / length;
        var toCam = Vector3.Normalize(camera.Position - (from + to) * 0.5f);
        var x = Vector3.Cross(toCam, z);
        // When the camera looks along the beam the cross product almost vanishes and cannot be
        // normalised, so the world's up vector stands in for the view direction.
        if (x.LengthSquared() < 1e-6f) x = Vector3.Cross(Vector3.UnitY, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var width = line.Width;
        // The rows are the images of the local axes: local z = 0 lands on the start point and z =
        // 1 on the end, x spans the width across the view, and y points to the camera's side.
        var m = new Matrix4x4(
            x.X * width, x.Y * width, x.Z * width, 0,
            y.X * width, y.Y * width, y.Z * width, 0,
            z.X * length, z.Y * length, z.Z * length, 0,
            from.X, from.Y, from.Z, 1);
        beam.SetParameters(line.TextureScale, line.TextureOffset, line.NoiseScale, line.NoiseOffset, line.Color, 1.6f);
        BeginBlendMode(BlendMode.Additive);
        DrawMesh(beamStrip.Mesh, beamMaterial, Matrix4x4.Transpose(m));
        EndBlendMode();
    }

    private void DrawBars()
    {
        var scale = GetScreenHeight() / 1080f;
        if (barRects.Length < bars.Count)
        {
            barRects = new Rectangle[bars.Count * 2];
            barOrder = new int[bars.Count * 2];
        }
        var n = 0;
        for (var i = 0; i < bars.Count; i++)
        {
            var b = bars[i];
            if (!b.IsActiveAndEnabled || b.Alpha <= 0.01f) continue;
            var p = b.Transform.Position;
            // Points behind the camera would still be projected to a place on the screen,
            // mirrored, so they are dropped first.
            if (Vector3.Dot(p - camera.Position, camera.Target - camera.Position) <= 0) continue;
            var s = GetWorldToScreen(p, camera);
            var dist = Vector3.Distance(p, camera.Position);
            // Pixels per world unit: at distance 10 in a window 1080 high this is 110, so a bar
            // 0.8 wide takes 88 pixels. The floor of 1 on distance bounds the size close to the
            // camera.
            var px = 1100f / MathF.Max(dist, 1f) * scale;
            var w = MathF.Round(b.Size.X * px);
            var h = MathF.Max(4f, MathF.Round(b.Size.Y * px));
            barRects[i] = new Rectangle(MathF.Round(s.X - w / 2), MathF.Round(s.Y - h / 2), w, h);
            barOrder[n++] = i;
        }
        // Nearer pieces stand lower on the screen: their bars keep their place and a bar behind that would
        // overlap one is lifted just clear of it, so no bar hides another.
        // Sorting through a comparer object makes a new delegate on every call; a kept comparison makes none.
        barOrder.AsSpan(0, n).Sort(barDepthOrder ??= (a, c) => barRects[c].Y.CompareTo(barRects[a].Y));
        for (var k = 1; k < n; k++)
        {
            // A reference, so that a lift is written back to the array and later bars are tested
            // against the moved place.
            ref var r = ref barRects[barOrder[k]];
            // Lifting a bar clear of one neighbour can push it onto another already tested, so the
            // test repeats until nothing moves, four times at most.
            for (var pass = 0; pass < 4; pass++)
            {
                var moved = false;
                for (var j = 0; j < k; j++)
                {
                    var o = barRects[barOrder[j]];
                    if (r.X < o.X + o.Width + 2 && o.X < r.X + r.Width + 2 && r.Y < o.Y + o.Height + 3 && o.Y < r.Y + r.Height + 3)
                    {
                        // The gap of 4 exceeds the 3 used in the test, so a lifted bar no longer
                        // counts as touching: above a bar at Y 300, one 10 high moves to 286 and
                        // ends at 296.
                        r.Y = o.Y - r.Height - 4;
                        moved = true;
                    }
                }
                if (!moved) break;
            }
        }
        // Goes through the order backwards, so the bars lowest on the screen when sorted are
        // painted last, over the others.
        for (var k = n - 1; k >= 0; k--)
        {
            var b = bars[barOrder[k]];
            var rect = barRects[barOrder[k]];
            DrawRectangleRounded(new Rectangle(rect.X - 2, rect.Y - 2, rect.Width + 4, rect.Height + 4), 0.5f, 4, UiRenderer.ToRl(b.BackColor, b.Alpha));
            // Out-of-range fills are clamped; an empty bar shows only its backing, while any fill
            // above 0 gets at least 2 pixels and stays visible.
            var fill = Math.Clamp(b.Fill, 0f, 1f);
            if (fill > 0)
                DrawRectangleRounded(new Rectangle(rect.X, rect.Y, MathF.Max(2, rect.Width * fill), rect.Height), 0.5f, 4, UiRenderer.ToRl(b.FillColor, b.Alpha));
        }
    }

    private void DrawTexts()
    {
        var scale = GetScreenHeight() / 1080f;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (!t.IsActiveAndEnabled || string.IsNullOrEmpty(t.Text) || t.Color.A <= 0.01f) continue;
            var p = t.Transform.Position;
            if (Vector3.Dot(p - camera.Position, camera.Target - camera.Position) <= 0) continue;
            var s = GetWorldToScreen(p, camera);
            var px = MathF.Round(t.Size * scale);
            var font = fonts.Get(px, true);
            var size = MeasureTextEx(font, t.Text, px, 0);
            var at = new Vector2(MathF.Round(s.X - size.X / 2), MathF.Round(s.Y - size.Y / 2));
            var outline = UiRenderer.ToRl(t.Outline, t.Color.A);
            // The outline offset grows with the text, 2 pixels at size 36, and never drops below
            // 1. Two shifted copies go down first so that the text itself covers them.
            var o = MathF.Max(1f, MathF.Round(px / 18f));
            DrawTextEx(font, t.Text, at + new Vector2(o, o), px, 0, outline);
            DrawTextEx(font, t.Text, at + new Vector2(-o, o), px, 0, outline);
            DrawTextEx(font, t.Text, at, px, 0, UiRenderer.ToRl(t.Color));
        }
    }

    public void Dispose()
    {
        var seen = new HashSet<GpuMesh>();
        foreach (var m in meshes.Values)
        {
            if (seen.Add(m)) m.Dispose();
        }
        foreach (var m in shadowCasters.Values)
        {
            if (seen.Add(m)) m.Dispose();
        }
        if (seen.Add(beamStrip)) beamStrip.Dispose();
        if (seen.Add(disc)) disc.Dispose();
        UnloadTexture(blobTexture);
        UnloadTexture(beamTexture);
        UnloadTexture(noiseTexture);
        UnloadTexture(woodTexture);
        ShaderMaterials.Release(ref woodMaterial);
        ShaderMaterials.Release(ref cellMaterial);
        batch.Dispose();
        ShaderMaterials.Release(ref litMaterial);
        ShaderMaterials.Release(ref beamMaterial);
        ShaderMaterials.Release(ref instancedMaterial);
        ShaderMaterials.Release(ref blobMaterial);
        ShaderMaterials.Release(ref casterMaterial);
        shadows?.Dispose();
        if (depthMaterialLoaded) ShaderMaterials.Release(ref depthMaterial);
        plainLit.Dispose();
        shadowedLit?.Dispose();
        plainCells.Dispose();
        plainInstanced.Dispose();
        shadowedInstanced?.Dispose();
        unlit.Dispose();
        sceneCopies.Dispose();
        casterCopies.Dispose();
        shadowedCells?.Dispose();
        beam.Dispose();
    }
}
