using Tarnholm.Platform.Scene;

namespace Tarnholm.Game;

/// <summary>The build list, in build order.</summary>
public static class GameScenes
{
    public const string Game = "Game";
    public const string First = Game;

    public static void Register(World world)
    {
        world.Scenes.Add(Game, w => Scenes.GameSceneBuilder.Build(w, w.TryGet<BootOptions>()?.Demo ?? false));
    }

    public static IEnumerable<string> Names(World world)
    {
        for (var i = 0; i < world.Scenes.SceneCountInBuildList; i++) yield return world.Scenes.GetByIndex(i).Name;
    }
}
