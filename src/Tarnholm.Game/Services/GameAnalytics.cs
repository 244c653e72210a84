using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;

namespace Tarnholm.Game.Services;

/// <summary>The game's analytics events, logged through the world's analytics service.</summary>
public static class GameAnalytics
{
    public const string LevelStart = AnalyticsEvents.LevelStart;
    public const string LevelEnd = AnalyticsEvents.LevelEnd;
    public const string Win = "Win";
    public const string Lose = "Lose";

    public static void LogEvent(string name) => GameServices.Of(World.Current).Analytics.LogEvent(name);
}
