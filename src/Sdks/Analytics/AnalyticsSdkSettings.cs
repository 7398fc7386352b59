namespace Vexo.Sdks.Analytics;

/// <summary>Where the analytics stand-in files its events and finds its remote configuration; set before it is initialised.</summary>
public sealed class AnalyticsSdkSettings
{
    /// <summary>The JSON-lines file each design event is appended to; none when null (events are still recorded in memory).</summary>
    public string? EventLogPath { get; init; }

    /// <summary>A JSON object of remote values ("key": "text" or a number or a flag); no configuration ever arrives when null or missing.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Game seconds between initialisation and the arrival of the remote configuration, as a network fetch would take.</summary>
    public double RemoteConfigDelaySeconds { get; init; } = 1.0;

    /// <summary>The clock of delays and event times; R3's default time provider (the game clock) when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Told, once per kind, what went wrong with the files (never their contents); nowhere when null.</summary>
    public Action<string>? ReportProblem { get; init; }
}
