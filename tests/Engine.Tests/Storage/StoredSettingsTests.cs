/*
 * Checks that values saved through StoredSettings come back on a fresh read, and that a file or
 * folder it cannot use costs defaults and a logged warning, not an exception. Each test works in
 * its own temporary folder, made in the constructor and deleted by Dispose. Open builds a new
 * instance over the same path, so a second Open shows what the disk holds, not what the first
 * instance remembers. The instances share _sink, so a test that counts entries does so before it
 * opens the file again.
 */
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"vexo-settings-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _sink = new();

    public StoredSettingsTests() => Directory.CreateDirectory(_dir);

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private StoredSettings Open() => new(FilePath, new EngineLog(_sink));

    [Fact]
    public void Values_survive_a_save_and_a_fresh_read_without_leaving_a_temporary_file()
    {
        var settings = Open();
        settings.SetInt("Ingame", 3);
        settings.Save();

        Assert.Equal(3, Open().GetInt("Ingame", 1));
        // The whole folder listing is compared, so a leftover temporary file beside the settings
        // would fail here.
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void An_absent_key_reads_as_the_default()
    {
        Assert.Equal(1, Open().GetInt("Ingame", 1));
    }

    [Theory]
    [InlineData("{ not json", ":1:3: the settings file cannot be used ('n' is an invalid start of a property name")]
    [InlineData("""{"Ingame": "three"}""", "\"Ingame\": expected an integer, got \"three\"")]
    [InlineData("[1, 2]", "expected an object")]
    public void A_damaged_file_reads_as_defaults_with_a_warning_and_is_backed_up_before_overwrite(string content, string expected)
    {
        File.WriteAllText(FilePath, content);

        var settings = Open();

        Assert.Equal(1, settings.GetInt("Ingame", 1));
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(expected, warning.Message);

        settings.SetInt("Ingame", 2);
        settings.Save();
        // The damaged text must outlive the save that replaces it, byte for byte as a string,
        // under the .damaged name.
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal(2, Open().GetInt("Ingame"));
    }

    [Theory]
    [InlineData(HardFiles.DeepNesting, ":1:65: the settings file cannot be used (The maximum configured depth of 64 has been exceeded")]
    [InlineData(HardFiles.BinaryGarbage, ":1:1: the settings file cannot be used (")]
    [InlineData(HardFiles.TooBig, ": the settings file cannot be used (the file is 2.0 MB, far more than it could hold)")]
    public void Hard_inputs_read_as_defaults_with_one_located_line_and_are_kept_before_a_save(string kind, string expected)
    {
        // The size of 2 is what the TooBig case expects to read back as "2.0 MB".
        HardFiles.Make(FilePath, kind, megabytes: 2);
        // Bytes are compared, not text, because decoding binary content could hide a difference.
        byte[] content = File.ReadAllBytes(FilePath);

        var settings = Open();

        Assert.Equal(1, settings.GetInt("Ingame", 1));
        var warning = Assert.Single(_sink.Entries);
        // Only the start of the message is compared, so the parser's own wording may follow.
        // Math.Min keeps a shorter message from throwing in the slice, and the assert then shows
        // both strings.
        Assert.Equal(FilePath + expected, warning.Message[..Math.Min(warning.Message.Length, FilePath.Length + expected.Length)]);
        Assert.DoesNotContain('\n', warning.Message);
        settings.SetInt("Ingame", 2);
        settings.Save();
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".damaged"));
        Assert.Equal(2, Open().GetInt("Ingame"));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_reported_and_left_alone()
    {
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "keep.txt"), "mine");

        var settings = Open();
        settings.SetInt("Ingame", 2);
        settings.Save();

        Assert.Equal(1, Open().GetInt("Ingame", 1));
        // Two opens and a failed save can each log, so the messages are searched for, not counted.
        Assert.Contains(_sink.Entries, static e => e.Message.EndsWith("settings.json: the settings file cannot be used (a folder stands where the file should be); using defaults", StringComparison.Ordinal));
        Assert.Contains(_sink.Entries, static e => e.Message.Contains("settings could not be saved", StringComparison.Ordinal));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(FilePath, "keep.txt")));
        // A failed save keeps the change pending.
        Assert.True(settings.IsDirty);
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_made_fails_the_save_with_a_warning_and_the_game_goes_on()
    {
        // A file where the folder should be stops the write for every user, root included.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var settings = new StoredSettings(Path.Combine(blocked, "settings.json"), new EngineLog(_sink));
        settings.SetInt("Ingame", 2);

        settings.Save();

        Assert.True(settings.IsDirty);
        // Single also proves that opening a path with no readable file there logged nothing; the
        // one entry comes from the save.
        Assert.Contains("settings could not be saved", Assert.Single(_sink.Entries).Message);
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_settings_folder_fails_the_save_with_a_warning_and_keeps_the_old_file()
    {
        Skip.If(Environment.UserName == "root", "permissions do not stop root from writing (CI runs as root); the blocked-folder test covers a failed save");
        File.WriteAllText(FilePath, """{ "Ingame": 3 }""");
        // Read and execute still let the old file be opened, while the missing write bit stops new
        // entries in the folder.
        File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var settings = Open();
            settings.SetInt("Ingame", 4);
            settings.Save();

            Assert.True(settings.IsDirty);
            Assert.Contains("settings could not be saved", Assert.Single(_sink.Entries).Message);
            Assert.Equal(3, Open().GetInt("Ingame"));
        }
        finally
        {
            // Write permission has to come back even after a failed assert, or Dispose could not
            // delete the folder.
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
