/*
 * Measures a physics-heavy frame in a world built in code. Setup places the ground, trigger
 * volumes, enemies, shots and a player from a seeded random source, then steps until the load has
 * settled. From then on the small behaviours at the bottom keep it going: CircleWalker moves the
 * enemies through the volumes, Refire sends each shot out again, and Counter receives the trigger
 * events. Frame steps this one world, so its state carries over between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Physics;

namespace Vexo.Benchmarks;

/// <summary>
/// One frame (one physics step) of a battle: kinematic enemies walking by code, each with a trigger child,
/// static trigger volumes (turret ranges, zones), swept shots that are fired again when they run out, a
/// dynamic player on the ground.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    /// <summary>
    /// Volumes and shots keep their number when Enemies changes, so the two parameter values differ
    /// in crowd size and field size.
    /// </summary>
    private const int Volumes = 50;
    private const int Shots = 100;

    private HeadlessHost _host = null!;

    [Params(500, 5000)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        var world = _host.World;
        var random = new Random(7);
        // Half the side of the field, growing with the root of the count so that density holds:
        // the area is 36 square units per enemy, with an extent of about 67 for 500 and 212 for
        // 5,000.
        float extent = MathF.Sqrt(Enemies) * 3f;

        var ground = world.CreateObject("Ground");
        // One unit thick and centred at -0.5, so its top lies at height 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddBehaviour<BoxCollider>().Size = new Vector3(extent * 3, 1, extent * 3);

        for (int i = 0; i < Volumes; i++)
        {
            var volume = world.CreateObject("Volume" + i);
            volume.Transform.Position = new Vector3(Spread(random, extent), 1, Spread(random, extent));
            var box = volume.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(6, 2, 6);
            box.IsTrigger = true;
            volume.AddBehaviour<Counter>();
        }

        for (int i = 0; i < Enemies; i++)
        {
            var enemy = world.CreateObject("Enemy" + i);
            enemy.Transform.Position = new Vector3(Spread(random, extent), 1, Spread(random, extent));
            var capsule = enemy.AddBehaviour<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            // Kinematic, because CircleWalker writes the position itself each frame.
            enemy.AddBehaviour<RigidBody>().IsKinematic = true;
            var walker = enemy.AddBehaviour<CircleWalker>();
            walker.Centre = enemy.Transform.Position;
            walker.Phase = (float)random.NextDouble() * MathF.Tau;
            enemy.AddBehaviour<Counter>();

            // A child of the enemy, so it is carried along without a body or movement code of its
            // own.
            var detector = world.CreateObject("Detector", enemy.Transform);
            detector.Transform.LocalPosition = Vector3.Zero;
            var sphere = detector.AddBehaviour<SphereCollider>();
            sphere.Radius = 1.5f;
            sphere.IsTrigger = true;
            detector.AddBehaviour<Counter>();
        }

        for (int i = 0; i < Shots; i++)
        {
            var shot = world.CreateObject("Shot" + i);
            var sphere = shot.AddBehaviour<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            var body = shot.AddBehaviour<RigidBody>();
            body.UseGravity = false;
            body.Mass = 0.1f;
            // At 133 units a second a shot covers about 2.2 units per 60 Hz frame, many times its
            // own 0.2 diameter.
            body.ContinuousCollision = true;
            var gun = shot.AddBehaviour<Refire>();
            gun.Body = body;
            gun.Origin = new Vector3(Spread(random, extent), 1, Spread(random, extent));
            gun.Direction = Vector3.Normalize(new Vector3(Spread(random, 1), 0, Spread(random, 1)));
            // Body, Origin and Direction must be set before this call, which uses all three.
            gun.Fire();
        }

        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1, 0);
        var playerCapsule = player.AddBehaviour<CapsuleCollider>();
        playerCapsule.Radius = 0.4f;
        playerCapsule.Height = 2f;
        var playerBody = player.AddBehaviour<RigidBody>();
        playerBody.Locks = MotionLocks.Rotation;
        playerBody.Drag = 4f;
        player.AddBehaviour<Counter>();

        // Past the first-frame hooks, the first contacts and every collection's growth.
        _host.Step(600);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>
    /// Maps a random number from 0 up to 1 onto -extent up to extent: 0.75 with an extent of 10
    /// gives 5.
    /// </summary>
    private static float Spread(Random random, float extent) => ((float)random.NextDouble() - 0.5f) * 2f * extent;

    private sealed class Counter : Behaviour
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class CircleWalker : Behaviour
    {
        public Vector3 Centre;
        public float Phase;

        protected internal override void OnFrame()
        {
            // One radian a second on a radius of 4 is 4 units a second, a full circle in about 6.3
            // seconds. The position is computed from Centre each time, so no drift builds up.
            Phase += World.Clock.DeltaTime;
            Transform.Position = Centre + new Vector3(MathF.Cos(Phase) * 4f, 0, MathF.Sin(Phase) * 4f);
        }
    }

    private sealed class Refire : Behaviour
    {
        public RigidBody Body = null!;
        public Vector3 Origin;
        public Vector3 Direction;
        private int _frames;

        public void Fire()
        {
            Transform.Position = Origin;
            // The old velocity must go first, or the impulse would add to it. Multiplying by the
            // mass cancels the division by it, which leaves a speed of 133 whatever the mass.
            Body.Velocity = Vector3.Zero;
            Body.AddImpulse(Direction * 133f * Body.Mass);
            _frames = 0;
        }

        protected internal override void OnFrame()
        {
            // Fire sets the count back to 0, so the shot restarts every 20th frame, after about 44
            // units of flight at 60 frames a second.
            if (++_frames == 20)
            {
                Fire();
            }
        }
    }
}
