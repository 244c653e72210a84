/*
 * Holds one analytics event: when it happened, its name and its parameters.
 */
namespace Tarnholm.Platform.Services;

public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, IReadOnlyList<AnalyticsParameter> Parameters);
