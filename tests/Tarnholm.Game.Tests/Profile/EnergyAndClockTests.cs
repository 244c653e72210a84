/*
 * Covers energy that comes back over time and the clock it is counted by. Energy tests write a
 * level, energy and last count into a record with PlayerAt, add the component with StartEnergy and
 * then compare the credit and the moved count. Clock tests pick a time service by its setting,
 * often a file in a test folder, and check whether its answer or the device clock became the base.
 * Time.Advance only moves the time; the world must be stepped before a timed check can react to
 * it.
 */
using Tarnholm.Game.Profile;

namespace Tarnholm.Game.Tests.Profile;

public class EnergyAndClockTests
{
    /// <summary>
    /// The first unit needs more than 30 minutes, so 30.0 gives 0 and 30.5 gives 1, while 60 gives
    /// 2. Negative time gives 0, and a count too large for an int stops at int.MaxValue instead of
    /// overflowing.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(29, 0)]
    [InlineData(30.0, 0)]
    [InlineData(30.5, 1)]
    [InlineData(45, 1)]
    [InlineData(59.9, 1)]
    [InlineData(60, 2)]
    [InlineData(89.9, 2)]
    [InlineData(600, 20)]
    [InlineData(1e12, int.MaxValue)]
    public void Energy_comes_back_one_unit_per_full_half_hour(double minutes, int gained) =>
        Assert.Equal(gained, EnergyRules.Regenerated(minutes));

    /// <summary>A signed-in player whose record says <paramref name="energy"/> at <paramref name="level"/>, last counted <paramref name="minutesAgo"/>.</summary>
    private static ProfileWorld PlayerAt(int level, int energy, double minutesAgo)
    {
        var p = new ProfileWorld();
        p.SignUpAndLoad();
        p.Run(() =>
        {
            p.Db.LevelNumber = level;
            p.Db.Energy = energy;
            // A negative minutesAgo puts the last count in the future.
            p.Db.LastTime = p.Clock.GetCurrentDateTime().AddMinutes(-minutesAgo);
        });
        return p;
    }

    /// <summary>
    /// The step after adding the component lets its first check run, so the credit can be read as
    /// soon as this returns. A second call in the same world adds a second component.
    /// </summary>
    private static EnergyManager StartEnergy(ProfileWorld p)
    {
        var energy = p.Run(() => p.World.CreateObject("Energy").AddComponent<EnergyManager>());
        p.World.Step();
        return energy;
    }

    /// <param name="countedMinutes">How far the count moves on from the old time; null when it restarts at now (the cap reached).</param>
    [Theory]
    [InlineData(1, 2, 29, 2, 0)]
    [InlineData(1, 2, 30, 2, 0)]
    [InlineData(1, 2, 45, 3, 30)]
    [InlineData(1, 0, 600, 6, null)]
    [InlineData(1, 6, 40, 6, null)]
    [InlineData(3, 1, 95, 4, 90)]
    [InlineData(3, 1, 119.5, 4, 90)]
    public void The_first_check_credits_the_time_since_the_last_count_and_keeps_the_rest(int level, int energy, double minutesAgo, int expected, int? countedMinutes)
    {
        using var p = PlayerAt(level, energy, minutesAgo);
        // Read before the component starts, because the first check may move this time.
        var before = p.Db.LastTime;

        StartEnergy(p);
        p.Settle();

        Assert.Equal(expected, p.Db.Energy);
        Assert.Equal(expected, (int?)p.Stored("energy"));
        // Below the cap the count moves by whole half hours only. At level 3, 95 minutes pay 3
        // units, taking energy from 1 to 4, and move the count by 90, so 5 minutes stay in hand.
        // At the cap of 6 on level 1 the count restarts at now and the rest is dropped.
        Assert.Equal(countedMinutes is { } m ? before.AddMinutes(m) : p.Clock.GetCurrentDateTime(), p.Db.LastTime);
    }

    [Fact]
    public void Checks_repeat_every_minute_and_each_unit_comes_a_half_hour_after_the_last()
    {
        using var p = PlayerAt(1, 1, 0);
        StartEnergy(p);
        Assert.Equal(1, p.Db.Energy);

        p.Time.Advance(TimeSpan.FromSeconds(31 * 60));
        // Stepping through a whole check period makes sure the repeating check comes round once
        // after the jump in time.
        p.World.StepSeconds(Tuning.Profile.EnergyCheckPeriod);
        Assert.Equal(2, p.Db.Energy);

        // The first unit moved the count to minute 30, so at minute 51 only 21 minutes have
        // gathered and nothing is due.
        p.Time.Advance(TimeSpan.FromSeconds(20 * 60));
        p.World.StepSeconds(Tuning.Profile.EnergyCheckPeriod);
        Assert.Equal(2, p.Db.Energy);

        // 61 minutes from the start: the second unit was due at 60, not 30 minutes after the first one was seen.
        p.Time.Advance(TimeSpan.FromSeconds(10 * 60));
        p.World.StepSeconds(Tuning.Profile.EnergyCheckPeriod);
        Assert.Equal(3, p.Db.Energy);
    }

