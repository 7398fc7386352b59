using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>Walkers join the road and walk it to its end; guards wait, chase the player and give up.</summary>
public sealed class EnemyMovementTests
{
    [Fact]
    public void A_walker_10_units_off_the_road_joins_it_after_about_0_9_s_and_snaps_onto_it_in_that_frame()
    {
        var stage = new EnemyStage();
        var road = stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        var enemy = stage.SpawnEnemy(new Vector3(20f, 0f, 10f), ("_defaultWalkSpeed", 10f));
        var model = EnemyStage.StartWalking(enemy, road);
        // Init has already picked the road point nearest to (20, 0, 10), which is (20, 0, 0), and
        // its distance along the road, before any frame has run.
        Assert.Equal(new Vector3(20f, 0f, 0f), model.StartingLinePosition);
        Assert.Equal(20f, model.RoadDistance, 3);

        int frames = 0;
        // The cap of 120 frames keeps a walker that never joins from hanging the run; the range
        // check below then fails instead.
        while (model.Behavior.Value == AIBehavior.WalkToLine && frames < 120)
        {
            stage.Host.Step();
            frames++;
        }

        // 9 units at 10 units a second brings it within the 1-unit threshold.
        Assert.InRange(frames, 53, 55);
        Assert.Equal(AIBehavior.WalkOnLine, model.Behavior.Value);
        var position = enemy.Transform.Position;
        Assert.Equal(0f, position.Z, 4);
        // The joining frame also takes one step along the road, 10/60 of a unit towards distance
        // 0, so X is about 19.83 and not 20.
        Assert.Equal(20f - (10f / 60f), position.X, 2);
        Assert.True(EnemyStage.IsWalking(enemy));
    }

    [Fact]
    public void A_walker_faces_the_way_it_walks_on_the_road()
    {
        var stage = new EnemyStage();
        var road = stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        var enemy = stage.SpawnEnemy(new Vector3(20f, 0f, 0f));
        EnemyStage.StartWalking(enemy, road);

        stage.Host.Step(10);

        // Distance 0 lies at the world origin, so walking the road heads towards -X.
        Assert.True(Vector3.Dot(enemy.Transform.Forward, -Vector3.UnitX) > 0.999f, $"forward {enemy.Transform.Forward}");
        Assert.True(enemy.Transform.Position.X < 20f);
    }

    [Fact]
    public void On_the_road_at_speed_10_from_distance_25_the_walker_goes_in_the_frame_that_completes_2_5_s_without_dying()
    {
        // At 0.125 s a frame and speed 10 the walker covers 1.25 units a frame, so 25 units take
        // exactly 20 frames. These steps are exact in binary, so rounding cannot shift the last
        // frame.
        var stage = new EnemyStage(frameTime: 0.125f);
        var road = stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        var enemy = stage.SpawnEnemy(new Vector3(25f, 0f, 0f), ("_defaultWalkSpeed", 10f));
        var attackable = enemy.GetBehaviour<Attackable>()!;
        int deaths = 0;
        int gone = 0;
        attackable.OnDiedEvent.Subscribe(_ => deaths++);
        enemy.OnDestroyedEvent.Subscribe(_ => gone++);
        var model = EnemyStage.StartWalking(enemy, road);

        // It starts on the road and so walks from the first frame: 19 steps cover 23.75 units and
        // leave 1.25.
        stage.Host.Step(19);
        Assert.False(enemy.SceneObject.IsDestroyed);
        Assert.Equal(1.25f, model.RoadDistance, 4);

        stage.Host.Step();
        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(AIBehavior.ReachedAtTheEndOfLine, model.Behavior.Value);
        Assert.Equal(1, gone);

        // Destruction is marked in the frame that ends the walk, and removal is checked one frame
        // later. The extra frame also shows that the destroyed event is not raised twice and that
        // leaving this way never counts as a death.
        stage.Host.Step();
        Assert.True(enemy.SceneObject.IsRemoved);
        Assert.Equal(0, deaths);
        Assert.Equal(1, gone);
    }

    [Fact]
    public void A_walker_whose_joining_point_is_the_end_of_the_road_goes_inside_Init()
    {
        var stage = new EnemyStage();
        var road = stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        // The road point nearest to (-5, 0, 3) is its start, distance 0, so the model ends the
        // line as soon as it is given its distance.
        var enemy = stage.SpawnEnemy(new Vector3(-5f, 0f, 3f));
        EnemyVM? reported = null;
        // Subscribe before StartWalking, because the event is raised during that call and no frame
        // is stepped here.
        enemy.OnDestroyedEvent.Subscribe(e => reported = e);

        var model = EnemyStage.StartWalking(enemy, road);

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Same(enemy, reported);
        Assert.Equal(AIBehavior.ReachedAtTheEndOfLine, model.Behavior.Value);
    }

