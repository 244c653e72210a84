using Tarnholm.Game.Battle;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Menu;

/// <summary>
/// Vibration on the desktop: the battle camera shakes for the duration instead, under the "vibration"
/// preference (shown to the player as screen shake). Outside a battle there is no camera to shake and a call
/// does nothing.
/// </summary>
public static class VibrationController
{
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0 || !Allowed(out var shake)) return;
        shake.Shake(milliseconds / 1000f);
    }

    /// <summary>
    /// A pattern of off and on durations (milliseconds, starting with an off). The desktop shakes once for the
    /// pattern's whole length; a repeat index is not honoured, as an endless screen shake would make the
    /// battle unplayable.
    /// </summary>
    public static void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        long total = 0;
        for (var i = 0; i < pattern.Length; i++) total += Math.Max(0, pattern[i]);
        if (total <= 0 || !Allowed(out var shake)) return;
        shake.Shake(total / 1000f);
    }

    // Only a battle shakes its camera.
    public static void Cancel() => World.CurrentOrNull?.TryGet<CameraShake>()?.Stop();

    public static bool HasVibrator() => true;

    public static bool IsAndroid() => false;

    private static bool Allowed(out CameraShake shake)
    {
        shake = null!;
        var world = World.CurrentOrNull;
        if (world is null) return false;
        // Sound is optional: a world without the sound manager (a panel opened on its own) stays silent.
        var audio = world.TryGet<AudioManager>();
        if (audio is not null && !audio.VibrationOn) return false;
        // Only a battle shakes its camera.
        var found = world.TryGet<CameraShake>();
        if (found is null) return false;
        shake = found;
        return true;
    }
}
