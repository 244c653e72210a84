using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Scenes;
using Tarnholm.Platform;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The game's own plan, shown to the player: the piece button it would press next pulses, a held piece's best cell
/// glows (never a striped one while a clear cell is nearly as good), and while it pays to save for a queen a plate
/// under the money says so. Settings → Display → Suggestions switches it off.
/// </summary>
public sealed class PlacementAid : Component, ILateUpdatable
{
    /// <summary>The preference that switches the suggestions off (on unless set to 0).</summary>
    public const string SuggestionsKey = "suggestions";

    private GameManager gm = null!;
    private PieceBuilder builder = null!;
    private BattleHud? hud;
    private PlacementHint hint = null!;
    private MeshRenderer glow = null!;
    private MeshRenderer ring = null!;
    private WorldText label = null!;
    private GameObject savePlate = null!;
    private double nextLook = double.NegativeInfinity;
    private int lookedKind = -2;
    private int beckoned = -1;

    /// <summary>The battle time of the last look at the board.</summary>
    public double LookedAt { get; private set; } = double.NaN;

    /// <summary>The cell glowing for the held piece, or −1.</summary>
    public int SuggestedCell { get; private set; } = -1;

    /// <summary>The kind whose button pulses, or −1.</summary>
    public int SuggestedKind => beckoned;

    /// <summary>Whether the "suggested" line over the glowing cell shows (not while the pointer is on that cell).</summary>
    public bool LabelShown => label.GameObject.ActiveSelf;

    /// <summary>Whether the plate saying it pays to save for a queen shows.</summary>
    public bool SavingShown => savePlate.ActiveSelf;

    public static PlacementAid Build(World world, GameManager gm)
    {
        var root = world.CreateObject("PlacementAid");
        var aid = root.AddComponent<PlacementAid>();
        aid.gm = gm;
        aid.builder = gm.pieceBuilder ?? throw new InvalidOperationException("the battle has no piece builder");
        aid.hud = world.FindObjectOfType<BattleHud>();
        aid.hint = new PlacementHint(gm.Battle.Rules);

        var glowObject = new GameObject(world, "suggested cell", root.Transform);
        aid.glow = glowObject.AddComponent<MeshRenderer>();
        aid.glow.Mesh = BoardMarks.CellMesh;
        aid.glow.Material = new Material(Tuning.Guide.SuggestedColor, specular: 0f);
        aid.glow.CastsShadow = false;
        glowObject.SetActive(false);
        var ringObject = new GameObject(world, "suggested ring", root.Transform);
        aid.ring = ringObject.AddComponent<MeshRenderer>();
        aid.ring.Mesh = BoardMarks.RingMesh;
        aid.ring.Material = new Material(Tuning.Guide.SuggestedColor, specular: 0f);
        aid.ring.CastsShadow = false;
        ringObject.SetActive(false);
        var labelObject = new GameObject(world, "suggested label", root.Transform);
        aid.label = labelObject.AddComponent<WorldText>();
        aid.label.Text = "suggested";
        aid.label.Size = Tuning.Guide.SuggestedLabelSize;
        aid.label.Color = Tuning.Guide.SuggestedLabelColor;
        labelObject.SetActive(false);

        // Under the income pill; in training the level's badge, in a daily battle the day's line has that place
        // and the plate goes under it.
        var canvas = Look.Canvas(world, "SuggestionCanvas", sortOrder: Tuning.Layout.CanvasOrder.OverBattle);
        var below = Training.IsOn(world) || Daily.DailyPlay.IsOn(world);
        var at = Tuning.Guide.SaveCueAt - (below ? new Vector2(0, Tuning.Guide.SaveCueBelowBadge) : Vector2.Zero);
        var plate = Ui.Image(canvas, "SaveCue", Look.PanelFill, "rounded").Place(new Vector2(0f, 1f), Tuning.Guide.SaveCueSize, at);
        plate.CornerRadius = Look.PanelRadius;
        plate.BorderColor = Look.FrameColor;
        plate.BorderWidth = Look.PanelBorder;
        plate.RaycastTarget = false;
        var title = Look.Label(plate, "Title", "Save for a Queen", Look.Small, Look.GoldLight, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Place(new Vector2(0f, 1f), Tuning.Guide.SaveCueLine, Tuning.Layout.Hud.SaveTitleAt);
        Look.Label(plate, "Note", "Worth more than a piece.", Look.Caption, Look.Muted, TextAlign.MiddleLeft)
            .Place(new Vector2(0f, 1f), Tuning.Guide.SaveCueLine, Tuning.Layout.Hud.SaveNoteAt);
        aid.savePlate = plate.GameObject;
        aid.savePlate.SetActive(false);
        return aid;
    }

    private bool On() => Require<GameServices>().Preferences.GetInt(SuggestionsKey, 1) != 0;

    public void LateUpdate()
    {
        var battle = gm.Battle;
        var held = builder.HeldKind;
        var on = gm.gameActive && battle.Active && On();
        if (!on)
        {
            Show(-1, -1, false);
            return;
        }
        // The plan is looked at a few times a second, and at once when a piece is picked up or put back.
        if (battle.Time >= nextLook || held != lookedKind)
        {
            nextLook = battle.Time + Tuning.Guide.SuggestionLookSeconds;
            lookedKind = held;
            LookedAt = battle.Time;
            if (held >= 0) Show(-1, hint.CellFor(battle, held), false);
            else
            {
                hint.Look(battle);
                Show(hint.SuggestedKind, -1, hint.Saving);
            }
        }
        if (SuggestedCell >= 0 && battle.PiecesOn(SuggestedCell).Count != 0) nextLook = battle.Time;
        if (SuggestedCell >= 0) Pulse(World.Time);
        // Over the cell the pointer is on, the danger line has the room.
        var hovered = builder.placeMesh is { Enabled: true } target ? target.Transform.GetSiblingIndex() : -1;
        var showLabel = SuggestedCell >= 0 && hovered != SuggestedCell;
        if (label.GameObject.ActiveSelf != showLabel) label.GameObject.SetActive(showLabel);
    }

    private void Show(int kind, int cell, bool saving)
    {
        if (hud is not null && kind != beckoned && (hud.Beckoned == beckoned || hud.Beckoned < 0))
        {
            hud.Beckon(kind);
        }
        beckoned = kind;
        SuggestedCell = cell;
        var show = cell >= 0;
        if (glow.GameObject.ActiveSelf != show) glow.GameObject.SetActive(show);
        if (ring.GameObject.ActiveSelf != show) ring.GameObject.SetActive(show);
        if (savePlate.ActiveSelf != saving) savePlate.SetActive(saving);
        if (!show)
        {
            if (label.GameObject.ActiveSelf) label.GameObject.SetActive(false);
            return;
        }
        var centre = GameSceneBuilder.CellCentre(cell);
        glow.Transform.Position = centre + Vector3.UnitY * (Tuning.Guide.MarkHeight + 0.006f);
        ring.Transform.Position = new Vector3(centre.X, Tuning.Guide.RingHeight + 0.01f, centre.Z);
        ring.Transform.LocalScale = new Vector3(Tuning.Guide.RingScale);
        label.Transform.Position = centre + Vector3.UnitY * Tuning.Guide.SuggestedLabelHeight;
    }

    private void Pulse(double now)
    {
        var k = 0.5f + 0.5f * MathF.Sin((float)now * 5f);
        glow.Tint = new Color(1f, 1f, 1f, 0.45f + 0.35f * k);
        ring.Tint = new Color(1f, 1f, 1f, 0.6f + 0.35f * k);
    }
}
