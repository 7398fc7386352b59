/*
 * Compares ways of turning level data into objects. Setup writes a template and a scene that
 * includes it to a temporary folder, then prepares one template loaded from file and one built by
 * a delegate. LoadScene parses the files again on every call, while the two spawn benchmarks pass
 * their prepared template through the same Spawn method, so their difference lies in how the tree
 * is made. Cleanup deletes the folder, so the files must not be needed after it.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;

namespace Vexo.Benchmarks;

/// <summary>
/// Level data costs: reading and checking a scene of 200 objects, and spawning 100 copies of a three-object shot
/// template from a file against the same tree built in code.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmark
{
    /// <summary>
    /// Lets the type name "BenchShot" in the JSON resolve to the class below; it is built once,
    /// outside the timings.
    /// </summary>
    private readonly LevelTypes _types = LevelTypes.FromAssemblies(typeof(LevelBenchmark).Assembly);
    private string _folder = null!;
    private string _scenePath = null!;
    private HeadlessHost _host = null!;
    private ObjectTemplate _fileTemplate = null!;
    private ObjectTemplate _codeTemplate = null!;
    private readonly List<SceneObject> _spawned = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "vexo-level-bench");
        Directory.CreateDirectory(_folder);
        // The field keys are the private field names of BenchShot, and references such as
        // "Shot/Trail" are paths that start at the root's name.
        File.WriteAllText(Path.Combine(_folder, "Shot.template.json"), """
            { "template": "Shot", "root": { "name": "Shot", "behaviours": [
                { "type": "BenchShot", "fields": { "_speed": 40, "_damage": 3, "_trail": "Shot/Trail", "_body": "Shot/Body", "_tags": ["a", "b"] } } ],
              "children": [{ "name": "Trail" }, { "name": "Body" }] } }
            """);
        var scene = new StringBuilder("""{ "scene": "Bench", "include": ["Shot.template.json"], "objects": [""");
        for (int i = 0; i < 200; i++)
        {
            // The comma goes before every object but the first, which keeps the array valid. With
            // two dollar signs a single brace is literal JSON and a double one inserts i.
            scene.Append(i == 0 ? "" : ",").Append($$"""
                { "name": "O{{i}}", "position": [{{i}}, 0, 0], "rotation": [0, {{i}}, 0], "behaviours": [
                  { "type": "BenchShot", "fields": { "_speed": {{i}}, "_template": "Shot", "_trail": "O{{i}}/T", "_tags": ["x"] } } ],
                  "children": [{ "name": "T" }] }
                """);
        }

        scene.Append("] }");
        _scenePath = Path.Combine(_folder, "Bench.scene.json");
        File.WriteAllText(_scenePath, scene.ToString());

        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        _fileTemplate = LevelLoader.LoadTemplateFile(Path.Combine(_folder, "Shot.template.json"), _types);
        // Has to stay in step with Shot.template.json: the same three objects and the same five
        // values, or the baseline no longer compares like with like.
        _codeTemplate = new CodeTemplate("Shot", static (world, parent) =>
        {
            var root = world.CreateObject("Shot", parent);
            var shot = root.AddBehaviour<BenchShot>();
            var trail = world.CreateObject("Trail", root.Transform);
            var body = world.CreateObject("Body", root.Transform);
            shot.Set(40f, 3, trail.Transform, body, ["a", "b"]);
            return root;
        });
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public SceneDescription LoadScene() => LevelLoader.LoadSceneFile(_scenePath, _types);

    [Benchmark]
    public void Spawn100FromFile() => Spawn(_fileTemplate);

    [Benchmark(Baseline = true)]
    public void Spawn100FromCode() => Spawn(_codeTemplate);

    /// <summary>
    /// The measured time covers 100 spawns, 100 destroys and one frame. Clearing the list stops the
    /// next call from destroying these objects again, and keeps its capacity, so later calls do not
    /// grow it.
    /// </summary>
    private void Spawn(ObjectTemplate template)
    {
        for (int i = 0; i < 100; i++)
        {
            _spawned.Add(template.Spawn(_host.World, new Vector3(i, 0, 0), Quaternion.Identity));
        }

        foreach (var obj in _spawned)
        {
            obj.Destroy();
        }

        _spawned.Clear();
        _host.Step();
    }
}

public sealed class BenchShot : Behaviour
{
    [LevelField]
    private float _speed = 10f;

    [LevelField]
    private int _damage = 1;

    [LevelField]
    private Transform? _trail;

    [LevelField]
    private SceneObject? _body;

    /// <summary>
    /// Filled from the scene file alone; the shot template and Set both leave it null.
    /// </summary>
    [LevelField]
    private readonly ObjectTemplate? _template = null;

    [LevelField]
    private List<string> _tags = [];

    public override string ToString() => $"{_speed} {_damage} {_trail} {_body} {_template} {_tags.Count}";

    /// <summary>
    /// Gives the code-built shot the values that the loader takes from the template file.
    /// </summary>
    internal void Set(float speed, int damage, Transform trail, SceneObject body, List<string> tags)
    {
        _speed = speed;
        _damage = damage;
        _trail = trail;
        _body = body;
        _tags = tags;
    }
}
