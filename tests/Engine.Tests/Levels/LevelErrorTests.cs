/*
 * Runs a table of broken level files through LevelLoader and compares the one error each gives
 * with the expected LevelError. A case is a set of files, written to a fresh LevelFiles folder,
 * and the error that loading S.scene.json there must raise. The theory receives only the case name
 * and looks the rest up in the table, whose entries are built by the Files and Objects helpers.
 * Two further tests cover how an error is turned into text and how a malformed include keeps other
 * errors out of the report.
 */
using Vexo.Engine.Levels;

namespace Vexo.Engine.Tests.Levels;

/// <summary>Each kind of bad data gives an error an author can act on: the file, line and column, object path, field and what was expected.</summary>
public sealed class LevelErrorTests
{
    /// <summary>
    /// The scene that is loaded in each case, so a case must put its entry file under this name;
    /// the "missing scene file" case leaves it out on purpose.
    /// </summary>
    private const string Scene = "S.scene.json";

    /// <summary>
    /// Case name to files and expected error. Entries are set through the indexer, so a repeated
    /// name silently replaces the earlier case. Objects indents its line by two spaces, so a column
    /// there is the position in the literal plus 2: in "unknown behaviour type" the value "Nope"
    /// starts at character 41, giving 43. Some cases sit right on a limit: 0 and 180 are themselves
    /// refused as fields of view, 3 road points fit neither 2 nor 3n + 1, and 3e38 still fits a
    /// float though its square does not.
    /// </summary>
    private static readonly Dictionary<string, ErrorCase> Cases = new()
    {
        ["malformed JSON"] = new(
            Files(Scene, """
                { "scene": "S",
                  "objects": [{ "name": "A" "id": "x" }] }
                """),
            new(Scene, 2, 29, "", "", "malformed JSON")),
        ["unknown behaviour type"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "Nope" }] }"""),
            new(Scene, 2, 43, "A", "type", "unknown behaviour type 'Nope'")),
        ["misspelt behaviour type"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleHelth" }] }"""),
            new(Scene, 2, 43, "A", "type", "unknown behaviour type 'SampleHelth'; did you mean 'SampleHealth'?")),
        ["behaviour without a type"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "id": "b" }] }"""),
            new(Scene, 2, 33, "A", "", "a behaviour needs a \"type\"")),
        ["behaviour type that is not a name"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": 5 }] }"""),
            new(Scene, 2, 43, "A", "type", "expected a behaviour type name, got 5")),
        ["asset without a type"] = new(
            Files(Scene, """
                { "scene": "S",
                  "assets": [{ "name": "M" }] }
                """),
            new(Scene, 2, 14, "assets/M", "", "an asset needs a \"type\"")),
        ["asset type that is not a name"] = new(
            Files(Scene, """
                { "scene": "S",
                  "assets": [{ "name": "M", "type": true }] }
                """),
            new(Scene, 2, 37, "assets/M", "type", "expected an asset type name, got true")),
        ["unknown field"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHelth": 3 } }] }"""),
            new(Scene, 2, 71, "A", "_maxHelth", "unknown field of SampleHealth; did you mean '_maxHealth'? settable fields: _maxHealth, _regenPerSecond, _team")),
        ["wrong value type"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHealth": "ten" } }] }"""),
            new(Scene, 2, 85, "A", "_maxHealth", "expected an integer, got \"ten\"")),
        ["integer out of range"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHealth": 3000000000 } }] }"""),
            new(Scene, 2, 85, "A", "_maxHealth", "expected an integer from -2147483648 to 2147483647, got 3000000000")),
        ["value out of its enum"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_team": "Blue" } }] }"""),
            new(Scene, 2, 80, "A", "_team", "expected one of Neutral, Player, Enemy, got \"Blue\"")),
        ["vector of the wrong length"] = new(
            Objects("""{ "name": "A", "position": [1, 2] }"""),
            new(Scene, 2, 30, "A", "position", "expected [x, y, z] (3 numbers), got an array")),
        ["bad colour"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_tint": "#GG0000" } }] }"""),
            new(Scene, 2, 80, "A", "_tint", "expected a colour")),
        ["error inside a nested record"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_drops": [{}, { "_count": "x" }] } }] }"""),
            new(Scene, 2, 98, "A", "_drops[1]._count", "expected an integer, got \"x\"")),
        ["field of a type level data cannot set"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleOddity", "fields": { "_handle": null } }] }"""),
            new(Scene, 2, 71, "A", "_handle", "a field of type IDisposable cannot be set from level data")),
        ["required field left out"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleLeash", "fields": { "_length": 2 } }] }"""),
            new(Scene, 2, 33, "A", "_anchor", "SampleLeash needs _anchor (Transform); it is not set")),
        ["required field without any fields"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleLeash" }] }"""),
            new(Scene, 2, 33, "A", "_anchor", "SampleLeash needs _anchor (Transform); it is not set")),
        ["required field set to null"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleLeash", "fields": { "_anchor": null } }] }"""),
            new(Scene, 2, 81, "A", "_anchor", "SampleLeash needs _anchor (Transform); null leaves it unset")),
        ["unknown key on an object"] = new(
            Objects("""{ "name": "A", "behaviors": [] }"""),
            new(Scene, 2, 18, "A", "behaviors", "unknown key; did you mean 'behaviours'? expected one of name, id, active")),
        ["object path that does not resolve"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_muzzle": "A/Gun" } }] }"""),
            new(Scene, 2, 82, "A", "_muzzle", "no object at path 'A/Gun': 'A' has no child named 'Gun'")),
        ["relative path that does not resolve"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_muzzle": "./Gun" } }] }"""),
            new(Scene, 2, 82, "A", "_muzzle", "no object at path './Gun': 'A' has no child named 'Gun'")),
        ["relative path with an empty name"] = new(
            Objects("""{ "name": "A", "children": [{ "name": "B" }], "behaviours": [{ "type": "SampleWeapon", "fields": { "_muzzle": ".//B" } }] }"""),
            new(Scene, 2, 113, "A", "_muzzle", "'.//B' is not an object path")),
        ["ambiguous object path"] = new(
            Objects("""{ "name": "A", "children": [{ "name": "B" }, { "name": "B" }], "behaviours": [{ "type": "SampleWeapon", "fields": { "_muzzle": "A/B" } }] }"""),
            new(Scene, 2, 130, "A", "_muzzle", "object path 'A/B' is ambiguous: 2 objects named 'B' under 'A'")),
        ["id that does not resolve"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_owner": "#nobody" } }] }"""),
            new(Scene, 2, 81, "A", "_owner", "no object or behaviour with id 'nobody'")),
        ["id of the wrong behaviour type"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "id": "w", "fields": { "_owner": "#w" } }] }"""),
            new(Scene, 2, 92, "A", "_owner", "id 'w' is a SampleWeapon, expected a SampleHealth")),
        ["object without the referenced behaviour"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_owner": "A" } }] }"""),
            new(Scene, 2, 81, "A", "_owner", "object 'A' has no SampleHealth behaviour")),
        ["path into a template instance"] = new(
            Files(
                Scene,
                """
                { "scene": "S", "include": ["T.template.json"], "objects": [{ "instance": "T" },
                  { "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_muzzle": "T/C" } }] }] }
                """,
                "T.template.json",
                """{ "template": "T", "root": { "name": "T", "children": [{ "name": "C" }] } }"""),
            new(Scene, 2, 82, "A", "_muzzle", "'T' is an instance of template 'T', whose parts this file cannot refer to")),
        ["duplicate id"] = new(
            Objects("""{ "name": "A", "id": "x", "children": [{ "name": "B", "id": "x" }] }"""),
            new(Scene, 2, 63, "A/B", "id", "id 'x' is already used in this file by A")),
        ["template that does not resolve"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_shotTemplate": "Nope" } }] }"""),
            new(Scene, 2, 88, "A", "_shotTemplate", "no template named 'Nope' (no templates are included)")),
        ["asset that does not resolve"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_material": "Gold" } }] }"""),
            new(Scene, 2, 84, "A", "_material", "no asset named 'Gold'")),
        ["asset whose load hook refuses its data"] = new(
            Files(Scene, """
                { "scene": "S",
                  "assets": [{ "name": "Bad", "type": "SampleMaterial", "fields": { "_shininess": -1 } }] }
                """),
            new(Scene, 2, 14, "assets/Bad", "_shininess", "shininess must be 0 or more")),
        ["template that includes itself"] = new(
            Files(
                Scene,
                """
                { "scene": "S", "include": ["T.template.json"],
                  "objects": [{ "instance": "T" }] }
                """,
                "T.template.json",
                """
                { "template": "T",
                  "root": { "name": "T", "children": [{ "instance": "T", "name": "Again" }] } }
                """),
            new("T.template.json", 2, 53, "T/Again", "instance", "template 'T' includes itself (T -> T)")),
        ["templates that include each other"] = new(
            Files(
                Scene,
                """{ "scene": "S", "include": ["A.template.json"] }""",
                "A.template.json",
                """
                { "template": "A", "include": ["B.template.json"],
                  "root": { "name": "A", "children": [{ "instance": "B" }] } }
                """,
                "B.template.json",
                """
                { "template": "B", "include": ["A.template.json"],
                  "root": { "name": "B", "children": [{ "instance": "A" }] } }
                """),
            new("B.template.json", 2, 53, "B/A", "instance", "template 'A' includes itself (A -> B -> A)")),
        ["error in an included template names that file"] = new(
            Files(
                Scene,
                """{ "scene": "S", "include": ["templates/T.template.json"] }""",
                "templates/T.template.json",
                """
                { "template": "T",
                  "root": { "name": "T", "children": [{ "name": "C", "active": "yes" }] } }
                """),
            new("templates/T.template.json", 2, 64, "T/C", "active", "expected true or false, got \"yes\"")),
        ["missing included file"] = new(
            Files(Scene, """
                { "scene": "S",
                  "include": ["templates/Missing.template.json"] }
                """),
            new(Scene, 2, 15, "", "include", "file not found: templates/Missing.template.json")),
        ["include that climbs out of the level's folder"] = new(
            Files(Scene, """
                { "scene": "S",
                  "include": ["../elsewhere/secrets.json"] }
                """),
            new(Scene, 2, 15, "", "include", "\"../elsewhere/secrets.json\" is outside the level's folder; an include must name a file in the folder of S.scene.json or below")),
        ["template that includes the scene being loaded"] = new(
            Files(
                Scene,
                """{ "scene": "S", "include": ["T.template.json"] }""",
                "T.template.json",
                """
                { "template": "T",
                  "include": ["S.scene.json"], "root": { "name": "T" } }
                """),
            new("T.template.json", 2, 15, "", "include", "S.scene.json is a scene; only templates and asset files can be included")),
        ["negative scale on an object with a collider"] = new(
            Objects("""{ "name": "A", "scale": [1, -1, 1], "behaviours": [{ "type": "CapsuleCollider" }] }"""),
            new(Scene, 2, 27, "A", "scale", "expected a scale of 0 or more on every axis for an object with a CapsuleCollider; its scale is negative")),
        ["collider under a negatively scaled parent"] = new(
            Objects("""{ "name": "A", "scale": [-1, 1, 1], "children": [{ "name": "B", "behaviours": [{ "type": "BoxCollider" }] }] }"""),
            new(Scene, 2, 52, "A/B", "scale", "for an object with a BoxCollider; the scale of 'A' is negative")),
        ["field of view of 0"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "Camera", "fields": { "_fieldOfView": 0 } }] }"""),
            new(Scene, 2, 81, "A", "_fieldOfView", "expected a number above 0, got 0")),
        ["field of view of 180"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "Camera", "fields": { "_fieldOfView": 180 } }] }"""),
            new(Scene, 2, 81, "A", "_fieldOfView", "expected a number below 180, got 180")),
        ["road whose points make no whole curves"] = new(
            Objects("""{ "name": "A", "behaviours": [{ "type": "RoadSpline", "fields": { "_points": [[0, 0, 0], [1, 0, 0], [2, 0, 0]] } }] }"""),
            new(Scene, 2, 80, "A", "_points", "expected 2 points (one straight curve) or 3n + 1 (n cubic curves sharing their end points: 4, 7, 10, ...), got 3")),
        ["number that overflows once used"] = new(
            Objects("""{ "name": "A", "position": [3e38, 0, 0] }"""),
            new(Scene, 2, 31, "A", "position", "expected a number from -1e9 to 1e9, got 3e38")),
        ["text far longer than any label"] = new(
            Objects($$"""{ "name": "A", "behaviours": [{ "type": "Text", "fields": { "_text": "{{new string('x', Vexo.Engine.UI.Text.MaxLevelLength + 1)}}" } }] }"""),
            new(Scene, 2, 72, "A", "_text", "expected a string of at most 10000 characters, got one of 10001")),
        ["missing scene file"] = new(
            Files("Other.scene.json", """{ "scene": "Other" }"""),
            new(Scene, 0, 0, "", "", "file not found: S.scene.json")),
        ["template file where a scene is expected"] = new(
            Files(Scene, """{ "template": "T", "root": { "name": "T" } }"""),
            new(Scene, 1, 1, "", "", "expected a scene file")),
    };

    /// <summary>
    /// Gives xUnit plain strings instead of ErrorCase values, so a failing case shows up under its
    /// readable name. It is computed when read, after the static Cases field has been filled.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    /// <summary>
    /// One run per table entry. The checks are strict about the number of errors and the position,
    /// and looser about the wording. To add a case, add an entry to Cases; nothing here has to
    /// change.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_data_reports_file_line_column_object_path_and_field(string name)
    {
        var c = Cases[name];
        // A folder of its own per case, so that files left by one case cannot satisfy an include
        // or a scene name in another. It is deleted when the method ends, also after a failed
        // assertion.
        using var files = new LevelFiles();
        foreach (var (path, text) in c.Files)
        {
            // Write creates missing subfolders, which the case with "templates/T.template.json"
            // relies on. The order of writing does not matter, because loading starts only after
            // the loop.
            files.Write(path, text);
        }

        // Only the scene is named here; templates are reached through its "include" list. An error
        // in a template is therefore found even when the scene places no instance of it, as in the
        // case with "active": "yes".
        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(Path.Combine(files.Folder, Scene), LevelFiles.Types));

        // Exactly one error: a mistake must not bring follow-on errors with it. Where templates A
        // and B include each other, for example, the cycle is expected once, at the instance in B
        // that closes it, and not a second time starting from B.
        var error = Assert.Single(ex.Errors);
        // The position depends on the kind of mistake. An unknown key is located at the key
        // (_maxHelth, column 71) and a wrong value at the value ("ten", column 85). Something left
        // out has no text of its own, so the opening brace of its behaviour or asset stands in:
        // column 33 for a missing _anchor, though Field still names it. Line and column 0 mean
        // that there is no position, as for a missing scene file.
        Assert.Equal((c.Expected.File, c.Expected.Line, c.Expected.Column, c.Expected.ObjectPath, c.Expected.Field), (error.File, error.Line, error.Column, error.ObjectPath, error.Field));
        // Contains, not Equal, so a case may quote just the telling part of a long message, such
        // as "expected a colour". The comparison is ordinal, so case and punctuation count.
        Assert.Contains(c.Expected.Message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("f.json", 3, 7, "A/B", "_x", "bad", "f.json:3:7 A/B._x: bad")]
    [InlineData("f.json", 3, 7, "", "include", "bad", "f.json:3:7 include: bad")]
    [InlineData("f.json", 3, 7, "A", "", "bad", "f.json:3:7 A: bad")]
    [InlineData("f.json", 0, 0, "", "", "file not found: f.json", "f.json: file not found: f.json")]
    public void An_error_reads_file_line_column_path_field_and_message(string file, int line, int column, string path, string field, string message, string expected)
    {
        Assert.Equal(expected, new LevelError(file, line, column, path, field, message).ToString());
    }

    /// <summary>
    /// While an included file cannot be parsed, nothing is known about the template it should
    /// define, so complaints about uses of that template would mislead. The scene below refers to T
    /// in two ways and also has a mistake of its own, and still only the parse error may come out.
    /// </summary>
    [Fact]
    public void A_malformed_included_file_is_reported_alone_without_the_errors_that_follow_from_it()
    {
        using var files = new LevelFiles();
        // Stops before the two closing braces, so the JSON ends too early and template T is never
        // fully defined.
        files.Write("T.template.json", """{ "template": "T", "root": { "name": "T" """);
        // The instance and _shotTemplate both depend on T and would be unresolved without it. The
        // type "Nope" is wrong whatever T holds, and its error is held back as well; it can show
        // up only once the include parses.
        files.Write(Scene, """
            { "scene": "S", "include": ["T.template.json"],
              "objects": [{ "instance": "T" }, { "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_shotTemplate": "T" } }] },
                { "name": "B", "behaviours": [{ "type": "Nope" }] }] }
            """);

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(Path.Combine(files.Folder, Scene), LevelFiles.Types));

        var error = Assert.Single(ex.Errors);
        // The error names the included file, although the load was started on the scene.
        Assert.Equal("T.template.json", error.File);
        Assert.Contains("malformed JSON", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Turns a flat list of path, text, path, text into pairs, so that cases with several files
    /// stay easy to read. Pass an even number of strings: the length is halved with integer
    /// division, so a last path without a text would be dropped without notice. Paths are relative
    /// to the scratch folder and use forward slashes.
    /// </summary>
    private static (string, string)[] Files(params string[] pathsAndTexts)
    {
        var result = new (string, string)[pathsAndTexts.Length / 2];
        for (int i = 0; i < result.Length; i++)
        {
            // Pair i comes from places 2i and 2i + 1: with four strings, i = 1 takes the strings
            // at 2 and 3, the second path and its text.
            result[i] = (pathsAndTexts[2 * i], pathsAndTexts[(2 * i) + 1]);
        }

        return result;
    }

    /// <summary>A scene whose one object is on line 2.</summary>
    private static (string, string)[] Objects(string objectLine) => Files(Scene, "{ \"scene\": \"S\", \"objects\": [\n  " + objectLine + "\n] }\n");

    /// <summary>
    /// The files to write and the error to expect. Expected is a real LevelError, but its Message
    /// is used only as a fragment to search for, while its other five values must match exactly.
    /// Its File is relative to the level's folder, as in "templates/T.template.json".
    /// </summary>
    private sealed record ErrorCase((string Path, string Text)[] Files, LevelError Expected);
}