    [Fact]
    public void A_time_in_the_future_counts_as_now_without_paying_for_the_gap()
    {
        using var p = PlayerAt(1, 1, -180);

        StartEnergy(p);
        Assert.Equal(1, p.Db.Energy);
        // The first check pulls the future time back to now. Left 180 minutes ahead, it would
        // still lie in the future after the next 31 minutes, and the unit expected below would not
        // come.
        Assert.Equal(p.Clock.GetCurrentDateTime(), p.Db.LastTime);

        p.Time.Advance(TimeSpan.FromSeconds(31 * 60));
        p.World.StepSeconds(Tuning.Profile.EnergyCheckPeriod);
        Assert.Equal(2, p.Db.Energy);
    }

    [Fact]
    public void A_second_energy_component_removes_itself_without_touching_the_record()
    {
        using var p = PlayerAt(1, 3, 10);
        var first = StartEnergy(p);
        var stamped = p.Db.LastTime;
        // Ten more minutes make 20 since the count, too few for a unit, but they set now apart
        // from the stamped time, so a copy that wrote its own stamp would be noticed.
        p.Time.Advance(TimeSpan.FromSeconds(600));

        var copy = StartEnergy(p);
        // The extra step lets the copy's removal take effect before IsAlive is read.
        p.World.Step();
        p.Settle();

        Assert.False(copy.IsAlive);
        Assert.Same(first, p.World.Get<EnergyManager>());
        Assert.Equal(stamped, p.Db.LastTime);
        Assert.Equal(RecordDate.Format(stamped), (string?)p.Stored("lastTime"));
    }

    [Fact]
    public void Quitting_and_starting_again_keeps_the_half_hour_under_way()
    {
        using var p = PlayerAt(1, 3, 20);
        var counted = p.Db.LastTime;
        var energy = StartEnergy(p);
        p.Time.Advance(TimeSpan.FromSeconds(300));

        // Destroying the object plays the part of quitting. It has to be gone before the relaunch,
        // or the new component would remove itself as a duplicate.
        p.Run(() => Platform.Scene.Component.Destroy(energy.GameObject));
        p.World.Step();
        p.Settle();
        Assert.Equal(RecordDate.Format(counted), (string?)p.Stored("lastTime"));

        // Relaunched six minutes later: 31 minutes since the last count, so the first check pays one unit.
        p.Time.Advance(TimeSpan.FromSeconds(360));
        StartEnergy(p);
        Assert.Equal(4, p.Db.Energy);
        Assert.Equal(counted.AddMinutes(30), p.Db.LastTime);
    }

    [Fact]
    public void Without_a_time_service_the_clock_runs_on_the_device_clock_from_start_up()
    {
        using var p = new ProfileWorld();
        p.World.Step();
        // Moves the device's wall clock five hours ahead; the game clock must ignore this and add
        // only the 12.5 seconds that really passed since start-up.
        p.Time.SetWallClock(ProfileWorld.DeviceStart.AddHours(5));
        p.Time.Advance(TimeSpan.FromSeconds(12.5));

        Assert.False(p.Clock.IsTimeLodaed);
        Assert.Equal(ProfileWorld.DeviceStart.AddSeconds(12.5), p.Clock.GetCurrentDateTime());
        Assert.Contains(p.Log.Entries, e => e.Message.StartsWith("Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreachable_time_service_leaves_the_device_clock_with_one_log_line()
    {
        // The request is meant to fail here, which leaves the clock on the device time it started
        // with.
        using var p = new ProfileWorld(timeService: "http://127.0.0.1:1");
        Assert.Equal("http://127.0.0.1:1/api/ip", p.Clock.API_URL);
        p.StepUntil(() => p.Log.Contains("Error: "));
        p.Time.Advance(TimeSpan.FromSeconds(3));

        Assert.False(p.Clock.IsTimeLodaed);
        Assert.Equal(ProfileWorld.DeviceStart.AddSeconds(3), p.Clock.GetCurrentDateTime());
    }

    [Fact]
    public void The_service_time_becomes_the_base_from_the_moment_it_arrives()
    {
        using var folder = new TestFolder();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, "time.json"), """{"abbreviation":"+03","datetime":"2024-03-05T21:07:09.123456+03:00","unixtime":1709662029}""");
        using var p = new ProfileWorld(folder.Path, timeService: "file:time.json");
        // These four seconds pass before the answer is taken and must not be added to it: the
        // clock reads 21:07:09 on arrival and 21:08:10 after 61 more seconds.
        p.Time.Advance(TimeSpan.FromSeconds(4));

        p.StepUntil(() => p.Clock.IsTimeLodaed);
        Assert.Equal(new DateTime(2024, 3, 5, 21, 7, 9), p.Clock.GetCurrentDateTime());
        p.Time.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(new DateTime(2024, 3, 5, 21, 8, 10), p.Clock.GetCurrentDateTime());
    }

    [Theory]
    [InlineData("""{"datetime":"no time here"}""")]
    [InlineData("""{"other":1}""")]
    [InlineData("not json")]
    public void An_answer_that_cannot_be_read_keeps_the_device_clock(string answer)
    {
        using var folder = new TestFolder();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, "time.json"), answer);
        using var p = new ProfileWorld(folder.Path, timeService: "file:time.json");

