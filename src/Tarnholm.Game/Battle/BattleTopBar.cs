using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Bar = Tarnholm.Game.Tuning.Layout.TopBar;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The top of the battle screen: both Kings' health (yours on the left, the enemy's on the right), the battle
/// clock between them, and the alert that names whatever strikes your King, with a flash of its bar and a
/// warning sound that never nags more than once every few seconds. Under the money counter sits the income
/// badge: the multiplier, and a ring that runs down to its next doubling.
/// </summary>
public sealed class BattleTopBar : Component, IUpdatable
{
    private static readonly Color WhiteBar = new(0.36f, 0.86f, 0.42f);
    private static readonly Color BlackBar = new(0.92f, 0.34f, 0.28f);

    private GameManager gm = null!;
    private BattleStats? stats;
    private KingCard white = null!;
    private KingCard black = null!;
    private Text clock = null!;
    private Image alert = null!;
    private Text alertText = null!;
    private RectTransform income = null!;
    private Image incomeRing = null!;
    private Text incomeText = null!;
    private int shownSecond = -1;
    private int shownMultiplier = -1;
    private double whiteFlashUntil = -1;
    private double blackFlashUntil = -1;
    private double alertUntil = -1;
    private Piece? alertStriker;
    /// <summary>
    /// Negative infinity makes the time since the last alarm infinite, so the first strike sounds
    /// even at time 0.
    /// </summary>
    private double lastAlarm = double.NegativeInfinity;
    private readonly string[] attackerLines = new string[6];

    /// <summary>The alert line while it shows, "" otherwise.</summary>
    public string AlertText => alert.GameObject.ActiveSelf ? alertText.Value : "";

    /// <summary>How often the warning sound has played in this battle.</summary>
    public int AlarmCount { get; private set; }

    public bool WhiteKingFlashing => World.Time < whiteFlashUntil;

    public string ClockText => clock.Value;

    public string IncomeText => incomeText.Value;

    /// <summary>How much of the wait for the next doubling is left (1 just after one, 0 at the next).</summary>
    public float IncomeRingFill => incomeRing.FillAmount;

    public string WhiteKingHealthText => white.Number.Value;
    public string BlackKingHealthText => black.Number.Value;

    /// <summary>"m:ss" of a number of battle seconds.</summary>
    public static string Clock(double seconds) => BattleTexts.Clock(Math.Max(0, (int)Math.Floor(seconds)));

    /// <summary>A whole number as text, from a kept table for the usual range.</summary>
    public static string Number(int n) => BattleTexts.Number(n);

    /// <summary>The alert for a strike on the player's King.</summary>
    public static string AttackLine(PieceKind attacker) => "Your King is under attack by a black " + Tuning.Pieces.Name[(int)attacker];

