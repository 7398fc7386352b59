using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;

namespace Vexo.Desktop.Settings;

/// <summary>
/// Reads and writes <see cref="UserSettings"/> as JSON. Writes go to a temporary file that is then renamed over
/// the old one, so a crash never leaves half a file. A damaged file reads as defaults with a warning, and is
/// kept aside (".damaged") before the first save replaces it. A save writes only when a value differs from what
/// was read, and keeps the keys this version does not know (a newer one may have written them).
/// </summary>
internal sealed class UserSettingsFile(string path, EngineLog log)
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private bool _keepDamagedCopy;
    private UserSettings? _read;

    public string Path { get; } = path;

    /// <summary>desktop.json in the user's config folder for the game (XDG_CONFIG_HOME on Linux).</summary>
    public static string DefaultPath => System.IO.Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "VexoDefense",
        "desktop.json");

    public UserSettings Load()
    {
        try
        {
            if (SettingsFileReader.ReadText(Path) is not { } text)
            {
                _read = new UserSettings();
                return _read;
            }

            var read = JsonSerializer.Deserialize<UserSettings>(text, Json)
                ?? throw new JsonException("the file holds no settings object");
            _read = read.Sanitised();
            return _read;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _keepDamagedCopy = true;
            log.Warning($"{SettingsFileReader.Describe(Path, ex, "the settings file cannot be used")}; using the default settings");
            return new UserSettings();
        }
    }

    /// <summary>Writes atomically when a value changed; failures are logged and the game goes on.</summary>
    public void Save(UserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings == _read)
        {
            return;
        }

        var file = (_keepDamagedCopy ? null : ReadObject()) ?? new JsonObject();

        foreach (var (key, value) in JsonSerializer.SerializeToNode(settings, Json)!.AsObject())
        {
            file[key] = value?.DeepClone();
        }

        if (SettingsFileWriter.Write(Path, file.ToJsonString(Json), ref _keepDamagedCopy, log))
        {
            _read = settings;
        }
    }

    // The file as it stands, so keys of other versions survive the save; null where there is no readable object.
    private JsonObject? ReadObject()
    {
        try
        {
            return File.Exists(Path) ? JsonNode.Parse(File.ReadAllText(Path), documentOptions: SettingsFileReader.JsonOptions) as JsonObject : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
