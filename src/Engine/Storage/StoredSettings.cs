using System.Text.Json;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Storage;

/// <summary>
/// Integers by key, kept in a small JSON file when a path is given (in memory otherwise). Writes are atomic
/// (temporary file, then rename). A damaged file reads as defaults with a warning, and is copied aside before
/// anything overwrites it.
/// </summary>
public sealed class StoredSettings
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _damagedFileNeedsBackup;

    /// <summary>Settings kept in memory only.</summary>
    public StoredSettings(EngineLog log)
    {
        _log = log;
    }

    /// <summary>Settings stored in <paramref name="filePath"/>; an absent file reads as empty.</summary>
    public StoredSettings(string filePath, EngineLog log)
    {
        _log = log;
        FilePath = filePath;
        Load();
    }

    /// <summary>The default file: settings.json in the user's config folder for the game.</summary>
    public static string DefaultFilePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "VexoDefense", "settings.json");

    public string? FilePath { get; }

    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Every stored value, in no particular order.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the file (no-op in memory). Failures are logged, never thrown: the game goes on.</summary>
    public void Save()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
        if (SettingsFileWriter.Write(FilePath, JsonSerializer.Serialize(sorted, WriteOptions), ref _damagedFileNeedsBackup, _log))
        {
            IsDirty = false;
        }
    }

    private void Load()
    {
        if (FilePath is null)
        {
            return;
        }

        try
        {
            if (SettingsFileReader.ReadText(FilePath) is not { } text)
            {
                return;
            }

            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("expected an object of integer values by key");
            }

            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    throw new FormatException($"\"{p.Name}\": expected an integer, got {p.Value.GetRawText()}");
                }

                read[p.Name] = v;
            }

            foreach (var (k, v) in read)
            {
                _values[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            _damagedFileNeedsBackup = true;
            _log.Warning($"{SettingsFileReader.Describe(FilePath, ex, "the settings file cannot be used")}; using defaults");
        }
    }
}
