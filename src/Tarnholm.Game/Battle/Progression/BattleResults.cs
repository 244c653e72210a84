using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>
/// A battle's results go into the player record together: the gold of a win, the CP with any change of rank,
/// the XP, and the battle's line in the history, in one update of the record, so a stop can never leave some of
/// them written and not the others. A replay credits nothing: it shows what the battle did without doing it again.
/// </summary>
public static class BattleResults
{
    public static BattleCredit Credit(World world, bool won, int cp)
    {
        var db = DatabaseManager.instance;
        var session = world.Require<BattleSession>(typeof(BattleResults));
        if (session.IsReplay)
            return new BattleCredit(RankRules.Compute(db.RankNumber, db.Cp, cp), false, null);
        // The practice and training are for learning, and the daily challenge is for its board: they pay nothing,
        // take nothing and leave no line in the history.
        if (session.Mode is BattleMode.Practice or BattleMode.Training or BattleMode.Daily)
            return new BattleCredit(RankRules.Compute(db.RankNumber, db.Cp, 0), false, null);

        // A battle a server started is paid by the server once it has fought the replay again (see Submit): until
        // then the screen shows what the battle would move, and the record stays the server's.
        if (AwaitsCheck(world))
            return new BattleCredit(RankRules.Compute(db.RankNumber, db.Cp, cp), false, null);

        var stats = world.Require<BattleStats>(typeof(BattleResults));
        var result = new BattleResult(won, cp, Kind(session), ReplayRecorder.Now(world))
        {
            Seconds = stats.Duration,
            Placed = stats.White.PlacedTotal,
            Kills = stats.White.Kills,
            Replay = world.Require<ReplayRecorder>(typeof(BattleResults)).ClaimName(),
        };
        return db.Apply(RecordActions.Of(result), d => BattleRules.Finish(d, result)).Value;
    }

    /// <summary>
    /// A battle left while it still ran: it costs the leaving penalty and is listed in the history as a loss
    /// (with no replay: none is kept of a battle that did not end). The practice, training and replays cost nothing.
    /// </summary>
    public static void Left(World world)
    {
        var session = world.Require<BattleSession>(typeof(BattleResults));
        if (session.IsReplay || session.Mode is BattleMode.Practice or BattleMode.Training or BattleMode.Daily) return;
        var stats = world.Require<BattleStats>(typeof(BattleResults));
        var left = BattleResult.LeftEarly(Kind(session), ReplayRecorder.Now(world)) with
        {
            Seconds = stats.Duration,
            Placed = stats.White.PlacedTotal,
            Kills = stats.White.Kills,
        };
        DatabaseManager.instance.Apply(RecordActions.Of(left), d => BattleRules.Finish(d, left));
    }

    /// <summary>Whether this world's battle is paid only once the server has checked its replay.</summary>
    public static bool AwaitsCheck(World world) =>
        world.Require<BattleSession>(typeof(BattleResults)) is { Ticket: not null, IsReplay: false, Mode: BattleMode.Ranked } && world.Require<DatabaseManager>(typeof(BattleResults)).ChecksBattles;

    /// <summary>
    /// The finished battle's replay goes to the server under its ticket; the battle screen shows the verdict when
    /// it comes. Nothing is sent for a battle the game pays itself.
    /// </summary>
    public static void Submit(World world, ReplayFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (!AwaitsCheck(world)) return;
        var ticket = world.Require<BattleSession>(typeof(BattleResults)).Ticket!;
        var ui = world.Require<GameManager>(typeof(BattleResults)).gameUI;
        world.Require<DatabaseManager>(typeof(BattleResults)).SubmitBattle(ticket, file.ToBytes(), check =>
        {
            if (ui is { IsAlive: true }) ui.Checked(check);
        });
    }

    private static BattleKind Kind(BattleSession session) => session.Mode == BattleMode.Demo ? BattleKind.Demo : BattleKind.Ranked;
}
