/*
 * Feeds the game's --level option a folder, an oversized file, too deeply nested JSON, binary data
 * and half of a real level, and checks the refusal from outside the process. The test puts the bad
 * file in the GameProcess folder, runs the game there without a display, then reads the exit code
 * and both output streams. Dispose removes the folder after each row.
 */
using System.Text.RegularExpressions;
using Vexo.Testing;

namespace Vexo.Desktop.Tests;

/// <summary>The game started on a level file that is no level: one located line per problem, exit code 2, no stack trace, no window.</summary>
public sealed partial class BadLevelFileTests : IDisposable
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
            File.WriteAllBytes(path, shipped[..(shipped.Length / 2)]);
        }
        else
        {
            // The 50 MB size lies well over the 16 MB limit and comes back in the message as "50.0
            // MB".
            HardFiles.Make(path, kind, megabytes: 50);
        }

        var (code, output, error) = _game.Run(window: false, "--level", path);

        // The message carries both streams, so a wrong exit code shows what the game said.
        Assert.True(code == 2, $"exit {code}\n{output}\n{error}");
        // Dropping empty entries keeps the final newline from counting as a second line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(expected, line);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Empty(output);
    }
}
