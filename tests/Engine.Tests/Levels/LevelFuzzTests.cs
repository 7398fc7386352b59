using System.Text;
using CsCheck;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Xunit.Abstractions;

namespace Vexo.Engine.Tests.Levels;

/// <summary>Mutated level files either load (and build) or report level-data errors; no other exception gets out.</summary>
public sealed class LevelFuzzTests(ITestOutputHelper output)
{
    private const int Inputs = 3000;

    private static readonly string[] Targets =
    [
        "Sample.scene.json",
        "Sample.scene.json",
        "templates/SampleTurret.template.json",
        "templates/SampleShot.template.json",
        "materials.assets.json",
    ];

    // Pieces that break structure, change types or point references elsewhere.
    private static readonly byte[][] Pieces =
    [
        .. new[]
        {
            "\"", ",", "{", "}", "[", "]", ":", "null", "\"ten\"", "-1", "1e400", "3.5", "true", "0", "2147483648",
            "\"#nobody\"", "\"#player\"", "\"Nope\"", "\"SampleTurret\"", "\"Player/Gun\"", "\"Steel\"", "\"Enemy\"",
            "/*", "*/", "//", "\n", "\"\u00e9\"", "\"_x\": 1,", "\"instance\": \"SampleTurret\",", "\"instance\": \"SampleShot\",",
            "\"id\": \"player\",", "[1, 2]", "[0, 0, 0, 0]", "\"#FF00\"", "{}", "[]", "\"\"", "\"a/b\"", "\"../x.json\"",
        }.Select(static s => Encoding.UTF8.GetBytes(s)),
        [0xFF],
        [0xC3],
    ];

    private static readonly Gen<Mutation> MutationGen =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[0, Pieces.Length - 1], Gen.Int[1, 6], static (kind, at, piece, length) => new Mutation(kind, at, piece, length));

    private static readonly Gen<(int Target, Mutation[] Mutations)> InputGen =
        Gen.Select(Gen.Int[0, Targets.Length - 1], MutationGen.Array[1, 4]);

    [Fact]
    public void Mutated_level_files_load_or_report_level_data_errors()
    {
        using var files = LevelFiles.CopyOfSamples();
        var originals = Targets.Distinct().ToDictionary(static t => t, t => File.ReadAllBytes(Path.Combine(files.Folder, t)));
        string scenePath = Path.Combine(files.Folder, "Sample.scene.json");
        var host = new HeadlessHost();
        int loaded = 0;
        int rejected = 0;

        InputGen.Sample(
            input =>
            {
                string target = Targets[input.Target];
                string path = Path.Combine(files.Folder, target);
                File.WriteAllBytes(path, Apply(originals[target], input.Mutations));
                try
                {
                    var scene = LevelLoader.LoadSceneFile(scenePath, LevelFiles.Types);
                    host.World.Scenes.Register(scene.Name, scene.Build);
                    host.World.Scenes.Load(scene.Name);
                    host.Step();
                    loaded++;
                }
                catch (LevelDataException ex)
                {
                    Assert.NotEmpty(ex.Errors);
                    rejected++;
                }
                finally
                {
                    File.WriteAllBytes(path, originals[target]);
                }
            },
            iter: Inputs,
            threads: 1,
            print: static input => $"{Targets[input.Target]}: {string.Join("; ", input.Mutations)}");

        output.WriteLine($"{Inputs} mutated inputs: {loaded} loaded, {rejected} rejected with level-data errors");
        Assert.Equal(Inputs, loaded + rejected);
        Assert.True(loaded > 0 && rejected > 0, "the mutations should produce both loadable and rejected files");
    }

    private static byte[] Apply(byte[] original, Mutation[] mutations)
    {
        var bytes = new List<byte>(original);
        foreach (var m in mutations)
        {
            int at = m.At % (bytes.Count + 1);
            switch (m.Kind)
            {
                case 0:
                    bytes.RemoveRange(at, Math.Min(m.Length, bytes.Count - at));
                    break;
                case 1:
                    bytes.InsertRange(at, Pieces[m.Piece]);
                    break;
                case 2:
                    // Replace the value or name starting near the position with a piece.
                    int start = bytes.IndexOf((byte)'"', at);
                    if (start < 0)
                    {
                        break;
                    }

                    int end = bytes.IndexOf((byte)'"', start + 1);
                    if (end < 0)
                    {
                        break;
                    }

                    bytes.RemoveRange(start, end - start + 1);
                    bytes.InsertRange(start, Pieces[m.Piece]);
                    break;
                default:
                    // Repeat a slice, as a careless copy and paste would.
                    int count = Math.Min(m.Length * 8, bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, count));
                    break;
            }
        }

        return [.. bytes];
    }

    private readonly record struct Mutation(int Kind, int At, int Piece, int Length);
}
