using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnholm.Rules;

/// <summary>
/// How one kind of stored value is read back tolerantly and written: a value of the wrong JSON type, an array of
/// the wrong length or an entry that does not fit is mended with one log line, never a failed load.
/// </summary>
public abstract class RecordType<T, TStored>
{
    /// <summary>The stored form of a field the document lacks, given the new player's value.</summary>
    public abstract TStored Absent(T newDefault);

    /// <summary>Reads a present node; <paramref name="absent"/> is what an unusable one reads as.</summary>
    public abstract TStored Read(JsonNode node, string path, TStored absent, RecordMend mend);

    public abstract T ToMemory(TStored stored, string path, IRecordLog? log);

    public abstract JsonNode? ToJson(T value);

    public virtual bool IsLeftOut(T value) => false;
}

/// <summary>A value held the same way in memory and in the stored form.</summary>
public abstract class PlainRecordType<T> : RecordType<T, T>
{
    public override T Absent(T newDefault) => newDefault;

    public override T ToMemory(T stored, string path, IRecordLog? log) => stored;
}

/// <summary>Reads one entry of a stored list; false leaves the entry out.</summary>
public delegate bool RecordEntryReader<TItem>(JsonNode node, [MaybeNullWhen(false)] out TItem item);

/// <summary>The log line of every mend, so all fields say it the same way.</summary>
public sealed class RecordMend
{
    private readonly IRecordLog? log;
    private readonly HashSet<string> notObjects = [];

    internal RecordMend(IRecordLog? log) => this.log = log;

    public void Mended(string path, string what) => log?.Warn($"Record field {path} {what}.");

    public void Warn(string message) => log?.Warn(message);

    internal void NotAnObject(string path)
    {
        if (notObjects.Add(path))
        {
            Mended(path, "is not an object; its fields take their defaults");
        }
    }
}

/// <summary>The kinds of value the record stores. A new kind derives from <see cref="RecordType{T, TStored}"/>.</summary>
public static class RecordTypes
{
    public static readonly PlainRecordType<int> WholeNumber = new IntType(int.MinValue);

    public static readonly PlainRecordType<bool> Bool = new BoolType();

    public static readonly PlainRecordType<string> Text = new TextType();

    /// <summary>A date-time, stored as <see cref="RecordDate"/> text; absent or unreadable reads as the minimum.</summary>
    public static readonly RecordType<DateTime, string?> Date = new DateType();

    public static readonly PlainRecordType<List<string>> Texts = ListOf<string>("a text", TryText, v => JsonValue.Create(v));

    /// <summary>A whole number no lower than <paramref name="minimum"/>; a lower one reads as the minimum.</summary>
    public static PlainRecordType<int> IntAtLeast(int minimum) => new IntType(minimum);

    /// <summary>An array of whole numbers of a fixed length; missing entries are <paramref name="fill"/>.</summary>
    public static PlainRecordType<int[]> Ints(int length, int fill) => new IntsType(length, fill, null);

    /// <summary>As <see cref="Ints"/>, and an entry outside [<paramref name="low"/>, <paramref name="high"/>) other than <paramref name="fill"/> reads as <paramref name="fill"/>.</summary>
    public static PlainRecordType<int[]> IdSlots(int length, int fill, int low, int high) => new IntsType(length, fill, (low, high));

    public static PlainRecordType<bool[]> Bools(int length) => new BoolsType(length);

    /// <summary>
    /// A list of entries of any shape (a text, an object): an entry <paramref name="read"/> cannot use is left
    /// out with a log line naming <paramref name="entryIs"/> ("a text", "a match"). An empty list is left out of a
    /// whole-record write, as the store keeps no empty arrays; a missing one reads as empty.
    /// </summary>
    public static PlainRecordType<List<TItem>> ListOf<TItem>(string entryIs, RecordEntryReader<TItem> read, Func<TItem, JsonNode?> write) =>
        new ListType<TItem>(entryIs, read, write);

    internal static bool TryInt(JsonNode node, out int number)
    {
        number = 0;
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
        {
            return false;
        }

        if (value.TryGetValue(out number))
        {
            return true;
        }

        // 12.0 is a whole number too; 12.5 or 1e12 is not a counter's value.
        if (value.TryGetValue(out double real) && real == Math.Floor(real) && real >= int.MinValue && real <= int.MaxValue)
        {
            number = (int)real;
            return true;
        }

        return false;
    }