    internal static BattleTopBar Build(RectTransform panel, GameManager gm)
    {
        BattleTexts.Prepare();
        var bar = panel.GameObject.AddComponent<BattleTopBar>();
        bar.gm = gm;
        bar.stats = panel.GameObject.World.Require<BattleStats>(bar);
        for (var k = 0; k < bar.attackerLines.Length; k++) bar.attackerLines[k] = AttackLine((PieceKind)k);
        bar.white = KingCard.Build(panel, "WhiteKing", "Your King", "\u2654", WhiteBar, new Vector2(0f, 1f), Bar.WhiteKingAt, Bar.KingCard);
        bar.black = KingCard.Build(panel, "BlackKing", "Black King", "\u265A", BlackBar, new Vector2(1f, 1f), Bar.BlackKingAt, Bar.KingCard);

        var clockPill = Ui.Image(panel, "Clock", Look.PanelInset, "rounded").Place(new Vector2(0.5f, 1f), Bar.Clock, Bar.ClockAt);
        clockPill.CornerRadius = Bar.Clock.Y * 0.5f;
        clockPill.BorderColor = Look.FrameColor;
        clockPill.BorderWidth = Bar.PillBorder;
        clockPill.RaycastTarget = false;
        bar.clock = Look.Label(clockPill, "Time", "0:00", Bar.ClockSize, Look.Ink);
        bar.clock.Bold = true;
        bar.clock.Fill();

        bar.alert = Ui.Image(panel, "KingAlert", Look.Danger, "rounded").Place(new Vector2(0.5f, 1f), Bar.Alert, Bar.AlertAt);
        bar.alert.CornerRadius = Bar.Alert.Y * 0.5f;
        bar.alert.GradientTop = Look.DangerLight;
        bar.alert.BorderColor = new Color(1f, 1f, 1f, 0.35f);
        bar.alert.BorderWidth = Bar.PillBorder;
        bar.alert.RaycastTarget = false;
        bar.alertText = Look.Label(bar.alert, "Text", "", Bar.AlertSize, Look.Ink);
        bar.alertText.Bold = true;
        bar.alertText.Shadow = Look.TextShadow;
        bar.alertText.Fill(Bar.AlertInset);
        bar.alert.GameObject.SetActive(false);

        var pill = Ui.Image(panel, "Income", Look.PanelInset, "rounded").Place(new Vector2(0f, 1f), Bar.Pill, Bar.IncomeAt);
        pill.CornerRadius = Bar.Pill.Y * 0.5f;
        pill.BorderColor = Look.FrameColor;
        pill.BorderWidth = Bar.PillBorder;
        pill.RaycastTarget = false;
        var rect = pill.Rect();
        rect.Pivot = new Vector2(0f, 1f);
        bar.income = rect;
        var track = Ui.Image(pill, "RingTrack", new Color(1f, 1f, 1f, 0.12f), "circle").Place(new Vector2(0f, 0.5f), Bar.Ring, Bar.RingAt);
        track.RaycastTarget = false;
        bar.incomeRing = Ui.Image(track, "Ring", Look.Gold, "circle").Fill();
        bar.incomeRing.Fill = FillMethod.Radial360;
        bar.incomeRing.FillAmount = 1f;
        bar.incomeRing.RaycastTarget = false;
        var hole = Ui.Image(track, "Hole", Look.PanelInset, "circle").Fill(Bar.RingHole);
        hole.RaycastTarget = false;
        bar.incomeText = Look.Label(pill, "Label", "", Bar.IncomeSize, Look.GoldLight, TextAlign.MiddleLeft);
        bar.incomeText.Bold = true;
        bar.incomeText.Sized(new Vector2(Bar.IncomeTextRoom, 0f)).At(new Vector2(Bar.IncomeTextShift, 0f));

        // A daily battle says under the income what its day changes, so a forbidden kind is no surprise, and
        // whether this is the day's one scored attempt or a practice, which look alike otherwise.
        if (Daily.DailyPlay.IsOn(panel.GameObject.World))
        {
            var modifier = panel.GameObject.World.Require<Replay.BattleSession>(bar).Modifier;
            var day = Ui.Image(panel, "Challenge", Look.PanelInset, "rounded").Place(new Vector2(0f, 1f), Bar.ChallengePill, Bar.ChallengeAt);
            day.CornerRadius = Bar.Pill.Y * 0.5f;
            day.RaycastTarget = false;
            var scored = Daily.DailyPlay.IsScored(panel.GameObject.World);
            var kind = scored ? ScoredKind : Daily.DailyPlay.IsLocal(panel.GameObject.World) ? LocalKind : PracticeKind;
            bar.challengeKind = Look.Label(day, "Kind", kind, Look.Caption, scored ? Look.GoldLight : Look.Muted);
            bar.challengeKind.Bold = scored;
            bar.challengeKind.Span(new Vector2(0f, 0.5f), Vector2.One).Sized(new Vector2(Bar.ChallengeTextRoom, 0f));
            ShrinkToFit.On(bar.challengeKind);
            bar.challengeText = Look.Label(day, "Label", Menu.Boards.DailyPanel.Describe(modifier).Name, Look.Small, Look.Ink);
            bar.challengeText.Span(Vector2.Zero, new Vector2(1f, 0.5f)).Sized(new Vector2(Bar.ChallengeTextRoom, 0f));
            ShrinkToFit.On(bar.challengeText, Look.Caption);
        }

        if (bar.stats is not null) bar.stats.KingStruck += bar.OnKingStruck;
        return bar;
    }

    /// <summary>A daily battle's modifier as the screen names it; null in every other battle.</summary>
    public string? ChallengeText => challengeText is null ? null : challengeKind!.Value + ": " + challengeText.Value;

    /// <summary>
    /// The first line of a daily battle's pill: on a server the day's one scored attempt or a practice of it; on
    /// this computer alone every attempt counts towards the day's best, so it is simply the day's challenge.
    /// </summary>
    public const string ScoredKind = "Today · scored attempt";
    public const string PracticeKind = "Today · practice";
    public const string LocalKind = "Today's challenge";

    private Text? challengeKind;
    private Text? challengeText;

