using Tarnholm.Game.Tests.Profile;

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

    [Fact]
    public void The_build_list_is_the_one_the_wiring_test_opens()
    {
        using var game = new GameWorld();
        Assert.Equal(BuildList, GameScenes.Names(game.World));
    }
}
