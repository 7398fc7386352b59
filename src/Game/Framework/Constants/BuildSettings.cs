using System.Text.Json;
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

    private const string ExpectedKeyForm = "expected 32 capital letters and digits";

    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The attribution API key from the environment, else from the file; empty when absent or malformed.</summary>
    public static string ReadAttributionApiKey(Func<string, string?>? environment = null, string? filePath = null) =>
        ReadAttributionApiKey(out _, environment, filePath);

    /// <summary>As <see cref="ReadAttributionApiKey(Func{string, string?}?, string?)"/>; <paramref name="problem"/> says what was wrong with a value that was supplied, or is null.</summary>
    public static string ReadAttributionApiKey(out string? problem, Func<string, string?>? environment = null, string? filePath = null)
    {
        problem = null;
        environment ??= Environment.GetEnvironmentVariable;
        string source = "environment variable " + AttributionApiKeyVariable;
        string? value = environment(AttributionApiKeyVariable);
        if (string.IsNullOrEmpty(value))
        {
            filePath ??= DefaultFilePath;
            source = filePath + ": \"" + AttributionApiKeyProperty + "\"";
            value = ReadFileValue(filePath, AttributionApiKeyProperty, out problem);
        }

        if (value is null)
        {
            return string.Empty;
        }

        value = value.Trim();
        if (AttributionSdk.IsWellFormedKey(value))
        {
            return value;
        }

        problem = "the attribution API key in " + source + " is not usable (" + ExpectedKeyForm + ", got " + value.Length + " characters); attribution stays off";
        return string.Empty;
    }

    private static string? ReadFileValue(string path, string property, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = path + ": expected an object of settings; attribution stays off";
                return null;
            }

            if (!doc.RootElement.TryGetProperty(property, out var element))
            {
                return null;
            }

            if (element.ValueKind != JsonValueKind.String)
            {
                problem = path + ": \"" + property + "\": expected a string, " + ExpectedKeyForm + "; attribution stays off";
                return null;
            }

            return element.GetString();
        }
        catch (JsonException ex)
        {
            // The parser's message carries line and position only, never the file's text.
            problem = path + ": not valid JSON (line " + (ex.LineNumber + 1) + ", position " + (ex.BytePositionInLine + 1) + "); attribution stays off";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = path + ": could not be read (" + ex.GetType().Name + "); attribution stays off";
            return null;
        }
    }
}
