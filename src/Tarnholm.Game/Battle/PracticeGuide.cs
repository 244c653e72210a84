using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The guide of the practice battle: a panel beside the board that explains the battle one step at a time,
/// each step moving on when the battle shows what it explains (a placement, a strike, the money, black's
/// threats, the King's blows, a promotion, the doubling income) or when the player presses Next. The guide can
/// be put away at any step; it never holds the battle up, and it ends with the battle.
/// </summary>
public sealed class PracticeGuide : Component, IUpdatable
{
    /// <summary>The cell the first step suggests for the pawn: just in front of the white King.</summary>
    public const int SuggestedCell = Tuning.Battle.WhiteKingCell - Tuning.Board.Size;

    public static readonly (string Title, string Body)[] Steps =
    [
        ("Put a pawn on the board",
            "Press the pawn button (or key {pawn key}) and drop the pawn on the glowing cell in front of your King. The shaded cells show where a held piece may go."),
        ("Pieces fight by themselves",
            "Each piece strikes whatever its own chess move reaches (a pawn its two forward diagonals), and a piece that kills steps onto the fallen piece's cell: pieces move onto what they take."),
        ("Battle money",
            "Money ticks in every second, top left. A kill pays half the fallen piece's price. A red price means you cannot afford that piece yet."),
        ("Black aims at your King",
            "Black puts pieces where they attack your King. Strike those first (the red ring marks them) and put a piece in their line to close it. Striped cells are where black pieces strike."),
        ("Your King strikes back",
            "A King strikes its eight neighbours and steps onto the cell of a piece it kills, so never put a piece next to the black King. The red alert names whatever hits your King."),
        ("Pawns become queens",
            "A pawn that captures its way onto the far row becomes a queen, for free."),
        ("Income doubles",
            "Every 100 seconds both sides' income doubles; the ring beside Income counts down to the next time."),
        ("Topple the black King",
            "Strike it from a distance: knights, bishops, rooks and queens reach it from cells it cannot strike back. Once the income doubles, save for the stronger pieces. Good luck!"),
    ];

    private GameManager gm = null!;
    private BattleStats? stats;
    private BattleHud? hud;
    private BoardMarks? marks;
    private Image panel = null!;
    private Text counter = null!;
    private Text title = null!;
    private Text body = null!;
    private Button next = null!;
    private int ticksInStep;
    private bool blackPlacedInStep;

    /// <summary>The step showing, 0 to <see cref="Steps"/>.Length − 1.</summary>
    public int Step { get; private set; }

    /// <summary>Put away by the player, finished, or ended with the battle.</summary>
    public bool Finished { get; private set; }

    public bool PanelShown => panel.GameObject.ActiveInHierarchy;

    public string TitleText => title.Value;

    public Button NextButton => next;
    public Button SkipButton { get; private set; } = null!;

