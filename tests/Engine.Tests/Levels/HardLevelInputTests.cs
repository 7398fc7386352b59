/*
 * Writes awkward level files into a scratch folder and checks what the LevelDataException from
 * LevelLoader says about them. The theory covers inputs that stop the load with one line, while
 * the facts build large but well-formed JSON in memory and check error counts and positions. Each
 * test goes through LoadSceneFile, so file reading, JSON parsing and error formatting are
 * exercised together. xUnit makes a new instance per test case, so each case has its own folder,
 * removed by Dispose.
 */
using System.Text;
using Vexo.Engine.Levels;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Levels;

/// <summary>Files no editor would write (huge, deeply nested, binary, a folder) are refused quickly with one located line each.</summary>
public sealed class HardLevelInputTests : IDisposable
{
    private readonly LevelFiles _files = new();

    /// <summary>
    /// Pairs of input kind and the start of the expected line. Only a start is compared, so the
    /// binary case can leave out the JSON reader's own wording. Column 29 in the last row is the
    /// opening quote of the include entry, not the key, which starts at column 17.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { HardFiles.DeepNesting, "S.scene.json:1:65: malformed JSON: The maximum configured depth of 64 has been exceeded" },
        { HardFiles.BinaryGarbage, "S.scene.json:1:1: malformed JSON:" },
        { HardFiles.TooBig, "S.scene.json: the file is 17.0 MB; a level file may be at most 16 MB" },
        { HardFiles.Folder, "S.scene.json: S.scene.json is a folder, not a level file" },
        { "an included folder", "S.scene.json:1:29 include: t.template.json is a folder, not a level file" },
    };

    public void Dispose() => _files.Dispose();

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Hard_inputs_are_refused_with_one_located_line(string kind, string expected)
    {
        string path = Path.Combine(_files.Folder, "S.scene.json");
        // This kind needs a valid scene and a folder beside it, so it is built here; the other
        // kinds are a single path that HardFiles makes.
        if (kind == "an included folder")
        {
            File.WriteAllText(path, """{ "scene": "S", "include": ["t.template.json"], "objects": [] }""");
            Directory.CreateDirectory(Path.Combine(_files.Folder, "t.template.json"));
        }
        else
        {
            // 17 is one above the 16 MB limit and reappears as "17.0 MB" in the expected text, so
            // the two must change together.
            HardFiles.Make(path, kind, megabytes: 17);
        }

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(path, LevelFiles.Types));

        var line = Assert.Single(ex.Message.Split(Environment.NewLine));
        // GetFileName cuts up to the last directory separator, so a folder in front of the file
        // name does not matter. Expected texts must therefore hold no separator.
        Assert.StartsWith(expected, Path.GetFileName(line), StringComparison.Ordinal);
    }

    [Fact]
    public void A_megabytes_long_single_line_file_gives_exact_columns()
    {
        // Column counting once restarted from the line's start at every token: quadratic, so a few megabytes on
        // one line took many minutes. The last error's column proves the counting carries on correctly.
        const string Obj = """{ "name": "é", "posit": 1 },""";
        // Obj is 28 characters, so 4,194,304 / 28 gives 149,796 objects, each with one unknown
        // key.
        int count = 4 * 1024 * 1024 / Obj.Length;
        var text = new StringBuilder("""{ "scene": "S", "objects": [""");
        for (int i = 0; i < count; i++)
        {
            text.Append(Obj);
        }

        // The last object leaves a comma before the bracket. The error count below allows for no
        // extra error from it.
        text.Append("] }");
        string path = _files.Write("S.scene.json", text.ToString());

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(path, LevelFiles.Types));

        Assert.Equal(count, ex.Errors.Count);
        var last = ex.Errors[^1];
        Assert.Equal(1, last.Line);
        // The prefix is 28 characters and the key starts 15 characters into its object, so the
        // column is 28 + 149,795 * 28 + 15 + 1 = 4,194,304. Columns count characters: "é" takes
        // two bytes in UTF-8, so a byte count would come out 149,796 too high.
        Assert.Equal("""{ "scene": "S", "objects": [""".Length + ((count - 1) * Obj.Length) + """{ "name": "é", """.Length + 1, last.Column);
    }

    [Fact]
    public void An_object_with_a_hundred_thousand_keys_finds_its_duplicate()
    {
        var text = new StringBuilder("""{ "scene": "S", "objects": [{ "name": "A", """);
        for (int i = 0; i < 100_000; i++)
        {
            text.Append('"').Append('k').Append(i).Append("\": 1,\n");
        }

        text.Append("\"k5\": 2 }] }");
        string path = _files.Write("S.scene.json", text.ToString());

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(path, LevelFiles.Types));

        // The k keys are not ones an object takes, yet the duplicate is the single error expected.
        var error = Assert.Single(ex.Errors);
        Assert.Equal((100_001, 1, "duplicate key \"k5\""), (error.Line, error.Column, error.Message));
    }

    [Fact]
    public void A_message_lists_the_first_fifty_problems_and_counts_the_rest()
    {
        var text = new StringBuilder("""{ "scene": "S", "objects": [""");
        for (int i = 0; i < 60; i++)
        {
            text.Append("{ \"name\": \"O").Append(i).Append("\", \"posit\": 1 },\n");
        }

        text.Append("] }");
        string path = _files.Write("S.scene.json", text.ToString());

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(path, LevelFiles.Types));

        var lines = ex.Message.Split(Environment.NewLine);
        // Errors keeps all 60 problems; only the message is cut, to 50 lines plus one that counts
        // the other 10.
        Assert.Equal(60, ex.Errors.Count);
        Assert.Equal(51, lines.Length);
        Assert.EndsWith("S.scene.json: and 10 more problems like these", lines[^1], StringComparison.Ordinal);
    }
}