    private static string? ReadText(JsonNode node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : null;

    private static bool TryText(JsonNode node, [MaybeNullWhen(false)] out string text)
    {
        text = ReadText(node);
        return text is not null;
    }

    private static JsonArray? ArrayAt(JsonNode node, string path, int length, RecordMend mend)
    {
        if (node is not JsonArray array)
        {
            mend.Mended(path, "is not an array; it takes its defaults");
            return null;
        }

        if (array.Count != length)
        {
            mend.Mended(path, $"has {array.Count} entries instead of {length}; it is padded or trimmed");
        }

        return array;
    }

    private static JsonArray ToArray<TItem>(IEnumerable<TItem> values, Func<TItem, JsonNode?> write)
    {
        var array = new JsonArray();
        foreach (var v in values)
        {
            array.Add(write(v));
        }

        return array;
    }

    private sealed class IntType(int minimum) : PlainRecordType<int>
    {
        public override int Read(JsonNode node, string path, int absent, RecordMend mend)
        {
            if (!TryInt(node, out var number))
            {
                mend.Mended(path, "is not a whole number a counter can hold; it takes its default");
                return absent;
            }

            if (number < minimum)
            {
                mend.Warn($"Record field {path} is {number}; it reads as {minimum}.");
                return minimum;
            }

            return number;
        }

        public override JsonNode? ToJson(int value) => JsonValue.Create(value);
    }

    private sealed class BoolType : PlainRecordType<bool>
    {
        public override bool Read(JsonNode node, string path, bool absent, RecordMend mend)
        {
            if (node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            {
                return value.GetValue<bool>();
            }

            mend.Mended(path, "is not true or false; it takes its default");
            return absent;
        }

        public override JsonNode? ToJson(bool value) => JsonValue.Create(value);
    }

    private sealed class TextType : PlainRecordType<string>
    {
        public override string Read(JsonNode node, string path, string absent, RecordMend mend)
        {
            if (ReadText(node) is { } text)
            {
                return text;
            }

            mend.Mended(path, "is not a text; it takes its default");
            return absent;
        }

        public override JsonNode? ToJson(string value) => JsonValue.Create(value);
    }

    private sealed class DateType : RecordType<DateTime, string?>
    {
        public override string? Absent(DateTime newDefault) => null;

        public override string? Read(JsonNode node, string path, string? absent, RecordMend mend)
        {
            if (ReadText(node) is { } text)
            {
                return text;
            }

            mend.Mended(path, "is not a text; it takes its default");
            return absent;
        }

        public override DateTime ToMemory(string? stored, string path, IRecordLog? log) => RecordDate.Read(stored, path, log);

        public override JsonNode? ToJson(DateTime value) => JsonValue.Create(RecordDate.Format(value));
    }

    private sealed class IntsType(int length, int fill, (int Low, int High)? ids) : PlainRecordType<int[]>
    {
        public override int[] Read(JsonNode node, string path, int[] absent, RecordMend mend)
        {
            if (ArrayAt(node, path, length, mend) is not { } array)
            {
                return absent;
            }

            var result = new int[length];
            Array.Fill(result, fill);
            var bad = 0;
            for (var i = 0; i < Math.Min(length, array.Count); i++)
            {
                if (array[i] is null)
                {
                    continue;
                }

                if (TryInt(array[i]!, out var number))
                {
                    result[i] = number;
                }
                else
                {
                    bad++;
                }
            }

            if (bad > 0)
            {
                mend.Mended(path, $"holds {bad} entries that are not whole numbers; they take their defaults");
            }

            if (ids is var (low, high))
            {
                for (var i = 0; i < result.Length; i++)
                {
                    if (result[i] != fill && (result[i] < low || result[i] >= high))
                    {
                        mend.Mended($"{path}/{i.ToString(CultureInfo.InvariantCulture)}", $"names item {result[i]}, which the catalogue does not have; the slot is empty");
                        result[i] = fill;
                    }
                }
            }

            return result;
        }

        public override JsonNode? ToJson(int[] value) => ToArray(value, v => JsonValue.Create(v));
    }

    private sealed class BoolsType(int length) : PlainRecordType<bool[]>
    {
        public override bool[] Read(JsonNode node, string path, bool[] absent, RecordMend mend)
        {
            if (ArrayAt(node, path, length, mend) is not { } array)
            {
                return absent;
            }

            var result = new bool[length];
            for (var i = 0; i < Math.Min(length, array.Count); i++)
            {
                if (array[i] is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                {
                    result[i] = value.GetValue<bool>();
                }
                else if (array[i] is not null)
                {
                    mend.Mended($"{path}/{i.ToString(CultureInfo.InvariantCulture)}", "is not true or false; it reads as false");
                }
            }

            return result;
        }

        public override JsonNode? ToJson(bool[] value) => ToArray(value, v => JsonValue.Create(v));
    }

    private sealed class ListType<TItem>(string entryIs, RecordEntryReader<TItem> read, Func<TItem, JsonNode?> write)
        : PlainRecordType<List<TItem>>
    {
        public override List<TItem> Read(JsonNode node, string path, List<TItem> absent, RecordMend mend)
        {
            if (node is not JsonArray array)
            {
                mend.Mended(path, "is not a list; it reads as empty");
                return absent;
            }

            var result = new List<TItem>(array.Count);
            foreach (var entry in array)
            {
                if (entry is null)
                {
                    continue;
                }

                if (read(entry, out var item))
                {
                    result.Add(item);
                }
                else
                {
                    mend.Mended(path, $"holds an entry that is not {entryIs}; it is left out");
                }
            }

            return result;
        }

        public override JsonNode? ToJson(List<TItem> value) => ToArray(value, write);

        public override bool IsLeftOut(List<TItem> value) => value.Count == 0;
    }
}
