using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarnholm.Rules;

/// <summary>
/// One UTC day's challenge: its seed, the rank it is fought at and its modifier's name, worked out from the date
/// alone so the game, its embedded store and the server agree without asking each other.
/// </summary>
public sealed record DailyChallenge(DateOnly Day, int Seed, int Rank, string Modifier)
{
    /// <summary>The day as the server and the replays' names write it.</summary>
    public string DayText => Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The challenge of <paramref name="day"/>.</summary>
    public static DailyChallenge For(DateOnly day)
    {
        // A hash of the date, not a running random source: any day's seed is found without the days before it.
        var text = "tarnholm-daily " + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        var seed = (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(digest) & int.MaxValue);
        var modifiers = RulesTuning.Daily.Modifiers;
        var modifier = modifiers[day.DayNumber % modifiers.Count];
        return new DailyChallenge(day, seed, RulesTuning.Daily.Rank, modifier);
    }

    /// <summary>The challenge of the UTC day <paramref name="utcNow"/> falls on.</summary>
    public static DailyChallenge At(DateTimeOffset utcNow) => For(DateOnly.FromDateTime(utcNow.UtcDateTime));

    /// <summary>
    /// Whether a win in <paramref name="seconds"/> with the white King at <paramref name="health"/> beats one in
    /// <paramref name="otherSeconds"/> with <paramref name="otherHealth"/>: the faster fall of the black King first, then
    /// the more health left to the white King.
    /// </summary>
    public static bool Beats(double seconds, float health, double otherSeconds, float otherHealth) =>
        seconds < otherSeconds || (seconds == otherSeconds && health > otherHealth);
}
