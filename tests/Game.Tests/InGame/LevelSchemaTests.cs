/*
 * Keeps the schema file in the content folder and the game's behaviour types in step. One test
 * compares the committed text with what LevelSchemaGenerator produces now, so a change to the
 * types that alters the schema fails until the file is regenerated. The other validates the level
 * files found on disk against the freshly generated schema, not the committed one.
 */
using System.Text.Json;
using Json.Schema;
using Vexo.Engine.Levels;
using Vexo.Testing;

namespace Vexo.Game.Tests.InGame;

/// <summary>The schema editors check level files against must describe the game as it is built.</summary>
public sealed class LevelSchemaTests
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default, so level files using them
    /// would fail to parse before being validated.
    /// </summary>
    private static readonly JsonDocumentOptions WithComments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string ContentFolder => Repository.Content();

    /// <summary>
    /// Forward slashes and ordinal order give the same test cases in the same order on every
    /// operating system.
    /// </summary>
    public static TheoryData<string> LevelFiles =>
    [
        .. Directory.GetFiles(Path.Combine(ContentFolder, "levels"), "*.json", SearchOption.AllDirectories)
            .Select(static f => Path.GetRelativePath(ContentFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal),
    ];

    [Fact]
    public void The_committed_schema_is_what_the_schema_command_writes()
    {
        string committed = File.ReadAllText(Path.Combine(ContentFolder, "level.schema.json"));

        // Regenerate with: dotnet run --project src/Desktop -- schema
        Assert.Equal(LevelSchemaGenerator.Generate(IngameLevel.Types).ReplaceLineEndings(), committed.ReplaceLineEndings());
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void The_schema_accepts_the_games_level_files(string file)
    {
        var schema = JsonSchema.FromText(LevelSchemaGenerator.Generate(IngameLevel.Types));
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, file)), WithComments);

        var result = schema.Evaluate(document.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });

        // The list format flattens nested results, so the failure message can name the location of
        // each error.
        Assert.True(result.IsValid, string.Join("\n", (result.Details ?? []).Where(static d => d.Errors is { Count: > 0 }).Select(static d => $"{d.InstanceLocation}: {string.Join("; ", d.Errors!.Values)}")));
    }
}
