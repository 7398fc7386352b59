using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>
/// A body's collider moved only by its body keeps its shape; any change between the two, or in the body's
/// scale, places it anew, however the colliders' list was reordered meanwhile.
/// </summary>
public sealed class ColliderSyncTests
{
    public enum Change
    {
        ArmMoved,
        BodyScaled,
        EarlierColliderRemovedThenArmMoved,
    }

    [Theory]
    [InlineData(Change.ArmMoved, 12.5f)]
    [InlineData(Change.BodyScaled, 13f)]
    [InlineData(Change.EarlierColliderRemovedThenArmMoved, 12.5f)]
    public void A_walking_bodys_collider_is_placed_anew_when_what_lies_between_them_changes(Change change, float expected)
    {
        var scene = new PhysicsScene();
        var post = scene.Object("Post", new Vector3(0, 30, 0));
        PhysicsScene.Capsule(post, 0.5f, 2f);
        PhysicsScene.Body(post, kinematic: true);

        var walker = scene.Object("Walker", new Vector3(0, 1, 0));
        PhysicsScene.Body(walker, kinematic: true);
        walker.AddBehaviour<Walker>().Velocity = new Vector3(0, 0, 2);
        var arm = scene.Object("Arm", new Vector3(2, 1, 0), walker.Transform);
        PhysicsScene.Box(arm, Vector3.One);
        scene.Host.Step(5);
        Assert.Equal(11.5f, HitDistance(scene, walker), 3);

        switch (change)
        {
            case Change.ArmMoved:
                arm.Transform.LocalPosition = new Vector3(3, 0, 0);
                break;
            case Change.BodyScaled:
                walker.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            default:
                post.Destroy();
                scene.Host.Step();
                arm.Transform.LocalPosition = new Vector3(3, 0, 0);
                break;
        }

        scene.Host.Step(3);
        Assert.Equal(expected, HitDistance(scene, walker), 3);
    }

    /// <summary>How far a ray along +X, level with the walker, runs from x = -10 to the arm's box.</summary>
    private static float HitDistance(PhysicsScene scene, SceneObject walker)
    {
        var origin = new Vector3(-10, 1, walker.Transform.Position.Z);
        Assert.True(scene.Physics.Raycast(origin, Vector3.UnitX, 40f, out var hit));
        Assert.Equal("Arm", hit.Collider.SceneObject.Name);
        return hit.Distance;
    }
}
