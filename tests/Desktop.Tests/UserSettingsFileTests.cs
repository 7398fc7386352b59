/*
 * Checks that desktop settings survive a save and load, and that missing, damaged, oversized or
 * hand-edited files are handled without an exception. Each test works on a path in its own
 * temporary folder and reads the outcome from three places: the settings returned, the files on
 * disk and the entries in the memory log. An empty log is part of the contract wherever the input
 * is acceptable.
 */
using Vexo.Desktop.Settings;
using Vexo.Engine.Logging;
using Vexo.Testing;

namespace Vexo.Desktop.Tests;

public sealed class UserSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vexo-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The "sub" folder does not exist at first, so a save has to create it; tests that prepare a
    /// file create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "sub", "desktop.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Saved_settings_read_back_and_no_temporary_file_is_left()
    {
        var settings = new UserSettings { WindowWidth = 1600, WindowHeight = 900, Fullscreen = true, Vsync = false, MasterVolume = 0.5f, MusicVolume = 0.25f, EffectsVolume = 0.75f };

        new UserSettingsFile(FilePath, new EngineLog(_log)).Save(settings);
        var read = new UserSettingsFile(FilePath, new EngineLog(_log)).Load();

        Assert.Equal(settings, read);
        // Listing the whole folder catches a leftover temporary file whatever its name is.
        Assert.Equal(["desktop.json"], Directory.GetFiles(Path.GetDirectoryName(FilePath)!).Select(Path.GetFileName));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_missing_file_reads_as_defaults_without_a_warning()
    {
        var read = new UserSettingsFile(FilePath, new EngineLog(_log)).Load();

        Assert.Equal(new UserSettings(), read);
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"windowWidth\": \"wide\"}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_damaged_file_reads_as_defaults_with_a_warning_and_is_kept_aside_on_save(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var file = new UserSettingsFile(FilePath, new EngineLog(_log));

        var read = file.Load();
        // The width is changed because a save with nothing changed leaves the file alone, and then
        // nothing would be set aside.
        file.Save(read with { WindowWidth = 1000 });

        Assert.Equal(new UserSettings(), read);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal) && e.Message.Contains(FilePath, StringComparison.Ordinal));
        // The damaged text must survive unaltered beside the new file, so the user can still
        // recover it.
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal(1000, new UserSettingsFile(FilePath, new EngineLog(_log)).Load().WindowWidth);
    }

    [Fact]
    public void Out_of_range_values_are_brought_into_range_and_unknown_fields_ignored()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Each number lies outside its range on a known side: width 5 rises to the minimum, height
        // 100000 falls to the maximum, volume 7 becomes 1 and -1 becomes 0. None of this is worth
        // a warning.
        File.WriteAllText(FilePath, "{\"windowWidth\": 5, \"windowHeight\": 100000, \"masterVolume\": 7, \"musicVolume\": -1, \"colour\": \"red\"}");

        var read = new UserSettingsFile(FilePath, new EngineLog(_log)).Load();

        Assert.Equal(Hosting.WindowLimits.MinSize, read.WindowWidth);
        Assert.Equal(Hosting.WindowLimits.MaxSize, read.WindowHeight);
        Assert.Equal(1f, read.MasterVolume);
        Assert.Equal(0f, read.MusicVolume);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_save_keeps_the_keys_this_version_does_not_know()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The comment and the trailing comma are not strict JSON, yet the file must load without
        // being treated as damaged.
        File.WriteAllText(FilePath, """
            // written by a newer version
            { "windowWidth": 1600, "uiScale": 1.25, "keyHints": { "show": false }, }
            """);
        var file = new UserSettingsFile(FilePath, new EngineLog(_log));

        file.Save(file.Load() with { WindowHeight = 700 });

        // Parse with its default options refuses comments and trailing commas, so this also proves
        // that the save wrote strict JSON.
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        Assert.Equal(1600, (int)saved["windowWidth"]!);
        Assert.Equal(700, (int)saved["windowHeight"]!);
        // Both a plain number and a nested object unknown to UserSettings must come through the
        // save with their values.
        Assert.Equal(1.25, (double)saved["uiScale"]!);
        Assert.False((bool)saved["keyHints"]!["show"]!);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_save_with_nothing_changed_leaves_a_hand_edited_file_as_it_was()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        const string text = "// my window\n{ \"windowWidth\": 1600, \"fullscreen\": true }\n";
        File.WriteAllText(FilePath, text);
        var file = new UserSettingsFile(FilePath, new EngineLog(_log));

        // An empty "with" makes an equal but separate copy, so the save has to compare values, not
        // references, to see that nothing changed.
        file.Save(file.Load() with { });

        // Comparing the raw text shows that the comment and spacing survive too, which rewriting
        // the same values would lose.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_failed_save_is_reported_and_leaves_no_temporary_file()
    {
        // A folder where the file should be: the temporary file is written, then cannot be moved over it.
        Directory.CreateDirectory(FilePath);

        // The save must not throw: the failure is only reported in the log.
        new UserSettingsFile(FilePath, new EngineLog(_log)).Save(new UserSettings { WindowWidth = 1000 });

        Assert.False(File.Exists(FilePath + ".tmp"));
        var warning = Assert.Single(_log.Entries);
        Assert.Contains(FilePath + ": settings could not be saved", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HardFiles.Folder, ": the settings file cannot be used (a folder stands where the file should be); using the default settings")]
    [InlineData(HardFiles.TooBig, ": the settings file cannot be used (the file is 3.0 MB, far more than it could hold); using the default settings")]
    [InlineData(HardFiles.DeepNesting, ":1:2: the settings file cannot be used (")]
    [InlineData(HardFiles.BinaryGarbage, ":1:1: the settings file cannot be used (")]
    public void Hard_inputs_read_as_defaults_with_one_located_line(string kind, string expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Make puts the hard input at the settings path itself, so only the parent folder is
        // created beforehand.
        HardFiles.Make(FilePath, kind, megabytes: 3);

        var read = new UserSettingsFile(FilePath, new EngineLog(_log)).Load();

        Assert.Equal(new UserSettings(), read);
        var warning = Assert.Single(_log.Entries).Message;
        // Only the start is compared, because for the last two kinds the expected text stops at
        // the opening bracket, before the reason.
        Assert.StartsWith(FilePath + expected, warning, StringComparison.Ordinal);
        // A reason containing a line break would split the warning over several log lines.
        Assert.DoesNotContain('\n', warning);
    }
}
