/*
 * Builds the "schema" subcommand, whose action picks a target path and passes it to Write. Write
 * generates the schema from the game's level types, saves it and returns the exit code.
 */
using System.CommandLine;
using Vexo.Desktop.Hosting;
using Vexo.Engine.Levels;

namespace Vexo.Desktop.CommandLine;

/// <summary>"schema": writes the JSON Schema of level files, so an editor completes and checks them.</summary>
internal static class SchemaCommand
{
    public static Command Build(TextWriter output, TextWriter error)
    {
        var path = new Option<FileInfo>("--output", "-o")
        {
            Description = $"Where to write it (default: {LevelSchemaGenerator.DefaultOutputPath} under the current folder)",
            HelpName = "PATH",
        };
        var command = new Command("schema", "Write the JSON Schema of level files") { path };
        command.SetAction(parsed =>
        {
            var target = parsed.GetValue(path)?.FullName ?? Path.GetFullPath(LevelSchemaGenerator.DefaultOutputPath);
            return Write(target, output, error);
        });
        return command;
    }

    public static int Write(string target, TextWriter output, TextWriter error)
    {
        // Generated before the try block, so a failure here is not reported as a write error and
        // leaves an existing file alone.
        var text = LevelSchemaGenerator.Generate(GameTypes.Level);
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The text goes to a neighbouring file first and then replaces the target in one move,
            // so a write that fails halfway leaves the previous schema whole.
            var temp = target + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {target}: the schema could not be written: {ex.Message}");
            return DesktopCommandLine.Failed;
        }

        output.WriteLine($"Wrote {target}");
        return DesktopCommandLine.Ok;
    }
}
