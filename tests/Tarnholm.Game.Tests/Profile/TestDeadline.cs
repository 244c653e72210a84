using System.Globalization;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Tests.Profile;

/// <summary>
/// The settings of a test world with its cloud deadline under the test's hand. Flows wait on that deadline by the
/// wall clock, so on a machine busy with other work a short one can pass before a sound store has answered: every
/// world starts with a generous one, and a test of the deadline itself shortens it just for the call it holds back.
/// A deadline the test's own settings give is kept.
/// </summary>
internal sealed class TestDeadline(ISettings inner) : ISettings
{
    /// <summary>Far beyond any answer of a working store, however busy the machine.</summary>
    public const double GenerousSeconds = 300;

    private double seconds = inner.HasValue(GameSettingKeys.CloudDeadlineSeconds)
        ? inner.GetDouble(GameSettingKeys.CloudDeadlineSeconds, GenerousSeconds)
        : GenerousSeconds;

    /// <summary>The deadline of every cloud call made from now on (read from the game thread and the store's).</summary>
    public double Seconds
    {
        get => Volatile.Read(ref seconds);
        set => Volatile.Write(ref seconds, value);
    }

    public bool HasValue(string key) => IsDeadline(key) || inner.HasValue(key);

    public string GetString(string key, string defaultValue = "") =>
        IsDeadline(key) ? Seconds.ToString(CultureInfo.InvariantCulture) : inner.GetString(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => inner.GetBool(key, defaultValue);

    public int GetInt(string key, int defaultValue) => IsDeadline(key) ? (int)Seconds : inner.GetInt(key, defaultValue);

    public double GetDouble(string key, double defaultValue) => IsDeadline(key) ? Seconds : inner.GetDouble(key, defaultValue);

    private static bool IsDeadline(string key) => string.Equals(key, GameSettingKeys.CloudDeadlineSeconds, StringComparison.OrdinalIgnoreCase);
}
