/*
 * Checks how BindingsFiles merges the player's input.json with the shipped one, what it logs, and
 * how it saves. Each test writes a player's file, or leaves it out, loads both paths and looks at
 * the resulting bindings and at the entries in the memory log. Damage to the player's file ends in
 * a warning and the shipped bindings, while damage to the shipped file throws. The log and the
 * temporary folder belong to one test instance, so log entries can be compared exactly.
 */
using Vexo.Desktop.Input;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.Desktop.Tests;

public sealed class BindingsFilesTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "input.json");
    private readonly string _dir = Directory.CreateTempSubdirectory("vexo-bindings-").FullName;
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Nothing exists at this path until a test creates it; the first test relies on that and
    /// expects a silent load.
    /// </summary>
    private string UserFile => Path.Combine(_dir, "input.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_shipped_file_binds_every_control_the_game_reads()
    {
        var bindings = BindingsFiles.Load(Shipped, UserFile, new EngineLog(_log)).Current;

        Assert.All(PlayerControls.Names, name => Assert.True(bindings.Contains(name), name));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void The_players_file_goes_over_the_shipped_one_and_each_control_it_lacks_is_named_once()
    {
        File.WriteAllText(UserFile, """{ "bindings": { "Fire1": { "keys": ["Enter"] } } }""");

        var bindings = BindingsFiles.Load(Shipped, UserFile, new EngineLog(_log)).Current;

        Assert.True(bindings.TryGet(PlayerControls.Fire, out var fire));
        Assert.Equal([Key.Enter], fire.PositiveKeys);
        // The player's file says nothing of this control, so its keys come from the shipped file.
        Assert.True(bindings.TryGet(PlayerControls.Horizontal, out var walk));
        Assert.Equal([Key.D, Key.Right], walk.PositiveKeys);
        // The sequences are compared in order, so the warnings must follow the order of
        // PlayerControls.Names, with one for each control except Fire.
        var missing = PlayerControls.Names.Where(n => n != PlayerControls.Fire).Select(n => $"{UserFile}: no binding for the control \"{n}\"; using its default");
        Assert.Equal(missing, _log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_bad_players_file_is_a_located_warning_and_the_shipped_bindings_are_used()
    {
        // .NET's enum parsing accepts comma-separated names and combines their values, so this
        // text would pass as some key if the loader relied on that alone. Column 37 in the warning
        // is the opening quote of the string.
        File.WriteAllText(UserFile, """{ "bindings": { "Fire1": { "keys": ["Grave, Backslash"] } } }""");

        var bindings = BindingsFiles.Load(Shipped, UserFile, new EngineLog(_log)).Current;

        Assert.True(bindings.TryGet(PlayerControls.Fire, out var fire));
        Assert.Equal([Key.Space], fire.PositiveKeys);
        var warning = Assert.Single(_log.Entries);
        Assert.StartsWith($"{UserFile}:1:37 bindings.Fire1.keys: unknown Key name \"Grave, Backslash\"", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("; using the game's own bindings", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(HardFiles.Folder, ": the bindings file cannot be used (a folder stands where the file should be); using the game's own bindings")]
    [InlineData(HardFiles.TooBig, ": the bindings file cannot be used (the file is 2.0 MB, far more than it could hold); using the game's own bindings")]
    [InlineData(HardFiles.DeepNesting, ":1:65: malformed JSON: The maximum configured depth of 64 has been exceeded")]
    [InlineData(HardFiles.BinaryGarbage, ":1:1: malformed JSON:")]
    public void A_hard_players_file_is_one_located_warning_and_the_shipped_bindings_are_used(string kind, string expected)
    {
        HardFiles.Make(UserFile, kind, megabytes: 2);

        var bindings = BindingsFiles.Load(Shipped, UserFile, new EngineLog(_log)).Current;

        Assert.True(bindings.TryGet(PlayerControls.Fire, out var fire));
        Assert.Equal([Key.Space], fire.PositiveKeys);
        var warning = Assert.Single(_log.Entries).Message;
        Assert.StartsWith(UserFile + expected, warning, StringComparison.Ordinal);
        // A parser message can span lines; the warning has to stay on one.
        Assert.DoesNotContain('\n', warning);
    }

    [Fact]
    public void A_damaged_shipped_file_is_refused()
    {
        string shipped = Path.Combine(_dir, "shipped.json");
        // The second "Fire1" starts at column 30, and that is the position the error names. No
        // player's file exists here, so the exception can come from the shipped path alone.
        File.WriteAllText(shipped, """{ "bindings": { "Fire1": {}, "Fire1": {} } }""");

        var ex = Assert.Throws<InputBindingsException>(() => BindingsFiles.Load(shipped, UserFile, new EngineLog(_log)));

        Assert.Equal($"{shipped}:1:30: duplicate key \"Fire1\"", ex.Message);
    }

    [Fact]
    public void A_damaged_file_of_the_players_falls_back_with_a_warning_and_is_kept_aside_when_new_bindings_are_saved()
    {
        File.WriteAllText(UserFile, "{ \"bindings\": { \"Fire1\": ");
        var files = BindingsFiles.Load(Shipped, UserFile, new EngineLog(_log));
        Assert.True(files.UserFileDamaged);
        // The fallback is the very same object as the shipped bindings, not an equal copy.
        Assert.Same(files.Shipped, files.Current);
        Assert.Contains(_log.Entries, e => e.Message.Contains("using the game's own bindings", StringComparison.Ordinal));

        Assert.True(files.Current.TryGet(PlayerControls.Fire, out var fire));
        // The old Fire binding is filtered out before the changed one is added, so the name occurs
        // once in the saved set; a file with a duplicate key is refused on loading.
        files.Save(new InputBindings([.. files.Current.All.Where(b => b.Name != PlayerControls.Fire), fire.With(positive: [Key.F])]), new EngineLog(_log));

        // Save replaces input.json, so the player's broken text has to survive unchanged beside it
        // for repair by hand.
        Assert.Equal("{ \"bindings\": { \"Fire1\": ", File.ReadAllText(UserFile + ".damaged"));
        // Loading again from disk shows that the saved file is readable and overrides the shipped
        // Space key.
        Assert.True(BindingsFiles.Load(Shipped, UserFile, new EngineLog(_log)).Current.TryGet(PlayerControls.Fire, out var saved));
        Assert.Equal([Key.F], saved.PositiveKeys);
    }
}
