/*
 * Checks the battle history kept in the player record at each level it passes through. The list
 * itself is tested for its cap and order, single entries for their JSON form, and the history
 * panel for chart heights and CP rows. Two tests go through the store: one edits the saved
 * document by hand and reloads it, the other fights a complete ranked battle and reads back what
 * it wrote. Entry supplies the numbered sample entries these tests compare by value, so a number
 * is enough to tell which entry was kept or dropped.
 */
using System.Text.Json.Nodes;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Tests.Menu;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>The battles in the player record: written with the battle's results, the newest fifty kept, read tolerantly.</summary>
public class HistoryTests
{
    /// <summary>
    /// Builds the same entry for the same number, one hour apart, so a fresh call can stand as the
    /// expected value. Entry(1) is a ranked loss at 09:00 with -17 CP and 151 seconds; Entry(10) is
    /// a practice win, as 10 divides by both 2 and 5.
    /// </summary>
    internal static BattleHistoryEntry Entry(int i) => new()
    {
        Date = new DateTime(2026, 1, 1, 8, 0, 0).AddHours(i),
        Result = i % 2 == 0 ? BattleHistoryEntry.Win : BattleHistoryEntry.Lose,
        Mode = i % 5 == 0 ? BattleHistoryEntry.Practice : BattleHistoryEntry.Ranked,
        CpChange = i % 2 == 0 ? 20 + i % 7 : -16 - i % 5,
        RankAfter = i % 4,
        CpAfter = (13 * i) % 100,
        Seconds = 150 + i,
        Placed = i % 9,
        Kills = i % 6,
        Replay = $"20260101-{i:000000}-ranked-0000000{i % 10}.replay",
    };

    [Theory]
    [InlineData(1, 1)]
    [InlineData(49, 49)]
    [InlineData(50, 50)]
    [InlineData(51, 50)]
    [InlineData(130, 50)]
    public void The_history_keeps_the_newest_fifty_oldest_first(int battles, int kept)
    {
        // Added returns the list to carry on with, so its result must replace the variable on each
        // pass. After 51 battles the first kept entry is number 51 - 50 + 1 = 2, after 130 it is
        // 81.
        var history = new List<BattleHistoryEntry>();
        for (var i = 1; i <= battles; i++) history = BattleHistoryEntry.Added(history, Entry(i));
        Assert.Equal(kept, history.Count);
        Assert.Equal(Entry(battles), history[^1]);
        Assert.Equal(Entry(battles - kept + 1), history[0]);
    }

    /// <summary>The stored length never rounds up past the second the result screen showed.</summary>
    [Theory]
    [InlineData(166.96, "2:46")]
    [InlineData(167.0, "2:47")]
    [InlineData(59.99, "0:59")]
    [InlineData(0.04, "0:00")]
    public void A_stored_length_reads_as_the_result_screen_showed_it(double seconds, string shown)
    {
        Assert.Equal(shown, BattleTopBar.Clock(seconds));
        // The entry goes through JSON text and back, as a saved one does. Rounding 166.96 to
        // tenths would give 167.0 and read 2:47, one second more than the player saw.
        Assert.True(BattleHistoryJson.TryRead(JsonNode.Parse((Entry(2) with { Seconds = seconds, Left = true }).ToJson().ToJsonString())!, out var read));
        Assert.Equal(shown, BattleTopBar.Clock(read.Seconds));
        Assert.True(read.Left);
    }

    /// <summary>
    /// With a height of 190 the dots run from 22 to 174, so halfway is 22 + 152 / 2 = 98. A value
    /// under the bottom stays on the floor, and an equal bottom and top gives the floor instead of
    /// a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 190f, 22f)]
    [InlineData(20, 0, 20, 190f, 174f)]
    [InlineData(10, 0, 20, 190f, 98f)]
    [InlineData(-30, 0, 20, 190f, 22f)]
    [InlineData(5, 5, 5, 190f, 22f)]
    public void Chart_dots_fill_the_plot_above_a_floor_band(int ladder, int bottom, int top, float height, float expected) =>
        Assert.Equal(expected, HistoryPanel.DotHeight(ladder, bottom, top, height), 2);

    [Theory]
    [InlineData(BattleHistoryEntry.Win, 21, false, "+21 CP", true)]
    [InlineData(BattleHistoryEntry.Lose, -23, false, "-23 CP", false)]
    [InlineData(BattleHistoryEntry.Lose, 0, false, "0 CP", false)]
    [InlineData(BattleHistoryEntry.Lose, 0, true, "0 CP", false)]
    [InlineData(BattleHistoryEntry.Lose, -25, true, "-25 CP", false)]
    public void A_row_shows_the_cp_as_the_result_screen_did(string result, int cpChange, bool left, string shown, bool gained)
    {
        using var game = new GameWorld().ToMenu();
        game.World.MakeCurrent();
        // The entry under test comes first because the list runs oldest to newest. The win after
        // it is a fixed reference, shown in the top row.
        game.Get<DatabaseManager>().History = [Entry(1) with { Result = result, CpChange = cpChange, Left = left }, Entry(2) with { Result = BattleHistoryEntry.Win, CpChange = 20 }];
        var panel = game.World.FindObjectOfType<HistoryPanel>(includeInactive: true)!;
        panel.Panel.SetOpenImmediate(true);
        var texts = new List<Platform.UI.Text>();
        panel.GameObject.GetComponentsInChildren(texts);
        var cps = texts.Where(t => t.Name == "Cp" && t.GameObject.ActiveInHierarchy).ToList();
        // Newest first: the win, then the battle under test; the win's colour is the gain colour.
        Assert.Equal(["+20 CP", shown], cps.Select(t => t.Value));
        // Comparing with the known win's colour avoids naming a colour here. A change of 0 must
        // not look like a gain.
        Assert.Equal(gained, cps[1].Color == cps[0].Color);
    }

