namespace Vexo.Sdks.Analytics;

/// <summary>A design event as the stand-in filed it: game time in seconds, the colon-separated id and the value if any.</summary>
public readonly record struct AnalyticsEvent(double GameTime, string EventId, float? Value);
