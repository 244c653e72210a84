using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Services;

/// <summary>
/// The game's analytics events. They are collected in the world's <see cref="AnalyticsLog"/>; the host writes
/// them out (one JSON line each) through the analytics service.
/// </summary>
public static class GameAnalytics
{
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string Win = "Win";
    public const string Lose = "Lose";

    public static void LogEvent(string name) => World.CurrentOrNull?.TryGet<AnalyticsLog>()?.Add(name, World.Current.Time);
}

/// <summary>Analytics events not yet handed to the analytics service, oldest first.</summary>
public sealed class AnalyticsLog
{
    private readonly List<(double Time, string Name)> pending = new(8);

    public int Count => pending.Count;

    public (double Time, string Name) this[int index] => pending[index];

    internal void Add(string name, double time) => pending.Add((time, name));

    /// <summary>Moves every pending event into <paramref name="into"/>.</summary>
    public void Drain(List<(double Time, string Name)> into)
    {
        into.AddRange(pending);
        pending.Clear();
    }

    public bool Contains(string name)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Name == name) return true;
        }
        return false;
    }
}