    private void OnKingStruck(King king, Piece striker)
    {
        var now = World.Time;
        if (king.pieceColor != PieceColor.white)
        {
            blackFlashUntil = now + Tuning.Guide.KingFlashSeconds;
            return;
        }
        whiteFlashUntil = now + Tuning.Guide.KingFlashSeconds;
        alertUntil = now + Tuning.Guide.AlertSeconds;
        alertStriker = striker;
        alertText.Value = attackerLines[Math.Clamp(striker.id, 0, attackerLines.Length - 1)];
        if (!alert.GameObject.ActiveSelf) alert.GameObject.SetActive(true);
        if (now - lastAlarm < Tuning.Guide.AlarmInterval) return;
        lastAlarm = now;
        AlarmCount++;
        AudioManager.instance.PlayCue(SoundCue.kingAlarm);
    }

    public void Update()
    {
        var now = World.Time;
        white.Show(gm.whiteKing, now < whiteFlashUntil, now);
        black.Show(gm.blackKing, now < blackFlashUntil, now);

        var elapsed = stats?.Duration ?? now;
        var second = (int)Math.Floor(elapsed);
        if (second != shownSecond)
        {
            shownSecond = second;
            clock.Value = Clock(elapsed);
        }
        // The alert names a piece that is there to see: once it is dead the next strike, if any, names the next one.
        if (alert.GameObject.ActiveSelf && (now >= alertUntil || !gm.gameActive || !Piece.Exists(alertStriker) || alertStriker!.die))
            alert.GameObject.SetActive(false);

        if (gm.x != shownMultiplier)
        {
            shownMultiplier = gm.x;
            incomeText.Value = BattleTexts.Income(gm.x);
        }
        var period = Tuning.Battle.MultiplierPeriod;
        incomeRing.FillAmount = gm.gameActive ? 1f - (float)(elapsed % period / period) : 0f;
        // The doubling's pulse follows the battle screen's badge animation, from the pill's top-left corner so it
        // never leaves the window.
        var pulse = gm.gameUI?.X2Scale ?? 0f;
        var s = 1f + 0.12f * pulse;
        income.LocalScale = new Vector2(s, s);
    }

    protected override void OnDestroy()
    {
        // Without this the statistics would still hold the handler and call into a destroyed bar
        // on the next strike.
        if (stats is not null) stats.KingStruck -= OnKingStruck;
    }

    /// <summary>One King's card: crown, name, health bar and number.</summary>
    private sealed class KingCard
    {
        public Image Frame = null!;
        public Image Fill = null!;
        public Text Number = null!;
        /// <summary>
        /// The resting colour, kept because blinking overwrites the colour of the bar itself.
        /// </summary>
        public Color FillColor;
        /// <summary>
        /// Shown health is never negative, so this start value forces the first Show to write the
        /// number, even a 0.
        /// </summary>
        private int shownHealth = int.MinValue;

        public static KingCard Build(RectTransform panel, string name, string label, string crown, Color fill, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            var card = new KingCard { FillColor = fill };
            card.Frame = Ui.Image(panel, name, Look.PanelFill, "rounded").Place(anchor, size, offset);
            card.Frame.CornerRadius = Bar.CardRadius;
            card.Frame.BorderColor = Look.FrameColor;
            card.Frame.BorderWidth = Bar.CardBorder;
            card.Frame.RaycastTarget = false;
            var glyph = Look.Label(card.Frame, "Crown", crown, Bar.CrownSize, Look.GoldLight);
            glyph.Place(new Vector2(0f, 0.5f), Bar.Crown, Bar.CrownAt);
            var title = Look.Label(card.Frame, "Name", label, Look.Caption, Look.Muted, TextAlign.MiddleLeft);
            title.Bold = true;
            title.Place(new Vector2(0f, 1f), Bar.Name, Bar.NameAt);
            card.Number = Look.Label(card.Frame, "Health", "", Look.Small, Look.Ink, TextAlign.MiddleRight);
            card.Number.Bold = true;
            card.Number.Place(new Vector2(1f, 1f), Bar.Health, Bar.HealthAt);
            card.Fill = Look.Bar(card.Frame, "Bar", new Vector2(size.X - Bar.BarShort, Bar.BarHeight), fill, new Vector2(0f, 0f), Bar.BarAt);
            return card;
        }

        public void Show(King? king, bool flashing, double now)
        {
            var health = king is null ? 0f : Math.Max(0f, king.currentHealth);
            var max = king is null || king.health <= 0f ? 1f : king.health;
            Fill.FillAmount = health / max;
            var whole = (int)MathF.Ceiling(health);
            if (whole != shownHealth)
            {
                shownHealth = whole;
                Number.Value = BattleTopBar.Number(whole);
            }
            var blink = flashing && ((int)(now * 10) & 1) == 0;
            Frame.BorderColor = flashing ? Look.DangerLight : Look.FrameColor;
            Frame.BorderWidth = flashing ? Bar.FlashBorder : Bar.CardBorder;
            Fill.Color = blink ? Color.White : FillColor;
        }
    }
}