        // IsTimeLodaed stays false both before and after a bad answer, so the logged error is the
        // sign that the answer has been handled.
        p.StepUntil(() => p.Log.Entries.Any(e => e.Level == Platform.Services.LogLevel.Error && e.Message.Contains("time service", StringComparison.Ordinal)));
        Assert.False(p.Clock.IsTimeLodaed);
        Assert.Equal(ProfileWorld.DeviceStart, p.Clock.GetCurrentDateTime());
    }

    /// <summary>
    /// Years 2000 to 2100 are accepted, both ends included; a time outside them is treated like an
    /// unreadable answer and the device clock stays.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59", false)]
    [InlineData("0001-01-01T00:00:00", false)]
    [InlineData("1999-12-31T23:59:59", false)]
    [InlineData("2101-01-01T00:00:00", false)]
    [InlineData("2000-01-01T00:00:00", true)]
    [InlineData("2100-12-31T23:59:59", true)]
    public void Only_an_answer_in_a_sane_window_is_taken_and_the_clock_never_throws(string datetime, bool taken)
    {
        using var folder = new TestFolder();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, "time.json"), $$"""{"datetime":"{{datetime}}"}""");
        using var p = new ProfileWorld(folder.Path, timeService: "file:time.json", energyInMenu: true);

        // Either outcome ends the wait, so the same steps serve accepted and rejected times.
        p.StepUntil(() => p.Clock.IsTimeLodaed || p.Log.Entries.Any(e => e.Level == Platform.Services.LogLevel.Error && e.Message.Contains("time service", StringComparison.Ordinal)));
        Assert.Equal(taken, p.Clock.IsTimeLodaed);
        Assert.Equal(taken ? NetworkClock.ParseDateTime(datetime) : ProfileWorld.DeviceStart, p.Clock.GetCurrentDateTime());

        // Whatever base was taken, a huge stretch of real time saturates instead of throwing out of a timed call.
        p.SignUpAndLoad();
        // Half of TimeSpan.MaxValue is over 14,000 years, which passes year 9999 from any base
        // used here, so the clock has to stop at DateTime.MaxValue.
        p.Time.AdvanceRealTime(TimeSpan.MaxValue / 2);
        Assert.Equal(DateTime.MaxValue, p.Clock.GetCurrentDateTime());
        // Past the energy check's period, so its timed call reads the saturated clock too.
        p.World.StepSeconds(Tuning.Profile.EnergyCheckPeriod + 1);
        Assert.Equal(DateTime.MaxValue, p.Clock.GetCurrentDateTime());
    }

    /// <summary>
    /// The offset and the fraction of a second are dropped without converting to UTC, so 21:07:09
    /// at +03:00 stays 21:07:09.
    /// </summary>
    [Theory]
    [InlineData("2024-03-05T21:07:09.123456+03:00", 2024, 3, 5, 21, 7, 9)]
    [InlineData("2024-12-31 23:59:59", 2024, 12, 31, 23, 59, 59)]
    [InlineData("2025-01-01T00:00:00Z", 2025, 1, 1, 0, 0, 0)]
    public void Service_datetime_texts_give_their_wall_clock_time(string text, int y, int mo, int d, int h, int mi, int s) =>
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), NetworkClock.ParseDateTime(text));

    /// <summary>
    /// A bare host gets the default path, with or without a trailing slash and without doubling it;
    /// a setting that already has a path, or names a file, is kept as it is.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("https://time.example", "https://time.example/api/ip")]
    [InlineData("https://time.example/", "https://time.example/api/ip")]
    [InlineData("https://time.example/api/timezone/Etc/UTC", "https://time.example/api/timezone/Etc/UTC")]
    [InlineData("file:time.json", "file:time.json")]
    public void The_time_service_address_comes_from_the_setting(string setting, string address) =>
        Assert.Equal(address, NetworkClock.TimeServiceAddress(setting));
}
