using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Game.Scenes;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game;

/// <summary>The build list, in build order: the start-up scene at 0, the sign-in scene at 1, then the rest.</summary>
public static class GameScenes
{
    public const string Startup = Tuning.Menu.StartupScene;
    public const string Authentication = Tuning.Menu.AuthenticationScene;
    public const string Menu = Tuning.Menu.MenuScene;
    public const string Game = Tuning.Menu.GameScene;
    public const string Inventory = Tuning.Menu.InventoryScene;
    public const string First = Startup;

    public static void Register(World world)
    {
        world.Scenes.Add(Startup, w => StartupSceneBuilder.Build(w));
        world.Scenes.Add(Authentication, StartupSceneBuilder.BuildAuthentication);
        world.Scenes.Add(Menu, w => MenuSceneBuilder.Build(w));
        world.Scenes.Add(Game, w =>
        {
            GameSceneBuilder.Build(w, w.Require<BootOptions>(typeof(GameScenes)).Demo);
            // Only a replay's world has a replay source; it is paused and left through the viewer's own controls.
            if (w.TryGet<Battle.Replay.ReplaySource>() is not null) return;
            PausePanel.Build(w);
            PlayMusic(w, MusicTrack.Battle);
            w.CreateObject("BattleMusic").AddComponent<Battle.BattleMusic>();
        });
        world.Scenes.Add(Inventory, BuildInventory);
    }

    public static IEnumerable<string> Names(World world)
    {
        for (var i = 0; i < world.Scenes.SceneCountInBuildList; i++) yield return world.Scenes.GetByIndex(i).Name;
    }

    /// <summary>Switches the background music to the scene's own track, under the music switch.</summary>
    public static void PlayMusic(World world, MusicTrack track)
    {
        var audio = world.Require<AudioManager>(typeof(GameScenes));
        if (audio.BackgroundTrack == track && GameServices.Of(world).Audio.CurrentMusic == track) return;
        audio.BackgroundTrack = track;
        audio.PlayBgAudio();
    }

    // The inventory: its back button and Esc lead to the menu.
    private static void BuildInventory(World world)
    {
        var manager = InventorySceneBuilder.Build(world);
        var stack = world.CreateObject("Panels").AddComponent<PanelStack>();
        stack.EscapeAction = manager.Menu;
        PlayMusic(world, MusicTrack.Menu);
    }
}
