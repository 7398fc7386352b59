using System.Text.Json;

namespace Vexo.Engine.Storage;

/// <summary>
/// Reads a small hand-edited JSON settings file: comments and trailing commas allowed, an object at the top.
/// What goes wrong is told in words for a warning (where bad JSON breaks, never the file's text, which may
/// hold a key), so each reader adds only its file name and what it does without the file.
/// </summary>
public static class JsonSettingsFile
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The file parsed, its root an object; dispose it. Null when there is no file (<paramref name="problem"/>
    /// null) or when it cannot be used (<paramref name="problem"/> says why: not valid JSON at a line and
    /// position, not readable, or not an object).
    /// </summary>
    public static JsonDocument? Read(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), Options);
        }
        catch (JsonException ex)
        {
            problem = "not valid JSON (line " + (ex.LineNumber + 1) + ", position " + (ex.BytePositionInLine + 1) + ")";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "could not be read (" + ex.GetType().Name + ")";
            return null;
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            problem = "expected an object of settings";
            return null;
        }

        return doc;
    }
}
