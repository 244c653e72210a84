using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Services;
using Tarnholm.Platform;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Hud = Tarnholm.Game.Tuning.Layout.Hud;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The battle screen's game panel: the five piece buttons with their hint arrows, cooldown bars, lock overlays
/// and tooltips, the money counter and the ×2 badge. It also gives the mouse and keyboard their desktop
/// comforts: keys 1–5 pick up a kind at the pointer (a click drops it), Esc or the right button puts it back.
/// </summary>
public sealed class BattleHud : Component, IUpdatable
{
    private static readonly string[] Glyphs = ["\u265F", "\u265E", "\u265D", "\u265C", "\u265B"];
    private static readonly Color Card = new(0.11f, 0.12f, 0.16f, 0.94f);
    private static readonly Color CardBorder = new(0.85f, 0.7f, 0.4f, 0.9f);
    private static readonly Color GlyphIdle = new(0.12f, 0.1f, 0.09f);
    private static readonly Color GlyphHeld = new(1f, 1f, 1f);
    private static readonly Color GlyphCooling = new(0.12f, 0.1f, 0.09f, 0.3f);
    private static readonly Color Gold = new(1f, 0.84f, 0.35f);
    private static readonly Color BarColor = new(0.35f, 0.75f, 1f);
    private static readonly Color LockShade = new(0.02f, 0.02f, 0.04f, 0.62f);
    private static readonly Color TooltipBack = new(0.05f, 0.06f, 0.09f, 0.95f);
    private static readonly Vector2 ButtonSize = Hud.Button;

    private GameManager gm = null!;
    private PieceBuilder builder = null!;
    private GameObject panel = null!;
    private Text money = null!;
    private readonly Text[] glyphs = new Text[5];
    private readonly Text[] prices = new Text[5];
    private readonly Text[] keyTexts = new Text[5];
    private KeyBindings? keyBindings;
    private readonly Image[] sweeps = new Image[5];
    private readonly Image[] coolingShades = new Image[5];
    private readonly Text[] secondsLeft = new Text[5];
    /// <summary>
    /// The whole second last written on each button, −1 while its label is hidden. It starts at −1
    /// because MakeButton leaves the labels inactive, so the first cooldown counts as a change.
    /// </summary>
    private readonly int[] shownSeconds = [-1, -1, -1, -1, -1];
    /// <summary>
    /// Starts false to match the gold price colour set in MakeButton; ShowState recolours only when
    /// the answer flips.
    /// </summary>
    private readonly bool[] shownPoor = new bool[5];
    /// <summary>
    /// Resting positions. The shake is written as home plus an offset, never added to the current
    /// position, so a button cannot drift.
    /// </summary>
    private readonly Vector2[] homes = new Vector2[5];
    /// <summary>
    /// World time at which each button's shake and reason end, or −1 when none is running.
    /// </summary>
    private readonly double[] refusedUntil = [-1, -1, -1, -1, -1];
    private readonly Image[] reasons = new Image[5];
    private readonly Text[] reasonTexts = new Text[5];
    private static readonly string[] SecondsText = MakeSecondsText();
    private Text tooltipNeed = null!;
    /// <summary>
    /// The amount last written into the tooltip's extra line, kept so that the string is built
    /// again only when the amount changes.
    /// </summary>
    private int shownNeed = -1;
    private readonly RectTransform[] buttonRects = new RectTransform[5];
    private readonly Image[] cards = new Image[5];
    private int beckoned = -1;

    /// <summary>The kind whose button calls for a press (the practice guide's first step), or −1.</summary>
    public int Beckoned => beckoned;

    /// <summary>Makes one button's border pulse to draw the eye to it; −1 stops it.</summary>
    public void Beckon(int kind)
    {
        if (beckoned >= 0) cards[beckoned].BorderColor = CardBorder;
        if (beckoned >= 0) cards[beckoned].BorderWidth = Hud.Border;
        beckoned = kind;
    }
    private Image tooltip = null!;
    private Text tooltipTitle = null!;
    private Text tooltipBody = null!;
    private readonly string[] tooltipBodies = new string[5];
    private int hovered = -1;
    private int shownTooltip = -1;
    private bool keyDrag;
    private Vector2 lastPointer;

