using System.Text.Json;
using Vexo.Engine.Storage;
using Vexo.Sdks.Ads;
using Vexo.Sdks.Attribution;

namespace Vexo.Game.Framework.Constants;

/// <summary>
/// Settings supplied with each build rather than written in code: an environment variable, or else a
/// <c>build.settings.json</c> file next to the executable. A value without the expected form reads as empty
/// and comes with a problem text for the log. Problem texts never contain the value: the key is a secret.
/// </summary>
public static class BuildSettings
{
    public const string AttributionApiKeyVariable = "VEXO_ATTRIBUTION_API_KEY";
    public const string AttributionApiKeyProperty = "attributionApiKey";
    public const string FileName = "build.settings.json";

    private const string UnitIdForm = "expected 1 to 64 letters, digits, '-' and '_'";
    private const string NoUnitAds = "this unit serves no ads";

    public static readonly BuildSetting AttributionApiKey = new(
        AttributionApiKeyVariable, AttributionApiKeyProperty, "the attribution API key", AttributionSdk.IsWellFormedKey, "expected 32 capital letters and digits", "attribution stays off");

    public static readonly BuildSetting AdSdkKey = new(
        "VEXO_AD_SDK_KEY", "adSdkKey", "the ad SDK key", MediationSdk.IsWellFormedKey, "expected 86 letters, digits, '-' and '_'", "the ad network accepts no requests");

    public static readonly BuildSetting AdBannerId = new("VEXO_AD_BANNER_ID", "adBannerId", "the banner unit id", MediationSdk.IsWellFormedUnitId, UnitIdForm, NoUnitAds);

    public static readonly BuildSetting AdRectangleId = new("VEXO_AD_RECTANGLE_ID", "adRectangleId", "the rectangle unit id", MediationSdk.IsWellFormedUnitId, UnitIdForm, NoUnitAds);

    public static readonly BuildSetting AdInterstitialId = new("VEXO_AD_INTERSTITIAL_ID", "adInterstitialId", "the interstitial unit id", MediationSdk.IsWellFormedUnitId, UnitIdForm, NoUnitAds);

    public static readonly BuildSetting AdVideoId = new("VEXO_AD_VIDEO_ID", "adVideoId", "the rewarded video unit id", MediationSdk.IsWellFormedUnitId, UnitIdForm, NoUnitAds);

    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The attribution API key from the environment, else from the file; empty when absent or malformed.</summary>
    public static string ReadAttributionApiKey(Func<string, string?>? environment = null, string? filePath = null) =>
        Read(AttributionApiKey, out _, environment, filePath);

    /// <summary>As <see cref="ReadAttributionApiKey(Func{string, string?}?, string?)"/>; <paramref name="problem"/> says what was wrong with a value that was supplied, or is null.</summary>
    public static string ReadAttributionApiKey(out string? problem, Func<string, string?>? environment = null, string? filePath = null) =>
        Read(AttributionApiKey, out problem, environment, filePath);

    /// <summary>
    /// <paramref name="setting"/> from the environment, else from the file; empty when absent or malformed.
    /// <paramref name="problem"/> says what was wrong with a value that was supplied (its source and length,
    /// never the value), or is null.
    /// </summary>
    public static string Read(BuildSetting setting, out string? problem, Func<string, string?>? environment = null, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(setting);
        problem = null;
        environment ??= Environment.GetEnvironmentVariable;
        string source = "environment variable " + setting.Variable;
        string? value = environment(setting.Variable);
        if (string.IsNullOrEmpty(value))
        {
            filePath ??= DefaultFilePath;
            source = filePath + ": \"" + setting.Property + "\"";
            value = ReadFileValue(filePath, setting, out problem);
        }

        if (value is null)
        {
            return string.Empty;
        }

        value = value.Trim();
        if (setting.IsWellFormed(value))
        {
            return value;
        }

        problem = setting.Description + " in " + source + " is not usable (" + setting.ExpectedForm + ", got " + value.Length + " characters); " + setting.WithoutIt;
        return string.Empty;
    }

    private static string? ReadFileValue(string path, BuildSetting setting, out string? problem)
    {
        problem = null;
        using var doc = SettingsFileReader.ReadJsonObject(path, out string? fileProblem);
        if (doc is null)
        {
            // No file is no problem; a damaged one is told by where it breaks, never by its text.
            problem = fileProblem is null ? null : path + ": " + fileProblem + "; " + setting.WithoutIt;
            return null;
        }

        string property = setting.Property;
        if (!doc.RootElement.TryGetProperty(property, out var element))
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.String)
        {
            problem = path + ": \"" + property + "\": expected a string, " + setting.ExpectedForm + "; " + setting.WithoutIt;
            return null;
        }

        return element.GetString();
    }
}
