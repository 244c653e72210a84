/*
 * Collects analytics events in a list guarded by one lock, so logging and reading can happen on
 * different threads.
 */
namespace Tarnholm.Platform.Services;

/// <summary>Keeps events in memory for tests.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly Lock gate = new();
    private readonly List<AnalyticsEvent> events = [];

    public bool CollectionEnabled { get; set; } = true;

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                // The copy lets a caller enumerate the result while later events are still being
                // added.
                return events.ToArray();
            }
        }
    }

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!CollectionEnabled)
        {
            return;
        }

        // A span cannot be stored and may point at the caller's stack, so the event gets its own
        // array.
        var copy = parameters.ToArray();
        lock (gate)
        {
#pragma warning disable RS0030 // An analytics event is stamped with the wall-clock time it was sent, as a real service would.
            events.Add(new AnalyticsEvent(DateTimeOffset.UtcNow, name, copy));
#pragma warning restore RS0030
        }
    }
}
