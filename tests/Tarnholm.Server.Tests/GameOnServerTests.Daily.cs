/*
 * Plays the daily challenge's scored attempt with the whole game world running against a server of
 * its own. BootGuest brings a new guest to the menu, and StartScored opens the daily panel and
 * enters the battle under the day's ticket. The tests then finish the battle, leave it or shut the
 * game down, while another has the ticket taken elsewhere first. Tickets are backdated after they
 * are issued and before the battle is sent, and a verifier runs only inside its own block, so a
 * test decides when the verdict can come. World code goes through game.Run and time passes only as
 * the test steps frames.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Tarnholm.Game;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Daily;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Menu.Boards;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Simulation;

namespace Tarnholm.Server.Tests;

/// <summary>The day's one scored attempt through the whole game on a real server: checked, left, or already used.</summary>
public sealed partial class GameOnServerTests
{
    /// <summary>
    /// Follows one attempt through the result panel and back to the menu. Whether it is won or lost
    /// is left open, so each check after the verdict has a form for both.
    /// </summary>
    [SkippableFact]
    public async Task The_days_scored_attempt_shows_checking_then_the_servers_verdict_and_the_panel_then_offers_only_practice()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        var (world, game, setup) = BootGuest(server, "daily-checked");
        try
        {
            var daily = StartScored(world, game);
            var gm = world.Get<GameManager>();
            // Has to follow StartScored, since the ticket's row exists only once the ticket has
            // been handed out, and has to come before the battle ends and is sent.
            await BackdateDailyTicketsAsync();
            // The test gives the battle no input of its own; with this component added it must
            // reach an end within the limit on the next line.
            game.Run(() => gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>());
            game.StepUntil(() => !gm.gameActive, TimeSpan.FromMinutes(2));
            game.StepFrames(5);
            var ui = gm.gameUI!;
            // Takes the win panel if there is one and the lose panel otherwise, as the outcome is
            // not fixed.
            var panel = (ResultPanelView?)ui.winPanel ?? ui.losePanel!;
            // No verifier has been started yet, so the waiting state cannot have passed before it
            // is read.
            Assert.Equal((true, ResultPanelView.CheckingLine, ResultPanelView.DailyCheckingNote), (ui.Checking, panel.CpText!.Value, panel.PracticeNote!.Value));

            // The block must last until the verdict has reached the game, since the verifier is
            // disposed at its end.
            await using (VerifierRun.Start(postgres.ConnectionString))
            {
                game.StepUntil(() => ui.Check is { State: not BattleCheckState.Waiting });
            }

            var verdict = ui.Check!.Daily!;
            // The state is Paid for a lost battle too; the verdict's Won must agree with the
            // winner the game itself worked out.
            Assert.Equal((BattleCheckState.Paid, gm.Battle.Winner == "white"), (ui.Check.State, verdict.Won));
            // A win's place comes from the day's board, asked once the verdict is in.
            var board = JsonNode.Parse(await setup.Client!.DailyBoardAsync(verdict.Day, 0, 1))!;
            (long, long)? place = verdict.Won ? ((long)board["me"]!["place"]!, (long)board["total"]!) : null;
            // The note is polled because the panel asks for the place by itself after the verdict.
            // For a loss the place is null and the text is built without it.
            game.StepUntil(() => panel.PracticeNote.Value == ResultPanelView.DailyVerdictText(verdict, place));
            Assert.Equal((false, verdict.Won ? BattleTopBar.Clock(verdict.Seconds) : ResultPanelView.DailyLostLine), (ui.Checking, panel.CpText.Value));

            // Back in the menu the day's panel shows the attempt and offers practice only.
            game.Run(() => ui.Menu());
            // The scene's name alone is not enough: the loading panel may still cover the menu.
            game.StepUntil(() => world.Scenes.ActiveScene?.Name == AuthenticationManager.MenuScene && !world.Get<LoadingPanel>().IsLoading);
            // Looked up again because the menu scene has been loaded anew since the first panel
            // was found.
            daily = world.FindObjectOfType<DailyPanel>(includeInactive: true)!;
            game.Run(() => daily.Panel.Open());
            // Practice becoming available is the sign that the panel has its answer for the day.
            // Checked earlier, a disabled Scored button could simply mean that it was still
            // loading.
            game.StepUntil(() => daily.Practice.Interactable);
            Assert.False(daily.Scored.Interactable);
            Assert.StartsWith(verdict.Won ? "Your scored attempt: won" : "Your scored attempt: lost", daily.Yours, StringComparison.Ordinal);
        }
        finally
        {
            // The world is shut down before its client is disposed, also after a failed assertion.
            // The client may be null if the connection was never made.
            game.Run(world.Shutdown);
            setup.Client?.Dispose();
        }
    }

    [SkippableFact]
    public async Task A_scored_attempt_left_mid_battle_is_sent_as_it_stands_and_counts_as_the_days_lost_attempt()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        var (world, game, setup) = BootGuest(server, "daily-left");
        try
        {
            StartScored(world, game);
            await BackdateDailyTicketsAsync();
            // Moves the battle on by twenty seconds of game time, so what is left behind is a
            // battle in progress.
            game.Run(() => world.StepSeconds(20));
            var pause = world.FindObjectOfType<PausePanel>()!;
            game.Run(() => pause.Pause());
            // The hint is read while the pause is open, before Leave brings up the question.
            Assert.Equal(PausePanel.DailyScoredLeaveHint, pause.leaveHint.Value);
            game.Run(() => pause.Leave());
            game.StepFrames(30);
            // The question says that leaving uses the day's attempt.
            Assert.Equal(PausePanel.DailyScoredLeaveText, pause.settings.confirm.body.Value);
            game.Run(() => pause.settings.confirm.yes.Click());
            game.StepUntil(() => world.Scenes.ActiveScene?.Name == AuthenticationManager.MenuScene && !world.Get<LoadingPanel>().IsLoading);

            JsonNode today;
            // Started only after the battle has been left, and kept running until the server shows
            // the attempt.
            await using (VerifierRun.Start(postgres.ConnectionString))
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                // The server's answer has no attempt until the verdict is in. The loop keeps the
                // last answer, so the check below reads the one that ended it.
                while ((today = JsonNode.Parse(await setup.Client!.DailyAsync())!)["attempt"] is null)
                {
                    Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the left attempt was not judged in time");
                    // A frame is stepped on each pass so that the game goes on working during the
                    // wait; the real delay gives the server and verifier time.
                    game.StepFrames(1);
                    await Task.Delay(50);
                }
            }

            Assert.False((bool)today["attempt"]!["won"]!);
            // Another request for the day is refused, and the panel offers practice only.
            Assert.Null(await setup.Client!.TakeDailyTicketAsync("another-device"));
            var daily = world.FindObjectOfType<DailyPanel>(includeInactive: true)!;
            game.Run(() => daily.Panel.Open());
            game.StepUntil(() => daily.Practice.Interactable);
            Assert.Equal((false, "Your scored attempt: lost. Practice is open all day."), (daily.Scored.Interactable, daily.Yours));
        }
        finally
        {
            game.Run(world.Shutdown);
            setup.Client?.Dispose();
        }
    }

    [SkippableFact]
    public async Task A_scored_attempt_cut_short_by_closing_the_game_is_sent_as_it_stands_and_counts_as_lost()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        var (world, game, setup) = BootGuest(server, "daily-closed");
        var gameFolder = Path.Combine(folder, "daily-closed");
        try
        {
            StartScored(world, game);
            await BackdateDailyTicketsAsync();
            game.Run(() => world.StepSeconds(20));
            // Guards the premise: if the battle had already ended, closing the game would cut
            // nothing short.
            Assert.True(world.Get<GameManager>().gameActive);
            // The window closes (or the system stops the process) mid-battle: the game's own way out.
            Assert.True(game.Run(() => GameShutdown.Run(world, world.Get<GameServices>())));
        }
        finally
        {
            // The next client opens the same folder, so this one must let go of it first.
            setup.Client?.Dispose();
        }

        // The next run finds the day's attempt used and, once a verifier has fought it, lost.
        await using var next = await server.ConnectAsync(gameFolder);
        JsonNode today;
        await using (VerifierRun.Start(postgres.ConnectionString))
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // No game runs any more, so there are no frames to step; the server is simply asked
            // again every 50 ms for up to 30 seconds.
            while ((today = JsonNode.Parse(await next.DailyAsync())!)["attempt"] is null)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the attempt cut short was not judged in time");
                await Task.Delay(50);
            }
        }

        Assert.False((bool)today["attempt"]!["won"]!);
    }

    [SkippableFact]
    public async Task A_day_whose_ticket_was_handed_out_elsewhere_says_its_scored_attempt_was_already_used()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        var (world, game, setup) = BootGuest(server, "daily-used");
        try
        {
            var daily = world.FindObjectOfType<DailyPanel>(includeInactive: true)!;
            game.Run(() => daily.Panel.Open());
            // The panel must have loaded the day as still open before the ticket is taken.
            // Otherwise it would show the attempt as used from the start, and the refused click
            // would not be tested.
            game.StepUntil(() => daily.Scored.Interactable);
            Assert.Equal(DailyPanel.ScoredOpenText, daily.Yours);
            // The ticket goes to another request (another device, or this game before a crash) and is never fought.
            Assert.NotNull(await setup.Client!.TakeDailyTicketAsync("elsewhere"));
            game.Run(() => daily.Scored.Click());
            game.StepUntil(() => daily.Yours == DailyPanel.TakenText);
            Assert.False(daily.Scored.Interactable);
            // No request for a daily battle may be left in the world, so the refusal does not lead
            // into a battle.
            Assert.Null(world.TryGet<DailyRequest>());

            // Opened again, the panel says the same: the day's attempt is used although no battle came.
            game.Run(() => daily.Panel.Close());
            game.Run(() => daily.Panel.Open());
            // Waits for the reopened panel to finish loading, so the text compared next comes from
            // a new answer and not from the click before.
            game.StepUntil(() => daily.Practice.Interactable);
            Assert.Equal((false, DailyPanel.TakenText), (daily.Scored.Interactable, daily.Yours));
        }
        finally
        {
            game.Run(world.Shutdown);
            setup.Client?.Dispose();
        }
    }

    // Every ticket handed out an hour earlier, so a battle stepped faster than the clock is not sent "too soon".
    private async Task BackdateDailyTicketsAsync()
    {
        await using var db = Npgsql.NpgsqlDataSource.Create(postgres.ConnectionString);
        // Touches every daily ticket in the database, whoever holds it, and each call moves them
        // back by a further hour.
        await using var backdate = db.CreateCommand("UPDATE battle_tickets SET issued_at = issued_at - interval '1 hour' WHERE mode = 'daily';");
        await backdate.ExecuteNonQueryAsync();
    }

    // The menu's daily panel, Scored attempt pressed: the battle under the day's ticket.
    private static DailyPanel StartScored(World world, WholeGame game)
    {
        // The panel is closed at this point, so inactive objects have to be searched as well.
        var daily = world.FindObjectOfType<DailyPanel>(includeInactive: true)!;
        game.Run(() => daily.Panel.Open());
        game.StepUntil(() => daily.Scored.Interactable);
        game.Run(() => daily.Scored.Click());
        // The manager can exist before its UI is set, and the loading panel can outlast both, so
        // all three are awaited before the battle is used.
        game.StepUntil(() => world.TryGet<GameManager>() is { gameUI: not null } && !world.Get<LoadingPanel>().IsLoading);
        var session = world.Get<Tarnholm.Game.Battle.Replay.BattleSession>();
        // The mode alone would not tell a scored battle from practice; the ticket shows that the
        // server granted this one.
        Assert.Equal((BattleMode.Daily, true), (session.Mode, session.Ticket is not null));
        Assert.StartsWith(BattleTopBar.ScoredKind + ": ", world.FindObjectOfType<BattleTopBar>()!.ChallengeText, StringComparison.Ordinal);
        return daily;
    }

    // The game booted against the server and signed in as a new guest, at the menu.
    private (World World, WholeGame Game, HttpCloudSetup Setup) BootGuest(TestServer server, string name, int seed = 7)
    {
        // The folder carries the test's name, so a test can later open a client on the same data,
        // as the one that closes the game does.
        var gameFolder = Path.Combine(folder, name);
        var paths = DataPaths.UnderRoot(gameFolder);
        var log = new MemoryLog();
        var preferences = new JsonFilePreferences(paths.PreferencesFile, log);
        // Both keys are stored before the world is created, so the game finds them already set
        // when it boots.
        preferences.SetInt(EULA.PreferenceKey, 1);
        preferences.SetInt(RateRemind.PreferenceKey, 1);
        var setup = new HttpCloudSetup(TestServer.ClientOptions(server.Address, gameFolder), log);
        // The settings get a file name that nothing here creates, an empty dictionary and a lookup
        // that answers null, so values from the machine do not change the run. Audio is silent,
        // and the cloud setup is the one returned to the caller, whose tests use its client
        // directly.
        var world = GameBoot.CreateWorld(
            new GameServices
            {
                Log = log,
                Preferences = preferences,
                Settings = LayeredSettings.Load(Path.Combine(gameFolder, "no-settings.json"), new MemoryLog(), new Dictionary<string, string>(), _ => null),
                Analytics = new MemoryAnalytics(),
                Audio = new SilentAudioOutput(),
                CloudSetup = setup,
                Replays = new DiskFileFolder(paths.ReplayFolder),
            },
            new BootOptions(Seed: seed));
        world.Input.ScreenSize = new Vector2(1920, 1080);
        var game = new WholeGame(world);
        // The sign-in screen appears only after some frames, so the button is looked up once the
        // screen is alive.
        game.StepUntil(() => world.TryGet<AuthUI>() is { IsAlive: true });
        game.Run(() => world.Get<AuthUI>().guestButton.Click());
        // The menu's scene, its UI and the end of loading are awaited together, as each can come
        // in a different frame.
        game.StepUntil(() => world.Scenes.ActiveScene?.Name == AuthenticationManager.MenuScene && world.TryGet<MenuUI>() is not null && !world.Get<LoadingPanel>().IsLoading);
        var db = world.Get<DatabaseManager>();
        // Changing this starts work in the database manager. The next step waits until nothing is
        // in flight, so a test does not begin with this write still under way.
        game.Run(() => db.PracticeDone = true);
        game.StepUntil(() => db.ActionsInFlight == 0);
        return (world, game, setup);
    }
}
