namespace Tarnholm.Contract;

/// <summary>
/// The limits of one stored record (the node "users"/id and everything below it), the same in every store.
/// A write that would take the record past one is refused and the record stays as it was.
/// </summary>
public static class RecordLimits
{
    /// <summary>
    /// How deeply objects and arrays may nest in a record, counted over the whole record: the keys of the
    /// write's path below the own node plus the value's own nesting.
    /// </summary>
    public const int MaximumDepth = 64;

    /// <summary>
    /// The largest record, in UTF-8 bytes of its JSON text. A player's real record is a few kilobytes;
    /// this leaves room for many years of growth and keeps one write cheap.
    /// </summary>
    public const int MaximumBytes = 256 * 1024;

    /// <summary>
    /// Stored records are read with the JSON writer's own nesting limit, not <see cref="MaximumDepth"/>, so a
    /// record that an older build let grow deeper still reads and can be trimmed back under the limit.
    /// </summary>
    public const int ReadingDepth = 1000;
}
