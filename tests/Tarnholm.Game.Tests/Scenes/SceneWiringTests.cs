using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Daily;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Tests.Battle;
using Tarnholm.Game.Tests.Profile;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Tests.Scenes;

/// <summary>
/// Each scene of the build list, opened the way the game opens it, finds every service its components require:
/// a missing one throws while the scene is built or in its first seconds, which fails the step.
/// </summary>
public class SceneWiringTests
{
    private static readonly string[] BuildList =
        [GameScenes.Startup, GameScenes.Authentication, GameScenes.Menu, GameScenes.Game, GameScenes.Inventory];

    public static TheoryData<string> Scenes() => new(BuildList);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_resolves_the_services_it_requires(string scene)
    {
        using var game = new GameWorld(scene: scene);
        var expected = scene == GameScenes.Startup ? GameScenes.Authentication : scene;
        game.StepUntil(() => game.SceneName == expected && !game.World.Scenes.IsLoading);
        game.World.StepSeconds(3);

        Assert.Equal(expected, game.SceneName);
    }

    // What a player does in a scene reaches services the scene's first seconds do not: each must be there too.
    public static TheoryData<string, string, Action<World>> Actions() => new()
    {
        { GameScenes.Authentication, "open the reset message's folder", _ => AuthUI.instance.OpenOutbox() },
        { GameScenes.Menu, "Esc over the menu", _ => MenuUI.instance.CloseOverlay() },
        { GameScenes.Menu, "open the login calendar", _ => WeeklyRewardsManager.instance.Open() },
        { GameScenes.Menu, "press Battle", _ => MenuUI.instance.Battle() },
        { GameScenes.Menu, "buy a gift box", w => ShopPanel.Open(w, 0).BuyGiftbox(0) },
        { GameScenes.Menu, "claim the login calendar's first day", _ => WeeklyRewardsManager.instance.Claim(1) },
        { GameScenes.Menu, "move the music volume", w => w.FindObjectOfType<Settings>(includeInactive: true)!.SetVolume(AudioManager.MusicVolumeKey, 40) },
        { GameScenes.Game, "switch the music in the pause's settings", w => w.FindObjectOfType<Settings>(includeInactive: true)!.MusicButton() },
        { GameScenes.Game, "leave the battle", w => w.FindObjectOfType<PausePanel>()!.LeaveConfirmed() },
        { GameScenes.Inventory, "back to the menu", _ => InventoryManager.instance.Menu() },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void What_a_player_does_in_a_scene_finds_the_services_it_requires(string scene, string what, Action<World> act)
    {
        // The menu as a player reaches it: signed in, with a record to spend from.
        using var game = scene == GameScenes.Menu ? new GameWorld().ToMenuAsGuest() : new GameWorld(scene: scene);
        game.StepUntil(() => game.SceneName == scene && !game.World.Scenes.IsLoading);
        game.World.StepSeconds(1);

        var error = Record.Exception(() => game.Run(() => act(game.World)));
        game.World.StepSeconds(1);

        Assert.True(error is null, $"{what}: {error}");
    }

    // A battle opened on its own (the demo, a replay) has no start-up objects; its result screen still leads to
    // the menu, which must come up on the services the battle scene brings.
    [Fact]
    public void A_battle_opened_on_its_own_leads_to_a_menu_that_finds_what_it_requires()
    {
        using var h = new BattleHarness();
        h.Run(() => h.Loading.LoadScene(GameScenes.Menu, 0));
        h.StepUntil(() => h.SceneName == GameScenes.Menu && !h.Loading.IsLoading);
        h.Step(3);

        h.Run(() =>
        {
            MenuUI.instance.CloseOverlay();
            WeeklyRewardsManager.instance.Open();
            MenuUI.instance.Battle();
        });
        h.Step(1);
        Assert.Equal(GameScenes.Menu, h.SceneName);
    }

    // Each way into the battle scene: at the battle's first step its manager reads the session, the record and the
    // stats, and at its end the results read the record and the manager again; every way in must bring them.
    public static TheoryData<string, BattleMode, Func<World, bool>> Battles() => new()
    {
        { "press Battle", BattleMode.Ranked, _ => { MenuUI.instance.Battle(); return true; } },
        { "the practice", BattleMode.Practice, Practice.Start },
        { "a training battle", BattleMode.Training, w => Training.Start(w, 1) },
        { "the day's practice attempt", BattleMode.Daily, w => DailyPlay.Start(w, DailyChallenge.For(new DateOnly(2027, 1, 3)), null) },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void Every_way_into_a_battle_finds_what_the_battle_requires_to_its_end(string what, BattleMode mode, Func<World, bool> start)
    {
        using var game = new GameWorld().ToMenuAsGuest();
        game.World.StepSeconds(1);
        if (mode != BattleMode.Practice) game.Run(() => game.Get<DatabaseManager>().PracticeDone = true);

        Assert.True(game.Run(() => start(game.World)), what);
        game.StepUntil(() => game.SceneName == GameScenes.Game && !game.Get<LoadingPanel>().IsLoading);
        game.World.StepSeconds(1);
        var gm = game.Get<GameManager>();
        Assert.Equal(mode, game.Get<BattleSession>().Mode);
        var error = Record.Exception(() =>
        {
            game.Run(() =>
            {
                BattleHarness.StruckBy(gm.blackKing!, gm.whiteKing!);
                gm.Battle.Wound(gm.blackKing!.State!, gm.blackKing.health);
            });
            game.StepUntil(() => !gm.gameActive, 120);
            game.Run(() => game.World.StepSeconds(Tuning.Results.ButtonsStart + 1));
        });

        Assert.True(error is null, $"{what}: {error}");
        Assert.Equal(mode, game.Get<ReplayRecorder>().Finished!.Mode);
    }

    // The managers' static instances answer for the current world; asked for in a world without them they say so.
    public static TheoryData<string, Type, Func<object>> Instances() => new()
    {
        { "ShopManager.instance", typeof(ShopManager), () => ShopManager.instance },
        { "GiftManager.instance", typeof(GiftManager), () => GiftManager.instance },
        { "InventoryManager.instance", typeof(InventoryManager), () => InventoryManager.instance },
        { "DailyRewardsManager.instance", typeof(DailyRewardsManager), () => DailyRewardsManager.instance },
        { "WeeklyRewardsManager.instance", typeof(WeeklyRewardsManager), () => WeeklyRewardsManager.instance },
        { "GameManager.instance", typeof(GameManager), () => GameManager.instance },
        { "MenuUI.instance", typeof(MenuUI), () => MenuUI.instance },
        { "NetworkClock.Instance", typeof(NetworkClock), () => NetworkClock.Instance },
        { "AuthenticationManager.instance", typeof(AuthenticationManager), () => AuthenticationManager.instance },
        { "AuthUI.instance", typeof(AuthUI), () => AuthUI.instance },
        { "DatabaseManager.instance", typeof(DatabaseManager), () => DatabaseManager.instance },
        { "EnergyManager.instance", typeof(EnergyManager), () => EnergyManager.instance },
        { "LoadingPanel.instance", typeof(LoadingPanel), () => LoadingPanel.instance },
        { "AudioManager.instance", typeof(AudioManager), () => AudioManager.instance },
    };

    [Theory]
    [MemberData(nameof(Instances))]
    public void A_static_instance_missing_from_the_current_world_throws_naming_it(string asker, Type service, Func<object> get)
    {
        var previous = World.CurrentOrNull;
        new World().MakeCurrent();
        try
        {
            var error = Assert.Throws<MissingServiceException>(get);
            Assert.Equal(service, error.Service);
            Assert.Equal($"{asker} needs {service.Name}, but no {service.Name} is registered in this world", error.Message);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    [Fact]
    public void The_build_list_is_the_one_the_wiring_test_opens()
    {
        using var game = new GameWorld();
        Assert.Equal(BuildList, GameScenes.Names(game.World));
    }
}
