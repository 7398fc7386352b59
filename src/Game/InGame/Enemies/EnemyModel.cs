using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Engine.Splines;

namespace Vexo.Game.InGame.Enemies;

/// <summary>
/// One enemy's state: its behaviour and the one before, its walk speed, the road it walks, where it joins the
/// road, how far along it is, and whom it chases. Values change only through the operations here; a changed
/// behaviour publishes on <see cref="PreviousBehavior"/> before <see cref="Behavior"/>, so the handler that ends
/// the old behaviour runs before the one that begins the new. An enemy's copy keeps one for all its lives
/// (<see cref="EnemyVM.ModelFor"/>): reset with the copy, then set up as a new one is.
/// </summary>
public sealed class EnemyModel : IFreshState
{
    private readonly ReactiveValue<AIBehavior> _behavior = new(AIBehavior.Idle);
    private readonly ReactiveValue<AIBehavior> _previousBehavior = new(AIBehavior.Idle);
    // The behaviour's value kept here as well: the walk reads it every frame, and the reactive value is another object to reach.
    private AIBehavior _current = AIBehavior.Idle;

    public EnemyModel(RoadSpline? road, AIBehavior defaultBehavior) => Begin(road, defaultBehavior);

    public ReadOnlyReactiveValue<AIBehavior> Behavior => _behavior.ReadOnly;

    public ReadOnlyReactiveValue<AIBehavior> PreviousBehavior => _previousBehavior.ReadOnly;

    /// <summary><see cref="Behavior"/>'s value now.</summary>
    public AIBehavior CurrentBehavior => _current;

    /// <summary>World units per second, for every walking behaviour.</summary>
    public float WalkSpeed { get; private set; } = 5f;

    /// <summary>The road walked; empty for an enemy that only waits and chases. A destroyed road counts as empty.</summary>
    public RoadSpline? WalkingRoad { get; private set; }

    /// <summary>World point of the road nearest to where the enemy began walking to it.</summary>
    public Vector3 StartingLinePosition { get; private set; }

    /// <summary>Distance along the road from its start; walking the road lowers it to 0, the end of the line.</summary>
    public float RoadDistance { get; private set; }

    /// <summary>What the enemy follows while chasing.</summary>
    public Transform? ChaseTarget { get; private set; }

    public void SetBehavior(AIBehavior behavior)
    {
        _previousBehavior.Value = _current;
        _current = behavior;
        _behavior.Value = behavior;
    }

    public void SetWalkSpeed(float speed) => WalkSpeed = speed;

    public void SetWalkingRoad(RoadSpline? road) => WalkingRoad = road;

    public void SetStartingLinePosition(Vector3 pos) => StartingLinePosition = pos;

    /// <summary>
    /// Stores <paramref name="distance"/> clamped to the road's length; 0 or less is the end of the line. Without
    /// a live road the length is 0, so any distance ends the line.
    /// </summary>
    public void SetRoadDistance(float distance)
    {
        if (distance < 0f)
        {
            RoadDistance = 0f;
            SetBehavior(AIBehavior.ReachedAtTheEndOfLine);
            return;
        }

        float length = Behaviour.IsAlive(WalkingRoad) ? WalkingRoad.Length : 0f;
        RoadDistance = MathF.Min(distance, length);
        if (RoadDistance == 0f)
        {
            SetBehavior(AIBehavior.ReachedAtTheEndOfLine);
        }
    }

    public void AddRoadDistance(float distance) => SetRoadDistance(RoadDistance + distance);

    /// <summary>Starts chasing a live <paramref name="target"/>, only while waiting for one; otherwise nothing changes.</summary>
    public void Chase(Transform? target)
    {
        if (target is null || target.SceneObject.IsDestroyed || _current != AIBehavior.WaitingForChaseTarget)
        {
            return;
        }

        ChaseTarget = target;
        SetBehavior(AIBehavior.Chase);
    }

    /// <summary>Ends a chase in <paramref name="stateAfterStopChasing"/>; the target is cleared before the behaviour changes.</summary>
    public void StopChasing(AIBehavior stateAfterStopChasing)
    {
        if (_current != AIBehavior.Chase)
        {
            return;
        }

        ChaseTarget = null;
        SetBehavior(stateAfterStopChasing);
    }

    /// <summary>Does to a model fresh from <see cref="IFreshState.ResetFrom"/> what the constructor does to a new one.</summary>
    internal EnemyModel Begin(RoadSpline? road, AIBehavior defaultBehavior)
    {
        WalkingRoad = road;
        SetBehavior(defaultBehavior);
        return this;
    }

    void IFreshState.ResetFrom(object prototype)
    {
        var fresh = (EnemyModel)prototype;
        WalkSpeed = fresh.WalkSpeed;
        WalkingRoad = fresh.WalkingRoad;
        StartingLinePosition = fresh.StartingLinePosition;
        RoadDistance = fresh.RoadDistance;
        ChaseTarget = fresh.ChaseTarget;
        _current = fresh._current;
        ((IFreshState)_behavior).ResetFrom(fresh._behavior);
        ((IFreshState)_previousBehavior).ResetFrom(fresh._previousBehavior);
    }
}
