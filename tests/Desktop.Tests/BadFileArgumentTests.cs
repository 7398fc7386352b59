/*
 * Writes an unusable file into the temporary folder of a GameProcess, passes its path to the game
 * with an option and checks what the child process prints and returns. xUnit builds a new instance
 * for each theory row, so rows share no folder, and Dispose deletes it afterwards. The runs ask
 * for no display, since the game has to give up before it opens a window.
 */
using Vexo.Testing;

namespace Vexo.Desktop.Tests;

/// <summary>The game started on a level, replay or input script that is none: one short located line, exit code 2, no stack trace, no window.</summary>
public sealed class BadFileArgumentTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(HardFiles.Folder, "S.scene.json: .*S.scene.json is a folder, not a level file")]
    [InlineData(HardFiles.TooBig, "S.scene.json: the file is 50.0 MB; a level file may be at most 16 MB")]
    [InlineData(HardFiles.DeepNesting, @"S.scene.json:1:65: malformed JSON: The maximum configured depth of 64 has been exceeded")]
    [InlineData(HardFiles.BinaryGarbage, @"S.scene.json:1:1: malformed JSON: ")]
    [InlineData("cut in half", @"S.scene.json:\d+:\d+: malformed JSON: ")]
    public void A_level_file_that_is_no_level_gives_one_located_line_and_exit_code_2(string kind, string expected)
    {
        string path = Path.Combine(_game.Folder, "S.scene.json");
        if (kind == "cut in half")
        {
            var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Ingame.scene.json"));
            // Where the JSON breaks off depends on the shipped level's length, so this row's
            // pattern takes digits for line and column.
            File.WriteAllBytes(path, shipped[..(shipped.Length / 2)]);
        }
        else
        {
            HardFiles.Make(path, kind, megabytes: 50);
        }

        var (code, output, error) = _game.Run(window: false, "--level", path);

        Assert.True(code == 2, $"exit {code}\n{output}\n{error}");
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(expected, line);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Empty(output);
    }

    [Theory]
    [InlineData("--replay", HardFiles.Folder, "a folder, not a replay file")]
    [InlineData("--replay", HardFiles.DeepNesting, @":1:1: not a replay file \(expected .*, got ""\[{40}\.\.\.""\)$")]
    [InlineData("--replay", HardFiles.BinaryGarbage, @":1:1: not a replay file \(expected .*, got ""\?\?\{")]
    [InlineData("--input-script", HardFiles.Folder, "a folder, not an input script")]
    [InlineData("--input-script", HardFiles.DeepNesting, @":1: expected a frame number of 1 or more first, got '\[{40}\.\.\.'$")]
    public void A_replay_or_script_that_is_none_gives_one_short_line_and_exit_code_2(string option, string kind, string expected)
    {
        string path = Path.Combine(_game.Folder, "file.txt");
        HardFiles.Make(path, kind);

        // A replay needs --headless beside it, but --headless without a replay is itself refused
        // with code 2, which would hide the script's own error.
        string[] args = option == "--replay" ? [option, path, "--headless"] : [option, path];
        var (code, output, error) = _game.Run(window: false, args);

        Assert.True(code == 2, $"exit {code}\n{output}\n{error}");
        // Some patterns end in $, which does not match before a carriage return, so a Windows line
        // ending has to go first.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');
        Assert.Matches(expected, line);
        // The limit includes the temporary path; quoting just 40 characters of the bad content
        // keeps the line under it.
        Assert.True(line.Length < 200, line);
    }
}
