/*
 * Checks that a running physics scene allocates no managed memory on the calling thread once it is
 * warm. The scene mixes trigger zones, kinematic enemies that Pendulum swings through them, and
 * crates under gravity. After a warm-up, the thread's allocation counter is read on both sides of
 * a measured run, while Counting tallies the trigger hooks to show that there was traffic.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steady_frames_with_moving_bodies_and_trigger_traffic_allocate_nothing()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        for (int i = 0; i < 5; i++)
        {
            var zone = scene.Object("Zone" + i, new Vector3(i * 6f, 1, 0));
            PhysicsScene.Box(zone, new Vector3(2, 2, 2), trigger: true);
            zone.AddBehaviour<Counting>();
        }

        for (int i = 0; i < 20; i++)
        {
            var enemy = scene.Object("Enemy" + i, new Vector3(i * 1.5f, 1, 2));
            PhysicsScene.Capsule(enemy, 0.4f, 2f);
            PhysicsScene.Body(enemy, kinematic: true);
            // Enemies start at z = 2 and swing by 3, so they range from z = -1 to 5 and cross the
            // zones' edge at z = 1 again and again.
            enemy.AddBehaviour<Pendulum>().Amplitude = new Vector3(0, 0, 3);
            var detector = scene.Object("Detector", enemy.Transform.Position, enemy.Transform);
            PhysicsScene.Sphere(detector, 1f, trigger: true);
            detector.AddBehaviour<Counting>();
        }

        for (int i = 0; i < 5; i++)
        {
            var crate = scene.Object("Crate" + i, new Vector3(i * 6f, 0.5f, -2));
            PhysicsScene.Box(crate, Vector3.One);
            PhysicsScene.Body(crate, gravity: true);
        }

        // Whatever is allocated on first use has to happen here, or it would count against the
        // measured frames below.
        scene.Host.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Counting.Total > 0, "triggers fired during the run");
        Assert.Equal(0, allocated);
    }

    private sealed class Counting : Behaviour
    {
        /// <summary>
        /// Static, so the 25 instances (five on zones, twenty on detectors) share one tally, and a
        /// plain increment adds no allocation of its own.
        /// </summary>
        public static int Total { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Total++;

        protected internal override void OnTriggerExit(Collider other) => Total++;
    }

    /// <summary>Swings its object back and forth about where it started, by code.</summary>
    private sealed class Pendulum : Behaviour
    {
        private Vector3 _origin;
        private float _phase;

        public Vector3 Amplitude { get; set; }

        protected internal override void OnFirstFrame() => _origin = Transform.Position;

        protected internal override void OnFrame()
        {
            _phase += World.Clock.DeltaTime * 2f;
            Transform.Position = _origin + (Amplitude * MathF.Sin(_phase));
        }
    }
}
