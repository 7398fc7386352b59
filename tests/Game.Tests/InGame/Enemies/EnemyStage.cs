using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Physics;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;
using Vexo.Testing;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>
/// A headless scene for enemy tests: roads given by their world points, enemies and guards copied from the
/// shipped templates (their animation controller is the shipped one), and a stand-in player with a collider.
/// </summary>
internal sealed class EnemyStage
{
    // The shipped templates, as the level declares them (they include the level's assets, so they load through it).
    private static readonly Lazy<SceneDescription> Level = new(() => LevelLoader.LoadSceneFile(IngameLevel.Path, IngameLevel.Types));

    public EnemyStage(float frameTime = HeadlessHost.DefaultFrameTime, int seed = 0)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { FrameTime = frameTime, Seed = seed, Bindings = ShippedBindings.Table });
    }

    public static LevelTemplate Enemy => Level.Value.Templates["Enemy"];

    public static LevelTemplate Guard => Level.Value.Templates["Guard"];

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>A road through <paramref name="worldPoints"/> (2 or 3n + 1 of them), distance 0 at the first.</summary>
    public RoadSpline AddRoad(params Vector3[] worldPoints)
    {
        // The road object stands at the origin, where a road location is the negated world point.
        var road = World.CreateObject("Road").AddBehaviour<RoadSpline>();
        var locations = new Vector3[worldPoints.Length];
        for (int i = 0; i < worldPoints.Length; i++)
        {
            locations[i] = -worldPoints[i];
        }

        road.SetControlPoints(locations);
        return road;
    }

    /// <summary>A copy of the shipped enemy at <paramref name="position"/>, its level fields overridden by <paramref name="fields"/>; not initialised yet.</summary>
    public EnemyVM SpawnEnemy(Vector3 position, params (string Field, object? Value)[] fields) => Spawn(Enemy, position, fields);

    /// <summary>A copy of the shipped guard, which initialises itself in its first frame.</summary>
    public EnemyVM SpawnGuard(Vector3 position, params (string Field, object? Value)[] fields) => Spawn(Guard, position, fields);

    /// <summary>Gives <paramref name="enemy"/> a model on <paramref name="road"/> in <see cref="AIBehavior.WalkToLine"/>, as the spawner does.</summary>
    public static EnemyModel StartWalking(EnemyVM enemy, RoadSpline? road)
    {
        var model = new EnemyModel(road, AIBehavior.WalkToLine);
        enemy.Init(model);
        return model;
    }

    /// <summary>A player stand-in: the player view-model (never initialised, so it does nothing), its health and a capsule.</summary>
    public PlayerCharacterVM AddPlayer(Vector3 position, bool withAttackable = true)
    {
        using var batch = World.BeginCreationBatch();
        var player = World.CreateObject("Player");
        player.Transform.Position = position;
        player.AddBehaviour<RigidBody>().Set("_isKinematic", true).Set("_useGravity", false);
        player.AddBehaviour<CapsuleCollider>().Set("_radius", 0.4f).Set("_height", 1.8f).Set("_center", new Vector3(0f, 0.9f, 0f));
        if (withAttackable)
        {
            player.AddBehaviour<Attackable>().Set("_team", TeamType.Player);
        }

        return player.AddBehaviour<PlayerCharacterVM>();
    }

    public static EnemyModel ModelOf(EnemyVM enemy) => TestScene.ModelOf(enemy);

    public static T Field<T>(EnemyVM enemy, string field) => LevelFields.Get<T>(enemy, field);

    /// <summary>The enemy animation controller's "isWalking" flag.</summary>
    public static bool IsWalking(EnemyVM enemy) => enemy.GetBehaviour<AnimationController>()!.GetBool("isWalking");

    private EnemyVM Spawn(ObjectTemplate template, Vector3 position, (string Field, object? Value)[] fields)
    {
        var enemy = template.Spawn(World, position, Quaternion.Identity).GetBehaviour<EnemyVM>()!;
        foreach (var (field, value) in fields)
        {
            enemy.Set(field, value);
        }

        return enemy;
    }
}
