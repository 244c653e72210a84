using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Animation;
using Tarnholm.Platform.Particles;
using Tarnholm.Platform.Physics;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The twelve piece templates (six kinds, two sides). A piece object holds its kind's component on the piece
/// layer and its animator; its children are the model, the shadow, the health bar and the
/// strike effect (a beam for the laser kinds, a flash for the melee kinds, a blast for the Knight).
/// </summary>
public static class PieceTemplates
{
    public const string ModelName = "model";
    public const string BaseRingName = "base ring";
    public const string SolidBaseMesh = MeshNames.SolidBase;
    public const string NotchedBaseMesh = MeshNames.NotchedBase;
    public const string HealthBarName = "healthBar";
    public const string AttackParticleName = "attackParticle";
    public const string HitEffectName = "hitEffect";

    private static readonly Template[] White = MakeSide(PieceColor.white);
    private static readonly Template[] Black = MakeSide(PieceColor.black);

    public static Template For(PieceKind kind, PieceColor color) => (color == PieceColor.white ? White : Black)[(int)kind];

    private static Template[] MakeSide(PieceColor color)
    {
        var t = new Template[6];
        for (var k = 0; k < 6; k++)
        {
            var kind = (PieceKind)k;
            t[k] = new Template(color + " " + Tuning.Pieces.Name[k], obj => Build(obj, kind, color));
        }
        return t;
    }

