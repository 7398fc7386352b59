/*
 * Checks the JSON schema generated for the types in LevelFiles.Types in two ways. The theories
 * pass level text through Evaluate, which parses it and runs the shared, lazily built Schema over
 * it, expecting sample files to pass and faulty snippets to fail. The last test skips evaluation
 * and reads the generated text itself, to pin the names and order of its definitions.
 */
using System.Text.Json;
using Json.Schema;
using Vexo.Engine.Levels;

namespace Vexo.Engine.Tests.Levels;

public sealed class LevelSchemaTests
{
    /// <summary>
    /// JsonDocument throws on comments and trailing commas by default, so a level file using either
    /// would fail in parsing before the schema saw it.
    /// </summary>
    private static readonly JsonDocumentOptions WithComments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Built once, on the first Evaluate call, and shared by the theory rows. If generation throws,
    /// Lazy keeps the exception and rethrows it to each later caller.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(static () => JsonSchema.FromText(LevelSchemaGenerator.Generate(LevelFiles.Types)));

    /// <summary>
    /// Paths are made relative, given forward slashes and sorted ordinally, so test names and their
    /// order do not depend on the machine or platform.
    /// </summary>
    public static TheoryData<string> SampleFiles =>
    [
        .. Directory.GetFiles(LevelFiles.SamplesFolder, "*.json", SearchOption.AllDirectories)
            .Select(static f => Path.GetRelativePath(LevelFiles.SamplesFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal),
    ];

    [Theory]
    [MemberData(nameof(SampleFiles))]
    public void The_schema_accepts_the_sample_files(string file)
    {
        var result = Evaluate(File.ReadAllText(Path.Combine(LevelFiles.SamplesFolder, file)));

        // The message is built before the assertion runs, even for a valid file, so Describe must
        // cope with a result that has no details.
        Assert.True(result.IsValid, Describe(result));
    }

    /// <summary>
    /// Each row should hold a single fault; with two, the row would still pass after the schema
    /// stopped catching one of them. The 1.5 row, for instance, fails only because _count is an int
    /// inside a list entry.
    /// </summary>
    [Theory]
    [InlineData("""{ "scene": "S", "objects": [{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHelth": 1 } }] }] }""")]
    [InlineData("""{ "scene": "S", "objects": [{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_team": "Blue" } }] }] }""")]
    [InlineData("""{ "scene": "S", "objects": [{ "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHealth": "ten" } }] }] }""")]
    [InlineData("""{ "scene": "S", "objects": [{ "name": "A", "behaviours": [{ "type": "SampleWeapon", "fields": { "_drops": [{ "_count": 1.5 }] } }] }] }""")]
    [InlineData("""{ "scene": "S", "objects": [{ "name": "A", "behaviours": [{ "type": "NoSuchBehaviour" }] }] }""")]
    [InlineData("""{ "scene": "S", "objects": [{ "name": "A", "position": [1, 2] }] }""")]
    [InlineData("""{ "scene": "S", "objects": [{ "id": "x" }] }""")]
    [InlineData("""{ "scene": "S", "template": "T" }""")]
    [InlineData("""{ "assets": [{ "name": "M", "type": "SampleMaterial", "fields": { "_color": "red" } }] }""")]
    public void The_schema_rejects_what_the_loader_rejects(string text)
    {
        Assert.False(Evaluate(text).IsValid);
    }

    [Fact]
    public void Every_behaviour_and_asset_type_gets_its_fields_described()
    {
        using var schema = JsonDocument.Parse(LevelSchemaGenerator.Generate(LevelFiles.Types));
        var defs = schema.RootElement.GetProperty("$defs");

        var weapon = defs.GetProperty("behaviour.SampleWeapon").GetProperty("properties");
        // The comparison is ordered, so the list must follow the declaration order in
        // SampleWeapon; adding, renaming or moving a level field there means editing it here.
        // _shotsFired is absent because it carries no LevelField.
        Assert.Equal(
            ["_shotTemplate", "_muzzle", "_owner", "_target", "_fireRate", "_spread", "_seed", "_label", "_tint", "_recoil", "_weights", "_aim", "_ammo", "_drops", "_stages", "_offsets", "_material", "_waypoints"],
            weapon.EnumerateObject().Select(static p => p.Name));
        Assert.True(defs.TryGetProperty("asset.SampleMaterial", out _));
        // Two types are called SampleTwin, so this one is keyed by its full name instead of the
        // short one.
        Assert.True(defs.TryGetProperty("behaviour.Vexo.Engine.Tests.Levels.Other.SampleTwin", out _));
    }

    private static EvaluationResults Evaluate(string text)
    {
        using var document = JsonDocument.Parse(text, WithComments);
        // List output fills the flat Details that Describe reads; the library's default output
        // gives only the verdict.
        return Schema.Value.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
    }

    private static string Describe(EvaluationResults result) =>
        string.Join("\n", (result.Details ?? []).Where(static d => d.Errors is { Count: > 0 }).Select(static d => $"{d.InstanceLocation}: {string.Join("; ", d.Errors!.Values)}"));
}
