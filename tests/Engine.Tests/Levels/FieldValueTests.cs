/*
 * Checks how field values in a level file reach behaviour fields, for a reactive value and for a
 * flags enum. Each test writes a small scene file and then either loads it into a headless world
 * to read the resulting behaviours, or only parses it and expects an error. The errors must say
 * where the bad value is and what was expected.
 */
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;

namespace Vexo.Engine.Tests.Levels;

public sealed class FieldValueTests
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
        Assert.Equal(42, gauges[0].View.Value);
        // The second object gives no fields, so its gauge keeps the starting value of 3 that the
        // behaviour has by itself.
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

    /// <summary>
    /// The values are JSON fragments pasted into the scene text: a single name, a list whose
    /// members are combined, and an empty list, which gives None.
    /// </summary>
    [Theory]
    [InlineData("\"Y\"", SampleLocks.Y)]
    [InlineData("[\"X\", \"Z\"]", SampleLocks.X | SampleLocks.Z)]
    [InlineData("[]", SampleLocks.None)]
    public void A_flags_field_takes_one_name_or_a_list_of_names(string value, SampleLocks expected)
    {
        using var files = new LevelFiles();
        string scene = files.Write("F.scene.json", "{ \"scene\": \"F\", \"objects\": [ { \"name\": \"L\", \"behaviours\": [ { \"type\": \"SampleLocked\", \"fields\": { \"_locks\": " + value + " } } ] } ] }");
        var host = new HeadlessHost();

        LevelLoader.RegisterAndLoad(host.World, scene, LevelFiles.Types);

        Assert.Equal(expected, host.World.Objects[0].GetBehaviour<SampleLocked>()!.Locks);
    }

    [Fact]
    public void A_flags_list_names_the_unknown_member()
    {
        using var files = new LevelFiles();
        // X is valid and only W is unknown, so the message has to name the failing member and not
        // the whole list.
        string scene = files.Write("F.scene.json", """{ "scene": "F", "objects": [ { "name": "L", "behaviours": [ { "type": "SampleLocked", "fields": { "_locks": ["X", "W"] } } ] } ] }""");

        var error = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(scene, LevelFiles.Types));

        Assert.Contains("L._locks: expected one of None, X, Y, Z, got \"W\"", error.Message);
    }
}