    private static void Build(GameObject obj, PieceKind kind, PieceColor color)
    {
        var k = (int)kind;
        obj.Layer = Tuning.Board.PieceLayer;
        Piece piece = kind switch
        {
            PieceKind.Pawn => obj.AddComponent<Pawn>(),
            PieceKind.Knight => obj.AddComponent<Knight>(),
            PieceKind.Bishop => obj.AddComponent<Bishop>(),
            PieceKind.Rook => obj.AddComponent<Rook>(),
            PieceKind.Queen => obj.AddComponent<Queen>(),
            _ => obj.AddComponent<King>(),
        };
        piece.id = k;
        piece.health = Tuning.Pieces.Health[k];
        piece.damage = Tuning.Pieces.Damage[k];
        piece.price = Tuning.Pieces.Price[k];
        piece.cooldown = Tuning.Pieces.Cooldown[k];
        piece.pieceColor = color;

        // Sizes below are in the piece's own space, which the standard placement draws at half size.
        var s = Tuning.Board.ModelScale;

        obj.AddComponent<Animator>().Controller = BattleAnimations.PieceController;

        // The piece meshes are drawn at the standard placement's half scale, so the model keeps the piece's own scale.
        var model = new GameObject(obj.World, ModelName, obj.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Tuning.Pieces.Mesh[k];
        renderer.Material = color == PieceColor.white
            ? Material.Styled("piece.white", Tuning.Colors.WhitePiece)
            : Material.Styled("piece.black", Tuning.Colors.BlackPiece);

        // The player's pieces wear the weapons equipped in the inventory.
        if (color == PieceColor.white)
        {
            Economy.PieceItemManager.Attach(model, k);
        }

        // A ring round the foot in the side's colour and, for colour-blind eyes and crowded cells, its shape:
        // solid for white, broken into blocks for black.
        var ring = new GameObject(obj.World, BaseRingName, obj.Transform);
        ring.Transform.LocalScale = new Vector3(s);
        ring.Transform.LocalPosition = new Vector3(0f, 0.006f * s, 0f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = color == PieceColor.white ? SolidBaseMesh : NotchedBaseMesh;
        ringRenderer.Material = new Material(color == PieceColor.white ? Tuning.Guide.WhiteBase : Tuning.Guide.BlackBase, specular: 0.2f);
        ringRenderer.CastsShadow = false;

        var barObject = new GameObject(obj.World, HealthBarName, obj.Transform);
        barObject.Transform.LocalPosition = new Vector3(0f, Tuning.Board.HealthBarHeight[k] * s, 0f);
        barObject.Transform.LocalScale = new Vector3(s);
        var bar = barObject.AddComponent<WorldBar>();
        bar.FillColor = color == PieceColor.white ? Tuning.Colors.WhiteHealth : Tuning.Colors.BlackHealth;
        barObject.AddComponent<HealthCanvasRotation>();
        var healthBar = barObject.AddComponent<HealthBar>();
        healthBar.Bar = bar;
        piece.healthBar = healthBar;

        piece.attackParticle = kind switch
        {
            PieceKind.Bishop or PieceKind.Rook or PieceKind.Queen => MakeBeam(obj, color),
            PieceKind.Knight => MakeEffect(obj, MeshNames.Blast, Tuning.Colors.Blast, new Vector3(0f, 0.6f, 0f), 2.4f),
            _ => MakeEffect(obj, MeshNames.Flash, Tuning.Colors.Flash, new Vector3(0f, 1.1f, 0.8f), 1.2f),
        };
    }

    private static GameObject MakeBeam(GameObject piece, PieceColor color)
    {
        var s = Tuning.Board.ModelScale;
        var beam = new GameObject(piece.World, AttackParticleName, piece.Transform);
        beam.Transform.LocalPosition = new Vector3(0f, 1.4f * s, 0f);
        var line = beam.AddComponent<LineRenderer>();
        line.Color = color == PieceColor.white ? Tuning.Colors.WhiteBeam : Tuning.Colors.BlackBeam;
        line.Width = 0.22f;
        line.Texture = "fx.beam";
        line.NoiseTexture = "fx.noise";
        line.Enabled = false;
        var laser = beam.AddComponent<EGA_Laser>();
        laser.MainTextureLength = Tuning.Effects.BeamMainTextureLength;
        laser.NoiseTextureLength = Tuning.Effects.BeamNoiseTextureLength;

        // A glow at the muzzle while the beam is on.
        var muzzle = new GameObject(piece.World, "muzzle", beam.Transform);
        var glow = muzzle.AddComponent<ParticleEmitter>();
        glow.PlayOnEnable = false;
        glow.MaxParticles = 16;
        glow.Rate = 50f;
        glow.Duration = 0.15f;
        glow.Lifetime = 0.25f;
        glow.Speed = 0.4f;
        glow.StartSize = 0.35f;
        glow.EndSize = 0.1f;
        glow.StartColor = line.Color;
        glow.EndColor = line.Color.WithAlpha(0f);

        // The hit effect lives at the beam's end; it is placed in world space every frame while the beam is on.
        var hit = new GameObject(piece.World, HitEffectName, beam.Transform);
        var sparks = hit.AddComponent<ParticleEmitter>();
        sparks.PlayOnEnable = false;
        sparks.MaxParticles = 24;
        sparks.Rate = 60f;
        sparks.Duration = 0.15f;
        sparks.Lifetime = 0.35f;
        sparks.Speed = 3f;
        sparks.StartColor = line.Color;
        sparks.EndColor = line.Color.WithAlpha(0f);
        sparks.Gravity = new Vector3(0f, -6f, 0f);
        // A bright burst where the beam lands, under the sparks.
        var flash = new GameObject(piece.World, "impact", hit.Transform).AddComponent<ParticleEmitter>();
        flash.PlayOnEnable = false;
        flash.MaxParticles = 12;
        flash.Burst = 6;
        flash.Rate = 30f;
        flash.Duration = 0.15f;
        flash.Lifetime = 0.22f;
        flash.Speed = 0.8f;
        flash.StartSize = 0.6f;
        flash.EndSize = 0.15f;
        flash.StartColor = new Color(1f, 1f, 1f, 0.9f);
        flash.EndColor = line.Color.WithAlpha(0f);
        laser.HitEffect = hit;
        return beam;
    }

    private static GameObject MakeEffect(GameObject piece, string mesh, Color color, Vector3 worldOffset, float worldSize)
    {
        var s = Tuning.Board.ModelScale;
        var fx = new GameObject(piece.World, AttackParticleName, piece.Transform);
        fx.Transform.LocalPosition = worldOffset * s;
        fx.Transform.LocalScale = new Vector3(worldSize * s);
        var renderer = fx.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color) { Emission = color };
        renderer.CastsShadow = false;
        renderer.Tint = color;
        fx.SetActive(false);
        return fx;
    }
}
