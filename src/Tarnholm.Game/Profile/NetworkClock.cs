using System.Globalization;
using System.Text.RegularExpressions;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Web;

namespace Tarnholm.Game.Profile;

/// <summary>
/// The game's clock for energy and rewards: the time a time service reported once, advanced by the real time
/// that has passed since. Until (or unless) the service answers it runs on the device clock.
/// </summary>
public sealed partial class NetworkClock : Component
{
    private DateTime _currentDateTime;
    private long baseTimestamp;
    private TimeProvider realTime = TimeProvider.System;
    private bool isSingle;
    private bool onStoreTime;

    public static NetworkClock Instance => World.Current.Require<NetworkClock>("NetworkClock.Instance");

    /// <summary>The time service's address: the address in the settings, with the service's path when it names none.</summary>
    public string API_URL { get; private set; } = "";

    /// <summary>Whether the time service's answer has been taken in.</summary>
    public bool IsTimeLodaed { get; private set; }

    /// <summary>
    /// The current time: the base (the service's time, or the device's) plus the real seconds since that base
    /// was taken. Counting from the moment of the answer keeps the clock from running ahead by the time the
    /// request took.
    /// </summary>
    public DateTime GetCurrentDateTime() => Advance(_currentDateTime, realTime.GetElapsedTime(baseTimestamp).TotalSeconds);

    /// <summary>
    /// <paramref name="from"/> moved by <paramref name="seconds"/>, held to the calendar's ends: the clock is read
    /// inside timed calls of the world's step, where an exception would end the game.
    /// </summary>
    public static DateTime Advance(DateTime from, double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return from;
        }

        var delta = seconds * TimeSpan.TicksPerSecond;
        if (delta >= DateTime.MaxValue.Ticks - from.Ticks)
        {
            return new DateTime(DateTime.MaxValue.Ticks, from.Kind);
        }

        if (delta <= DateTime.MinValue.Ticks - from.Ticks)
        {
            return new DateTime(DateTime.MinValue.Ticks, from.Kind);
        }

        return new DateTime(from.Ticks + (long)delta, from.Kind);
    }

    /// <summary>
    /// Runs the clock on the time of the store that judges the record (a server's clock, in its own zone), so
    /// energy, calendars and gift cooldowns count on the time the server applies them by. Each answer sets it
    /// again; from the first on, the time service's answer no longer moves it. A time outside the sane years is
    /// not taken.
    /// </summary>
    public void FollowStore(DateTime time)
    {
        if (!IsSane(time))
        {
            return;
        }

        _currentDateTime = time;
        baseTimestamp = realTime.GetTimestamp();
        IsTimeLodaed = true;
        onStoreTime = true;
    }

    /// <summary>Whether a time service's answer is one the clock may take.</summary>
    public static bool IsSane(DateTime answer) =>
        answer.Year is >= Tuning.Profile.TimeServiceEarliestYear and <= Tuning.Profile.TimeServiceLatestYear;

    /// <summary>The wall-clock time in a service's "datetime" text, to the second; the zone is ignored.</summary>
    public static DateTime ParseDateTime(string datetime)
    {
        var date = DatePattern().Match(datetime);
        var time = TimePattern().Match(datetime);
        if (!date.Success || !time.Success)
        {
            throw new FormatException("the time service's datetime has no date and time of day");
        }

        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", date.Value, time.Value);
        return DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None);
    }

    /// <summary>The request address for a time-service setting; empty when none is set.</summary>
    public static string TimeServiceAddress(string setting)
    {
        setting = setting.Trim();
        if (setting.Length == 0)
        {
            return "";
        }

        if (Uri.TryCreate(setting, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.AbsolutePath is "" or "/")
        {
            return setting.TrimEnd('/') + Tuning.Profile.TimeServicePath;
        }

        return setting;
    }

    protected override void Awake()
    {
        isSingle = ClaimSingle<NetworkClock>();
        if (!isSingle)
        {
            return;
        }

        var services = Require<GameServices>();
        realTime = services.Time;

        _currentDateTime = realTime.GetLocalNow().DateTime;
        baseTimestamp = realTime.GetTimestamp();
        API_URL = TimeServiceAddress(services.Settings.GetString(GameSettingKeys.TimeServiceUrl) ?? "");
    }

    protected override void Start()
    {
        if (isSingle)
        {
            StartCoroutine(FetchTime());
        }
    }

    protected override void OnDestroy()
    {
        if (isSingle)
        {
            World.Unregister(this);
        }
    }

    private IEnumerator<object?> FetchTime()
    {
        var services = Require<GameServices>();
        var log = services.Log;
        if (API_URL.Length == 0 || services.Web is null)
        {
            log?.Info(API_URL.Length == 0
                ? "Error: no time service address is set; the clock runs on the device clock."
                : "Error: no web client; the clock runs on the device clock.");
            yield break;
        }

        var request = services.Web.GetTextAsync(API_URL);
        while (!request.IsCompleted)
        {
            yield return null;
        }

        if (!request.IsCompletedSuccessfully)
        {
            var error = request.Exception?.InnerException;
            log?.Info($"Error: {error?.Message ?? "the time request was cancelled"}");
            yield break;
        }

        if (!JsonMapper.TryFromJson<TimeData>(request.CompletedResult(), out var answer) || answer?.datetime is null)
        {
            log?.Error("The time service's answer has no datetime; the clock runs on the device clock.");
            yield break;
        }

        DateTime time;
        try
        {
            time = ParseDateTime(answer.datetime);
        }
        catch (FormatException ex)
        {
            log?.Error($"The time service's answer could not be read ({ex.Message}); the clock runs on the device clock.");
            yield break;
        }

        if (!IsSane(time))
        {
            log?.Error(string.Create(
                CultureInfo.InvariantCulture,
                $"The time service's answer {answer.datetime} is outside the years {Tuning.Profile.TimeServiceEarliestYear}-{Tuning.Profile.TimeServiceLatestYear}; the clock runs on the device clock."));
            yield break;
        }

        if (onStoreTime)
        {
            // The record's server has given its time meanwhile; that is the one the record is judged by.
            yield break;
        }

        _currentDateTime = time;
        baseTimestamp = realTime.GetTimestamp();
        IsTimeLodaed = true;
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}")]
    private static partial Regex DatePattern();

    [GeneratedRegex(@"\d{2}:\d{2}:\d{2}")]
    private static partial Regex TimePattern();

    private sealed class TimeData
    {
        public string? datetime { get; init; }
    }
}
