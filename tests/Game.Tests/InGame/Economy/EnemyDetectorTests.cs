/*
 * Checks which bodies a turret's detector tracks and exactly when it lets go of them. The detector
 * keeps two collections, `DetectionDatas` with an entry per watched enemy and the observable
 * `Enemies`, and the turret's model mirrors the latter in `InRangeEnemies`. `TurretScene` builds
 * the turret and its enemies, and tests move, kill or destroy an enemy and compare the recorded
 * events. Moves need steps to be noticed, whereas a death is checked straight after the call.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Physics;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Economy;

public sealed class EnemyDetectorTests
{
    private static readonly Vector3 Inside = new(3f, 0f, 0f);
    private static readonly Vector3 Outside = new(30f, 0f, 0f);

    /// <summary>
    /// Subscribes before any enemy exists, so the list holds the complete history in order.
    /// </summary>
    private static (TurretScene Scene, List<string> Events) Watched()
    {
        var scene = new TurretScene();
        var events = new List<string>();
        scene.Detector.Enemies.ObserveAdd().Subscribe(e => events.Add("add " + e.Value.SceneObject.Name));
        scene.Detector.Enemies.ObserveRemove().Subscribe(e => events.Add("remove " + e.Value.SceneObject.Name));
        return (scene, events);
    }

    [Fact]
    public void An_enemy_that_walks_in_leaves_and_comes_back_to_die_is_added_and_removed_in_order()
    {
        var (scene, events) = Watched();
        var enemy = scene.Enemy(Outside);
        scene.Host.Step(2);

        enemy.Transform.Position = Inside;
        scene.Host.Step(2);
        enemy.Transform.Position = Outside;
        scene.Host.Step(2);
        Assert.Empty(scene.Detector.DetectionDatas);
        enemy.Transform.Position = Inside;
        scene.Host.Step(2);
        TurretScene.Kill(enemy);
        // No step separates the kill from this check, so the last removal has to come from the
        // death itself and not from a later overlap test.
        Assert.Equal(["add Enemy", "remove Enemy", "add Enemy", "remove Enemy"], events);

        // The body lying inside does not count, and its shrinking away reports nothing more.
        scene.Host.Advance(2.0);
        Assert.Equal(4, events.Count);
        Assert.Empty(scene.Detector.DetectionDatas);
        Assert.Empty(scene.Detector.Enemies);
    }

    [Fact]
    public void A_death_leaves_the_list_before_its_entry_and_a_walk_out_after_it()
    {
        var scene = new TurretScene();
        var entriesAtRemove = new List<int>();
        scene.Detector.Enemies.ObserveRemove().Subscribe(_ => entriesAtRemove.Add(scene.Detector.DetectionDatas.Count));
        var walker = scene.Enemy(Inside);
        scene.Host.Step(2);
        walker.Transform.Position = Outside;
        scene.Host.Step(2);
        var dying = scene.Enemy(Inside);
        scene.Host.Step(2);
        TurretScene.Kill(dying);

        // The walker's entry is already gone when its removal is announced (0), while the dying
        // enemy's entry is still present (1). Handlers that read `DetectionDatas` during a removal
        // depend on this order.
        Assert.Equal([0, 1], entriesAtRemove);
    }

    [Fact]
    public void An_enemy_that_ends_without_dying_leaves_the_list_at_that_moment()
    {
        var (scene, events) = Watched();
        var enemy = scene.Enemy(Inside);
        scene.Host.Step(2);
        Assert.Single(scene.Detector.Enemies);

        // A negative road distance ends the enemy without a death. No step follows, so both
        // collections and the model must be up to date when the call returns.
        TestScene.ModelOf(enemy).SetRoadDistance(-1f);

        Assert.Equal(["add Enemy", "remove Enemy"], events);
        Assert.Empty(scene.Detector.DetectionDatas);
        Assert.Empty(scene.Model.InRangeEnemies);
    }

    [Fact]
    public void An_enemy_removed_by_any_other_destruction_leaves_the_list_by_the_end_of_that_frame()
    {
        var (scene, _) = Watched();
        var enemy = scene.Enemy(Inside);
        scene.Host.Step(2);

        enemy.SceneObject.Destroy();
        // Unlike a death or the end of the road, plain destruction is only promised to show after
        // the frame has run.
        scene.Host.Step();

        Assert.Empty(scene.Detector.Enemies);
        Assert.Empty(scene.Model.InRangeEnemies);
    }

    [Fact]
    public void Shots_players_coins_and_bodies_already_dead_are_not_detected()
    {
        var (scene, events) = Watched();
        // Killed outside the range first and moved in afterwards, so it arrives as a body that was
        // already dead.
        var dead = scene.Enemy(Outside, "Dead");
        TurretScene.Kill(dead);
        scene.Host.Step();
        dead.Transform.Position = Inside;
        EconomyScene.Player(scene.World, Inside);
        EconomyScene.Coin(scene.World, Inside);
        // The shot has a body and a trigger collider but is no enemy, so overlap alone must not be
        // enough.
        var shot = scene.World.CreateObject("Shot");
        shot.AddBehaviour<RigidBody>().Set("_isKinematic", true);
        shot.AddBehaviour<SphereCollider>().IsTrigger = true;
        scene.Host.Step(3);

        Assert.Empty(events);
    }

    [Fact]
    public void A_detector_that_goes_first_lets_go_of_the_enemies_it_watched()
    {
        var (scene, _) = Watched();
        var enemy = scene.Enemy(Inside);
        scene.Host.Step(2);
        // The entry is held on to, because after the detector is gone it can no longer be reached
        // through the collection.
        var data = Assert.Single(scene.Detector.DetectionDatas);

        scene.Turret.SceneObject.Destroy();
        scene.Host.Step();
        TurretScene.Kill(enemy);

        Assert.Empty(scene.Detector.DetectionDatas);
        // The entry's death subscription must be released with the detector. Otherwise the living
        // enemy would keep a reference to it and call into it on dying.
        Assert.Null(TestScene.FieldOf<IDisposable?>(data, "_dieEvent"));
    }
}
