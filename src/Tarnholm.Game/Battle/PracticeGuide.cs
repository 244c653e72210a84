using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using GuideLayout = Tarnholm.Game.Tuning.Layout.PracticeGuide;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The guide of the practice battle: a panel beside the board that explains the battle one step at a time. A
/// step that explains an event stages it on the board a moment after it shows (through the battle manager's entry
/// for a lesson's pieces, so the replay keeps them): a white rook takes a black pawn and steps onto its cell, a
/// black bishop aims at the white King, a black pawn comes next to the white King for it to strike, a white pawn
/// takes its way onto the far row; for the doubling income the clock runs faster. The step moves on once its event
/// has been in sight for a moment, or when the player presses Next. The guide can be put away at any step; it
/// never holds the battle up, and it ends with the battle.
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
            "Each piece strikes whatever its own chess move reaches (a pawn its two forward diagonals). Watch the white rook: a piece that kills steps onto its victim's cell."),
        ("Battle money",
            "Money ticks in every second, top left. A kill pays half the fallen piece's price. A red price means you cannot afford that piece yet."),
        ("Black aims at your King",
            "Black puts pieces where they attack your King, like this bishop: the red alert names it. Strike those first (the red ring marks them) and put a piece in their line to close it. Striped cells are where black pieces strike."),
        ("Your King strikes back",
            "A King strikes its eight neighbours and steps onto the cell of a piece it kills: watch yours take the pawn beside it. So never put a piece next to the black King."),
        ("Pawns become queens",
            "A pawn that captures its way onto the far row becomes a queen, for free: watch the white pawn near the far row."),
        ("Income doubles",
            "Every 100 seconds both sides' income doubles; the ring beside Income counts down to the next time. The practice runs the clock faster until it does."),
        ("Topple the black King",
            "Strike it from a distance: knights, bishops, rooks and queens reach it from cells it cannot strike back. Once the income doubles, save for the stronger pieces. Good luck!"),
    ];

    private GameManager gm = null!;
    private BattleStats? stats;
    private BattleHud? hud;
    private BoardMarks? marks;
    private Image panel = null!;
    private StackLayout words = null!;
    private Text counter = null!;
    private Text title = null!;
    private Text body = null!;
    private Button next = null!;
    private Image captionPlate = null!;
    private Text caption = null!;
    private ClockSpeed? clock;
    private int ticksInStep;

    // Battle seconds the step has shown (paused frames add none), when it staged its lesson, and when its event came.
    private float stepSeconds;
    private bool lessonStaged;
    private StagedPut? victimToCome;
    private float victimAt;
    private float seenAt = -1f;
    private float captionLeft;
    private int promotionsAtStart;
    private int multiplierAtStart;

    /// <summary>The line beside the board that names what a capture just showed.</summary>
    public const string CaptureCaption = "pieces move onto what they take";

    /// <summary>The line beside the board while the practice runs its clock faster.</summary>
    public static readonly string FastClockCaption = "Clock \u00D7" + Tuning.Guide.FastClockSteps.ToString(CultureInfo.InvariantCulture) + " until income doubles";

    /// <summary>Whether the step showing has put its lesson's pieces on the board.</summary>
    public bool LessonStaged => lessonStaged;

    /// <summary>Whether the step showing has seen its lesson's event happen.</summary>
    public bool EventSeen => seenAt >= 0f;

    public bool CaptionShown => captionPlate.GameObject.ActiveSelf;

    /// <summary>Where the caption shows (also while it is hidden).</summary>
    public RectTransform CaptionRect => captionPlate.Rect();

    /// <summary>The caption's text, for measuring the lines it takes.</summary>
    public Text Caption => caption;

    public string CaptionText => caption.Value;

    /// <summary>Fixed steps the practice plays per frame: more than one while it waits for the income to double.</summary>
    public int ClockStepsPerFrame => clock?.StepsPerFrame ?? 1;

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
        var canvas = Look.Canvas(world, "GuideCanvas", sortOrder: Tuning.Layout.CanvasOrder.OverBattle);
        var guide = canvas.GameObject.AddComponent<PracticeGuide>();
        guide.gm = gm;
        guide.stats = world.Require<BattleStats>(guide);
        guide.hud = world.FindObjectOfType<BattleHud>();
        guide.marks = world.FindObjectOfType<BoardMarks>();

        var panel = Ui.Image(canvas, "Guide", Look.PanelFill, "rounded").Place(new Vector2(0f, 1f), GuideLayout.Panel, GuideLayout.PanelAt);
        panel.CornerRadius = Look.PanelRadius;
        panel.BorderColor = Look.FrameColor;
        panel.BorderWidth = Look.PanelBorder;
        panel.GradientTop = Look.PanelTop;
        guide.panel = panel;
        var words = Ui.Node(panel, "Words").GameObject.AddComponent<StackLayout>();
        words.Padding = GuideLayout.Words;
        words.Cross = LayoutAlign.Start;
        guide.words = words;
        guide.counter = Look.Label(words, "Step", "", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        guide.counter.Bold = true;
        guide.counter.Rect().SizeDelta = GuideLayout.Counter;
        guide.counter.GameObject.AddComponent(new LayoutGap { After = GuideLayout.CounterGap });
        guide.title = Look.Label(words, "Title", "", GuideLayout.TitleSize, Look.GoldLight, TextAlign.TopLeft);
        guide.title.Bold = true;
        guide.title.Wrap = true;
        guide.title.Rect().SizeDelta = new Vector2(GuideLayout.TextWidth, GuideLayout.TitleStartHeight);
        guide.title.GameObject.AddComponent(new LayoutGap { After = GuideLayout.TitleGap });
        guide.body = Look.Label(words, "Body", "", Look.Small, Look.Ink, TextAlign.TopLeft);
        guide.body.Wrap = true;

        var buttons = Ui.Node(panel, "Buttons").Place(new Vector2(0.5f, 0f), new Vector2(GuideLayout.Panel.X, GuideLayout.Button.Y), new Vector2(0f, GuideLayout.ButtonsRise));
        var row = buttons.GameObject.AddComponent<StackLayout>();
        row.Direction = StackDirection.Left;
        row.Padding = new Padding(GuideLayout.ButtonInset, GuideLayout.ButtonInset, 0f, 0f);
        row.Spacing = GuideLayout.ButtonGap;
        guide.next = Look.Button(buttons, "Next", "Next", Look.ButtonStyle.Primary, size: GuideLayout.Button);
        guide.next.AddListener(guide.PressNext);
        var skip = Look.Button(buttons, "SkipGuide", "Skip guide", Look.ButtonStyle.Quiet, size: GuideLayout.Button);
        skip.AddListener(guide.SkipAll);
        guide.SkipButton = skip;
        row.Arrange();

        var plate = Ui.Image(canvas, "Caption", Look.PanelFill, "rounded").Place(new Vector2(1f, 1f), GuideLayout.Caption, GuideLayout.CaptionAt);
        plate.CornerRadius = Look.PanelRadius;
        plate.BorderColor = Look.FrameColor;
        plate.BorderWidth = Look.PanelBorder;
        plate.RaycastTarget = false;
        guide.caption = Look.Label(plate, "Text", CaptureCaption, Look.Small, Look.GoldLight);
        guide.caption.Bold = true;
        guide.caption.Place(new Vector2(0.5f, 0.5f), GuideLayout.CaptionText, Vector2.Zero);
        plate.GameObject.SetActive(false);
        guide.captionPlate = plate;

        if (guide.stats is not null)
        {
            guide.stats.Created += guide.OnCreated;
            guide.stats.IncomeTicked += guide.OnIncome;
            guide.stats.Captured += guide.OnCaptured;
            guide.stats.KingStruck += guide.OnKingStruck;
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

    /// <summary>
    /// Sizes the title to its lines and gives the text under it the room left above the buttons, set no larger than
    /// lets its lines end there, so a two-line title and a long step never run the text under Skip guide and Next.
    /// </summary>
    private void LayOutText()
    {
        var titleHeight = Text.LineCount(World, title.Value, GuideLayout.TextWidth, title.FontSize, title.Bold) * title.FontSize * Text.LineSpacing;
        title.Rect().SizeDelta = new Vector2(GuideLayout.TextWidth, titleHeight);
        var top = GuideLayout.Words.Top + GuideLayout.Counter.Y + GuideLayout.CounterGap + titleHeight + GuideLayout.TitleGap;
        var room = GuideLayout.TextBottom - top;
        var size = Look.Small;
        while (size > GuideLayout.SmallestText && Text.LineCount(World, body.Value, GuideLayout.TextWidth - GuideLayout.WrapSlack, size, false) * size * Text.LineSpacing > room) size--;
        body.FontSize = size;
        body.Rect().SizeDelta = new Vector2(GuideLayout.TextWidth, room);
        words.Arrange();
    }

    private void Show(int step)
    {
        Step = step;
        ticksInStep = 0;
        stepSeconds = 0f;
        lessonStaged = false;
        victimToCome = null;
        seenAt = -1f;
        promotionsAtStart = stats?.Promotions ?? 0;
        multiplierAtStart = gm.x;
        if (clock is not null) HideCaption();
        SetClock(1);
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
        SetClock(1);
        captionPlate.GameObject.SetActive(false);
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
        // Only a piece the player placed: the lessons' own pieces come later and for free.
        if (piece.pieceColor == PieceColor.white && piece.id != (int)PieceKind.King) Advance(0);
    }

    private void OnCaptured(Piece striker, Piece victim)
    {
        if (Finished || striker.pieceColor != PieceColor.white) return;
        // The capture lesson is any white piece's; the King's lesson is the King's own.
        if (Step == 1 || (Step == 4 && striker.id == (int)PieceKind.King))
        {
            Seen();
            ShowCaption(CaptureCaption, Tuning.Guide.CaptionSeconds);
        }
    }

    private void OnKingStruck(King king, Piece striker)
    {
        if (!Finished && Step == 3 && king.pieceColor == PieceColor.white && striker.pieceColor == PieceColor.black) Seen();
    }

    private void Seen()
    {
        if (seenAt < 0f) seenAt = stepSeconds;
    }

    private void OnIncome()
    {
        ticksInStep++;
        // A step whose lesson the board has kept from happening, or that explains what needs no event, moves on
        // by itself after a while.
        var patience = Step switch
        {
            2 => Tuning.Guide.MoneyStepTicks,
            // The doubling always comes (the faster clock brings it soon), so its step waits for it.
            1 or 3 or 4 or 5 => Tuning.Guide.LessonPatienceTicks,
            _ => int.MaxValue,
        };
        if (ticksInStep >= patience && Step is >= 1 and <= 5) MoveOn();
    }

    /// <summary>Puts the showing step's lesson on the board (each step stages once, a moment after it shows).</summary>
    private void StageLesson()
    {
        lessonStaged = true;
        var cells = gm.placeHolders;
        if (cells is null) return;
        bool Taken(int cell) => cell < 0 || cell >= cells.ChildCount || cells.GetChild(cell).ChildCount != 0;
        PieceKind? WhiteOn(int cell)
        {
            var holder = cells.GetChild(cell);
            for (var i = 0; i < holder.ChildCount; i++)
            {
                if (holder.GetChild(i).GameObject.GetComponent<Piece>() is { pieceColor: PieceColor.white, die: false } piece) return (PieceKind)piece.id;
            }
            return null;
        }
        var whiteKing = gm.whiteKing is { IsAlive: true } king && king.Transform.Parent is { } at ? at.GetSiblingIndex() : -1;
        switch (Step)
        {
            case 1 when PracticeStaging.Capture(Taken) is var (rook, victim):
                Put(rook);
                Put(victim);
                break;
            case 3 when whiteKing >= 0 && PracticeStaging.Threat(Taken, whiteKing) is { } bishop:
                Put(bishop);
                break;
            case 4 when whiteKing >= 0 && PracticeStaging.NextToKing(Taken, whiteKing) is { } pawn:
                Put(pawn);
                break;
            case 5 when PracticeStaging.Promotion(Taken, WhiteOn) is var (pawn, victim):
                // The pawn first: standing there before its victim, it strikes first and wins their duel.
                if (Put(pawn))
                {
                    victimToCome = victim;
                    victimAt = stepSeconds + Tuning.Guide.PromotionLeadSeconds;
                }
                break;
            case 6:
                SetClock(Tuning.Guide.FastClockSteps);
                ShowCaption(FastClockCaption, float.PositiveInfinity);
                break;
        }
    }

    private void ShowCaption(string text, float seconds)
    {
        caption.Value = text;
        captionLeft = seconds;
        captionPlate.GameObject.SetActive(true);
    }

    private void HideCaption()
    {
        captionLeft = 0f;
        captionPlate.GameObject.SetActive(false);
    }

    private bool Put(StagedPut put) => gm.Stage(put.Kind, put.Color, put.Cell);

    // The faster clock is the world's while the guide asks for it, and goes with the step (or the guide).
    private void SetClock(int steps)
    {
        if (steps > 1)
        {
            // Made on first use: no scene registers a faster clock until something asks for one.
            clock ??= World.TryGet<ClockSpeed>() ?? World.Register(new ClockSpeed());
            clock.StepsPerFrame = steps;
        }
        else if (clock is not null)
        {
            World.Unregister(clock);
            clock = null;
        }
    }

    public void Update()
    {
        if (Finished) return;
        if (!gm.gameActive)
        {
            Finish();
            return;
        }
        stepSeconds += World.DeltaTime;
        if (captionLeft > 0f && (captionLeft -= World.DeltaTime) <= 0f) captionPlate.GameObject.SetActive(false);
        if (!lessonStaged && stepSeconds >= Tuning.Guide.StageDelaySeconds) StageLesson();
        if (victimToCome is { } victim && stepSeconds >= victimAt)
        {
            victimToCome = null;
            Put(victim);
        }
        if (Step == 5 && stats is not null && stats.Promotions > promotionsAtStart) Seen();
        if (Step == 6 && gm.x > multiplierAtStart && seenAt < 0f)
        {
            SetClock(1);
            HideCaption();
            Seen();
        }
        if (seenAt >= 0f && stepSeconds - seenAt >= Tuning.Guide.SeenSeconds) MoveOn();
    }

    protected override void OnDestroy()
    {
        SetClock(1);
        if (stats is null) return;
        stats.Created -= OnCreated;
        stats.IncomeTicked -= OnIncome;
        stats.Captured -= OnCaptured;
        stats.KingStruck -= OnKingStruck;
    }
}
