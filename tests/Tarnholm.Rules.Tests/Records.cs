using System.Text.Json;

namespace Tarnholm.Rules.Tests;

/// <summary>Start records for the tables, and a whole-record text to compare a record before and after.</summary>
internal static class Records
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    public static readonly DateTime Now = new(2026, 5, 4, 12, 0, 0);

    public static UserData With(Action<UserData> setup)
    {
        var record = new UserData { lastTime = Now };
        setup(record);
        return record;
    }

    public static string Text(UserData record) => JsonSerializer.Serialize(record, Fields);
}

/// <summary>A random source that gives the draws a case names, in order, and fails when asked for more.</summary>
internal sealed class ScriptedRandom(float value, params int[] ranges) : IRandomSource
{
    private int next;
    private bool valueTaken;

    public float Value
    {
        get
        {
            Assert.False(valueTaken, "the rule drew the kind twice");
            valueTaken = true;
            return value;
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Assert.True(next < ranges.Length, "the rule drew more than the case scripted");
        var drawn = ranges[next++];
        Assert.InRange(drawn, minInclusive, maxExclusive - 1);
        return drawn;
    }
}
