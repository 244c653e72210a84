using System.Globalization;

namespace Tarnholm.Rules;

/// <summary>
/// The text form of the record's date-times. One form for every device, so a record written under one
/// culture or calendar reads the same under any other: ISO 8601 date and time to the second, no zone.
/// </summary>
public static class RecordDate
{
    private const string Written = "yyyy-MM-dd'T'HH:mm:ss";

    // Accepted on reading: our own form (also with a fraction), and the invariant culture's default text
    // that earlier builds wrote ("MM/dd/yyyy HH:mm:ss").
    private static readonly string[] Accepted =
    [
        Written,
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF",
        "yyyy-MM-dd HH:mm:ss",
        "MM/dd/yyyy HH:mm:ss",
    ];

    public static string Format(DateTime value) => value.ToString(Written, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(
            text?.Trim(), Accepted, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>
    /// The stored text as a date-time; an absent or unreadable text reads as the minimum date-time with a log
    /// line, so one bad date never stands in the way of signing in.
    /// </summary>
    public static DateTime Read(string? text, string field, IRecordLog? log)
    {
        if (text is null)
        {
            log?.Info($"The record has no {field}; it reads as {Format(DateTime.MinValue)}.");
            return DateTime.MinValue;
        }

        if (TryParse(text, out var value))
        {
            return value;
        }

        log?.Warn($"The record's {field} \"{text}\" is not a date; it reads as {Format(DateTime.MinValue)}.");
        return DateTime.MinValue;
    }
}
