/*
 * Checks the rules an enemy model keeps by itself, without stepping a frame: how road distance,
 * behaviour, previous behaviour and chase target change together. The stage only supplies a world,
 * a road and objects to chase, while the models are built directly and driven through their own
 * methods. Results are read both as current values and as what subscribers received. xUnit builds
 * a new instance for each test case, so no case sees a stage or road that another has changed.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Enemies;

public sealed class EnemyModelTests
{
    private readonly EnemyStage _stage = new();
    private readonly RoadSpline _road;

    public EnemyModelTests()
    {
        // A straight road 40 units long.
        _road = _stage.AddRoad(Vector3.Zero, new Vector3(40f, 0f, 0f));
    }

    /// <summary>
    /// The road is 40 long, so 55 is stored as 40 and -3 as 0. A stored 0 also switches the
    /// behaviour, because roads are walked from high distance down to 0. The published value and
    /// CurrentBehavior must agree after the call.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, AIBehavior.ReachedAtTheEndOfLine)]
    [InlineData(0f, 0f, AIBehavior.ReachedAtTheEndOfLine)]
    [InlineData(55f, 40f, AIBehavior.WalkOnLine)]
    [InlineData(12.5f, 12.5f, AIBehavior.WalkOnLine)]
    public void Road_distance_is_clamped_to_the_road_and_0_or_less_ends_the_line(float distance, float stored, AIBehavior behavior)
    {
        var model = new EnemyModel(_road, AIBehavior.WalkOnLine);

        model.SetRoadDistance(distance);

        Assert.Equal(stored, model.RoadDistance, 4);
        Assert.Equal(behavior, model.Behavior.Value);
        Assert.Equal(behavior, model.CurrentBehavior);
    }

    [Fact]
    public void Adding_road_distance_changes_only_the_distance()
    {
        var model = new EnemyModel(_road, AIBehavior.WalkOnLine);
        model.SetRoadDistance(2f);

        // 2 - 0.5 leaves 1.5. The previous behaviour is still the initial Idle, which shows that
        // no behaviour was set along the way, not even the same one again.
        model.AddRoadDistance(-0.5f);

        Assert.Equal(1.5f, model.RoadDistance);
        Assert.Equal(AIBehavior.WalkOnLine, model.Behavior.Value);
        Assert.Equal(AIBehavior.Idle, model.PreviousBehavior.Value);
    }

    [Fact]
    public void Without_a_live_road_any_distance_ends_the_line()
    {
        var model = new EnemyModel(null, AIBehavior.WalkOnLine);

        // With no road the 5 is stored as 0, and that ends the line just as reaching distance 0 on
        // a real road does.
        model.SetRoadDistance(5f);

        Assert.Equal(0f, model.RoadDistance);
        Assert.Equal(AIBehavior.ReachedAtTheEndOfLine, model.Behavior.Value);
    }

    [Fact]
    public void A_new_model_holds_its_default_behaviour_after_Idle_and_gives_it_to_a_new_subscriber_at_once()
    {
        var model = new EnemyModel(_road, AIBehavior.WalkToLine);
        var seen = new List<AIBehavior>();

        // Subscribing delivers the current value straight away. Tests that only want later changes
        // therefore put Skip(1) before Subscribe.
        using var subscription = model.Behavior.Subscribe(seen.Add);

        Assert.Equal([AIBehavior.WalkToLine], seen);
        Assert.Equal(AIBehavior.Idle, model.PreviousBehavior.Value);
        Assert.Equal(5f, model.WalkSpeed);
        Assert.Same(_road, model.WalkingRoad);
    }

    [Fact]
    public void Chase_is_taken_only_while_waiting_and_only_with_a_live_target()
    {
        var target = _stage.World.CreateObject("Target").Transform;
        var gone = _stage.World.CreateObject("Gone");
        gone.Destroy();
        var walker = new EnemyModel(_road, AIBehavior.WalkOnLine);
        var guard = new EnemyModel(null, AIBehavior.WaitingForChaseTarget);

        // The two refusals are kept apart: the walker gets a live target in the wrong behaviour,
        // the guard is in the right behaviour but gets a destroyed target and then null.
        walker.Chase(target);
        guard.Chase(gone.Transform);
        guard.Chase(null);

        Assert.Null(walker.ChaseTarget);
        Assert.Equal(AIBehavior.WalkOnLine, walker.Behavior.Value);
        Assert.Null(guard.ChaseTarget);
        Assert.Equal(AIBehavior.WaitingForChaseTarget, guard.Behavior.Value);

        // The same guard is used again, so this also proves that the refused calls left it able to
        // chase.
        guard.Chase(target);

        Assert.Same(target, guard.ChaseTarget);
        Assert.Equal(AIBehavior.Chase, guard.Behavior.Value);
    }

    [Fact]
    public void Stopping_a_chase_publishes_the_previous_behaviour_first_with_the_target_already_cleared()
    {
        var model = new EnemyModel(null, AIBehavior.WaitingForChaseTarget);
        model.Chase(_stage.World.CreateObject("Target").Transform);
        var log = new List<string>();
        // Both handlers read ChaseTarget at the moment they are called, so the shared log captures
        // the order of the two publications and the state a subscriber would find during each.
        using var previous = model.PreviousBehavior.Skip(1).Subscribe(b => log.Add($"previous {b}, target {model.ChaseTarget?.SceneObject.Name ?? "none"}"));
        using var current = model.Behavior.Skip(1).Subscribe(b => log.Add($"behaviour {b}, target {model.ChaseTarget?.SceneObject.Name ?? "none"}"));

        model.StopChasing(AIBehavior.WaitingForChaseTarget);
        // The model is no longer chasing here, so this call must do nothing. If it took effect,
        // Idle would add further entries to the log.
        model.StopChasing(AIBehavior.Idle);

        Assert.Equal(["previous Chase, target none", "behaviour WaitingForChaseTarget, target none"], log);
    }

    [Fact]
    public void Dying_while_chasing_publishes_Chase_as_the_previous_behaviour()
    {
        var model = new EnemyModel(null, AIBehavior.WaitingForChaseTarget);
        model.Chase(_stage.World.CreateObject("Target").Transform);
        var previous = new List<AIBehavior>();
        using var subscription = model.PreviousBehavior.Skip(1).Subscribe(previous.Add);

        model.SetBehavior(AIBehavior.Died);

        Assert.Equal([AIBehavior.Chase], previous);
        Assert.Equal(AIBehavior.Died, model.Behavior.Value);
    }

    [Fact]
    public void Setting_the_same_behaviour_again_moves_it_into_previous_and_publishes_nothing_on_behaviour()
    {
        var model = new EnemyModel(_road, AIBehavior.WalkOnLine);
        int published = 0;
        using var subscription = model.Behavior.Skip(1).Subscribe(_ => published++);

        // Previous goes from Idle to WalkOnLine although the behaviour itself stays the same, so a
        // change of previous does not imply a publication on Behavior.
        model.SetBehavior(AIBehavior.WalkOnLine);

        Assert.Equal(0, published);
        Assert.Equal(AIBehavior.WalkOnLine, model.PreviousBehavior.Value);
    }

    [Fact]
    public void A_used_model_reset_and_begun_again_is_a_new_one_with_nobody_subscribed()
    {
        var used = new EnemyModel(null, AIBehavior.WaitingForChaseTarget);
        used.SetWalkSpeed(9f);
        used.SetStartingLinePosition(new Vector3(1f, 2f, 3f));
        // The road has to be set before the distance: without one, 7 would be stored as 0 and end
        // the line, and the later Chase would be refused because the model was no longer waiting.
        used.SetWalkingRoad(_road);
        used.SetRoadDistance(7f);
        used.Chase(_stage.World.CreateObject("Target").Transform);
        var stale = new List<AIBehavior>();
        using var subscription = used.Behavior.Skip(1).Subscribe(stale.Add);

        ((IFreshState)used).ResetFrom(new EnemyModel(null, AIBehavior.Idle));
        Assert.Equal(AIBehavior.Idle, used.CurrentBehavior);
        used.Begin(_road, AIBehavior.WalkToLine);
        var fresh = new EnemyModel(_road, AIBehavior.WalkToLine);

        // The tuples compare eight values in one assertion, so a value left over from the earlier
        // use, such as speed 9 or distance 7, fails the test.
        Assert.Equal(
            (fresh.Behavior.Value, fresh.CurrentBehavior, fresh.PreviousBehavior.Value, fresh.WalkSpeed, fresh.WalkingRoad, fresh.StartingLinePosition, fresh.RoadDistance, fresh.ChaseTarget),
            (used.Behavior.Value, used.CurrentBehavior, used.PreviousBehavior.Value, used.WalkSpeed, used.WalkingRoad, used.StartingLinePosition, used.RoadDistance, used.ChaseTarget));
        // The old subscription was never disposed by the test, yet it heard neither the reset nor
        // the new start.
        Assert.Empty(stale);
    }
}