    /// <summary>The kind whose tooltip is showing, or −1.</summary>
    public int TooltipKind => shownTooltip;

    /// <summary>The top bar: Kings, clock, alerts and the income badge.</summary>
    public BattleTopBar TopBar { get; private set; } = null!;

    /// <summary>What a piece button shows now.</summary>
    public PieceButtonState StateOf(int kind)
    {
        var refusal = builder.PressState(kind);
        return refusal switch
        {
            PressRefusal.CoolingDown => PieceButtonState.CoolingDown,
            PressRefusal.TooPoor => PieceButtonState.CannotAfford,
            PressRefusal.BattleOver or PressRefusal.Forbidden => PieceButtonState.CannotAfford,
            _ => PieceButtonState.Ready,
        };
    }

    /// <summary>The reason a refused press of this kind is showing on its button, "" when none.</summary>
    public string RefusalShown(int kind) => reasons[kind].GameObject.ActiveSelf ? reasonTexts[kind].Value : "";

    /// <summary>Whether this kind's button is shaking from a refused press.</summary>
    public bool Shaking(int kind) => World.Time < refusedUntil[kind];

    /// <summary>The price text of a button and whether it is in the can't-afford red.</summary>
    public bool PriceInRed(int kind) => prices[kind].Color == Look.DangerLight;

    /// <summary>The seconds-left label of a cooling button, "" when ready.</summary>
    public string CooldownLabel(int kind) => secondsLeft[kind].GameObject.ActiveSelf ? secondsLeft[kind].Value : "";

    /// <summary>The extra line of the tooltip ("need N$ more"), "" when none.</summary>
    public string TooltipNeed => tooltip.GameObject.ActiveSelf && tooltipNeed.GameObject.ActiveSelf ? tooltipNeed.Value : "";

    /// <summary>Why a press of <paramref name="kind"/> was refused, as its button says it.</summary>
    public static string ReasonText(PressRefusal refusal, int secondsLeft, int moneyShort) => refusal switch
    {
        PressRefusal.CoolingDown => "Ready in " + secondsLeft.ToString(CultureInfo.InvariantCulture) + " s",
        PressRefusal.TooPoor => "Need " + moneyShort.ToString(CultureInfo.InvariantCulture) + "$ more",
        PressRefusal.BattleOver => "The battle is over",
        PressRefusal.Forbidden => "Not in today's challenge",
        _ => "",
    };

