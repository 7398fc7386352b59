/*
 * Exercises WeaponProjectileModel on its own, without a flying body: Hit is called directly with a
 * collider and its target. A shot either spends penetration until it is destroyed or, when
 * sticking is enabled, attaches at its first hit and publishes the transform to hold on to.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Game.InGame.Combat;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.InGame.Combat;

public sealed class ProjectileModelTests
{
    /// <summary>
    /// Each hit takes one from the count, and reaching zero ends the shot: 3 with two hits leaves 1
    /// and can still hit, while 3 with three hits leaves 0 and is destroyed. CanHit and IsDestroyed
    /// are opposites here because sticking is off.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, true)]
    [InlineData(3, 1, true, false)]
    [InlineData(3, 2, true, false)]
    [InlineData(3, 3, false, true)]
    [InlineData(2, 2, false, true)]
    public void Each_hit_uses_one_unit_of_penetration_and_the_last_ends_the_shot(int penetration, int hits, bool canHitAfter, bool destroyedAfter)
    {
        var host = TestScene.Host();
        var target = host.World.Add<Attackable>("Target");
        var collider = target.SceneObject.AddBehaviour<SphereCollider>();
        var model = new WeaponProjectileModel(null, TeamType.Player);
        model.SetPenetrationCount(penetration);

        for (int i = 0; i < hits; i++)
        {
            model.Hit(collider, target);
        }

        Assert.Equal(penetration - hits, model.PenetrationCount);
        Assert.Equal(canHitAfter, model.CanHit);
        Assert.Equal(destroyedAfter, model.IsDestroyed.Value);
        Assert.False(model.IsSticking);
    }

    [Fact]
    public void A_sticking_shot_publishes_the_stick_point_once_and_is_not_destroyed()
    {
        var host = TestScene.Host();
        var target = host.World.Add<Attackable>("Target");
        var stickPoint = host.World.CreateObject("StickPoint", target.Transform).Transform;
        target.Set("_projectileStickRoot", stickPoint);
        var collider = target.SceneObject.AddBehaviour<SphereCollider>();
        var model = new WeaponProjectileModel(null, TeamType.Player);
        model.SetCanStick(true);
        var published = new List<Transform>();
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(model.OnStick, published.Add);

        // Hit already makes the shot stick. The direct StickToCollision after it must be ignored,
        // or the stick point would be published twice.
        model.Hit(collider, target);
        model.StickToCollision(collider, target);

        Assert.Equal([stickPoint], published);
        Assert.True(model.IsSticking);
        Assert.False(model.CanHit);
        // Sticking stops further hits without destroying the shot, so whatever displays it can
        // stay on the target for a while.
        Assert.False(model.IsDestroyed.Value);
    }

    /// <summary>
    /// No _projectileStickRoot is set here, so the published transform falls back to the target's
    /// own.
    /// </summary>
    [Fact]
    public void A_target_without_a_stick_point_holds_the_shot_on_its_own_transform()
    {
        var host = TestScene.Host();
        var target = host.World.Add<Attackable>("Target");
        var model = new WeaponProjectileModel(null, TeamType.Player);
        model.SetCanStick(true);
        Transform? published = null;
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(model.OnStick, t => published = t);

        model.Hit(target.SceneObject.AddBehaviour<SphereCollider>(), target);

        Assert.Same(target.Transform, published);
    }
}
