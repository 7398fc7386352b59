/*
 * Damages one sample file at a time with random mutations and loads the sample scene over it. An
 * input counts as loaded when the scene builds and the host steps once, or as rejected when a
 * LevelDataException with at least one error comes out; another exception fails the test. Files,
 * host and counters are shared by all inputs, so they run on one thread and each input restores
 * the file it changed.
 */
using CsCheck;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Testing;
using Xunit.Abstractions;

namespace Vexo.Engine.Tests.Levels;

/// <summary>Mutated level files either load (and build) or report level-data errors; no other exception gets out.</summary>
public sealed class LevelFuzzTests(ITestOutputHelper output)
{
    private const int Inputs = 3000;

    /// <summary>
    /// The scene is listed twice so that two of the five indexes pick it.
    /// </summary>
    private static readonly string[] Targets =
    [
        "Sample.scene.json",
        "Sample.scene.json",
        "templates/SampleTurret.template.json",
        "templates/SampleShot.template.json",
        "materials.assets.json",
    ];

    [Fact]
    public void Mutated_level_files_load_or_report_level_data_errors()
    {
        using var files = LevelFiles.CopyOfSamples();
        // Distinct is needed because ToDictionary throws on a repeated key.
        var originals = Targets.Distinct().ToDictionary(static t => t, t => File.ReadAllBytes(Path.Combine(files.Folder, t)));
        string scenePath = Path.Combine(files.Folder, "Sample.scene.json");
        var host = new HeadlessHost();
        int loaded = 0;
        int rejected = 0;

        LevelMutations.Inputs(Targets.Length).Sample(
            input =>
            {
                string target = Targets[input.Target];
                string path = Path.Combine(files.Folder, target);
                // Starts from the original bytes, so mutations do not pile up.
                File.WriteAllBytes(path, LevelMutations.Apply(originals[target], input.Mutations));
                try
                {
                    var scene = LevelLoader.LoadSceneFile(scenePath, LevelFiles.Types);
                    // Parsing alone is not enough: building and stepping must survive too.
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
        // Guards against mutations so mild or so harsh that one outcome is never tried.
        Assert.True(loaded > 0 && rejected > 0, "the mutations should produce both loadable and rejected files");
    }
}
