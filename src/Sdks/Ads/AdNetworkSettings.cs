using System.Globalization;
using System.Text.Json;
using Vexo.Engine.Storage;

namespace Vexo.Sdks.Ads;

/// <summary>
/// How the simulated network behaves: how often it fills a request, how often a loaded ad fails to display, how
/// long loads and start-up take, and what a full-screen ad looks like on screen. Read from a JSON file (comments
/// allowed); a missing or damaged file gives the defaults and one warning.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string FileName = "ad-network.json";

    /// <summary>Chance, 0 to 1, that a load (or a banner request) gets an ad.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Chance, 0 to 1, that a loaded full-screen ad fails to display when shown.</summary>
    public float DisplayFailureRate { get; init; } = 0.05f;

    /// <summary>Seconds of game time between a load request and its answer.</summary>
    public float LoadLatencySeconds { get; init; } = 1f;

    /// <summary>Seconds of game time from the start of initialisation to its finished event.</summary>
    public float InitializationSeconds { get; init; } = 0.5f;

    /// <summary>Seconds an interstitial stays on screen before its close button appears.</summary>
    public float InterstitialCloseDelaySeconds { get; init; } = 3f;

    /// <summary>Length of a rewarded video in seconds; the reward is granted when it has played to the end.</summary>
    public float RewardedVideoSeconds { get; init; } = 8f;

    public string RewardLabel { get; init; } = "coins";

    public int RewardAmount { get; init; } = 50;

    /// <summary>The settings in <paramref name="path"/>; the defaults with a warning (file and field, what was expected) when it is missing or damaged.</summary>
    public static AdNetworkSettings Load(string path, out string? warning)
    {
        warning = null;
        if (!File.Exists(path))
        {
            warning = path + ": not found; the simulated ad network uses its defaults";
            return new AdNetworkSettings();
        }

        using var doc = SettingsFileReader.ReadJsonObject(path, out string? problem);
        var settings = doc is null ? new AdNetworkSettings() : Read(doc.RootElement, out problem);
        if (problem is not null)
        {
            warning = path + ": " + problem + "; the simulated ad network uses its defaults";
            return new AdNetworkSettings();
        }

        return settings;
    }

    // The numeric settings: name in the file, allowed range, whether it must be whole, and how it is set.
    private static readonly NumberSetting[] Numbers =
    [
        new("fillRate", 0f, 1f, false, static (s, v) => s with { FillRate = v }),
        new("displayFailureRate", 0f, 1f, false, static (s, v) => s with { DisplayFailureRate = v }),
        new("loadLatencySeconds", 0f, 600f, false, static (s, v) => s with { LoadLatencySeconds = v }),
        new("initializationSeconds", 0f, 600f, false, static (s, v) => s with { InitializationSeconds = v }),
        new("interstitialCloseDelaySeconds", 0f, 600f, false, static (s, v) => s with { InterstitialCloseDelaySeconds = v }),
        new("rewardedVideoSeconds", 0.1f, 600f, false, static (s, v) => s with { RewardedVideoSeconds = v }),
        new("rewardAmount", 1f, 1_000_000f, true, static (s, v) => s with { RewardAmount = (int)v }),
    ];

    private const string RewardLabelName = "rewardLabel";

    private static AdNetworkSettings Read(JsonElement root, out string? problem)
    {
        problem = null;
        var s = new AdNetworkSettings();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            if (p.Name == RewardLabelName)
            {
                if (v.ValueKind != JsonValueKind.String || v.GetString() is not { Length: > 0 and <= 32 } label)
                {
                    problem = "\"" + RewardLabelName + "\": expected a text of 1 to 32 characters";
                    return s;
                }

                s = s with { RewardLabel = label };
                continue;
            }

            var number = Array.Find(Numbers, n => n.Name == p.Name);
            if (number is null)
            {
                problem = "\"" + p.Name + "\": unknown setting (known: " + string.Join(", ", Array.ConvertAll(Numbers, n => n.Name)) + ", " + RewardLabelName + ")";
                return s;
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || d < number.Min || d > number.Max || (number.Whole && d != Math.Floor(d)))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"\"{number.Name}\": expected {(number.Whole ? "a whole number" : "a number")} from {number.Min} to {number.Max}, got {Describe(v)}");
                return s;
            }

            s = number.Set(s, (float)d);
        }

        return s;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "an " + v.ValueKind.ToString().ToLowerInvariant(),
    };

    private sealed record NumberSetting(string Name, float Min, float Max, bool Whole, Func<AdNetworkSettings, float, AdNetworkSettings> Set);
}
