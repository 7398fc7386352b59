using System.Text.Json;

namespace Vexo.Engine.Storage;

/// <summary>
/// Reads the small files a player may edit by hand (settings, bindings) and words their faults as one located
/// line. A folder, or a file far larger than any of these holds, is refused before it is read.
/// </summary>
public static class SettingsFileReader
{
    /// <summary>The largest such file read, in bytes; the game's own are well under a kilobyte.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Comments and trailing commas are allowed: people edit these files by hand.</summary>
    public static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Whether there is a file to read at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">A folder stands where the file should, or the file is too large; the message says which.</exception>
    public static bool Exists(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException("a folder stands where the file should be");
        }

        if (!File.Exists(path))
        {
            return false;
        }

        long length = new FileInfo(path).Length;
        return length <= MaxBytes
            ? true
            : throw new IOException($"the file is {length / (1024d * 1024d):0.0} MB, far more than it could hold");
    }

    /// <summary>The file's text, or null when there is none.</summary>
    /// <exception cref="IOException">See <see cref="Exists"/>, or the file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string? ReadText(string path) => Exists(path) ? File.ReadAllText(path) : null;

    /// <summary>"path:line:column" of a JSON fault (1-based), or the path alone where the reader gave no position.</summary>
    public static string Where(string path, JsonException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        return exception.LineNumber is { } line
            ? $"{path}:{line + 1}:{(exception.BytePositionInLine ?? 0) + 1}"
            : path;
    }

    /// <summary>The reader's message without the 0-based position and path it appends, which <see cref="Where"/> gives.</summary>
    public static string Reason(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string message = exception.Message;
        foreach (var tail in (ReadOnlySpan<string>)[" Path: ", " LineNumber: ", " | LineNumber: "])
        {
            int cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut];
            }
        }

        return message.TrimEnd().TrimEnd('.');
    }

    /// <summary>
    /// One line for a file that could not be used, located where the fault is a JSON one:
    /// "path:line:column: <paramref name="what"/> (reason)".
    /// </summary>
    public static string Describe(string path, Exception exception, string what) =>
        exception is JsonException json ? $"{Where(path, json)}: {what} ({Reason(json)})" : $"{path}: {what} ({Reason(exception)})";

    /// <summary>
    /// A JSON file of settings, its root an object, parsed; dispose it. Its faults are worded for a caller that adds
    /// the path and what it does without the file (line and position of bad JSON, never the file's text, which
    /// may hold a key). Null when there is no file (<paramref name="problem"/> null) or when
    /// it cannot be used (<paramref name="problem"/> says why: not valid JSON, not readable, or not an object).
    /// It serves files that ship beside the game (the build's settings, the ad network's) and, unlike
    /// <see cref="ReadText"/>, refuses no folder or large file before reading.
    /// </summary>
    public static JsonDocument? ReadJsonObject(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), JsonOptions);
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
