using System.Collections;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Menu.Boards;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The battle screen's state: the money counter, the ×2 badge and, once the battle is over, the result panel
/// with its CP; and the three ways out of the battle (restart, menu, exit) with the penalty for leaving a
/// battle that is still running.
/// </summary>
public sealed class GameUI : Component
{
    public enum Outcome
    {
        None,
        Win,
        Lose,
    }

    private int moneyValue;
    private bool moneyDirty = true;
    private string moneyText = "";

    private Func<float> getBadge = null!;
    private Action<float> setBadge = null!;
    private Action shrinkBadge = null!;
    private TweenHandle badge;
    private static readonly WaitForSeconds ExitWait = new(Tuning.Results.ExitDelaySeconds);
    private GameManager? owner;
    private Canvas? resultCanvas;
    private bool resultCredited;
    private bool leaving;
    private bool exiting;

    public WinPanelView? winPanel;
    public LosePanelView? losePanel;

    /// <summary>The rank change the battle's CP made, once credited.</summary>
    public RankChange? CreditedRank { get; private set; }

    /// <summary>Whether a way out has started its scene load; later presses are ignored.</summary>
    public bool Leaving => leaving;

    /// <summary>The amount the money counter shows.</summary>
    public int MoneyShown => moneyValue;

    /// <summary>The money counter: the number followed by "$".</summary>
    public string MoneyLabel
    {
        get
        {
            if (moneyDirty)
            {
                moneyText = BattleTexts.Amount(moneyValue);
                moneyDirty = false;
            }
            return moneyText;
        }
    }

    public bool GamePanelShown { get; private set; } = true;

    /// <summary>How many times the ×2 badge has been animated.</summary>
    public int X2AnimCount { get; private set; }

    /// <summary>The badge's scale: grows to 1.5 over 1.5 s, then shrinks to 0 over 1.5 s.</summary>
    public float X2Scale { get; private set; }

    public bool X2Shown => X2Scale > 0f;

    public Outcome Result { get; private set; }
    public int ResultCp { get; private set; }

    /// <summary>"+21 CP" after a win, "-23 CP" after a loss: the change the record took.</summary>
    public string CpText { get; private set; } = "";

    public void MoneyText(int money)
    {
        if (money == moneyValue && !moneyDirty && moneyText.Length > 0) return;
        moneyValue = money;
        moneyDirty = true;
    }

    protected override void Start() => owner = Require<GameManager>();

    protected override void Awake()
    {
        getBadge = () => X2Scale;
        setBadge = v => X2Scale = v;
        shrinkBadge = () => badge = World.Tweens.Play(getBadge, setBadge, 0f, Tuning.Screen.BadgeSeconds, this);
    }

    public void X2Anim()
    {
        X2AnimCount++;
        badge.Kill();
        badge = World.Tweens.Play(getBadge, setBadge, Tuning.Screen.BadgeScale, Tuning.Screen.BadgeSeconds, this, shrinkBadge);
    }

    public void WinPanel(int cp)
    {
        var change = CreditOnce(cp);
        winPanel ??= WinPanelView.Build(ResultCanvas(), this);
        if (AwaitCheck(Outcome.Win, winPanel)) return;
        ShowResult(Outcome.Win, change.Applied, WinText(change.Applied));
        winPanel.Play(change.Applied, change);
    }

    public void LosePanel(int cp)
    {
        var change = CreditOnce(cp);
        losePanel ??= LosePanelView.Build(ResultCanvas(), this);
        if (AwaitCheck(Outcome.Lose, losePanel)) return;
        ShowResult(Outcome.Lose, change.Applied, LoseText(change.Applied) + (change.Floored ? " · " + LowestRankNote : ""));
        losePanel.Play(change.Applied, change);
    }

    /// <summary>Whether the battle waits for the server's verdict before it shows what it paid.</summary>
    public bool Checking => checkingPanel is { IsChecking: true };

    /// <summary>The server's verdict on the battle, once it came.</summary>
    public BattleCheck? Check { get; private set; }

    private ResultPanelView? checkingPanel;

