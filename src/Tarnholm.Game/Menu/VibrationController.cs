using Tarnholm.Game.Battle;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Menu;

/// <summary>Vibration on the desktop: the battle camera shakes for the duration instead.</summary>
public static class VibrationController
{
    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        World.CurrentOrNull?.TryGet<CameraShake>()?.Shake(milliseconds / 1000f);
    }

    public static void Cancel() => World.CurrentOrNull?.TryGet<CameraShake>()?.Stop();

    public static bool HasVibrator() => true;
}
