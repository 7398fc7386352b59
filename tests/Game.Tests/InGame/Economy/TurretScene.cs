/*
 * Builds a headless world that holds, unless told otherwise, one turret at the origin, and lets a
 * test add enemies to it and kill them. The constructor creates the host and hands its world to
 * BuildTurret, which is static so that a test can also put up a turret later, once other things
 * have happened. Model, Detector and WeaponRoot read through to that turret's model and private
 * fields. Nothing here calls Step, so a test has to run frames itself before it reads what the
 * turret sees or aims at.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Physics;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Economy;

/// <summary>A turret built in code as the level's turret templates are, and enemies standing where a test puts them.</summary>
internal sealed class TurretScene
{
    public TurretScene(float detectorRadius = 8f, float lookInterpSpeed = 5f, bool withTurret = true)
    {
        Host = TestScene.Host();
        if (withTurret)
        {
            Turret = BuildTurret(Host.World, Vector3.Zero, detectorRadius, lookInterpSpeed);
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Stays null when withTurret is false, in spite of its type. Model, Detector and WeaponRoot go
    /// through it, so they can be used only in a scene that was built with its turret.
    /// </summary>
    public TurretVM Turret { get; private set; } = null!;

    public TurretModel Model => TestScene.ModelOf(Turret);

    public EnemyDetector Detector => LevelFields.Get<EnemyDetector>(Turret, "_enemyDetector");

    public Transform WeaponRoot => LevelFields.Get<Transform>(Turret, "_weaponRoot");

    /// <summary>A turret whose weapon fires shots that do nothing (the tests look at its aim, not at hits).</summary>
    public static TurretVM BuildTurret(World world, Vector3 position, float detectorRadius, float lookInterpSpeed)
    {
        // The batch stays open until the method returns, so the last field is set before it
        // closes.
        using var _ = world.BeginCreationBatch();
        var root = world.CreateObject("Turret");
        root.Transform.Position = position;
        var range = world.CreateObject("Range", root.Transform);
        range.AddBehaviour<SphereCollider>().Set("_radius", detectorRadius).IsTrigger = true;
        var detector = range.AddBehaviour<EnemyDetector>();
        var weaponRoot = world.CreateObject("WeaponRoot", root.Transform);
        // Unturned, the aim pivot sits one unit up and the muzzle one unit ahead of it: a turret
        // at the origin has its muzzle at (0, 1, 1).
        weaponRoot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var barrel = world.CreateObject("Barrel", weaponRoot.Transform);
        var muzzle = world.CreateObject("Muzzle", barrel.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var weapon = muzzle.AddBehaviour<WeaponVM>().Set("_fireRate", 0.25f);
        // Added last because its fields point at the detector, pivot, muzzle and weapon made
        // above.
        return root.AddBehaviour<TurretVM>()
            .Set("_lookInterpSpeed", lookInterpSpeed)
            .Set("_enemyDetector", detector)
            .Set("_weaponRoot", weaponRoot.Transform)
            .Set("_projectileSpawnPoint", muzzle.Transform)
            .Set("_weaponVM", weapon)
            .Set("_fireAnimationRoot", barrel.Transform)
            .Set("_fireAnimationScale", new Vector3(1.2f, 1.2f, 0.8f));
    }

    /// <summary>An enemy body with its own model (idle, no road), standing at <paramref name="position"/>.</summary>
    public EnemyVM Enemy(Vector3 position, string name = "Enemy")
    {
        EnemyVM enemy;
        using (World.BeginCreationBatch())
        {
            var obj = World.CreateObject(name);
            obj.Transform.Position = position;
            obj.AddBehaviour<RigidBody>().Set("_isKinematic", true).Set("_useGravity", false);
            // Half the height of 1.8 equals the centre's 0.9, so the capsule's foot is at the
            // object's own position.
            obj.AddBehaviour<CapsuleCollider>().Set("_radius", 0.4f).Set("_height", 1.8f).Set("_center", new Vector3(0f, 0.9f, 0f));
            var attackable = obj.AddBehaviour<Attackable>().Set("_team", TeamType.Enemy);
            enemy = obj.AddBehaviour<EnemyVM>().Set("_attackable", attackable);
        }

        // The model is handed over only after the batch has closed on a complete body.
        enemy.Init(new EnemyModel(null, AIBehavior.Idle));
        return enemy;
    }

    public static void Kill(EnemyVM enemy) => enemy.GetBehaviour<Attackable>()!.TakeDamage(1000f, null, TeamType.Player);
}
