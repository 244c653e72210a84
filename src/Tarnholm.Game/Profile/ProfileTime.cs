using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>The time the record's bookkeeping uses: the network clock, or the device clock in a world without one.</summary>
internal static class ProfileTime
{
    public static DateTime Now(World world)
    {
        // A battle opened on its own (the demo, a replay) has no network clock and runs on the device's.
        if (world.TryGet<NetworkClock>() is { IsAlive: true } clock)
        {
            return clock.GetCurrentDateTime();
        }

        return GameServices.Of(world).Time.GetLocalNow().DateTime;
    }
}
