using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Menu;

/// <summary>The click every menu button makes; silent when the scene has no sound manager.</summary>
public static class MenuSounds
{
    public static void Click(World world) => world.TryGet<AudioManager>()?.PlayAudio(AudioCallers.click);
}
