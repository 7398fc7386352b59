/*
 * Checks what PhysicsSystem.Raycast reports for colliders that are solid, triggers, scaled,
 * carried by a parent or newly made. Each test places colliders around the origin and fires rays
 * along an axis, so the expected distance is simple arithmetic: the ray's start to the near
 * surface. Most scenes are stepped before the ray, while the last test leaves that out on purpose.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void A_ray_hits_the_nearest_solid_collider_and_passes_through_triggers()
    {
        var scene = new PhysicsScene();
        var wall = scene.Object("Wall", Vector3.Zero);
        var box = PhysicsScene.Box(wall, new Vector3(2, 2, 2));
        var zone = scene.Object("Zone", new Vector3(-5, 0, 0));
        PhysicsScene.Sphere(zone, 1f, trigger: true);
        scene.Host.Step();

        // The trigger sphere covers x = -6 to -4, in front of the box, yet the hit is on the box's
        // face at x = -1, 9 from the start.
        Assert.True(scene.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, 100f, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.Equal(-1f, hit.Point.X, 3);

        // The range of 8.5 ends at x = -1.5, half a unit short of the face.
        Assert.False(scene.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, 8.5f, out _));
        Assert.False(scene.Physics.Raycast(new Vector3(-10, 0, 0), -Vector3.UnitX, 100f, out _));
    }

    /// <summary>
    /// Height includes the round caps: along X a height of 4 reaches 2 towards the ray, giving 10 -
    /// 2 = 8, while across it only the radius of 0.5 does, giving 9.5. Scale 2 doubles both, giving
    /// 6 and 9.
    /// </summary>
    [Theory]
    [InlineData(Axis.X, 1f, 8f)]
    [InlineData(Axis.Y, 1f, 9.5f)]
    [InlineData(Axis.Z, 1f, 9.5f)]
    [InlineData(Axis.X, 2f, 6f)]
    [InlineData(Axis.Y, 2f, 9f)]
    public void Capsules_lie_along_their_axis_and_grow_with_their_object(Axis axis, float scale, float expected)
    {
        var scene = new PhysicsScene();
        var obj = scene.Object("Pillar", Vector3.Zero);
        obj.Transform.LocalScale = new Vector3(scale, scale, scale);
        var capsule = PhysicsScene.Capsule(obj, 0.5f, 4f);
        capsule.Axis = axis;
        scene.Host.Step();

        Assert.True(scene.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, 100f, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
    }

    [Fact]
    public void A_static_collider_under_a_moving_object_follows_it()
    {
        var scene = new PhysicsScene();
        var cart = scene.Object("Cart", Vector3.Zero);
        var post = scene.Object("Post", new Vector3(0, 0, 1), cart.Transform);
        var sphere = PhysicsScene.Sphere(post, 0.5f);
        sphere.Center = new Vector3(0, 0, 1);
        scene.Host.Step();
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f, out var hit));
        // The sphere's centre is at z = 1 + 1 = 2 and its near side at 1.5, which is 11.5 from z =
        // -10.
        Assert.Equal(11.5f, hit.Distance, 3);

        cart.Transform.Position = new Vector3(0, 0, 3);
        cart.Transform.Rotation = Rotations.FromEuler(0, 180, 0);
        scene.Host.Step();

        // Turned around, the post and the centre now point back towards -z: 3 - 1 - 1 = 1.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, 100f, out hit));
        // With the centre at z = 1 the near side is at 0.5, hence 10.5.
        Assert.Equal(10.5f, hit.Distance, 3);
        Assert.Null(sphere.AttachedRigidBody);
    }

    [Fact]
    public void A_collider_made_this_frame_is_seen_by_a_ray_at_once()
    {
        var scene = new PhysicsScene();
        scene.Host.Step();
        var wall = scene.Object("Wall", new Vector3(0, 0, 5));
        PhysicsScene.Box(wall, new Vector3(2, 2, 2));

        // No step runs between making the wall and this ray, so the query itself must take in the
        // new collider, whose face is at z = 5 - 1 = 4.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
    }
}