    [Fact]
    public void A_record_from_before_the_history_reads_as_an_empty_one_and_a_bad_entry_is_left_out()
    {
        using var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Run(() => p.Db.History = [Entry(1), Entry(2), Entry(3)]);
        p.Settle();
        // The stored document is taken after the writes have settled and then edited by hand to
        // make the two older or damaged forms below.
        var document = p.StoredRecord()!.AsObject();
        Assert.Equal(3, document["history"]!.AsArray().Count);

        document.Remove("history");
        p.StoreDocument(document.ToJsonString());
        // Clearing the log leaves only the lines of the coming load, so the check below proves
        // that a missing history is not reported as a problem.
        p.Log.Clear();
        Assert.True(p.Await(() => p.Db.LoadUserData()));
        Assert.Empty(p.Db.History);
        Assert.DoesNotContain(p.Log.Entries, e => e.Level != LogLevel.Info);

        // Two good entries surround an unreadable date and a bare number. Each bad one is skipped
        // with its own log line, hence the count of 2, and the order of the good ones holds.
        document["history"] = new JsonArray(Entry(4).ToJson(), new JsonObject { ["date"] = "someday", ["result"] = "win" }, 7, Entry(5).ToJson());
        p.StoreDocument(document.ToJsonString());
        Assert.True(p.Await(() => p.Db.LoadUserData()));
        Assert.Equal([Entry(4), Entry(5)], p.Db.History);
        Assert.Equal(2, p.Log.Entries.Count(e => e.Level != LogLevel.Info && e.Message.Contains("history", StringComparison.Ordinal)));
    }

    /// <summary>The bot plays the player's side through the piece buttons' operations, as a player would, to a King's fall.</summary>
    [Fact]
    public void A_battle_writes_its_gold_cp_xp_and_history_entry_in_one_update()
    {
        using var game = new GameWorld().ToMenu();
        var db = game.Get<DatabaseManager>();
        game.World.MakeCurrent();
        var full = new List<BattleHistoryEntry>();
        for (var i = 1; i <= Tuning.Replay.KeptHistory; i++) full.Add(Entry(i));
        // The history starts at its cap, so the battle's entry must push out Entry(1) and leave
        // Entry(2) as the oldest.
        db.History = full;
        // Mid-bar, so a loss moves the CP as much as a win would: the bot may win or lose.
        db.Cp = Tuning.Progression.CpPerRank / 2;
        var (gold, xp) = (db.Gold, db.Xp);
        game.Get<LoadingPanel>().LoadScene(GameScenes.Game, 0);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        var gm = game.Get<GameManager>();
        game.World.MakeCurrent();
        gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>();
        while (gm.gameActive && game.World.Time < Tuning.Ai.SimulationLimitSeconds) game.Steps(60);
        // The loop also ends at the simulation time limit, so this tells a finished battle from
        // one that ran out of time.
        Assert.False(gm.gameActive);
        var win = gm.gameUI!.Result == GameUI.Outcome.Win;
        var seconds = game.Get<BattleStats>().Duration;
        game.Steps(120);

        // What the store holds, read back as a restart would.
        game.World.MakeCurrent();
        var load = db.LoadUserData();
        // Frames keep running while the load is pending. A failed load also counts as completed,
        // which is why success is asserted separately.
        game.StepUntil(() => load.IsCompleted);
        Assert.True(load.IsCompletedSuccessfully);
        var history = db.History;
        Assert.Equal(Tuning.Replay.KeptHistory, history.Count);
        Assert.Equal(Entry(2), history[0]);
        var entry = history[^1];
        Assert.Equal(win ? BattleHistoryEntry.Win : BattleHistoryEntry.Lose, entry.Result);
        Assert.Equal(BattleHistoryEntry.Ranked, entry.Mode);
        Assert.Equal(gm.cp, entry.CpChange);
        Assert.Equal((db.RankNumber, db.Cp), (entry.RankAfter, entry.CpAfter));
        // The stored length is cut down to tenths: 166.96 becomes 1669.6, then 1669, then 166.9.
        Assert.Equal(Math.Floor(seconds * 10) / 10, entry.Seconds);
        Assert.True(entry.Placed > 0);
        Assert.Equal(gold + (win ? Tuning.Battle.WinGold : 0), db.Gold);
        Assert.Equal(xp + (win ? Tuning.Battle.WinXp : Tuning.Battle.LoseXp), db.Xp);

        // The entry names the battle's replay, which is in the replays folder and plays back to the same end.
        var replay = ReplayLibrary.Load(game.Replays, Assert.IsType<string>(entry.Replay));
        Assert.Equal(win ? "white" : "black", replay.Outcome.Winner);
        // Playing the replay again must reach the recorded end; Mismatch stays null when the two
        // agree.
        var run = new ReplayRun(replay, Battle.ReplayTests.Services());
        run.PlayToEnd();
        Assert.Null(run.Mismatch);
    }
}