    // A battle the server pays once it has fought it again shows "Checking the battle…" until the verdict comes.
    private bool AwaitCheck(Outcome outcome, ResultPanelView panel)
    {
        var daily = Daily.DailyPlay.AwaitsCheck(World);
        if (!daily && !BattleResults.AwaitsCheck(World)) return false;
        var db = DatabaseManager.instance;
        ShowResult(outcome, 0, ResultPanelView.CheckingLine);
        checkingPanel = panel;
        if (daily) panel.PlayDailyChecking(RankRules.Compute(db.RankNumber, db.Cp, 0));
        else panel.PlayChecking(RankRules.Compute(db.RankNumber, db.Cp, 0));
        if (Check is { } early) Checked(early);
        else StartCoroutine(WhileChecking());
        return true;
    }

    /// <summary>The server's verdict on the battle: the credited result, or why it pays nothing.</summary>
    public void Checked(BattleCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        Check = check;
        // The verdict may come before the panel (a battle judged at once); the panel then shows it as it opens.
        if (checkingPanel is not { IsChecking: true } panel) return;
        if (panel.IsDaily)
        {
            DailyChecked(panel, check);
            return;
        }

        switch (check.State)
        {
            case BattleCheckState.Paid:
                CreditedRank = check.Rank;
                var applied = check.Rank.Applied;
                ShowResult(Result, applied, check.Won ? WinText(applied) : LoseText(applied) + (check.Rank.Floored ? " · " + LowestRankNote : ""));
                panel.ShowPaid(applied, check.Rank, check.Gold, check.Xp);
                if (check.LevelUpPending) StartCoroutine(ReturnForLevelUp());
                break;
            case BattleCheckState.Refused:
                ShowResult(Result, 0, ResultPanelView.NotPaidLine);
                panel.ShowRefused(BattleCheck.Words(check.Reason));
                break;
            default:
                panel.ShowWaitNote(DatabaseManager.instance.ServerUnreachable);
                break;
        }
    }

    // The day's scored attempt pays nothing: the verdict is when the black King fell and, for a win, the day's place.
    private void DailyChecked(ResultPanelView panel, BattleCheck check)
    {
        switch (check.State)
        {
            case BattleCheckState.Paid when check.Daily is { } verdict:
                ShowResult(Result, 0, verdict.Won ? BattleTopBar.Clock(verdict.Seconds) : ResultPanelView.DailyLostLine);
                panel.ShowDailyVerdict(verdict);
                if (verdict.Won && DatabaseManager.instance.Boards is { } boards)
                {
                    // The board gives the place; without an answer the verdict stands without one.
                    this.Then(() => boards.DailyBoardAsync(verdict.Day, 0, 1), answer =>
                    {
                        if (answer.IsCompletedSuccessfully && BoardLines.Place(answer.CompletedResult()) is { } place)
                            panel.ShowDailyPlace(place.Place, place.Total);
                    });
                }
                break;
            case BattleCheckState.Refused:
                ShowResult(Result, 0, ResultPanelView.NotCountedLine);
                panel.ShowDailyRefused(BattleCheck.DailyWords(check.Reason));
                break;
            default:
                panel.ShowWaitNote(DatabaseManager.instance.ServerUnreachable);
                break;
        }
    }

    // As after a battle the game paid itself: XP that reached the next level takes the player to the menu, which
    // performs the level-up, unless the player is already on the way somewhere.
    private IEnumerator ReturnForLevelUp()
    {
        yield return LevelUpReturnWait;
        if (World.Scenes.IsLoading || leaving || LoadingPanel.instance.IsWaiting) yield break;
        LoadingPanel.instance.LoadScene(Tuning.Battle.MenuScene, Tuning.Battle.LevelUpWay);
    }

    private static readonly WaitForSeconds LevelUpReturnWait = new(Tuning.Battle.LevelUpReturnSeconds);