    [Fact]
    public void A_walker_follows_a_bending_road_to_its_end()
    {
        var stage = new EnemyStage();
        var road = stage.AddRoad(
            Vector3.Zero, new Vector3(0f, 0f, 6f), new Vector3(4f, 0f, 10f), new Vector3(10f, 0f, 10f));
        // The walker starts beyond the road's far end and has to walk the whole bend back to the
        // origin, where distance 0 lies.
        var enemy = stage.SpawnEnemy(new Vector3(12f, 0f, 12f), ("_defaultWalkSpeed", 6f));
        var model = EnemyStage.StartWalking(enemy, road);
        float closest = float.MaxValue;

        while (!enemy.SceneObject.IsDestroyed && stage.Host.FrameCount < 600)
        {
            stage.Host.Step();
            if (model.Behavior.Value == AIBehavior.WalkOnLine)
            {
                // The check is limited to WalkOnLine because the walker is rightly off the road
                // while it is still approaching it.
                var onRoad = road.ClosestPosition(enemy.Transform.Position, out _);
                Assert.True(Vector3.Distance(onRoad, enemy.Transform.Position) < 0.01f, $"off the road at {enemy.Transform.Position}");
            }

            closest = MathF.Min(closest, enemy.Transform.Position.Length());
        }

        Assert.True(enemy.SceneObject.IsDestroyed);
        // Length measures the distance to the world origin, the road's end. At speed 6 a frame
        // covers 0.1 units, so 0.2 leaves room for about two frames' walk.
        Assert.True(closest < 0.2f, $"came within {closest} of the road's end");
    }

    [Fact]
    public void A_guard_chases_the_player_into_its_volume_stops_within_1_unit_and_follows_again()
    {
        var stage = new EnemyStage();
        var guard = stage.SpawnGuard(Vector3.Zero, ("_selfHitDamage", 0f), ("_hitDamage", 0f));
        var player = stage.AddPlayer(new Vector3(12f, 0f, 0f));
        stage.Host.Step(2);
        var model = EnemyStage.ModelOf(guard);
        Assert.Equal(AIBehavior.WaitingForChaseTarget, model.Behavior.Value);
        Assert.False(EnemyStage.IsWalking(guard));

        // Moving the player from 12 to 4 units away brings it inside the volume; two frames are
        // enough for the entry to reach the model.
        player.Transform.Position = new Vector3(4f, 0f, 0f);
        stage.Host.Step(2);
        Assert.Equal(AIBehavior.Chase, model.Behavior.Value);
        Assert.Same(player.Transform, model.ChaseTarget);
        Assert.True(EnemyStage.IsWalking(guard));

        stage.Host.Advance(2.0);
        float gap = Vector3.Distance(guard.Transform.Position, player.Transform.Position);
        // The guard stops in the first frame that brings it within 1 unit, so it may stand nearer
        // than that only by part of one frame's walk.
        Assert.InRange(gap, 0.9f, 1.0f);
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitX) > 0.999f);
        var standing = guard.Transform.Position;
        stage.Host.Step(10);
        Assert.Equal(standing, guard.Transform.Position);

        // The sideways move widens the gap from about 1 to about 3.2 units. The guard is still
        // chasing, so it sets off again without a new entry into its volume.
        player.Transform.Position += new Vector3(0f, 0f, 3f);
        stage.Host.Advance(1.5);
        Assert.InRange(Vector3.Distance(guard.Transform.Position, player.Transform.Position), 0.9f, 1.0f);
        Assert.Equal(0f, guard.Transform.Position.Y);
    }

    [Fact]
    public void A_guard_gives_up_when_the_player_leaves_and_chases_again_on_a_new_entry()
    {
        var stage = new EnemyStage();
        var guard = stage.SpawnGuard(Vector3.Zero, ("_selfHitDamage", 0f), ("_hitDamage", 0f));
        var player = stage.AddPlayer(new Vector3(4f, 0f, 0f));
        stage.Host.Step(3);
        var model = EnemyStage.ModelOf(guard);
        Assert.Equal(AIBehavior.Chase, model.Behavior.Value);
        stage.Host.Step(10);

        player.Transform.Position = new Vector3(-20f, 0f, 0f);
        stage.Host.Step(2);
        Assert.Equal(AIBehavior.WaitingForChaseTarget, model.Behavior.Value);
        Assert.Null(model.ChaseTarget);
        Assert.False(EnemyStage.IsWalking(guard));
        // The guard had turned towards +X to chase, so an identity rotation shows that giving up
        // also returns it to the facing it was spawned with.
        Assert.Equal(Quaternion.Identity, guard.Transform.Rotation);
        var stoppedAt = guard.Transform.Position;
        stage.Host.Step(10);
        Assert.Equal(stoppedAt, guard.Transform.Position);

        // The new entry is placed relative to where the guard stopped, since it stays there and
        // does not walk back to its spawn position.
        player.Transform.Position = stoppedAt + new Vector3(0f, 0f, -3f);
        stage.Host.Step(2);
        Assert.Equal(AIBehavior.Chase, model.Behavior.Value);
    }

    [Fact]
    public void Entering_the_chase_volume_of_a_walker_has_no_effect()
    {
        var stage = new EnemyStage();
        var road = stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
        var enemy = stage.SpawnEnemy(new Vector3(30f, 0f, 0f));
        var model = EnemyStage.StartWalking(enemy, road);
        var chaseVolume = EnemyStage.Field<PlayerDetector>(enemy, "_chaseCollision");
        int entries = 0;
        chaseVolume.OnEnter.Subscribe(_ => entries++);
        // Switched on by hand: a walker's volume is off, and would be filtered if it were on.
        chaseVolume.SceneObject.SetActive(true);
        var player = stage.AddPlayer(new Vector3(29f, 0f, 4f));

        stage.Host.Step(3);

        // The single entry proves that the volume did report the player, so the unchanged
        // behaviour comes from the walker refusing the chase and not from a missed contact.
        Assert.Equal(1, entries);
        Assert.Equal(AIBehavior.WalkOnLine, model.Behavior.Value);
        Assert.Null(model.ChaseTarget);
        Assert.NotNull(player);
    }
}
