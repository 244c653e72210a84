using System.Numerics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Tarnholm.Game;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Contract;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Storage;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using Tarnholm.Rules;

namespace Tarnholm.Server.Tests;

/// <summary>
/// The game's own record keeping against a real server that judges the actions: what the player does reaches the
/// record only as actions, the record in memory becomes the server's answer, and the clock follows the server's.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class GameOnServerTests(PostgresFixture postgres) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnholm-tests", "game-on-server-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public async Task The_players_battle_promo_code_and_gift_box_reach_the_server_as_actions_and_its_record_and_time_are_taken()
    {
        postgres.SkipUnlessAvailable();
        await using var server = await StartServerAsync();
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        using var game = new GameOnServer(client);
        Assert.True(game.Await(() => game.Auth.GuestSignIn()));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);

        // The device says a day in 2025 five hours east; the record is judged by the server's clock (UTC).
        Assert.InRange((game.Clock.GetCurrentDateTime() - TimeProvider.System.GetUtcNow().UtcDateTime).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));

        var result = new BattleResult(true, 30, BattleKind.Ranked, game.Clock.GetCurrentDateTime()) { Seconds = 80, Placed = 6, Kills = 3 };
        var credit = game.Run(() => game.Db.Apply(RecordActions.Of(result), d => BattleRules.Finish(d, result)));
        Assert.True(credit.Accepted);
        Assert.Equal(RulesTuning.Record.StartGold + RulesTuning.Battle.WinGold, game.Db.Gold);

        Ruling<PromoPayment>? promo = null;
        Assert.True(game.Run(() => game.Db.AskServer<PromoPayment>(RecordActions.Of(RecordActions.RedeemPromo, ("code", "TARNHOLM")), r => promo = r)));
        game.StepUntil(() => promo is not null);
        Assert.Equal((Refusal.None, 5000, 25), (promo!.Value.Refusal, promo.Value.Value.Gold, promo.Value.Value.Gem));

        Ruling<GiftReward>? box = null;
        var gemsBefore = game.Db.Gem;
        game.Run(() => game.Db.Ask(
            RecordActions.Of(RecordActions.BuyGiftBox, ("box", 0)),
            d => ShopRules.BuyGiftBox(d, 0, new FixedDraw(), ItemCatalogue.Standard),
            r => box = r));
        Assert.Equal(gemsBefore, game.Db.Gem);
        game.StepUntil(() => box is not null && game.Db.ActionsInFlight == 0);
        Assert.True(box!.Value.Accepted);

        // A forged balance in memory is never sent: the next answer brings the server's.
        game.Run(() => game.Db.Gold = 2_000_000_000);
        game.Run(() => game.Db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);

        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
        Assert.True(JsonNode.DeepEquals(stored, RecordWriter.Document(game.Db.UserData)), $"memory {RecordWriter.Document(game.Db.UserData).ToJsonString()} vs stored {stored.ToJsonString()}");
        var gold = RulesTuning.Record.StartGold + RulesTuning.Battle.WinGold + 5000 + (box.Value.Value.Kind == GiftRewardKind.Gold ? box.Value.Value.Amount : 0);
        Assert.Equal(
            (gold, gemsBefore - RulesTuning.Economy.GiftBoxPrice[0] + (box.Value.Value.Kind == GiftRewardKind.Gems ? box.Value.Value.Amount : 0), RulesTuning.Record.StartEnergy - 1, 1),
            ((int)stored["gold"]!, (int)stored["gem"]!, (int)stored["energy"]!, stored["history"]!.AsArray().Count));

        // Saving the guest's progress under an e-mail address keeps this very record.
        var guest = client.CurrentUser!.UserId;
        Assert.True(game.Await(() => game.Auth.LinkGuestToEmail($"saved-{Guid.NewGuid():N}@example.com", "password1", "Ayla")));
        game.StepUntil(() => !client.WritesWaiting && client.PendingWrites == 0);
        var linked = JsonNode.Parse((await client.GetJsonAsync(["users", guest]))!)!;
        Assert.Equal((guest, false, "Ayla", (int)stored["gold"]!), (client.CurrentUser!.UserId, client.CurrentUser.IsAnonymous, (string?)linked["userName"], (int)linked["gold"]!));
    }

    [SkippableFact]
    public async Task An_action_made_while_the_server_is_down_shows_at_once_and_the_servers_answer_is_taken_when_it_is_back()
    {
        postgres.SkipUnlessAvailable();
        var server = await StartServerAsync();
        var address = server.Address.ToString().TrimEnd('/');
        await using var client = await server.ConnectAsync(Path.Combine(folder, "game"));
        using var game = new GameOnServer(client);
        Assert.True(game.Await(() => game.Auth.GuestSignIn()));
        game.StepUntil(() => game.Db.ActionsInFlight == 0);
        await server.DisposeAsync();

        game.Run(() => game.Db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend));
        game.Run(() => game.Db.Apply(RecordActions.Of(RecordActions.SpendEnergy), EnergyRules.Spend));
        Assert.Equal(RulesTuning.Record.StartEnergy - 2, game.Db.Energy);
        game.StepUntil(() => client.WritesWaiting);
        Assert.Equal(2, game.Db.ActionsInFlight);

        await using var back = await StartServerAsync(address);
        game.StepUntil(() => game.Db.ActionsInFlight == 0);
        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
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
        game.StepUntil(() => game.Db.ActionsInFlight == 0 && game.World.Scenes.ActiveScene?.Name == AuthenticationManager.MenuScene);
        var gift = game.Run(() => GiftPanel.Build(Ui.Canvas(game.World, "GiftCanvas", sortOrder: 200)));
        var daily = game.Run(() => game.World.CreateObject("DailyGift").AddComponent<DailyRewardsManager>());
        Assert.True(daily.GameObject.ActiveSelf);
        await server.DisposeAsync();

        Assert.True(game.Run(() => DailyRewardsManager.Claim(game.World)));
        // Asked once, the button stays away until the answer, though the record in memory still owes the gift.
        Assert.False(daily.GameObject.ActiveSelf);
        var panel = (gift.GameObject.ActiveSelf, gift.title!.Value, gift.collect!.Label!.Value, Reward(gift).ActiveSelf);
        Assert.Equal((true, GiftManager.WaitingTitle, GiftManager.CloseLabel, false), panel);
        Assert.Equal(RulesTuning.Record.StartGold, game.Db.Gold);

        // A little more than the wait in frames of the world's own clock.
        for (var frame = 0; frame < (Tuning.Economy.ServerAnswerWait + 1) * 60; frame++) game.World.Step();
        Assert.Equal((GiftManager.NoAnswerTitle, GiftManager.NoAnswerNote, false), (gift.title.Value, gift.note!.Value, gift.IsWaiting));

        await using var back = await StartServerAsync(address);
        game.StepUntil(() => game.Db.ActionsInFlight == 0 && gift.LastReward is not null);
        var stored = JsonNode.Parse((await client.GetJsonAsync(["users", client.CurrentUser!.UserId]))!)!;
        Assert.Equal((GiftManager.OpenedTitle, "", GiftManager.CollectLabel, true), (gift.title.Value, gift.note.Value, gift.collect.Label.Value, Reward(gift).ActiveSelf));
        Assert.True(JsonNode.DeepEquals(stored, RecordWriter.Document(game.Db.UserData)));
        var reward = gift.LastReward!.Value;
        Assert.Equal(
            RulesTuning.Record.StartGold + (reward.Kind == GiftRewardKind.Gold ? reward.Amount : 0),
            (int)stored["gold"]!);

        // Asked again the same day, the server refuses, and the panel says so.
        game.Run(gift.Hide);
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
        var id = (await client.SignInAnonymouslyAsync()).UserId;
        await client.ApplyActionAsync(RecordActions.Of(RecordActions.RedeemPromo, ("code", "TARNHOLM")));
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
            var refused = await Assert.ThrowsAsync<DatabaseException>(() => client.SetValueAsync(["users", id, .. path], value));
            Assert.Equal((string.Join('/', path), DatabaseError.PermissionDenied), (string.Join('/', path), refused.Error));
        }

        JsonObject[] actions =
        [
            RecordActions.Of(RecordActions.FinishBattle, ("won", true), ("cp", 999_999), ("kind", "ranked")),
            RecordActions.Of(RecordActions.FinishBattle, ("won", false), ("cp", 40), ("kind", "ranked")),
            RecordActions.Of("setGold", ("gold", 2_000_000_000)),
            RecordActions.Of(RecordActions.BuyGold, ("gold", 2_000_000_000)),
            RecordActions.Of(RecordActions.RedeemPromo, ("code", "TARNHOLM")),
            RecordActions.Of(RecordActions.ClaimWeekly, ("day", 7)),
            RecordActions.Of(RecordActions.Equip, ("slot", 0), ("item", 3)),
        ];
        foreach (var action in actions)
        {
            var answer = JsonNode.Parse(await client.ApplyActionAsync(action))!;
            Assert.NotEqual("none", (string?)answer["refusal"]);
        }

        Assert.Equal(before, await client.GetJsonAsync(["users", id]));
    }

    private static GameObject Reward(GiftManager gift) => gift.Transform.GetChild(Tuning.Economy.DailyGiftBox).GetChild(2).GameObject;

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

    private async Task<TestServer> StartServerAsync(string? url = null)
    {
        Directory.CreateDirectory(folder);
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
            var device = new FakeTimeProvider(new DateTimeOffset(2025, 6, 1, 7, 0, 0, TimeSpan.Zero));
            device.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test+5", TimeSpan.FromHours(5), "Test+5", "Test+5"));
            var log = new MemoryLog();
            World = new World();
            World.Input.ScreenSize = new Vector2(1920, 1080);
            World.Register(new GameServices
            {
                Log = log,
                Preferences = new MemoryPreferences(),
                Settings = LayeredSettings.Load(Path.Combine(Path.GetTempPath(), "tarnholm-no-settings.json"), new MemoryLog(), new Dictionary<string, string>(), _ => null),
                Analytics = new MemoryAnalytics(),
                Audio = new SilentAudioOutput(),
                Time = device,
            });
            World.Scenes.Add(AuthenticationManager.AuthenticationScene, w => w.CreateObject("SignIn"));
            World.Scenes.Add(AuthenticationManager.MenuScene, w => w.CreateObject("MenuCanvas"));
            var startup = World.CreateObject("Startup");
            World.DontDestroyOnLoad(startup);
            Auth = startup.AddComponent<AuthenticationManager>();
            Db = startup.AddComponent<DatabaseManager>();
            Clock = startup.AddComponent<NetworkClock>();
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
                Thread.Sleep(1);
            }
        }

        public void Dispose() => Run(World.Shutdown);
    }
}
