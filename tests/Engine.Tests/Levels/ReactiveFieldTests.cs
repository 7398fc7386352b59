/*
 * Loads small scenes holding SampleGauge, whose level field is a reactive value, and checks what
 * the loader does with it. LevelFiles writes the scene text to a file, LevelLoader reads it, and
 * the result is seen through the gauge's View or the thrown message. The scene's layout matters,
 * as one test pins a line and column.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;

namespace Vexo.Engine.Tests.Levels;

[Collection(EngineStaticsCollection.Name)]
public sealed class ReactiveFieldTests
{
    [Fact]
    public void A_reactive_value_field_takes_its_starting_value_and_keeps_its_views()
    {
        using var files = new LevelFiles();
        string scene = files.Write("G.scene.json", """
            { "scene": "G", "objects": [
              { "name": "Set", "behaviours": [ { "type": "SampleGauge", "fields": { "_level": 42 } } ] },
              { "name": "Unset", "behaviours": [ { "type": "SampleGauge" } ] }
            ] }
            """);
        var host = new HeadlessHost();

        LevelLoader.RegisterAndLoad(host.World, scene, LevelFiles.Types);

        var gauges = host.World.Objects.Select(o => o.GetBehaviour<SampleGauge>()!).ToList();
        // View was taken in the constructor, so it reads 42 only if the loader writes into the
        // existing reactive value; a replacement object would leave View at 3.
        Assert.Equal(42, gauges[0].View.Value);
        Assert.Equal(3, gauges[1].View.Value);
    }

    [Fact]
    public void A_reactive_value_field_checks_the_value_type()
    {
        using var files = new LevelFiles();
        string scene = files.Write("G.scene.json", """
            { "scene": "G", "objects": [
              { "name": "Bad", "behaviours": [ { "type": "SampleGauge", "fields": { "_level": "ten" } } ] }
            ] }
            """);

        var error = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(scene, LevelFiles.Types));

        Assert.Contains("G.scene.json:2:83 Bad._level: expected an integer", error.Message);
    }
}
