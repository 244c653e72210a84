using System.Globalization;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>"Next in 12:34" under the energy counter while energy is below its maximum; empty at the maximum.</summary>
public sealed class EnergyCountdown : Component, IUpdatable
{
    public Text label = null!;

    private long shownSeconds = long.MinValue;

    public void Update()
    {
        var db = Require<DatabaseManager>();
        var seconds = db is { IsRecordLoaded: true } && db.Energy < DatabaseManager.EnergyCap(db.LevelNumber)
            ? SecondsToNext(db.LastTime, ProfileTime.Now(World))
            : -1;
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        label.Value = seconds < 0 ? "" : "Next in " + Clock(seconds);
    }

    /// <summary>Whole seconds, rounded up, until the next energy unit is due after <paramref name="last"/>; never below 0.</summary>
    public static long SecondsToNext(DateTime last, DateTime now)
    {
        var due = last.AddMinutes(Tuning.Profile.EnergyMinutesPerUnit);
        var left = (due - now).TotalSeconds;
        return left <= 0 ? 0 : (long)Math.Ceiling(left);
    }

    /// <summary>"m:ss", or "h:mm:ss" from an hour up.</summary>
    public static string Clock(long seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return span.TotalHours >= 1
            ? ((int)span.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + span.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture)
            : span.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
