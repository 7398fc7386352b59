/*
 * Pins the arithmetic of the transform hierarchy: parenting, world against local values, looking,
 * rotating and lookup by path. Tests build transforms with Make while they are still unparented,
 * link them with SetParent, and compare the results through Near, which allows for rounding.
 * Expected values follow one convention: yaw 0 faces +Z, yaw 90 faces +X, and +Y is up.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;

namespace Vexo.Engine.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;
    private readonly World _world = new HeadlessHost().World;

    /// <summary>
    /// Placement is written before any parent is set, so the position and rotation given here are
    /// world values, and the local scale equals the world scale until a test calls SetParent.
    /// </summary>
    private Transform Make(string name, Vector3 position, float yawDegrees = 0, float scale = 1)
    {
        var t = _world.CreateObject(name).Transform;
        t.Position = position;
        t.Rotation = Rotations.FromEuler(new Vector3(0, yawDegrees, 0));
        t.LocalScale = new Vector3(scale);
        return t;
    }

    /// <summary>
    /// Compares by distance because values that pass through quaternions and matrices pick up
    /// rounding error, which exact equality would reject. Failure text shows both vectors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_the_world_placement_when_asked()
    {
        var parent = Make("Parent", new Vector3(10, 0, 0), yawDegrees: 90, scale: 2);
        var child = Make("Child", new Vector3(10, 0, 4));

        child.SetParent(parent, keepWorldPlacement: true);

        Near(new Vector3(10, 0, 4), child.Position);
        // The child is (0, 0, 4) away from the parent in the world. Under yaw 90 the parent's
        // local +X points along world -Z, so that offset lies along local -X, and the parent's
        // scale of 2 halves it: (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        Near(Vector3.One, child.WorldScale);
    }

    [Fact]
    public void Parenting_without_keeping_places_the_local_values_under_the_parent()
    {
        var parent = Make("Parent", new Vector3(10, 0, 0), yawDegrees: 90);
        var child = Make("Child", new Vector3(0, 0, 1));

        child.SetParent(parent, keepWorldPlacement: false);

        // Yaw 90 turns local +Z onto world +X.
        Near(new Vector3(11, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
    }

    [Fact]
    public void Children_follow_a_moving_parent()
    {
        var parent = Make("Parent", Vector3.Zero);
        var child = Make("Child", new Vector3(0, 1, 0));
        child.SetParent(parent);

        // The child was parented one unit above the origin, so moving the parent by 3 along X must
        // carry it to (3, 1, 0) with no write to the child itself.
        parent.Position = new Vector3(3, 0, 0);

        Near(new Vector3(3, 1, 0), child.Position);
    }

    [Fact]
    public void Setting_position_and_rotation_together_under_a_turned_scaled_parent_lands_both_in_world_space()
    {
        var parent = Make("Parent", new Vector3(10, 0, 0), yawDegrees: 90, scale: 2);
        var child = Make("Child", Vector3.Zero);
        child.SetParent(parent);
        var grandchild = Make("Grandchild", Vector3.Zero);
        grandchild.SetParent(child, keepWorldPlacement: false);
        grandchild.LocalPosition = new Vector3(0, 0, 1);
        var rotation = Rotations.FromEuler(new Vector3(0, 45, 0));
        // Taken after the grandchild's own last write, so a rise seen later can only come from the
        // move of its parent.
        long version = grandchild.Version;

        child.SetPositionAndRotation(new Vector3(4, 1, 2), rotation);

        Near(new Vector3(4, 1, 2), child.Position);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1 rather than the components with each other.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.9999f);
        // The child kept its world scale of 1 when parented, so the grandchild sits one unit ahead of it.
        Near(new Vector3(4, 1, 2) + Vector3.Transform(Vector3.UnitZ, rotation), grandchild.Position);
        Assert.True(grandchild.Version > version);
    }

    [Fact]
    public void A_child_follows_every_write_of_its_root_however_the_roots_own_values_were_read_between()
    {
        var root = Make("Root", Vector3.Zero);
        var child = Make("Child", Vector3.Zero);
        child.SetParent(root, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // Reads the child's world position once before the loop, so the following root writes must
        // also reach a value that has already been worked out.
        _ = child.Position;

        for (int i = 1; i <= 3; i++)
        {
            var rotation = Rotations.FromEuler(new Vector3(0, 30 * i, 0));
            root.SetLocalPositionAndRotation(new Vector3(i, 5, 0), Quaternion.Identity);
            // This read sits between two writes on purpose: it makes the root work out its own
            // position from the first write, and the second write must still reach the root and
            // the child. For i = 2 the second write is yaw 60 at (2, 0, 0), which puts the child
            // near (2.87, 0, 0.5).
            Near(new Vector3(i, 5, 0), root.Position);
            root.SetLocalPositionAndRotation(new Vector3(i, 0, 0), rotation);

            Assert.True(MathF.Abs(Quaternion.Dot(rotation, root.Rotation)) > 0.9999f);
            Near(root.LocalToWorld.Translation, root.Position);
            Near(new Vector3(i, 0, 0) + Vector3.Transform(Vector3.UnitZ, rotation), child.Position);
        }
    }

    [Theory]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, -90)]
    public void Look_at_turns_forward_towards_the_point(float x, float y, float z, float expectedYaw)
    {
        var t = Make("Eye", Vector3.Zero);

        // The point is five units away, while Forward is checked against the unit direction, so
        // distance must not affect the result.
        t.LookAt(new Vector3(x, y, z) * 5);

        Near(Vector3.Normalize(new Vector3(x, y, z)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.True(Rotations.Angle(t.Rotation, Rotations.FromEuler(new Vector3(0, expectedYaw, 0))) < 0.01f);
    }

    [Fact]
    public void Rotating_in_own_space_differs_from_world_space_once_tilted()
    {
        var own = Make("Own", Vector3.Zero);
        var world = Make("World", Vector3.Zero);
        own.Rotate(new Vector3(0, 0, 90));
        world.Rotate(new Vector3(0, 0, 90));

        own.Rotate(new Vector3(0, 90, 0), Space.Self);
        // The same yaw about the world's up axis takes forward from +Z to +X, and the rolled up
        // axis from -X to +Z. In its own space the object's up axis is the axis of the turn, so it
        // stays at -X.
        world.Rotate(new Vector3(0, 90, 0), Space.World);

        // Rolled 90°, the object's own up axis is world -X: turning about it lifts forward onto +Y.
        Near(Vector3.UnitY, own.Forward);
        Near(Vector3.UnitX, world.Forward);
        Near(-Vector3.UnitX, own.Up);
        Near(Vector3.UnitZ, world.Up);
    }

    [Fact]
    public void Find_walks_a_slash_separated_path_of_child_names()
    {
        var root = Make("Root", Vector3.Zero);
        var a = Make("A", Vector3.Zero);
        var b = Make("B", Vector3.Zero);
        a.SetParent(root);
        b.SetParent(a);

        // A name matches direct children only at each step, so "B" alone is not found from the
        // root. An empty segment, as in "A//B", "A/" or the empty path, gives null instead of
        // being skipped or returning the transform itself.
        Assert.Same(b, root.Find("A/B"));
        Assert.Same(a, root.Find("A"));
        Assert.Null(root.Find("A/C"));
        Assert.Null(root.Find("B"));
        Assert.Null(root.Find("A//B"));
        Assert.Null(root.Find("A/"));
        Assert.Null(root.Find(string.Empty));
    }
}
