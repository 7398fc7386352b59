using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>Jitter2 bodies given up by removed objects sleep until a new user takes them back.</summary>
public sealed class SpareBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parked_body_sleeps_and_when_taken_back_moves_as_a_new_one(bool kinematic)
    {
        var reused = new PhysicsScene();
        reused.Ground();
        var first = reused.Object("First", new Vector3(20, 3, 0));
        var firstBody = PhysicsScene.Body(first, gravity: true);
        PhysicsScene.Sphere(first, 0.5f);
        reused.Host.Step(10);
        var spare = firstBody.Body!;
        first.Destroy();
        reused.Host.Step(3);
        Assert.False(spare.IsActive, "the parked body sleeps");

        var fresh = new PhysicsScene();
        fresh.Ground();
        var again = Build(reused, kinematic);
        var plain = Build(fresh, kinematic);
        reused.Host.Step();
        fresh.Host.Step();
        Assert.Same(spare, again.Body);

        for (int frame = 0; frame < 90; frame++)
        {
            reused.Host.Step();
            fresh.Host.Step();
            Assert.Equal(plain.Transform.Position, again.Transform.Position);
            Assert.Equal(plain.Velocity, again.Velocity);
        }

        Assert.True(again.Transform.Position.Y < 1f || again.Transform.Position.X > 2f, "the taken-back body moved");
    }

    /// <summary>A crate dropped onto the ground, or a walker moved by code along it, hitting a resting crate.</summary>
    private static RigidBody Build(PhysicsScene scene, bool kinematic)
    {
        var obj = scene.Object("Mover", kinematic ? new Vector3(0, 0.6f, 0) : new Vector3(0, 3, 0));
        var body = PhysicsScene.Body(obj, kinematic, gravity: !kinematic);
        PhysicsScene.Sphere(obj, 0.5f);
        if (kinematic)
        {
            obj.AddBehaviour<Walker>().Velocity = new Vector3(2, 0, 0);
        }


        // Made after the mover, which takes the one spare.
        var crate = scene.Object("Crate", new Vector3(2.5f, 0.5f, 0));
        PhysicsScene.Body(crate, gravity: true);
        PhysicsScene.Box(crate, Vector3.One);
        return body;
    }
}
