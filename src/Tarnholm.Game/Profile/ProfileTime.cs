using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>The time the record's bookkeeping uses: the network clock, or the device clock in a world without one.</summary>
internal static class ProfileTime
{
    public static DateTime Now(World world)
    {
        if (world.TryGet<NetworkClock>() is { IsAlive: true } clock)
        {
            return clock.GetCurrentDateTime();
        }

        return (world.TryGet<GameServices>()?.Time ?? TimeProvider.System).GetLocalNow().DateTime;
    }
}
