using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Menu;

/// <summary>The sounds the menus make: the click every button makes, and the shop's and the gifts' own.</summary>
public static class MenuSounds
{
    public static void Click(World world) => Play(world, AudioCallers.click);

    // Sound is optional: a world without the sound manager (a panel opened on its own) stays silent.
    public static void Play(World world, AudioCallers sound) => world.TryGet<AudioManager>()?.PlayAudio(sound);
}
