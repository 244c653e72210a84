using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Profile;

/// <summary>
/// One deadline for every account call and record read a flow waits on. A call past it fails with a
/// <see cref="TimeoutException"/>, which the flow shows as its failure text like any other failure; an answer
/// that comes later is ignored by the flow.
/// </summary>
internal static class CloudDeadline
{
    public static TimeSpan Of(World world)
    {
        var seconds = GameServices.Of(world).Settings.GetDouble(GameSettingKeys.CloudDeadlineSeconds, Tuning.Profile.CloudDeadlineSeconds);
        return TimeSpan.FromSeconds(seconds > 0 ? seconds : Tuning.Profile.CloudDeadlineSeconds);
    }

    public static Task<T> Within<T>(this Task<T> call, World world) => call.WaitAsync(Of(world));

    public static Task Within(this Task call, World world) => call.WaitAsync(Of(world));
}