    public static PracticeGuide Build(World world, GameManager gm)
    {
        Practice.MarkDone(world);
        if (gm.aI is not null) gm.aI.practice = true;
        var canvas = Look.Canvas(world, "GuideCanvas", sortOrder: 20);
        var guide = canvas.GameObject.AddComponent<PracticeGuide>();
        guide.gm = gm;
        guide.stats = world.Require<BattleStats>(guide);
        guide.hud = world.FindObjectOfType<BattleHud>();
        guide.marks = world.FindObjectOfType<BoardMarks>();

        // Under the income pill (it ends 290 below the top) and short enough to end above the piece buttons even
        // on a 720-line window at the largest UI scale, so the money, the income ring and the pawn button stay in sight.
        var panel = Ui.Image(canvas, "Guide", Look.PanelFill, "rounded").Place(new Vector2(0f, 1f), new Vector2(410, 360), new Vector2(20, -300));
        panel.CornerRadius = Look.PanelRadius;
        panel.BorderColor = Look.FrameColor;
        panel.BorderWidth = Look.PanelBorder;
        panel.GradientTop = Look.PanelTop;
        guide.panel = panel;
        guide.counter = Look.Label(panel, "Step", "", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        guide.counter.Bold = true;
        guide.counter.Place(new Vector2(0f, 1f), new Vector2(360, 30), new Vector2(24, -14));
        guide.title = Look.Label(panel, "Title", "", Look.Body - 2, Look.GoldLight, TextAlign.TopLeft);
        guide.title.Bold = true;
        guide.title.Wrap = true;
        guide.title.Place(new Vector2(0f, 1f), new Vector2(TextWidth, 80), new Vector2(24, -TitleTop));
        guide.body = Look.Label(panel, "Body", "", Look.Small, Look.Ink, TextAlign.TopLeft);
        guide.body.Wrap = true;

        var size = new Vector2(170, 60);
        guide.next = Look.Button(panel, "Next", "Next", Look.ButtonStyle.Primary, size: size);
        guide.next.Place(new Vector2(1f, 0f), size, new Vector2(-22, 16));
        guide.next.AddListener(guide.PressNext);
        var skip = Look.Button(panel, "SkipGuide", "Skip guide", Look.ButtonStyle.Quiet, size: size);
        skip.Place(new Vector2(0f, 0f), size, new Vector2(22, 16));
        skip.AddListener(guide.SkipAll);
        guide.SkipButton = skip;

        if (guide.stats is not null)
        {
            guide.stats.Created += guide.OnCreated;
            guide.stats.Hit += guide.OnHit;
            guide.stats.IncomeTicked += guide.OnIncome;
            guide.stats.Captured += guide.OnCaptured;
        }
        guide.Show(0);
        return guide;
    }

    /// <summary>Moves on to the next step (the Next button).</summary>
    public void Next()
    {
        if (Finished) return;
        if (Step == 0) ReleaseAi();
        if (Step + 1 >= Steps.Length) Finish();
        else Show(Step + 1);
    }

    /// <summary>
    /// The Next button. A press that lands just after the guide moved on by itself was meant for the step that
    /// went: it is taken as done, so a step is never skipped unseen.
    /// </summary>
    public void PressNext()
    {
        if (World.UnscaledTime - movedOnAt < Tuning.Guide.NextGraceSeconds) return;
        Next();
    }

    // When the guide last moved on by itself (the battle showed the step's lesson, or its time ran out).
    private double movedOnAt = double.NegativeInfinity;

    private void MoveOn()
    {
        movedOnAt = World.UnscaledTime;
        Next();
    }

    /// <summary>Puts the guide away for the rest of the battle (the Skip guide button).</summary>
    public void SkipAll()
    {
        if (Finished) return;
        Finish();
    }

    /// <summary>A step's text with the key the player really picks a pawn up with (remappable in the settings).</summary>
    public static string BodyOf(int step, Services.KeyBindings keys) =>
        Steps[step].Body.Replace("{pawn key}", Services.KeyBindings.KeyName(keys.PickKey((int)PieceKind.Pawn)), StringComparison.Ordinal);

    // The panel's text column: the title from TitleTop down, the body under it and above the buttons (BodyBottom).
    private const float TextWidth = 366f;
    private const float TitleTop = 46f;
    private const float BodyBottom = 280f;
    private const float TitleGap = 8f;
    private const float SmallestBody = 18f;

    /// <summary>
    /// Puts the body right under the title as it wraps and sets it no larger than lets its lines end above the
    /// buttons, so a two-line title and a long step never run the text under Skip guide and Next.
    /// </summary>
    private void LayOutText()
    {
        var titleLines = Text.LineCount(World, title.Value, TextWidth, title.FontSize, title.Bold);
        title.Rect().SizeDelta = new Vector2(TextWidth, titleLines * title.FontSize * Text.LineSpacing);
        var top = TitleTop + titleLines * title.FontSize * Text.LineSpacing + TitleGap;
        var room = BodyBottom - top;
        var size = Look.Small;
        while (size > SmallestBody && Text.LineCount(World, body.Value, TextWidth, size, false) * size * Text.LineSpacing > room) size--;
        body.FontSize = size;
        body.Place(new Vector2(0f, 1f), new Vector2(TextWidth, room), new Vector2(24, -top));
    }

    private void Show(int step)
    {
        Step = step;
        ticksInStep = 0;
        blackPlacedInStep = false;
        counter.Value = "Practice \u00B7 step " + (step + 1).ToString(CultureInfo.InvariantCulture) + " of " + Steps.Length.ToString(CultureInfo.InvariantCulture);
        title.Value = Steps[step].Title;
        body.Value = BodyOf(step, Services.KeyBindings.Of(World));
        LayOutText();
        next.Label!.Value = step + 1 < Steps.Length ? "Next" : "Got it";
        var placing = step == 0;
        if (hud is not null) hud.Beckon(placing ? (int)PieceKind.Pawn : -1);
        if (marks is not null) marks.GuideCell = placing ? SuggestedCell : -1;
    }

    private void Finish()
    {
        Finished = true;
        ReleaseAi();
        if (hud is not null) hud.Beckon(-1);
        if (marks is not null) marks.GuideCell = -1;
        panel.GameObject.SetActive(false);
    }

    private void ReleaseAi()
    {
        if (gm.aI is { } ai && ai.IsAlive) ai.ReleaseFirstBuild();
    }

    private void Advance(int fromStep)
    {
        if (!Finished && Step == fromStep) MoveOn();
    }

    private void OnCreated(Piece piece)
    {
        if (piece.pieceColor == PieceColor.white && piece.id != (int)PieceKind.King) Advance(0);
        if (piece.pieceColor == PieceColor.black && Step == 3) blackPlacedInStep = true;
    }

    private void OnHit(Piece striker, Piece victim, float damage)
    {
        if (striker.pieceColor != PieceColor.white) return;
        Advance(1);
        if (striker.id == (int)PieceKind.King) Advance(4);
    }

    private void OnCaptured(Piece striker, Piece victim)
    {
        if (striker.pieceColor == PieceColor.white) Advance(2);
    }

    private void OnIncome()
    {
        ticksInStep++;
        // Steps that explain what takes its time to happen move on by themselves after a while.
        var patience = Step switch
        {
            2 => Tuning.Guide.MoneyStepTicks,
            3 => blackPlacedInStep ? 0 : Tuning.Guide.SlowStepTicks,
            4 => Tuning.Guide.SlowStepTicks,
            5 => Tuning.Guide.MoneyStepTicks,
            6 => Tuning.Guide.SlowStepTicks,
            _ => int.MaxValue,
        };
        if (ticksInStep >= patience && Step is >= 2 and <= 6) MoveOn();
    }

    public void Update()
    {
        if (Finished) return;
        if (!gm.gameActive)
        {
            Finish();
            return;
        }
        if (Step == 5 && stats is { Promotions: > 0 }) MoveOn();
        if (Step == 6 && gm.x > 1) MoveOn();
    }

    protected override void OnDestroy()
    {
        if (stats is null) return;
        stats.Created -= OnCreated;
        stats.Hit -= OnHit;
        stats.IncomeTicked -= OnIncome;
        stats.Captured -= OnCaptured;
    }
}
