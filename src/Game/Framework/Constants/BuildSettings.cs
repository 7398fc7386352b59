using System.Text.Json;
using Vexo.Sdks.Attribution;

namespace Vexo.Game.Framework.Constants;

/// <summary>
/// Settings supplied with each build rather than written in code: an environment variable, or else a
/// <c>build.settings.json</c> file next to the executable. Values that do not have the expected form read as
/// empty. Secret values are never logged.
/// </summary>
public static class BuildSettings
{
    public const string AttributionApiKeyVariable = "VEXO_ATTRIBUTION_API_KEY";
    public const string AttributionApiKeyProperty = "attributionApiKey";
    public const string FileName = "build.settings.json";

    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The attribution API key from the environment, else from the file; empty when absent or malformed.</summary>
    public static string ReadAttributionApiKey(Func<string, string?>? environment = null, string? filePath = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? value = environment(AttributionApiKeyVariable);
        if (string.IsNullOrEmpty(value))
        {
            value = ReadFileValue(filePath ?? DefaultFilePath, AttributionApiKeyProperty);
        }

        value = value?.Trim();
        return AttributionSdk.IsWellFormedKey(value) ? value! : string.Empty;
    }

    private static string? ReadFileValue(string path, string property)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(property, out var element)
                && element.ValueKind == JsonValueKind.String
                ? element.GetString()
                : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // A damaged settings file leaves the build unconfigured; the game runs on without attribution.
            return null;
        }
    }
}
