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
            GameSceneBuilder.Build(w, w.TryGet<BootOptions>()?.Demo ?? false);
            PausePanel.Build(w);
            PlayMusic(w, MusicTrack.Battle);
        });
        world.Scenes.Add(Inventory, BuildInventoryPlaceholder);
    }

    public static IEnumerable<string> Names(World world)
    {
        for (var i = 0; i < world.Scenes.SceneCountInBuildList; i++) yield return world.Scenes.GetByIndex(i).Name;
    }

    /// <summary>Switches the background music to the scene's own track, under the music switch.</summary>
    public static void PlayMusic(World world, MusicTrack track)
    {
        if (world.TryGet<AudioManager>() is not { } audio) return;
        if (audio.BackgroundTrack == track && GameServices.Of(world).Audio.CurrentMusic == track) return;
        audio.BackgroundTrack = track;
        audio.PlayBgAudio();
    }

    // The weapon equipping screen opens in a coming update; until then its scene says so and leads back.
    private static void BuildInventoryPlaceholder(World world)
    {
        world.MakeCurrent();
        MenuBackdrop.Build(world);
        var canvas = Look.Canvas(world, "InventoryCanvas", sortOrder: 10);
        var stack = canvas.GameObject.AddComponent<PanelStack>();
        var card = Look.Frame(canvas, "Card", new Vector2(1000, 600), "Armoury");
        var icon = Ui.Image(card, "Icon", Look.Gold, "icon.sword");
        icon.RaycastTarget = false;
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, 90));
        var text = Look.Label(card, "Text",
            "Equip your pieces with melee, ranged and horse weapons here. The armoury opens in a coming update.",
            Look.Body, Look.Ink);
        text.Wrap = true;
        text.Place(new Vector2(0.5f, 0.5f), new Vector2(840, 120), new Vector2(0, -50));
        var back = Look.Button(card, "Back", "Back to menu", Look.ButtonStyle.Primary, "icon.back");
        back.Place(new Vector2(0.5f, 0f), Look.ButtonSize, new Vector2(0, 48));
        void Leave()
        {
            MenuSounds.Click(world);
            world.TryGet<LoadingPanel>()?.LoadScene(Menu, LoadingPanel.WayNone);
        }

        back.AddListener(Leave);
        stack.EscapeAction = Leave;
    }
}
