using System.Globalization;
using System.Text;
using System.Text.Json;
using Vexo.Engine.Core;
using Vexo.Engine.Storage;

namespace Vexo.Sdks.Analytics;

/// <summary>
/// In-process stand-in for the analytics SDK: design events with and without a value, and remote configuration.
/// Events are kept in memory and appended to a JSON-lines file (one object per line: game time, id, value), so a
/// user sees what a build would have sent; nothing leaves the machine. The remote configuration is read from a
/// local JSON file a simulated delay after initialisation, then <see cref="RemoteConfigsUpdated"/> is raised.
/// Main thread only: the delay runs on the game clock and fires inside the frame loop.
/// </summary>
public static class AnalyticsSdk
{
    private static readonly List<AnalyticsEvent> Events = [];
    private static readonly Dictionary<string, string> RemoteValues = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedProblems = new(StringComparer.Ordinal);
    private static AnalyticsSdkSettings s_settings = new();
    private static ITimer? s_fetch;
    private static bool s_ready;
    private static bool s_eventFileFailed;

    static AnalyticsSdk() => EngineStatics.Register(Reset);

    /// <summary>Raised on the main thread when remote configuration has arrived.</summary>
    public static event Action? RemoteConfigsUpdated;

    public static bool IsInitialized { get; private set; }

    /// <summary>Every design event since start, in order.</summary>
    public static IReadOnlyList<AnalyticsEvent> SentEvents => Events;

    /// <summary>Sets the files and clock; takes effect at the next <see cref="Initialize"/>.</summary>
    public static void Configure(AnalyticsSdkSettings settings) => s_settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>Starts the SDK and the fetch of remote configuration; a second call does nothing.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        var delay = TimeSpan.FromSeconds(Math.Max(0.0, s_settings.RemoteConfigDelaySeconds));
        s_fetch = Clock.CreateTimer(static _ => FetchRemoteConfig(), null, delay, Timeout.InfiniteTimeSpan);
    }

    public static void NewDesignEvent(string eventId) => Record(new AnalyticsEvent(GameTime, eventId, null));

    public static void NewDesignEvent(string eventId, float value) => Record(new AnalyticsEvent(GameTime, eventId, value));

    /// <summary>Whether remote configuration has arrived.</summary>
    public static bool IsRemoteConfigsReady() => s_ready;

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none or nothing arrived yet.</summary>
    public static string GetRemoteConfigsValueAsString(string key, string defaultValue) =>
        s_ready && RemoteValues.TryGetValue(key, out var value) ? value : defaultValue;

    private static TimeProvider Clock => s_settings.Clock ?? R3.ObservableSystem.DefaultTimeProvider;

    private static double GameTime => Clock.GetTimestamp() / (double)Clock.TimestampFrequency;

    private static void Record(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e.EventId);
        if (!IsInitialized)
        {
            Report("not-initialised", "analytics: an event was sent before the SDK was initialised; it is dropped");
            return;
        }

        Events.Add(e);
        if (s_settings.EventLogPath is not { } path || s_eventFileFailed)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, ToJsonLine(e));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            s_eventFileFailed = true;
            Report("event-file", "analytics: events cannot be written to " + path + " (" + ex.GetType().Name + "); they stay in memory");
        }
    }

    private static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", Math.Round(e.GameTime, 3));
            writer.WriteString("event", e.EventId);
            if (e.Value is { } value)
            {
                writer.WriteNumber("value", value);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void FetchRemoteConfig()
    {
        s_fetch?.Dispose();
        s_fetch = null;
        if (s_settings.RemoteConfigPath is not { } path || !File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), SettingsFileReader.JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report("config-shape", "analytics: " + path + ": expected an object of remote values; no configuration arrives");
                return;
            }

            RemoteValues.Clear();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                RemoteValues[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => property.Value.GetDouble().ToString(CultureInfo.InvariantCulture),
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (JsonException ex)
        {
            Report("config-json", "analytics: " + path + ": not valid JSON (line " + (ex.LineNumber + 1) + "); no configuration arrives");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report("config-read", "analytics: " + path + " could not be read (" + ex.GetType().Name + "); no configuration arrives");
            return;
        }

        s_ready = true;
        RemoteConfigsUpdated?.Invoke();
    }

    private static void Report(string kind, string text)
    {
        if (ReportedProblems.Add(kind))
        {
            s_settings.ReportProblem?.Invoke(text);
        }
    }

    private static void Reset()
    {
        s_fetch?.Dispose();
        s_fetch = null;
        Events.Clear();
        RemoteValues.Clear();
        ReportedProblems.Clear();
        s_settings = new AnalyticsSdkSettings();
        s_ready = false;
        s_eventFileFailed = false;
        IsInitialized = false;
        RemoteConfigsUpdated = null;
    }
}