    /// <summary>
    /// Makes the labels "0s" to "60s" once, so a running cooldown allocates no strings. ShowState
    /// caps its index at the last entry, so the length here is also the largest number shown.
    /// </summary>
    private static string[] MakeSecondsText()
    {
        var t = new string[61];
        for (var i = 0; i < t.Length; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + "s";
        return t;
    }

    /// <summary>Builds the game panel on its own canvas and binds the buttons to the builder.</summary>
    public static BattleHud Build(World world, GameManager gm)
    {
        var builder = gm.pieceBuilder ?? throw new InvalidOperationException("the battle has no piece builder");
        var canvas = Look.Canvas(world, "GameCanvas", sortOrder: Tuning.Layout.CanvasOrder.Screen);
        var hud = canvas.GameObject.AddComponent<BattleHud>();
        hud.gm = gm;
        hud.builder = builder;
        var panelRect = Ui.Node(canvas, "GamePanel");
        hud.panel = panelRect.GameObject;

        var counter = Ui.Image(hud.panel, "Money", Card, "rounded").Place(new Vector2(0f, 1f), Hud.Money, Hud.MoneyAt);
        counter.CornerRadius = Hud.CardRadius;
        counter.BorderColor = CardBorder;
        counter.BorderWidth = Hud.Border;
        counter.RaycastTarget = false;
        Ui.Image(counter, "Coin", Gold, UiIcons.Gold).Place(new Vector2(0f, 0.5f), Hud.Coin, Hud.CoinAt).RaycastTarget = false;
        hud.money = Ui.Text(counter, "Value", "", Hud.MoneySize, TextAlign.MiddleLeft).Sized(new Vector2(Hud.MoneyTextRoom, 0f)).At(new Vector2(Hud.MoneyTextShift, 0f));
        hud.money.Bold = true;
        hud.money.Color = Gold;

        hud.TopBar = BattleTopBar.Build(panelRect, gm);
        builder.PressRefused += hud.OnPressRefused;

        var previews = world.CreateObject("Previews");
        for (var i = 0; i < 5; i++) hud.MakeButton(i, previews.Transform);
        // Nobody places in a replay: the viewer's bar takes the buttons' place at the bottom.
        if (world.Require<Replay.BattleSession>(hud).IsReplay)
        {
            foreach (var rect in hud.buttonRects) rect.GameObject.SetActive(false);
        }
        // The corner shows the key that really picks the kind up: the player may have changed it in the settings,
        // even from the pause panel of this battle.
        hud.keyBindings = KeyBindings.Of(world);
        hud.keyBindings.Changed += hud.ShowKeys;
        hud.ShowKeys();
        hud.MakeTooltip();
        return hud;
    }

    private void MakeButton(int i, Transform previews)
    {
        var offset = new Vector2((i - (buttonRects.Length - 1) * 0.5f) * Hud.ButtonStep, Hud.ButtonsRise);
        var card = Ui.Image(panel, Tuning.Pieces.Name[i] + "Button", Card, "rounded").Place(new Vector2(0.5f, 0f), ButtonSize, offset);
        card.CornerRadius = Hud.ButtonRadius;
        card.BorderColor = CardBorder;
        card.BorderWidth = Hud.Border;
        buttonRects[i] = card.Rect();
        cards[i] = card;
        homes[i] = card.Rect().AnchoredPosition;
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Navigable = false;
        var kind = i;
        button.PointerDown += _ => builder.ButtonDown(kind);
        button.Drag += _ => builder.Drag(kind);
        button.PointerUp += _ => builder.ButtonUp(kind);
        var hover = card.GameObject.AddComponent<PieceButtonHover>();
        hover.Hud = this;
        hover.Kind = i;

        var disc = Ui.Image(card, "Face", Color.White, "circle").Place(new Vector2(0.5f, 1f), Hud.Face, Hud.FaceAt);
        disc.BorderColor = CardBorder;
        disc.BorderWidth = Hud.FaceBorder;
        builder.buttonImages[i] = disc;
        var glyph = Ui.Text(disc, "Glyph", Glyphs[i], Hud.GlyphSize);
        glyph.Color = GlyphIdle;
        glyphs[i] = glyph;
        // The cooldown sweep darkens the face and runs back clockwise as the kind gets ready again.
        var cooling = Ui.Image(disc, "Cooling", new Color(0.02f, 0.03f, 0.06f, 0.45f), "circle").Fill();
        cooling.RaycastTarget = false;
        cooling.GameObject.SetActive(false);
        coolingShades[i] = cooling;
        var sweep = Ui.Image(disc, "Sweep", new Color(0.02f, 0.03f, 0.06f, 0.5f), "circle").Fill();
        sweep.Fill = FillMethod.Radial360;
        sweep.FillAmount = 0f;
        sweep.RaycastTarget = false;
        sweeps[i] = sweep;
        var left = Ui.Text(disc, "SecondsLeft", "", Hud.SecondsSize);
        left.Bold = true;
        left.Color = Look.Ink;
        left.Shadow = Look.TextShadow;
        left.GameObject.SetActive(false);
        secondsLeft[i] = left;

        // The overlay of a kind the money cannot reach yet: only dimmed, since nothing is locked; the red price says why.
        var shade = Ui.Image(card, "Lock", LockShade, "rounded").Fill();
        shade.CornerRadius = Hud.ButtonRadius;
        shade.RaycastTarget = false;
        builder.locks[i] = shade.GameObject;

        var key = Ui.Text(card, "Key", "", Hud.KeySize, TextAlign.TopLeft).Fill(Hud.KeyInset);
        key.Color = new Color(1f, 1f, 1f, 0.55f);
        keyTexts[i] = key;

        var priceText = Ui.Text(card, "Price", builder.price[i].ToString(CultureInfo.InvariantCulture) + "$", Hud.PriceSize)
            .Place(new Vector2(0.5f, 0f), Hud.Price, Hud.PriceAt);
        priceText.Bold = true;
        priceText.Color = Gold;
        prices[i] = priceText;

        var track = Ui.Image(card, "BarTrack", new Color(0f, 0f, 0f, 0.55f), "rounded").Place(new Vector2(0.5f, 0f), Hud.Track, Hud.TrackAt);
        track.CornerRadius = Hud.TrackRadius;
        track.RaycastTarget = false;
        var bar = Ui.Image(track, "Bar", BarColor, "rounded").Fill();
        bar.CornerRadius = Hud.TrackRadius;
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        builder.bars[i] = bar;


        var reason = Ui.Image(card, "Reason", Look.Danger, "rounded").Place(new Vector2(0.5f, 1f), Hud.Reason, Hud.ReasonAt);
        reason.CornerRadius = Hud.Reason.Y * 0.5f;
        reason.GradientTop = Look.DangerLight;
        reason.BorderColor = new Color(1f, 1f, 1f, 0.3f);
        reason.BorderWidth = Hud.Border;
        reason.RaycastTarget = false;
        reasonTexts[i] = Look.Label(reason, "Text", "", Look.Caption, Look.Ink);
        reasonTexts[i].Bold = true;
        reasonTexts[i].Fill(Hud.ReasonInset);
        reason.GameObject.SetActive(false);
        reasons[i] = reason;

        // The arrow sits just above the button and bounces from there toward the board. It rides on a dark
        // round plate with the buttons' frame, so over the board it still reads as the button's pointer and not
        // as a mark on a cell.
        var arrowHolder = Ui.Node(card, "ArrowHolder").Place(new Vector2(0.5f, 1f), Hud.Arrow, Hud.ArrowAt);
        var plate = Ui.Image(arrowHolder, "ArrowPlate", Look.PanelInset, "circle").Fill();
        plate.BorderColor = Gold;
        plate.BorderWidth = Hud.ArrowBorder;
        plate.RaycastTarget = false;
        var arrow = Ui.Image(plate, "Arrow", Gold, UiIcons.Arrow).Fill(Hud.ArrowInset);
        arrow.RaycastTarget = false;
        var arrowRect = plate.Rect();
        arrowRect.GameObject.SetActive(false);
        builder.arrows[i] = arrowRect;

        builder.pieceTransforms[i] = MakePreview(i, previews);

        var t = builder.time[i];
        tooltipBodies[i] = string.Create(CultureInfo.InvariantCulture,
            $"Health {Tuning.Pieces.Health[i]:0}   Damage {Tuning.Pieces.Damage[i]:0}\nStrikes every {Tuning.Pieces.Cooldown[i]:0.#} s   Rebuild {t:0.#} s");
    }

    /// <summary>
    /// Makes the see-through piece that stands for a kind being placed. It lives in the world and
    /// not on the canvas, at the board's piece scale, casts no shadow, and starts inactive until it
    /// is needed.
    /// </summary>
    private static Transform MakePreview(int kind, Transform parent)
    {
        var obj = new GameObject(parent.GameObject.World, "preview " + Tuning.Pieces.Name[kind], parent);
        obj.Transform.LocalScale = new Vector3(Tuning.Board.PieceLocalScale);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Tuning.Pieces.Mesh[kind];
        renderer.Material = Material.Styled("piece.white", Tuning.Colors.WhitePiece);
        renderer.Tint = new Color(1f, 1f, 1f, Tuning.Placement.PreviewAlpha);
        renderer.CastsShadow = false;
        obj.SetActive(false);
        return obj.Transform;
    }

    private void MakeTooltip()
    {
        tooltip = Ui.Image(panel, "Tooltip", TooltipBack, "rounded").Place(new Vector2(0.5f, 0f), Hud.TooltipStart);
        tooltip.CornerRadius = Hud.TooltipRadius;
        tooltip.BorderColor = CardBorder;
        tooltip.BorderWidth = Hud.Border;
        tooltip.RaycastTarget = false;
        tooltipTitle = Ui.Text(tooltip, "Title", "", Hud.TooltipTitleSize, TextAlign.TopLeft).Fill(Hud.TooltipInset);
        tooltipTitle.Bold = true;
        tooltipBody = Ui.Text(tooltip, "Body", "", Hud.TooltipSize, TextAlign.MiddleLeft).Fill(Hud.TooltipInset);
        tooltipBody.Rect().AnchoredPosition = new Vector2(0f, Hud.TooltipBodyDrop);
        tooltipNeed = Ui.Text(tooltip, "Need", "", Hud.TooltipSize, TextAlign.BottomLeft).Fill(Hud.TooltipInset);
        tooltipNeed.Bold = true;
        tooltipNeed.Color = Look.DangerLight;
        tooltipNeed.GameObject.SetActive(false);
        tooltip.Rect().SizeDelta = Hud.Tooltip;
        tooltip.GameObject.SetActive(false);
    }

    /// <summary>
    /// An exit clears the hover only if that button still owns it. If the pointer goes from button
    /// 1 to button 2 and the enter of 2 arrives first, the late exit of 1 must not wipe it out.
    /// </summary>
    internal void Hover(int kind, bool inside)
    {
        if (inside) hovered = kind;
        else if (hovered == kind) hovered = -1;
    }

    public void Update()
    {
        var ui = gm.gameUI;
        var panelShown = ui is null || ui.GamePanelShown;
        if (panel.ActiveSelf != panelShown) panel.SetActive(panelShown);
        if (!panelShown)
        {
            builder.CancelDrag();
            keyDrag = false;
            return;
        }
        if (ui is not null) money.Value = ui.MoneyLabel;
        HandleKeys();
        var held = ShowButtons();
        ShowTooltip(held < 0 ? hovered : -1);
        if (shownTooltip >= 0) ShowNeed(shownTooltip);
        if (beckoned >= 0)
        {
            var k = 0.5f + 0.5f * MathF.Sin((float)World.Time * 6f);
            cards[beckoned].BorderColor = Color.Lerp(CardBorder, Look.GoldLight, k);
            cards[beckoned].BorderWidth = Hud.Border + Hud.BeckonBorder * k;
        }
    }

    /// <summary>The money and the buttons as the battle stands, taking no input (a replay's seek shows them so).</summary>
    internal void ShowNow()
    {
        if (gm.gameUI is { } ui)
        {
            if (!ui.GamePanelShown) return;
            money.Value = ui.MoneyLabel;
        }
        ShowButtons();
    }

    // Each button's glyph, lock and price as the battle stands; returns the kind held, or -1.
    private int ShowButtons()
    {
        var held = builder.HeldKind;
        for (var i = 0; i < 5; i++)
        {
            glyphs[i].Color = held == i ? GlyphHeld : GlyphIdle;
            ShowState(i);
        }
        return held;
    }

    private void ShowState(int i)
    {
        var poor = gm.Money < builder.price[i];
        if (poor != shownPoor[i])
        {
            shownPoor[i] = poor;
            prices[i].Color = poor ? Look.DangerLight : Gold;
        }
        var left = builder.CooldownLeft(i);
        // The share of the cooldown still to run: 3 s left of 12 gives 0.25. The floor of 1e-3
        // keeps a rebuild time of zero from dividing by zero.
        sweeps[i].FillAmount = left > 0f ? left / MathF.Max(builder.time[i], 1e-3f) : 0f;
        if (coolingShades[i].GameObject.ActiveSelf != left > 0f) coolingShades[i].GameObject.SetActive(left > 0f);
        if (left > 0f) glyphs[i].Color = GlyphCooling;
        // Rounds up, so 2.1 s left reads "3s" and the label does not reach 0 before the kind is
        // ready. Anything over 60 s reads "60s", and −1 means no label.
        var whole = left > 0f ? Math.Min(SecondsText.Length - 1, (int)MathF.Ceiling(left)) : -1;
        if (whole != shownSeconds[i])
        {
            shownSeconds[i] = whole;
            var label = secondsLeft[i];
            if (whole < 0) label.GameObject.SetActive(false);
            else
            {
                label.Value = SecondsText[whole];
                if (!label.GameObject.ActiveSelf) label.GameObject.SetActive(true);
            }
        }
        var now = World.Time;
        var rect = buttonRects[i];
        if (now < refusedUntil[i])
        {
            // Falls from 1 to 0 over the refusal time. Because of Min(1, k × 2) the shake keeps
            // its full width for the first half and then fades: at k = 0.25 it is half as wide.
            var k = (float)((refusedUntil[i] - now) / Tuning.Guide.RefusedPressSeconds);
            var dx = MathF.Sin((float)now * Tuning.Guide.ShakeFrequency) * Tuning.Guide.ShakeAmplitude * MathF.Min(1f, k * 2f);
            rect.AnchoredPosition = homes[i] + new Vector2(dx, 0);
        }
        else if (refusedUntil[i] >= 0)
        {
            // Runs once when the time is up. Going back to −1 keeps this branch from running
            // again, and the position is reset because the last shake offset need not be zero.
            refusedUntil[i] = -1;
            rect.AnchoredPosition = homes[i];
            reasons[i].GameObject.SetActive(false);
        }
    }

    private void OnPressRefused(int kind, PressRefusal refusal)
    {
        if (!panel.ActiveSelf) return;
        var seconds = (int)MathF.Ceiling(builder.CooldownLeft(kind));
        var need = builder.price[kind] - gm.Money;
        // One reason at a time: a reason is wider than its button and would cover a neighbour's.
        for (var other = 0; other < reasons.Length; other++)
        {
            if (other == kind || refusedUntil[other] < 0) continue;
            refusedUntil[other] = -1;
            buttonRects[other].AnchoredPosition = homes[other];
            reasons[other].GameObject.SetActive(false);
        }
        reasonTexts[kind].Value = ReasonText(refusal, seconds, need);
        reasons[kind].GameObject.SetActive(true);
        refusedUntil[kind] = World.Time + Tuning.Guide.RefusedPressSeconds;
    }

    private void ShowNeed(int kind)
    {
        // With a price of 50 and 30 in hand this is 20 and the line shows; at zero or below the
        // line is hidden. One remembered amount serves the five kinds, because the text depends on
        // the amount alone.
        var need = builder.price[kind] - gm.Money;
        var show = need > 0;
        if (show && need != shownNeed)
        {
            shownNeed = need;
            tooltipNeed.Value = ReasonText(PressRefusal.TooPoor, 0, need);
        }
        if (tooltipNeed.GameObject.ActiveSelf != show) tooltipNeed.GameObject.SetActive(show);
    }

    /// <summary>
    /// Lets go of both events, so neither the builder nor the key bindings can call into a
    /// destroyed panel. The bindings are set late in Build, hence the null check.
    /// </summary>
    protected override void OnDestroy()
    {
        builder.PressRefused -= OnPressRefused;
        if (keyBindings is not null) keyBindings.Changed -= ShowKeys;
    }

    /// <summary>The key written in button <paramref name="kind"/>'s corner ("1", "Q", "Page Up").</summary>
    public string KeyShown(int kind) => keyTexts[kind].Value;

    private void ShowKeys()
    {
        if (keyBindings is null) return;
        for (var i = 0; i < keyTexts.Length; i++)
        {
            var name = KeyBindings.KeyName(keyBindings.PickKey(i));
            keyTexts[i].Value = name;
            // A long name ("Page Down") stays in the corner instead of running over the piece's face.
            keyTexts[i].FontSize = name.Length <= Hud.ShortKeyName ? Hud.KeySize : Hud.LongKeySize;
        }
    }

    /// <summary>
    /// Handles one thing per frame, in order: cancel, pick up by key, then move or drop a piece
    /// held by key. The early returns keep one frame's input from counting twice.
    /// </summary>
    private void HandleKeys()
    {
        var input = World.Input;
        var pointer = input.PointerPosition;
        var moved = pointer != lastPointer;
        // Stored before any return, so that the next frame compares with this one even when the
        // rest is skipped.
        lastPointer = pointer;
        // The builder can lose the piece by other ways than this method, so the flag is brought
        // back in line before it is relied on.
        if (builder.HeldKind < 0) keyDrag = false;

        var keys = KeyBindings.Of(World);
        var pauseKey = keys[BattleAction.Pause];
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(pauseKey) || input.GetButtonDown(PointerButton.Right))
        {
            // Esc (or the pause key) that drops a held piece must not also open the pause panel.
            if (builder.HeldKind >= 0)
            {
                input.ConsumeKeyDown(Key.Escape);
                input.ConsumeKeyDown(pauseKey);
            }

            builder.CancelDrag();
            keyDrag = false;
            return;
        }
        // While a UI element wants the keyboard, digits and letters belong to it. This also pauses
        // the moving and dropping below.
        if (UiSystem.For(World).WantsKeyboard) return;
        for (var k = 0; k < 5; k++)
        {
            if (!input.GetKeyDown(keys.PickKey(k))) continue;
            // Another kind's key swaps a piece held by key. The same key again, or any pick key
            // while the mouse is dragging a piece, reaches the break below and changes nothing.
            if (keyDrag && builder.HeldKind != k) builder.CancelDrag();
            if (builder.HeldKind >= 0) break;
            builder.ButtonDown(k);
            // The builder may refuse the press, so its clicked flag decides whether a key drag has
            // begun.
            keyDrag = builder.clicked[k];
            // Brings the piece to the pointer at once; otherwise it would wait for the first mouse
            // movement.
            if (keyDrag) builder.Drag(k);
            return;
        }
        if (!keyDrag) return;
        var kind = builder.HeldKind;
        if (moved) builder.Drag(kind);
        if (input.GetButtonDown(PointerButton.Left))
        {
            // Updates the position once more before the drop, so the piece lands where the click
            // was even if the pointer did not move in this frame.
            builder.Drag(kind);
            // A click on the game panel is a press of its own, not a drop on the board under it.
            if (UiSystem.For(World).IsPointerOverUi) builder.CancelDrag();
            else builder.ButtonUp(kind);
            keyDrag = false;
        }
    }

