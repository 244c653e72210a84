using Microsoft.Extensions.Time.Testing;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>
/// The game's clock in tests: <see cref="FakeTimeProvider.Advance"/> moves real time and the wall clock together;
/// <see cref="SetWallClock"/> moves only the wall clock, as a player who changes the computer's time does;
/// <see cref="AdvanceRealTime"/> moves only the timestamps, further than the calendar reaches.
/// The local zone is UTC, so the wall clock reads as the start time given.
/// </summary>
internal sealed class TestClock(DateTime start) : FakeTimeProvider(new DateTimeOffset(start, TimeSpan.Zero))
{
    private TimeSpan wallShift;
    private long timestampShift;

    public void SetWallClock(DateTime local) => wallShift += local - GetLocalNow().DateTime;

    public void AdvanceRealTime(TimeSpan span) => timestampShift += span.Ticks;

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + wallShift;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    // From the unshifted time, so setting the wall clock leaves the elapsed real time alone.
    public override long GetTimestamp() => base.GetUtcNow().UtcTicks + timestampShift;
}