    // While the verdict is awaited: kept for a server out of reach, it says so; it comes by Checked.
    private IEnumerator WhileChecking()
    {
        var db = DatabaseManager.instance;
        var waited = 0f;
        while (checkingPanel is { IsChecking: true } panel)
        {
            if (db.ServerUnreachable && db.BattlesKept > 0) panel.ShowWaitNote(unreachable: true);
            else if (waited >= Tuning.Results.CheckPatienceSeconds) panel.ShowWaitNote(unreachable: false);
            yield return CheckWait;
            waited += Tuning.Results.CheckPollSeconds;
        }
    }

    private static readonly WaitForSeconds CheckWait = new(Tuning.Results.CheckPollSeconds);

    /// <summary>Said beside a loss that the lowest rank's empty bar stopped.</summary>
    public const string LowestRankNote = "lowest rank";

    public static string WinText(int cp) => "+" + cp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CP";

    public static string LoseText(int cp) => cp.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CP";

    /// <summary>The battle's results are already in the record (with this rank change); the panel only shows them.</summary>
    public void Credited(RankChange change)
    {
        resultCredited = true;
        CreditedRank = change;
    }

    // The battle's CP go into the record the moment the result is known; the panel only shows them arriving at
    // the end of its count-up, so leaving or quitting during the animation loses nothing.
    private RankChange CreditOnce(int cp)
    {
        if (CreditedRank is { } done) return done;
        resultCredited = true;
        var change = DatabaseManager.instance.Apply(null, d => RankRules.Apply(d, cp)).Value;
        CreditedRank = change;
        return change;
    }

    private Canvas ResultCanvas()
    {
        if (resultCanvas is null)
        {
            resultCanvas = Tarnholm.Game.Menu.Look.Canvas(World, "ResultCanvas", sortOrder: 50);
            Ui.Node(resultCanvas, "Root");
        }
        return resultCanvas;
    }

    /// <summary>Another battle for one energy; without energy the menu opens its shop on the energy tab.</summary>
    public void RestartGame()
    {
        if (!CanLeave()) return;
        // Another practice is free like the first.
        if (Practice.IsOn(World))
        {
            if (Practice.Start(World)) leaving = true;
            return;
        }
        // A daily challenge plays again as practice: the day has one scored attempt.
        if (Daily.DailyPlay.IsOn(World))
        {
            if (Daily.DailyPlay.Start(World, World.Require<Replay.BattleSession>(this).Daily!, null)) leaving = true;
            return;
        }
        // So is another training battle, of the same level.
        if (Training.IsOn(World))
        {
            if (Training.Start(World, World.Require<Replay.BattleSession>(this).TrainingLevel)) leaving = true;
            return;
        }
        var db = DatabaseManager.instance;
        if (db.Energy < 1)
        {
            Load(Tuning.Battle.MenuScene, Tuning.Results.NoEnergyWay);
            return;
        }
        if (db.ChecksBattles)
        {
            RankedStart.Begin(World);
            return;
        }
        if (Load(Tuning.Battle.GameScene, 0)) db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend);
    }

    public void Menu()
    {
        if (CanLeave()) Load(Tuning.Battle.MenuScene, 0);
    }

    /// <summary>The battle screen's exit: the menu after a short pause.</summary>
    public void GameExit()
    {
        if (exiting || !CanLeave()) return;
        exiting = true;
        StartCoroutine(ExitAfterPause());
    }

    private IEnumerator ExitAfterPause()
    {
        yield return ExitWait;
        exiting = false;
        Menu();
    }

    // One scene load at a time: a second press while one is under way would start another (and pay again).
    private bool CanLeave() => !leaving && !World.Scenes.IsLoading;

    private bool Load(string scene, int way)
    {
        var loading = LoadingPanel.instance;
        loading.LoadScene(scene, way);
        if (loading.Refused) return false;
        leaving = true;
        return true;
    }

    protected override void OnDestroy()
    {
        // Leaving a battle that is still running costs CP; only the record matters, the display is going away.
        if (owner is not null && owner.gameActive && !resultCredited && !Training.IsFree(World))
        {
            resultCredited = true;
            BattleResults.Left(World);
        }
    }

    private void ShowResult(Outcome outcome, int cp, string text)
    {
        GamePanelShown = false;
        Result = outcome;
        ResultCp = cp;
        CpText = text;
    }
}
