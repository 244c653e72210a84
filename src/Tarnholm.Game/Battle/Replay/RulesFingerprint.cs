/*
 * Reflects over the listed tuning tables on first use, turns their numeric public static fields
 * and properties into "Table.Member=value" lines, then sorts and hashes them. ReplayRecorder
 * stores the result in each replay and ReplayRun.Check refuses a file whose value differs.
 * Changing a number, or just renaming a member, therefore shuts out replays recorded before.
 */
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Tarnholm.Game.Battle.Replay;

/// <summary>
/// A short name for the battle's rules: the rules revision and every number of the battle's tuning tables. Two
/// games with the same fingerprint fight the same battle from the same seed and placements, whatever their versions.
/// </summary>
public static class RulesFingerprint
{
    /// <summary>
    /// A span cannot be boxed, so PropertyInfo.GetValue cannot return one; the getter is called
    /// through this typed delegate instead.
    /// </summary>
    private delegate ReadOnlySpan<T> SpanGetter<T>();

    /// <summary>
    /// Rules outside these tables reach the fingerprint only through RulesRevision.
    /// </summary>
    private static readonly Type[] BattleTables =
    [
        typeof(Tuning.Pieces), typeof(Tuning.Battle), typeof(Tuning.Board), typeof(Tuning.Search),
        typeof(Tuning.Strike), typeof(Tuning.Animation), typeof(Tuning.Ai), typeof(Tuning.Placement),
    ];

    private static readonly Lazy<string> Value = new(Compute);

    public static string Current => Value.Value;

    private static string Compute()
    {
        var entries = new List<string> { "revision=" + Tuning.Replay.RulesRevision.ToString(CultureInfo.InvariantCulture) };
        foreach (var table in BattleTables)
        {
            foreach (var f in table.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                // A const has no storage at run time, so its value is read from the metadata.
                var v = f.IsLiteral ? f.GetRawConstantValue() : f.GetValue(null);
                if (Text(v) is { } t) entries.Add($"{table.Name}.{f.Name}={t}");
            }
            foreach (var p in table.GetProperties(BindingFlags.Public | BindingFlags.Static))
            {
                var getter = p.GetGetMethod();
                if (getter is null) continue;
                string? t = null;
                // Span properties of other element types leave t null and are not counted.
                if (p.PropertyType == typeof(ReadOnlySpan<float>)) t = Join(getter.CreateDelegate<SpanGetter<float>>()());
                else if (p.PropertyType == typeof(ReadOnlySpan<int>)) t = Join(getter.CreateDelegate<SpanGetter<int>>()());
                else if (!p.PropertyType.IsByRefLike) t = Text(p.GetValue(null));
                if (t is not null) entries.Add($"{table.Name}.{p.Name}={t}");
            }
        }
        // Reflection promises no member order; the ordinal sort keeps the hash independent of it
        // and of culture.
        entries.Sort(StringComparer.Ordinal);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', entries)));
        // Four bytes give eight hex digits.
        return Convert.ToHexStringLower(hash.AsSpan(0, 4));
    }

    // Numbers and tables of numbers decide battles; names of meshes and scenes do not.
    private static string? Text(object? v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        int or long or bool => Convert.ToString(v, CultureInfo.InvariantCulture),
        float[] a => Join<float>(a),
        int[] a => Join<int>(a),
        _ => null,
    };

    private static string Join<T>(ReadOnlySpan<T> values) where T : IFormattable
    {
        var s = new StringBuilder();
        // The comma ends each value, so 1, 2 gives "1,2," while 12 gives "12,".
        foreach (var v in values) s.Append(v.ToString(null, CultureInfo.InvariantCulture)).Append(',');
        return s.ToString();
    }
}
