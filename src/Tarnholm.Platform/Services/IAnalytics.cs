namespace Tarnholm.Platform.Services;

/// <summary>Named events with optional parameters. Never pass a password, hash or token as a parameter.</summary>
public interface IAnalytics
{
    /// <summary>When false, events are dropped.</summary>
    bool CollectionEnabled { get; set; }

    void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters);
}

/// <summary>One event parameter: a text, a whole number or a floating-point number.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, object value)
    {
        Name = name;
        Value = value;
    }

    public string Name { get; }

    /// <summary>A <see cref="string"/>, <see cref="long"/> or <see cref="double"/>.</summary>
    public object Value { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, value);

    public static AnalyticsParameter Of(string name, long value) => new(name, value);

    public static AnalyticsParameter Of(string name, double value) => new(name, value);
}

/// <summary>The standard event names; the game's other events go by the names the game gives them.</summary>
public static class AnalyticsEvents
{
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string SignUp = "sign_up";
    public const string Login = "login";
    public const string Purchase = "purchase";
    public const string ScreenView = "screen_view";
}

/// <summary>The standard parameter names of the standard events.</summary>
public static class AnalyticsParameterNames
{
    public const string Level = "level";
    public const string LevelName = "level_name";
    public const string Success = "success";
    public const string Method = "method";
    public const string ItemName = "item_name";
    public const string ScreenName = "screen_name";
    public const string Value = "value";
    public const string Currency = "currency";
}
