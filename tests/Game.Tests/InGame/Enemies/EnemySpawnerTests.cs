/*
 * Checks when a spawner produces enemies, the state they arrive in, and what it does when a part
 * is missing or its template is unsuitable. The constructor sets up a road and a spawn point,
 * AddSpawner adds the spawner with chosen parts left out, and the tests then advance the host and
 * look at the world and the log. Time moves in frames of 0.25 s and the spawn timer starts in the
 * first frame, so with interval t the first enemy appears at 0.25 + t seconds.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Logging;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>A spawner under "Level/Spawner" with its spawn point 10 units from a straight road.</summary>
public sealed class EnemySpawnerTests
{
    /// <summary>
    /// Quarter-second frames make the intervals used here whole numbers of frames: 0.5 s is 2, 1 s
    /// is 4 and 2 s is 8.
    /// </summary>
    private readonly EnemyStage _stage = new(frameTime: 0.25f);
    private readonly RoadSpline _road;
    private readonly Transform _spawnPoint;

    public EnemySpawnerTests()
    {
        _road = _stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        _spawnPoint = _stage.World.CreateObject("SpawnPoint").Transform;
        _spawnPoint.Position = new Vector3(30f, 0f, 10f);
        // The turn makes the spawn point's local axes differ from the world's, so an enemy
        // parented to it reaches the road only if its walk is worked out in the right space.
        _spawnPoint.Rotation = Rotations.FromEuler(0f, 90f, 0f);
    }

    /// <summary>
    /// A false flag sets that field to null and wins over a template passed in; a null template
    /// with the flag on means the shipped enemy.
    /// </summary>
    private EnemySpawner AddSpawner(float interval = 2f, ObjectTemplate? template = null, bool road = true, bool spawnPoint = true, bool enemyTemplate = true)
    {
        var level = _stage.World.CreateObject("Level");
        return _stage.World.CreateObject("Spawner", level.Transform).AddBehaviour<EnemySpawner>()
            .Set("_enemyTemplate", enemyTemplate ? template ?? EnemyStage.Enemy : null)
            .Set("_spawnPoint", spawnPoint ? _spawnPoint : null)
            .Set("_spawnInterval", interval)
            .Set("_road", road ? _road : null);
    }

    private List<EnemyVM> Enemies()
    {
        var enemies = new List<EnemyVM>();
        _stage.World.FindAll(enemies);
        return enemies;
    }

    private List<LogEntry> Warnings()
    {
        var warnings = new List<LogEntry>();
        foreach (var entry in _stage.Host.Log.Entries)
        {
            if (entry.Level == LogLevel.Warning)
            {
                warnings.Add(entry);
            }
        }

        return warnings;
    }

    [Fact]
    public void Enemies_come_one_full_interval_apart_starting_one_interval_after_the_first_frame()
    {
        AddSpawner(interval: 2f);
        var counts = new List<int>();
        for (int frame = 1; frame <= 17; frame++)
        {
            _stage.Host.Step();
            counts.Add(Enemies().Count);
        }

        // The first frame's hook starts the timer at 0.25 s: spawns at 2.25 s (frame 9) and 4.25 s (frame 17).
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1, 2], counts);
    }

    [Fact]
    public void A_spawned_enemy_stands_under_the_spawn_point_already_walking_and_grows_in_over_0_5_s()
    {
        AddSpawner(interval: 1f);
        // The timer starts at 0.25 s and is due at 1.25 s, the fifth frame, so the enemy is seen
        // in the very frame it appears, still at scale 0 and not yet moved.
        _stage.Host.Step(5);
        var enemy = Assert.Single(Enemies());

        Assert.Same(_spawnPoint, enemy.Transform.Parent);
        Assert.Equal(AIBehavior.WalkToLine, EnemyStage.ModelOf(enemy).Behavior.Value);
        Assert.Equal(new Vector3(30f, 0f, 0f), EnemyStage.ModelOf(enemy).StartingLinePosition);
        Assert.Equal(Vector3.Zero, enemy.Transform.LocalScale);
        var start = enemy.Transform.Position;
        Assert.Equal(_spawnPoint.Position, start);

        // One frame is half of the 0.5 s growth, so the scale must lie strictly between 0 and 1;
        // the next frame completes it.
        _stage.Host.Step();
        Assert.True(enemy.Transform.LocalScale.X is > 0f and < 1f, $"scale {enemy.Transform.LocalScale}");
        Assert.True(enemy.Transform.Position.Z < start.Z, "it walks to the road while it grows");

        _stage.Host.Step();
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);

        // A collider at scale 0 is simply out of the physics world until it grows.
        Assert.Empty(_stage.Host.Log.Entries);
    }

    /// <summary>
    /// The last row lacks two parts and expects both names in a single warning, separated by a
    /// comma.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "_enemyTemplate not set")]
    [InlineData(true, false, true, "_spawnPoint not set")]
    [InlineData(true, true, false, "_road not set")]
    [InlineData(false, true, false, "_enemyTemplate, _road not set")]
    public void A_spawner_missing_a_part_warns_once_with_its_path_and_spawns_nothing(bool template, bool spawnPoint, bool road, string said)
    {
        AddSpawner(interval: 0.5f, road: road, spawnPoint: spawnPoint, enemyTemplate: template);

        // Five seconds hold about ten intervals, so a warning repeated at each due spawn would
        // fail the single-warning check.
        _stage.Host.Advance(5.0);

        Assert.Empty(Enemies());
        var warning = Assert.Single(Warnings());
        Assert.Contains("EnemySpawner on 'Level/Spawner' spawns nothing: " + said, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_without_an_enemy_leaves_nothing_behind_warns_once_and_stops()
    {
        var rock = new CodeTemplate("Rock", static (world, parent) => world.CreateObject("Rock", parent));
        AddSpawner(interval: 0.5f, template: rock);

        _stage.Host.Advance(5.0);

        // The template does create a Rock before the spawner can find that it holds no enemy, so
        // the spawner has to remove that object again.
        foreach (var obj in _stage.World.Objects)
        {
            Assert.NotEqual("Rock", obj.Name);
        }

        var warning = Assert.Single(Warnings());
        Assert.Contains("'Rock' has no EnemyVM", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_spawner_going_stops_the_spawning_and_leaves_its_enemies_walking()
    {
        var spawner = AddSpawner(interval: 1f);
        // Spawns fall due at 1.25 s and 2.25 s, which gives two enemies by 2.5 s.
        _stage.Host.Advance(2.5);
        Assert.Equal(2, Enemies().Count);

        spawner.SceneObject.Destroy();
        // Three more would fall due in these 3 s if the timer outlived its spawner. The existing
        // enemies survive because they are children of the spawn point, not of the spawner, and
        // the time is long enough for the first to join the road.
        _stage.Host.Advance(3.0);

        var enemies = Enemies();
        Assert.Equal(2, enemies.Count);
        Assert.Equal(AIBehavior.WalkOnLine, EnemyStage.ModelOf(enemies[0]).Behavior.Value);
    }
}