    private void ShowTooltip(int kind)
    {
        if (kind == shownTooltip) return;
        shownTooltip = kind;
        if (kind < 0)
        {
            tooltip.GameObject.SetActive(false);
            return;
        }
        tooltipTitle.Value = Tuning.Pieces.Name[kind] + "   " + builder.price[kind].ToString(CultureInfo.InvariantCulture) + "$";
        tooltipBody.Value = tooltipBodies[kind];
        var above = buttonRects[kind].AnchoredPosition + new Vector2(0f, ButtonSize.Y + Hud.TooltipRise);
        tooltip.Rect().AnchoredPosition = new Vector2(Math.Clamp(above.X, -Hud.TooltipReach, Hud.TooltipReach), above.Y);
        tooltip.GameObject.SetActive(true);
    }
}

/// <summary>The three faces of a piece button.</summary>
public enum PieceButtonState
{
    Ready,
    CannotAfford,
    CoolingDown,
}

/// <summary>Tells the battle screen which piece button the pointer is over, for its tooltip.</summary>
public sealed class PieceButtonHover : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Set by MakeButton right after the component is added; until then the pointer events do
    /// nothing.
    /// </summary>
    internal BattleHud? Hud { get; set; }
    internal int Kind { get; set; }

    public void OnPointerEnter(PointerEventData e) => Hud?.Hover(Kind, true);

    public void OnPointerExit(PointerEventData e) => Hud?.Hover(Kind, false);
}
