/*
 * Plays the game's account, record and clock objects against a running server over PostgreSQL, and
 * compares the record in memory with the JSON read back through the same client. Tests start a
 * server with StartServerAsync, then drive either a small world built by GameOnServer or a booted
 * whole game wrapped in WholeGame. Game calls go through Run, which makes the world current, and
 * answers come in only while frames are stepped, so a call is followed by StepUntil before its
 * result is read. Ranked battles pass from StartRanked through Replay to SubmitBattle, and are
 * paid only while a VerifierRun is working. Outage tests dispose the server and start another at
 * the same address, with the client's folder carrying whatever was not yet sent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Tarnholm.Game;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Audio;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using Tarnholm.Rules;
using Tarnholm.Simulation;

namespace Tarnholm.Server.Tests;

/// <summary>
/// The game's own record keeping against a real server that judges the actions: what the player does reaches the
/// record only as actions, the record in memory becomes the server's answer, and the clock follows the server's.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed partial class GameOnServerTests(PostgresFixture postgres) : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so the new Guid gives
    /// each test its own journal and promo file. Clients opened on the same subfolder within one
    /// test share what is kept there.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", "game-on-server-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public async Task The_players_checked_battle_promo_code_and_gift_box_reach_the_server_and_its_record_and_time_are_taken()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        using var game = new GameOnServer(client);
        Assert.True(game.Await(() => game.Auth.GuestSignIn()));
        // Sign-in can complete while actions it caused are still unanswered. Waiting for none in
        // flight settles the record, so the start figures used below hold.
        game.StepUntil(() => game.Db.ActionsInFlight == 0);

        // The device says a day in 2025 five hours east; the record is judged by the server's clock (UTC).
        Assert.InRange((game.Clock.GetCurrentDateTime() - TimeProvider.System.GetUtcNow().UtcDateTime).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));

        // A ranked battle starts with the server's ticket and is paid once a verifier has fought its replay again.
        await using (VerifierRun.Start(postgres.ConnectionString))
        {
            // Waiting for this verdict needs the verifier started just above; without it the check
            // would stay undecided until StepUntil gives up.
            var paid = FightRanked(game);
            Assert.Equal(BattleCheckState.Paid, paid.State);
            // The verdict comes through a callback and the pay through the record, so gold is
            // compared only once the record in memory holds the battle.
            game.StepUntil(() => game.Db.History.Count == 1);
            Assert.Equal(RulesTuning.Record.StartGold + paid.Gold, game.Db.Gold);
        }

        // The pay depends on how the battle went, so it is measured here and carried into the
        // total expected at the end.
        var battleGold = game.Db.Gold - RulesTuning.Record.StartGold;

        Ruling<PromoPayment>? promo = null;
        // The call returns before there is a ruling; promo stays null until a later frame delivers
        // the server's answer to the callback.
        Assert.True(game.Run(() => game.Db.AskServer<PromoPayment>(RecordActions.Of(RecordActions.RedeemPromo, ("code", "TARNHOLM")), r => promo = r)));
        game.StepUntil(() => promo is not null);
        // The 5000 gold and 25 gems are the figures StartServerAsync writes for this code in
        // promos.json.
        Assert.Equal((Refusal.None, 5000, 25), (promo!.Value.Refusal, promo.Value.Value.Gold, promo.Value.Value.Gem));

        Ruling<GiftReward>? box = null;
        // Read after the promo's gems have been added, so at the end only the box price and a
        // possible gem reward separate this figure from the stored one.
        var gemsBefore = game.Db.Gem;
        game.Run(() => game.Db.Ask(
            RecordActions.Of(RecordActions.BuyGiftBox, ("box", 0)),
            d => ShopRules.BuyGiftBox(d, 0, new FixedDraw(), ItemCatalogue.Standard),
            r => box = r));
        // Checked before any frame is stepped: the local rule ran with a draw of its own, and
        // neither its price nor its reward may show in the record. Both come with the server's
        // answer.
        Assert.Equal(gemsBefore, game.Db.Gem);
        game.StepUntil(() => box is not null && game.Db.ActionsInFlight == 0);
        Assert.True(box!.Value.Accepted);

        // A forged balance in memory is never sent: the next answer brings the server's.
        game.Run(() => game.Db.Gold = 2_000_000_000);
        // Any accepted action would do here, as its answer brings the server's record. This is the
        // second energy spent, after the one the ranked battle took.
        game.Run(() => game.Db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);

        // Reads the record from the server rather than from the game's objects, so the comparison
        // would show a forged balance that had stayed in memory or had reached the server.
        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
        Assert.True(JsonNode.DeepEquals(stored, RecordWriter.Document(game.Db.UserData)), $"memory {RecordWriter.Document(game.Db.UserData).ToJsonString()} vs stored {stored.ToJsonString()}");
        // The server draws the box, so its content is known only from the ruling. A box of 300
        // gold adds 300 here and leaves the gems lower by the price alone; a box of gems adds to
        // the gem figure below instead.
        var gold = RulesTuning.Record.StartGold + battleGold + 5000 + (box.Value.Value.Kind == GiftRewardKind.Gold ? box.Value.Value.Amount : 0);
        // Energy is down by 2, one for the ranked battle and one for the SpendEnergy action, and
        // the history holds the one paid battle.
        Assert.Equal(
            (gold, gemsBefore - RulesTuning.Economy.GiftBoxPrice[0] + (box.Value.Value.Kind == GiftRewardKind.Gems ? box.Value.Value.Amount : 0), RulesTuning.Record.StartEnergy - 2, 1),
            ((int)stored["gold"]!, (int)stored["gem"]!, (int)stored["energy"]!, stored["history"]!.AsArray().Count));

        // Saving the guest's progress under an e-mail address keeps this very record.
        var guest = client.CurrentUser!.UserId;
        // The Guid keeps the address unused in a database that outlives this test's server; a
        // repeated address could make the link fail.
        Assert.True(game.Await(() => game.Auth.LinkGuestToEmail($"saved-{Guid.NewGuid():N}@example.com", "password1", "Ayla")));
        // The link can complete before the writes it caused have reached the server, so the record
        // is read only when none is waiting or pending.
        game.StepUntil(() => !client.WritesWaiting && client.PendingWrites == 0);
        var linked = JsonNode.Parse((await client.GetJsonAsync(["users", guest]))!)!;
        Assert.Equal((guest, false, "Ayla", (int)stored["gold"]!), (client.CurrentUser!.UserId, client.CurrentUser.IsAnonymous, (string?)linked["userName"], (int)linked["gold"]!));
    }

    [SkippableFact]
    public async Task An_action_made_while_the_server_is_down_shows_at_once_and_the_servers_answer_is_taken_when_it_is_back()
    {
        postgres.SkipUnlessAvailable();
        var server = await StartServerAsync();
        // The client keeps the address it connected to, so the replacement server has to come up
        // on exactly this one.
        var address = server.Address.ToString().TrimEnd('/');
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        using var game = new GameOnServer(client);
        Assert.True(game.Await(() => game.Auth.GuestSignIn()));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);
        // Stopped only after the start-up actions were answered, so the two spends below are the
        // only ones in flight.
        await server.DisposeAsync();

        game.Run(() => game.Db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend));
        game.Run(() => game.Db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend));
        // No frame has been stepped and no server is there, so this figure can only come from the
        // local rule that was passed along with each action.
        Assert.Equal(RulesTuning.Record.StartEnergy - 2, game.Db.Energy);
        game.StepUntil(() => client.WritesWaiting);
        // Finding the server gone must not drop or settle the actions: both still count as
        // unanswered.
        Assert.Equal(2, game.Db.ActionsInFlight);

        await using var back = await StartServerAsync(address);
        game.StepUntil(() => game.Db.ActionsInFlight == 0);
        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
        // Each spend has to count once. A spend lost in the outage would leave the start energy
        // less 1, and one applied twice would leave it less 3.
        Assert.Equal(RulesTuning.Record.StartEnergy - 2, (int)stored["energy"]!);
        Assert.True(JsonNode.DeepEquals(stored, RecordWriter.Document(game.Db.UserData)));
    }

    [SkippableFact]
    public async Task A_box_the_server_draws_waits_in_a_whole_panel_says_when_no_answer_comes_and_opens_when_it_does()
    {
        postgres.SkipUnlessAvailable();
        var server = await StartServerAsync();
        var address = server.Address.ToString().TrimEnd('/');
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        using var game = new GameOnServer(client);
        Assert.True(game.Await(() => game.Auth.GuestSignIn()));
        // Signing in moves the world on to the menu scene. The panel and the button are made only
        // after that, so the scene change cannot take them away.
        game.StepUntil(() => game.Db.ActionsInFlight == 0 && game.World.Scenes.ActiveScene?.Name == AuthenticationManager.MenuScene);
        var gift = game.Run(() => GiftPanel.Build(Ui.Canvas(game.World, "GiftCanvas", sortOrder: 200)));
        var daily = game.Run(() => game.World.CreateObject("DailyGift").AddComponent<DailyRewardsManager>());
        Assert.True(daily.GameObject.ActiveSelf);
        await server.DisposeAsync();

        // Claim reports that the request was made, not that it was granted, so it is true even
        // with the server gone.
        Assert.True(game.Run(() => DailyRewardsManager.Claim(game.World)));
        // Asked once, the button stays away until the answer, though the record in memory still owes the gift.
        Assert.False(daily.GameObject.ActiveSelf);
        var panel = (gift.GameObject.ActiveSelf, gift.title!.Value, gift.collect!.Label!.Value, Reward(gift).ActiveSelf);
        Assert.Equal((true, GiftManager.WaitingTitle, GiftManager.CloseLabel, false), panel);
        // Nothing is paid on a guess: the reward is the server's draw, so the gold stays as it was
        // while the panel waits.
        Assert.Equal(RulesTuning.Record.StartGold, game.Db.Gold);

        // A little more than the wait in frames of the world's own clock.
        for (var frame = 0; frame < (Tuning.Economy.ServerAnswerWait + 1) * 60; frame++) game.World.Step();
        // The panel has stopped waiting, but the action behind it is still in flight. That is why
        // the box can still open below once a server answers.
        Assert.Equal((GiftManager.NoAnswerTitle, GiftManager.NoAnswerNote, false), (gift.title.Value, gift.note!.Value, gift.IsWaiting));

        await using var back = await StartServerAsync(address);
        // Both conditions are needed: the first says that the record has its answer, the second
        // that the panel has received the reward.
        game.StepUntil(() => game.Db.ActionsInFlight == 0 && gift.LastReward is not null);
        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
        // A late answer replaces the no-answer title, clears its note and turns the button from
        // closing to collecting.
        Assert.Equal((GiftManager.OpenedTitle, "", GiftManager.CollectLabel, true), (gift.title.Value, gift.note.Value, gift.collect.Label.Value, Reward(gift).ActiveSelf));
        Assert.True(JsonNode.DeepEquals(stored, RecordWriter.Document(game.Db.UserData)));
        var reward = gift.LastReward!.Value;
        Assert.Equal(
            RulesTuning.Record.StartGold + (reward.Kind == GiftRewardKind.Gold ? reward.Amount : 0),
            (int)stored["gold"]!);

        // Asked again the same day, the server refuses, and the panel says so.
        game.Run(gift.Hide);
        // Clears the claim in memory only, so the game believes the gift is owed and asks again.
        // The server's record still holds the first claim, and that is what refuses this one.
        game.Run(() => game.Db.DailyRewards = default);
        Assert.True(game.Run(() => DailyRewardsManager.Claim(game.World)));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);
        Assert.Equal((true, GiftManager.TakenTitle, false), (gift.GameObject.ActiveSelf, gift.title.Value, Reward(gift).ActiveSelf));
    }

    [SkippableFact]
    public async Task A_server_as_shipped_changes_nothing_for_a_forged_write_or_a_forged_action()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        // No game is built here: the client alone is used, so the game's own rules cannot hold a
        // forged request back before it reaches the server.
        var id = (await client.SignInAnonymouslyAsync()).UserId;
        // Uses the code up honestly, so the same code among the actions below is a second use and
        // has to be refused.
        await client.ApplyActionAsync(RecordActions.Of(RecordActions.RedeemPromo, ("code", "TARNHOLM")));
        // Taken after the honest redemption, which is the last change the record may show in this
        // test.
        var before = await client.GetJsonAsync(["users", id]);

        (string[] Path, JsonNode Value)[] writes =
        [
            (["gold"], 2_000_000_000),
            (["gem"], 999_999),
            (["rank", "cp"], 999_999),
            (["rank", "rankNumber"], 21),
            (["items", "3"], 50),
            (["history"], new JsonArray()),
            ([], new JsonObject { ["gold"] = 2_000_000_000, ["userName"] = "Ayla" }),
        ];
        foreach (var (path, value) in writes)
        {
            // Paths are relative to the user's record: an empty one replaces the record whole, and
            // rank/cp reaches a field inside it.
            var refused = await Assert.ThrowsAsync<DatabaseException>(() => client.SetValueAsync(["users", id, .. path], value));
            // The path stands on both sides only so that a failure names the case that broke.
            Assert.Equal((string.Join('/', path), DatabaseError.PermissionDenied), (string.Join('/', path), refused.Error));
        }

        // A battle's claimed result pays nothing at all, however modest: battles are paid from their checked replay.
        JsonObject[] claims =
        [
            RecordActions.Of(RecordActions.FinishBattle, ("won", true), ("cp", 999_999), ("kind", "ranked")),
            RecordActions.Of(RecordActions.FinishBattle, ("won", false), ("cp", 40), ("kind", "ranked")),
            RecordActions.Of(RecordActions.FinishBattle, ("won", true), ("cp", 30), ("kind", "ranked"), ("seconds", 80), ("placed", 6), ("kills", 3)),
            RecordActions.Of(RecordActions.FinishBattle, ("won", true), ("cp", 30), ("kind", "demo")),
        ];
        foreach (var claim in claims)
        {
            var refused = await Assert.ThrowsAsync<DatabaseException>(() => client.ApplyActionAsync(claim));
            // Unlike the actions further down, a claimed result throws, and the message has to
            // name the endpoint that takes replays instead.
            Assert.Equal((DatabaseError.PermissionDenied, true), (refused.Error, refused.Message.Contains("/v1/battles?ticket=", StringComparison.Ordinal)));
        }

        JsonObject[] actions =
        [
            RecordActions.Of("setGold", ("gold", 2_000_000_000)),
            RecordActions.Of(RecordActions.BuyGold, ("gold", 2_000_000_000)),
            RecordActions.Of(RecordActions.RedeemPromo, ("code", "TARNHOLM")),
            RecordActions.Of(RecordActions.ClaimWeekly, ("day", 7)),
            RecordActions.Of(RecordActions.Equip, ("slot", 0), ("item", 3)),
        ];
        foreach (var action in actions)
        {
            // These are judged and not denied: the call returns an answer whose refusal field
            // gives the ruling, so no exception is expected.
            var answer = JsonNode.Parse(await client.ApplyActionAsync(action))!;
            Assert.NotEqual("none", (string?)answer["refusal"]);
        }

        // Compares the raw text of the whole record, so a change to any field shows, not only to
        // those attacked above.
        Assert.Equal(before, await client.GetJsonAsync(["users", id]));
    }

    [SkippableFact]
    public async Task A_tampered_or_resent_battle_pays_nothing_and_says_why_in_the_players_words()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        // Runs for the whole test, because the altered battles need a verdict as much as the
        // honest one does.
        await using var verifier = VerifierRun.Start(postgres.ConnectionString);
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        using var game = new GameOnServer(client);
        Assert.True(game.Await(() => game.Auth.GuestSignIn()));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);

        byte[]? honest = null;
        // The edit hook is used only to keep a copy: the assignment returns the same bytes, so
        // this battle is sent unaltered.
        var paid = FightRanked(game, replay => honest = replay);
        Assert.Equal(BattleCheckState.Paid, paid.State);
        game.StepUntil(() => game.Db.History.Count == 1);
        // The baseline for the refused battles, read once the honest one has been paid and its
        // energy spent.
        var afterPay = await client.GetJsonAsync(["users", client.CurrentUser!.UserId]);

        // Edit makes the bytes to send, Reason is how the server's reason must begin, and Words is
        // a part of the sentence BattleCheck.Words gives the player for it. The first edit raises
        // the kills but leaves the recorded fight alone, so fighting it again gives a different
        // outcome; the second no longer has the seed of its ticket.
        var cases = new (Func<byte[], byte[]> Edit, string Reason, string Words)[]
        {
            (r => BattleQueueTests.Edited(r, f => f.Outcome = f.Outcome with { Kills = f.Outcome.Kills + 3 }), "differs from its battle", "came out differently"),
            (r => BattleQueueTests.Edited(r, f => f.Seed += 1), "seed ", "not the battle the server started"),
            // The paid battle again under a new ticket: the same file was sent before.
            (_ => honest!, "sent before", "already checked"),
            // One the server does not even take (past its size limit) is never checked, and says so.
            (_ => new byte[BattleSubmissions.MaxReplayBytes + 1], "not taken", "could not check"),
        };
        foreach (var (edit, reason, words) in cases)
        {
            // Each case fights a new battle under a new ticket, so the energy goes down once per
            // case even when the bytes sent are not that battle's.
            var refused = FightRanked(game, edit);
            Assert.Equal((reason, BattleCheckState.Refused, true, true), (reason, refused.State, refused.Reason!.StartsWith(reason, StringComparison.Ordinal), BattleCheck.Words(refused.Reason).Contains(words, StringComparison.Ordinal)));
        }

        // Each refused battle spent its energy and nothing else.
        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
        var before = JsonNode.Parse(afterPay!)!;
        // With four cases the energy is 4 lower than after the paid battle, while gold, cp and the
        // single history line stay. A record without a cp field counts as 0 on both sides.
        Assert.Equal(((int)before["gold"]!, (int?)before["rank"]?["cp"] ?? 0, (int)before["energy"]! - cases.Length, 1),
            ((int)stored["gold"]!, (int?)stored["rank"]?["cp"] ?? 0, (int)stored["energy"]!, stored["history"]!.AsArray().Count));
        // The game must arrive at the server's energy too, not only the stored record.
        game.StepUntil(() => game.Db.ActionsInFlight == 0 && game.Db.Energy == (int)stored["energy"]!);
    }

    [SkippableFact]
    public async Task A_battle_finished_while_the_server_is_down_is_kept_through_a_quit_and_paid_once_when_it_answers()
    {
        postgres.SkipUnlessAvailable();
        var server = await StartServerAsync();
        var address = server.Address.ToString().TrimEnd('/');
        var gameFolder = Path.Combine(folder, "game");
        string userId;
        long keptTicket;
        // Leaving this block disposes the client, which stands for the player quitting. The user
        // id and the ticket id are declared outside because they are needed afterwards.
        await using (var client = await server.ConnectAsync(gameFolder))
        {
            using var game = new GameOnServer(client);
            Assert.True(game.Await(() => game.Auth.GuestSignIn()));
            game.StepUntil(() => game.Db.ActionsInFlight == 0);
            userId = client.CurrentUser!.UserId;

            // Without the server's answer no battle starts, and nothing is kept to spend the energy later.
            await server.DisposeAsync();
            var (none, why) = StartRanked(game);
            Assert.Equal((null, DatabaseManager.NoAnswer, 0), (none, why, client.PendingWrites));

            // The server goes away during a battle: the battle is kept and paid when it is back, in this run.
            server = await StartServerAsync(address);
            var (ticket, _) = StartRanked(game);
            await server.DisposeAsync();
            BattleCheck? check = null;
            game.Run(() => game.Db.SubmitBattle(ticket!, Replay(ticket!, game), c => check = c));
            // Both must hold before the server returns: the game has noticed the outage, and the
            // battle is counted as kept rather than lost.
            game.StepUntil(() => game.Db.ServerUnreachable && game.Db.BattlesKept == 1);
            server = await StartServerAsync(address);
            // The verifier starts after the server is back; until it has fought the replay again,
            // the battle sent from the client's store is not paid.
            await using (VerifierRun.Start(postgres.ConnectionString))
            {
                game.StepUntil(() => check is not null && game.Db.History.Count == 1);
            }

            Assert.Equal(BattleCheckState.Paid, check!.State);
            // The paid battle's line in History names the file this game keeps of it, so it can be watched.
            Assert.EndsWith($"-ranked-{(uint)ticket!.Seed:x8}.replay", game.Db.History[0].Replay, StringComparison.Ordinal);

            // Again, but the player quits before the server is back: the battle waits in the journal on disk.
            (ticket, _) = StartRanked(game);
            // Remembered so that the database can be asked, after the restart, how often this one
            // battle was submitted.
            keptTicket = ticket!.Id;
            await server.DisposeAsync();
            // No callback is passed, as the game will be gone before there is a verdict to hear.
            game.Run(() => game.Db.SubmitBattle(ticket, Replay(ticket, game), null));
            // Quitting earlier could leave the battle out of the journal, and then there would be
            // nothing for the next client to send.
            game.StepUntil(() => game.Db.ServerUnreachable && game.Db.BattlesKept == 1);
        }

        Assert.Contains("\"op\":\"battle\"", await File.ReadAllTextAsync(Path.Combine(gameFolder, "cloud-journal.jsonl")), StringComparison.Ordinal);
        await using var back = await StartServerAsync(address);
        await using var verifier = VerifierRun.Start(postgres.ConnectionString);
        // Only a client is opened on the old folder, with no game and no sign-in call. Resuming
        // the account and sending the kept battle are therefore the client's own work.
        await using var next = await back.ConnectAsync(gameFolder);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        JsonNode stored;
        // No world has to be stepped here, since the client works on its own threads, so plain
        // polling is enough. Two lines are expected: the battle paid during the first run and the
        // one kept through the quit.
        while ((stored = JsonNode.Parse((await next.GetJsonAsync(["users", userId]))!)!)["history"]!.AsArray().Count < 2)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the kept battle was not paid in time");
            await Task.Delay(50);
        }

        Assert.Equal((0, 2), (next.PendingWrites, stored["history"]!.AsArray().Count));
        await using var db = Npgsql.NpgsqlDataSource.Create(postgres.ConnectionString);
        // One row means the battle was submitted once despite the outage and the restart; bool_and
        // adds that the row was verified.
        await using var count = db.CreateCommand("SELECT count(*), bool_and(state = 'verified') FROM battle_submissions WHERE ticket_id = @t;");
        count.Parameters.AddWithValue("t", keptTicket);
        await using var reader = await count.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        Assert.Equal((1L, true), (reader.GetInt64(0), reader.GetBoolean(1)));
    }

    /// <summary>
    /// The whole game on the server, as a player runs it: Battle in the menu, the bot at the piece buttons, and the
    /// result screen, which waits for a verifier to fight the recorded battle again and then shows what it paid.
    /// </summary>
    [SkippableFact]
    public async Task A_ranked_battle_of_the_whole_game_is_checked_by_the_verifier_and_shows_what_the_server_paid()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        var (world, game, setup) = BootGuest(server, "whole-game", seed: 7);
        // A failed assertion must still shut the world down and dispose the client, so the rest of
        // the test runs under a finally.
        try
        {
            var db = world.Get<DatabaseManager>();

            game.Run(() => world.Get<MenuUI>().Battle());
            // The battle's UI can exist while the loading panel is still up, so both are awaited
            // before anything acts on the battle.
            game.StepUntil(() => world.TryGet<Tarnholm.Game.Battle.GameManager>() is { gameUI: not null } && !world.Get<LoadingPanel>().IsLoading);
            var gm = world.Get<Tarnholm.Game.Battle.GameManager>();
            var session = world.Get<Tarnholm.Game.Battle.Replay.BattleSession>();
            Assert.NotNull(session.Ticket);
            // The verifier fights the battle again from the ticket's seed, so the session has to
            // be using that seed and not the one the game was booted with.
            Assert.Equal(session.Ticket!.Seed, session.Seed);
            // The bot stands in for the player in the live battle, so the replay is recorded by
            // the game itself rather than by the Replay helper.
            game.Run(() => gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>());
            game.StepUntil(() => !gm.gameActive, TimeSpan.FromMinutes(2));
            game.StepFrames(5);
            var ui = gm.gameUI!;
            // No verifier has been started yet, so the screen has to be still checking here,
            // however quickly the server took the replay.
            Assert.Equal((true, ResultPanelView.CheckingLine), (ui.Checking, ui.CpText));

            await using (VerifierRun.Start(postgres.ConnectionString))
            {
                // The pattern is also false while Check is null, so this waits through both the
                // sending and the checking.
                game.StepUntil(() => ui.Check is { State: not BattleCheckState.Waiting } && db.History.Count == 1);
            }

            var check = ui.Check!;
            Assert.Equal(BattleCheckState.Paid, check.State);
            // Takes whichever result panel exists, since the bot may win or lose.
            var panel = (ResultPanelView?)ui.winPanel ?? ui.losePanel!;
            // Gives the panel time to reach its final figure before its text is compared.
            game.StepFrames(240);
            // The panel must show the cp the server applied, in the panel's own format, and the
            // outcome on screen must agree with the server's.
            Assert.Equal((ui.Result == Tarnholm.Game.Battle.GameUI.Outcome.Win, false, panel.FormatCp(check.Rank.Applied)), (check.Won, ui.Checking, panel.CpText!.Value));
            var stored = JsonNode.Parse((await setup.Client!.GetJsonAsync(["users", setup.Client.CurrentUser!.UserId]))!)!;
            // The game's gold and xp are held against the stored ones, with a missing xp read as
            // 0. One ranked battle costs one energy.
            Assert.Equal((1, db.Gold, db.Xp, RulesTuning.Record.StartEnergy - 1), (stored["history"]!.AsArray().Count, (int)stored["gold"]!, (int?)stored["level"]?["xp"] ?? 0, (int)stored["energy"]!));
            // The line in History names the file the game kept, and that file is the battle the server paid.
            Assert.True(world.Get<GameServices>().Replays!.Exists(db.History[0].Replay!));
        }
        finally
        {
            game.Run(world.Shutdown);
            setup.Client?.Dispose();
        }
    }

    /// <summary>
    /// A training battle on the server, from the menu's Training panel: it takes no ticket and no energy, sends
    /// nothing to be checked, and the record the server keeps is as it was.
    /// </summary>
    [SkippableFact]
    public async Task A_training_battle_takes_no_ticket_sends_nothing_and_leaves_the_servers_record_as_it_was()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        var (world, game, setup) = BootGuest(server, "training", seed: 11);
        try
        {
            var db = world.Get<DatabaseManager>();
            var userId = setup.Client!.CurrentUser!.UserId;
            // The whole record before training; the fields a ranked battle would change are
            // compared with it at the end.
            var before = JsonNode.Parse((await setup.Client.GetJsonAsync(["users", userId]))!)!;

            game.Run(() => world.Get<MenuUI>().TrainingPressed(3));
            game.StepUntil(() => world.TryGet<Tarnholm.Game.Battle.GameManager>() is { gameUI: not null } && !world.Get<LoadingPanel>().IsLoading);
            var gm = world.Get<Tarnholm.Game.Battle.GameManager>();
            var session = world.Get<Tarnholm.Game.Battle.Replay.BattleSession>();
            Assert.Equal((BattleMode.Training, 3), (session.Mode, session.TrainingLevel));
            Assert.Null(session.Ticket);
            game.Run(() => gm.GameObject.AddComponent<Tarnholm.Game.Battle.Simulation.WhiteBot>());
            game.StepUntil(() => !gm.gameActive, TimeSpan.FromMinutes(2));
            // Leaves the game time to send something if it were going to, so the checks for
            // nothing sent have a meaning.
            game.StepFrames(240);
            var ui = gm.gameUI!;
            var panel = (ResultPanelView?)ui.winPanel ?? ui.losePanel!;
            Assert.Equal((false, null, true), (ui.Checking, ui.Check, panel.IsTraining));
            game.StepUntil(() => db.ActionsInFlight == 0);

            var after = JsonNode.Parse((await setup.Client.GetJsonAsync(["users", userId]))!)!;
            Assert.Equal((int)before["energy"]!, (int)after["energy"]!);
            // A field missing from the record gives null on both sides, so one that appears during
            // training fails the comparison just as a changed one does.
            Assert.Equal(before["history"]?.ToJsonString(), after["history"]?.ToJsonString());
            Assert.Equal(before["gold"]?.ToJsonString(), after["gold"]?.ToJsonString());
            Assert.Equal(before["rank"]?.ToJsonString(), after["rank"]?.ToJsonString());
            await using var data = Npgsql.NpgsqlDataSource.Create(postgres.ConnectionString);
            // Looks in the server's own tables, because a ticket or a submission could exist
            // without having changed the user's record.
            await using var count = data.CreateCommand(
                "SELECT (SELECT count(*) FROM battle_tickets WHERE user_id = @u), (SELECT count(*) FROM battle_submissions WHERE user_id = @u);");
            count.Parameters.AddWithValue("u", userId);
            await using var reader = await count.ExecuteReaderAsync();
            Assert.True(await reader.ReadAsync());
            Assert.Equal((0L, 0L), (reader.GetInt64(0), reader.GetInt64(1)));
        }
        finally
        {
            game.Run(world.Shutdown);
            setup.Client?.Dispose();
        }
    }

    /// <summary>A booted game world stepped as the game thread steps it, for as long as a test allows.</summary>
    private sealed class WholeGame(World world)
    {
        /// <summary>
        /// Code started here runs with the world's main-thread context, so its awaits continue
        /// there. The earlier context is put back even after an exception; otherwise the test's own
        /// awaits would be posted to a world that nobody is stepping.
        /// </summary>
        public T Run<T>(Func<T> action)
        {
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(world.MainThread);
            world.MakeCurrent();
            try
            {
                return action();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }

        /// <summary>
        /// Wraps the action with an unused result, so the switching of context is written once, in
        /// the generic form.
        /// </summary>
        public void Run(Action action) => Run(() =>
        {
            action();
            return 0;
        });

        public void StepFrames(int frames) => Run(() =>
        {
            for (var i = 0; i < frames; i++) world.Step();
        });

        /// <summary>
        /// The condition is tested before the first step, so one that already holds costs no frame;
        /// one that holds at the third test costs two. Patience is real elapsed time, 30 seconds
        /// unless given, not time in the world.
        /// </summary>
        public void StepUntil(Func<bool> condition, TimeSpan? patience = null)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!Run(condition))
            {
                Assert.True(waited.Elapsed < (patience ?? TimeSpan.FromSeconds(30)), "the condition did not hold in time");
                StepFrames(1);
            }
        }
    }

    /// <summary>
    /// The outer nullable tells no answer yet from an answer without a ticket: when the server
    /// cannot be reached, the callback brings a null ticket and a reason, and the wait ends
    /// normally.
    /// </summary>
    private static (BattleTicket? Ticket, string? Why) StartRanked(GameOnServer game)
    {
        (BattleTicket? Ticket, string? Why)? answer = null;
        game.Run(() => game.Db.StartRankedBattle((t, w) => answer = (t, w)));
        game.StepUntil(() => answer is not null);
        return answer!.Value;
    }

    // The battle the ticket stands for, fought by the bot to its end as the game would record it.
    private static byte[] Replay(BattleTicket ticket, GameOnServer game)
    {
        // Seed and rank come from the ticket, so a verifier working from the same ticket meets the
        // same battle. The limit of 900 on the battle's time ends the loop even if neither side
        // wins.
        var battle = new BattleSim(BattleRuleSet.Standard, new BattleSetup(ticket.Seed, ticket.Rank, false), new BotWhite());
        while (battle.Active && battle.Time < 900) battle.Tick(paused: false);
        // Stamped with the game's clock, which follows the server's, and not with the device's
        // date in 2025.
        return SimulatedReplay.Of(battle, BattleMode.Ranked, cp: 30, game.Clock.GetCurrentDateTime()).ToBytes();
    }

    /// <summary>A ranked battle from its start to the server's verdict; <paramref name="edit"/> makes what is sent of the replay.</summary>
    private static BattleCheck FightRanked(GameOnServer game, Func<byte[], byte[]>? edit = null)
    {
        // A refused start would leave no ticket to fight for, so the reason is asserted to be null
        // first and shows up in the failure.
        var (ticket, why) = StartRanked(game);
        Assert.Null(why);
        var replay = Replay(ticket!, game);
        BattleCheck? check = null;
        // Without an edit the honest replay is sent. The callback also hears of a replay the
        // server would not take, so the wait below ends in that case too.
        game.Run(() => game.Db.SubmitBattle(ticket!, edit?.Invoke(replay) ?? replay, c => check = c));
        game.StepUntil(() => check is not null);
        return check!;
    }

    /// <summary>
    /// Finds the reward by position, the third child of the daily box, so a change in the order of
    /// the panel's children breaks this lookup.
    /// </summary>
    private static GameObject Reward(GiftManager gift) => gift.Transform.GetChild(Tuning.Economy.DailyGiftBox).GetChild(2).GameObject;

    /// <summary>
    /// A skipped test never creates the folder, and deleting a missing one throws an IOException,
    /// so that is caught along with files still held open. A folder left behind must not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Outage tests pass the former address as url to bring a server back where the client looks
    /// for it. The database is the fixture's each time, so records and tickets outlast a restart.
    /// </summary>
    private async Task<TestServer> StartServerAsync(string? url = null)
    {
        Directory.CreateDirectory(folder);
        // The code and its amounts are repeated as literals in the tests, so a change here has to
        // be made there as well.
        var promoFile = Path.Combine(folder, "promos.json");
        await File.WriteAllTextAsync(promoFile, """{"promos":[{"code":"TARNHOLM","gold":5000,"gem":25,"giftBox":-1}]}""");
        return await TestServer.StartAsync(
            postgres.ConnectionString,
            url,
            // No value for the rules: the server's own default, as it ships.
            settings: new Dictionary<string, string?> { ["PromoFile"] = promoFile, ["RulesOnServer"] = null });
    }

    /// <summary>A draw the game would make on its own: never the server's.</summary>
    private sealed class FixedDraw : IRandomSource
    {
        public float Value => 0.5f;

        /// <summary>
        /// Returns the lowest value allowed, so the local draw is the same in each run: Range(0, 5)
        /// gives 0.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
    }

    /// <summary>
    /// The game's start-up objects (accounts, record, clock) in a world of their own over the game's client of the
    /// server, with a device clock five hours east of UTC in June 2025.
    /// </summary>
    private sealed class GameOnServer : IDisposable
    {
        public GameOnServer(HttpCloudClient client)
        {
            // This clock stands still at 07:00 UTC, 12:00 on the device, while the server runs on
            // real time. The game's clock can therefore match the system's only by following the
            // server.
            var device = new FakeTimeProvider(new DateTimeOffset(2025, 6, 1, 7, 0, 0, TimeSpan.Zero));
            device.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+5", TimeSpan.FromHours(5), "Test+5", "Test+5"));
            var log = new MemoryLog();
            World = new World();
            World.Input.ScreenSize = new Vector2(1920, 1080);
            // Settings are read from a file name not meant to exist, with an empty dictionary and
            // a lookup that finds nothing, so the machine's own configuration does not alter the
            // tests.
            World.Register(new GameServices
            {
                Log = log,
                Preferences = new MemoryPreferences(),
                Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-settings.json"), new MemoryLog(), new Dictionary<string, string>(), _ => null),
                Analytics = new MemoryAnalytics(),
                Audio = new SilentAudioOutput(),
                Time = device,
            });
            // Each scene holds a single object: sign-in needs the scenes to exist by name, but the
            // real menu is not wanted here.
            World.Scenes.Add(AuthenticationManager.AuthenticationScene, w => w.CreateObject("SignIn"));
            World.Scenes.Add(AuthenticationManager.MenuScene, w => w.CreateObject("MenuCanvas"));
            var startup = World.CreateObject("Startup");
            // The account, record and clock components sit on this object, so it has to outlive
            // the change from the sign-in scene to the menu.
            World.DontDestroyOnLoad(startup);
            Auth = startup.AddComponent<AuthenticationManager>();
            Db = startup.AddComponent<DatabaseManager>();
            Clock = startup.AddComponent<NetworkClock>();
            // Accounts and record share one client, so actions are sent as the user who signed in
            // through it.
            Auth.Auth = client;
            Db.Database = client;
        }

        public World World { get; }
        public AuthenticationManager Auth { get; }
        public DatabaseManager Db { get; }
        public NetworkClock Clock { get; }

        public T Run<T>(Func<T> action)
        {
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(World.MainThread);
            World.MakeCurrent();
            try
            {
                return action();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }

        public void Run(Action action) => Run(() =>
        {
            action();
            return 0;
        });

        /// <summary>
        /// Starts the task in the world's context and steps frames until it is done. Blocking on it
        /// instead would hang, because its continuations need this same thread to step the world.
        /// </summary>
        public T Await<T>(Func<Task<T>> operation)
        {
            var task = Run(operation);
            StepUntil(() => task.IsCompleted);
            return task.CompletedResult();
        }

        /// <summary>Steps frames until the condition holds, for at most 20 seconds: the client works on its own threads.</summary>
        public void StepUntil(Func<bool> condition)
        {
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the condition did not hold in time");
                World.Step();
                // Gives the client's and the server's threads a moment between frames, so the loop
                // does not use up the processor while it waits for them.
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Shutdown runs with this world current and in its context, as the calls during the test
        /// did.
        /// </summary>
        public void Dispose() => Run(World.Shutdown);
    }
}
