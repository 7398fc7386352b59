/*
 * Copies the shipped level folder to a temporary one, then repeatedly damages one file there,
 * loads the scene and steps it for a while. A sample ends as played or as refused with a
 * LevelDataException, whose contents are checked; another exception escapes and fails the test.
 * The samples share the folder and the two counters, so they must run one at a time, and each puts
 * its file back before the next.
 */
using CsCheck;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.Tests.InGame;
using Vexo.Testing;
using Xunit.Abstractions;

namespace Vexo.Game.Tests.Reliability;

/// <summary>
/// The shipped level files, damaged by the level-file mutation generator: each either loads and plays without
/// an error, or is refused with problems that each name the file, line and column.
/// </summary>
public sealed class LevelMutationTests(ITestOutputHelper output)
{
    /// <summary>
    /// The scene is listed three times to weight the draw: 3 of the 11 slots damage it, each other
    /// file has one.
    /// </summary>
    private static readonly string[] Targets =
    [
        "Ingame.scene.json",
        "Ingame.scene.json",
        "Ingame.scene.json",
        "templates/Enemy.template.json",
        "templates/Guard.template.json",
        "templates/PurchaseZone.template.json",
        "templates/TurretLight.template.json",
        "templates/Coin.template.json",
        "templates/Shot.template.json",
        "economy.assets.json",
        "materials.assets.json",
    ];

    [Fact]
    public void Damaged_level_files_play_or_are_refused_with_located_problems()
    {
        int inputs = FullRuns.Enabled ? 5000 : 300;
        string folder = Directory.CreateTempSubdirectory("vexo-level-mutations-").FullName;
        try
        {
            string source = Path.GetDirectoryName(IngameLevel.Path)!;
            foreach (string file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
            {
                string target = Path.Combine(folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            // Distinct is needed because ToDictionary throws on a repeated key, and the scene is
            // repeated.
            var originals = Targets.Distinct().ToDictionary(static t => t, t => File.ReadAllBytes(Path.Combine(folder, t)));
            string scene = Path.Combine(folder, "Ingame.scene.json");
            int played = 0;
            int refused = 0;
            LevelMutations.Inputs(Targets.Length).Sample(
                input =>
                {
                    string path = Path.Combine(folder, Targets[input.Target]);
                    // Mutations start from the bytes read before the first sample, so damage does
                    // not pile up from one sample to the next.
                    File.WriteAllBytes(path, LevelMutations.Apply(originals[Targets[input.Target]], input.Mutations));
                    try
                    {
                        // Loading starts from the scene whichever file was damaged.
                        var level = LevelLoader.LoadSceneFile(scene, IngameLevel.Types);
                        var host = new HeadlessHost(new HeadlessHostOptions { Bindings = ShippedBindings.Table });
                        host.World.Scenes.Register(level.Name, level.Build);
                        host.World.Scenes.Load(level.Name);
                        host.Step(30);
                        // Reached only when loading, building and all 30 steps return without
                        // throwing.
                        played++;
                    }
                    catch (LevelDataException ex)
                    {
                        Assert.NotEmpty(ex.Errors);
                        Assert.All(ex.Errors, static e => Assert.True(e.Line > 0 && e.Column > 0, e.ToString()));
                        // Lines of a .NET stack trace start with this text, so a message that
                        // carries a trace fails here.
                        Assert.DoesNotContain("   at ", ex.Message, StringComparison.Ordinal);
                        refused++;
                    }
                    finally
                    {
                        // Restores the file on success, refusal or failure alike, which keeps
                        // exactly one file damaged per sample.
                        File.WriteAllBytes(path, originals[Targets[input.Target]]);
                    }
                },
                iter: inputs,
                threads: 1,
                print: static input => $"{Targets[input.Target]}: {string.Join("; ", input.Mutations)}");

            output.WriteLine($"{inputs} damaged level files: {played} loaded and played 30 frames without an error, {refused} refused with located problems");
            // Confirms that the number of samples asked for really ran and that each was counted
            // once.
            Assert.Equal(inputs, played + refused);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
