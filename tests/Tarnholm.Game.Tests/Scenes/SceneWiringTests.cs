using Tarnholm.Game.Battle;
using Tarnholm.Game.Economy;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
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
