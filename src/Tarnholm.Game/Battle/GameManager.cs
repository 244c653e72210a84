using System.Collections;
using System.Numerics;
using Tarnholm.Game.Battle.Progression;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Audio;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Services;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The battle's controller: the player's battle money and its income, the income multiplier, the earnings
/// pop-ups, and the end of the battle with its rewards. The other battle components find each other through it.
/// </summary>
public sealed class GameManager : Component
{
    private static readonly WaitForSeconds LevelUpReturnWait = new(Tuning.Battle.LevelUpReturnSeconds);

    public King? whiteKing;
    public King? blackKing;

    public static GameManager instance => World.Current.Require<GameManager>("GameManager.instance");

    public Camera? cam;
    public Transform? placeHolders;
    public GameUI? gameUI;
    public PieceBuilder? pieceBuilder;
    public EarningText[] earningTexts = [];
    public Transform[] earningTransforms = [];
    public bool gameActive = true;
    public AI? aI;
    private int money = Tuning.Battle.StartMoney;
    public int income = Tuning.Battle.Income;
    public int cp;
    public int x = 1;
    public int earningsIndex;
    private TimedCall doubling;
    private float multiplierPeriod = Tuning.Battle.MultiplierPeriod;

    /// <summary>Whether the income multiplier is still to double again.</summary>
    public bool DoublingPending => doubling.IsPending;

    /// <summary>The player's battle money; every change shows on the battle screen.</summary>
    public int Money
    {
        get => money;
        set
        {
            money = value;
            gameUI?.MoneyText(value);
        }
    }

    protected override void Awake() => ClaimSingle<GameManager>();

    protected override void OnDestroy() => World.Unregister(this);

    protected override void Start()
    {
        // A daily battle's modifier may start the player richer or double the income sooner.
        if (World.TryGet<Replay.BattleSession>() is { Modifier: not BattleModifier.None } session)
        {
            money = session.Rules.Economy.StartMoney;
            multiplierPeriod = session.Rules.Economy.MultiplierPeriod;
        }
        ScheduleRepeating(Income, Tuning.Battle.IncomeFirstTick, Tuning.Battle.IncomePeriod);
        AudioManager.instance.PlayAudio(AudioCallers.start);
        GameAnalytics.LogEvent(GameAnalytics.LevelStart);
        doubling = Schedule(X2Counter, multiplierPeriod);
        gameUI?.MoneyText(money);
    }

    public void Income()
    {
        var tick = Saturating.Multiply(income, x);
        Money = Saturating.Add(Money, tick);
        var stats = Require<BattleStats>();
        stats.Earned(PieceColor.white, tick);
        stats.IncomeTick();
    }

    public void X2Counter()
    {
        if (!gameActive) return;
        AudioManager.instance.PlayAudio(AudioCallers.start);
        x = Saturating.Multiply(x, 2);
        doubling = Schedule(X2Counter, multiplierPeriod);
        gameUI?.X2Anim();
    }

    /// <summary>
    /// Puts a piece on a free cell for nobody's money, as a lesson of the practice stages what it teaches; it then
    /// fights by the rules like any other, and the battle's replay keeps it. Null, with nothing changed, when the
    /// cell is taken or off the board, or the battle is over.
    /// </summary>
    public Piece? Stage(PieceKind kind, PieceColor color, int cell)
    {
        if (!gameActive || kind == PieceKind.King || placeHolders is null || (uint)cell >= (uint)placeHolders.ChildCount) return null;
        var holder = placeHolders.GetChild(cell);
        if (PieceBuilder.DropState((int)PieceKind.Knight, holder) != DropRefusal.None) return null;
        var piece = PiecePlacement.Place(World, PieceTemplates.For(kind, color), holder, color == PieceColor.white ? blackKing : whiteKing);
        Require<Replay.ReplayRecorder>().Staged(color, (int)kind, cell);
        AudioManager.instance.PlayAudio(AudioCallers.put);
        return piece;
    }

    /// <summary>Shows "N$" rising above a world point, in the next slot of the ring.</summary>
    public void EarningTextsPool(Vector3 pos, int earning)
    {
        if (earningTexts.Length == 0) return;
        var i = earningsIndex;
        earningTexts[i].SetEarning(earning);
        var t = earningTransforms[i];
        t.Position = pos + Vector3.UnitY * Tuning.Battle.EarningRiseStart;
        t.GameObject.SetActive(true);
        earningTexts[i].RiseTo(pos.Y + Tuning.Battle.EarningRiseEnd, Tuning.Battle.EarningRiseSeconds);
        earningsIndex++;
        if (earningsIndex > earningTexts.Length - 1) earningsIndex = 0;
    }

    public void GameOver(PieceColor kingColor)
    {
        if (!gameActive) return;
        GameAnalytics.LogEvent(GameAnalytics.LevelEnd);
        gameActive = false;
        Require<BattleStats>().GameOver(kingColor);
        if (aI is not null) Destroy(aI.GameObject);
        CancelScheduled();
        DestroyPieces(kingColor);
        if (kingColor == PieceColor.white) Lose();
        else Win();
    }

    /// <summary>Starts the death of every piece of colour <paramref name="c"/> that stands alone on its cell.</summary>
    public void DestroyPieces(PieceColor c)
    {
        if (placeHolders is null) return;
        for (var i = 0; i < placeHolders.ChildCount; i++)
        {
            var cell = placeHolders.GetChild(i);
            if (cell.ChildCount != 1) continue;
            var piece = cell.GetChild(0).GameObject.GetComponent<Piece>();
            // A piece already dying has paid its reward and played its sound: starting its death again would pay twice.
            if (piece is not null && piece.pieceColor == c && !piece.die) piece.StartCoroutine(piece.Death());
        }
    }

    public void Win() => StartCoroutine(WinTask());

    public void Lose() => StartCoroutine(LoseTask());

    private IEnumerator WinTask()
    {
        GameAnalytics.LogEvent(GameAnalytics.Win);
        cp = WinCp(whiteKing?.currentHealth ?? 0f);
        var credit = BattleResults.Credit(World, won: true, cp);
        gameUI?.Credited(credit.Rank);
        gameUI?.WinPanel(cp);
        AudioManager.instance.PlayAudio(AudioCallers.win);
        yield return ReturnForLevelUp(credit.LevelUpPending);
    }

    private IEnumerator LoseTask()
    {
        GameAnalytics.LogEvent(GameAnalytics.Lose);
        cp = LoseCp(blackKing?.currentHealth ?? 0f);
        var credit = BattleResults.Credit(World, won: false, cp);
        gameUI?.Credited(credit.Rank);
        gameUI?.LosePanel(cp);
        AudioManager.instance.PlayAudio(AudioCallers.lose);
        yield return ReturnForLevelUp(credit.LevelUpPending);
    }

    // The results went into the record at once, so quitting now loses nothing. XP that reached the next level
    // left a level-up pending in the record, which the menu performs on its next arrival; the return to the menu
    // is only a courtesy and gives way to any load the player has started in the meantime.
    private IEnumerator ReturnForLevelUp(bool pending)
    {
        if (!pending) yield break;
        yield return LevelUpReturnWait;
        if (World.Scenes.IsLoading || (gameUI?.Leaving ?? false)) yield break;
        LoadingPanel.instance.LoadScene(Tuning.Battle.MenuScene, Tuning.Battle.LevelUpWay);
    }

    /// <summary>CP of a win: the surviving white King's health / 100 + 15, truncated toward zero.</summary>
    public static int WinCp(float whiteKingHealth) => BattleRules.WinCp(whiteKingHealth);

    /// <summary>CP of a loss: the surviving black King's health / −100 − 15, truncated toward zero.</summary>
    public static int LoseCp(float blackKingHealth) => BattleRules.LoseCp(blackKingHealth);

    /// <summary>
    /// The maximum XP of a level: 1.5 to the power of the level in single precision, truncated, times 100; 0 when
    /// the power overflows. Levels whose maximum passes the 32-bit range get the largest value instead of a wrap.
    /// </summary>
    public static int MaxXpForLevel(int level) => LevelRules.MaxXp(level);
}
