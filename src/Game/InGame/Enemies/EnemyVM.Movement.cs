using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.InGame.Enemies;

// Joining the road, walking it, waiting and chasing.
public sealed partial class EnemyVM
{
    private const float MinDirectionLength = 0.00001f;

    private void OnWalkToLineBegin()
    {
        SetWalking(true);
        var road = _prop.WalkingRoad;
        if (!IsAlive(road))
        {
            // Nowhere to walk: the joining point is where the enemy stands, and an empty road ends the line.
            _prop.SetStartingLinePosition(Transform.Position);
            _prop.SetRoadDistance(0f);
            return;
        }

        _prop.SetStartingLinePosition(road.ClosestPosition(Transform.Position, out var sample));
        _prop.SetRoadDistance(DistanceAlong(road, sample));
    }

    /// <summary>The road distance of a sample: the lengths of the curves before its own, plus its place in that curve.</summary>
    private static float DistanceAlong(RoadSpline road, in RoadSample sample)
    {
        float distance = 0f;
        var curves = road.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            if (curves[i] == sample.Curve)
            {
                return distance + sample.DistanceInCurve;
            }

            distance += curves[i].Length;
        }

        return distance;
    }

    // One frame's walk. Each check reads the behaviour left by the step before it, so an enemy that reaches the
    // road takes its first step on it in the same frame.
    private void OnFrameUpdate()
    {
        var model = _prop;
        if (model.CurrentBehavior == AIBehavior.WalkToLine)
        {
            OnWalkToLineUpdate();
        }

        if (model.CurrentBehavior == AIBehavior.WalkOnLine)
        {
            OnWalkOnLineUpdate();
        }

        if (model.CurrentBehavior == AIBehavior.Chase)
        {
            OnChaseTargetUpdate();
        }
    }

    private void OnWalkToLineUpdate()
    {
        var toLine = _prop.StartingLinePosition - Transform.Position;
        float length = toLine.Length();
        var next = StepAndFace(length > MinDirectionLength ? toLine / length : Vector3.Zero, length);
        if (Vector3.Distance(next, _prop.StartingLinePosition) <= _walkToRoadDistThreshold)
        {
            _prop.SetBehavior(AIBehavior.WalkOnLine);
        }
    }

    private void OnWalkOnLineUpdate()
    {
        // Reaching 0 destroys the enemy; it is still placed for the rest of this frame.
        _prop.SetRoadDistance(_prop.RoadDistance - (_prop.WalkSpeed * World.Clock.DeltaTime));
        var road = _prop.WalkingRoad;
        if (!IsAlive(road))
        {
            return;
        }

        var onRoad = road.PositionAtDistance(_prop.RoadDistance, out var sample);
        var transform = Transform;
        transform.SetPositionAndRotation(new Vector3(onRoad.X, transform.Position.Y, onRoad.Z), sample.Rotation);
    }

    private void OnWaitingForChaseTargetBegin()
    {
        if (IsAlive(_chaseCollision))
        {
            _chaseCollision.SceneObject.SetActive(true);
        }
    }

    private void OnChaseVolumeEnter(PlayerCharacterVM? player)
    {
        if (_prop.CurrentBehavior == AIBehavior.WaitingForChaseTarget && IsAlive(player))
        {
            _prop.Chase(player.Transform);
        }
    }

    private void OnChaseVolumeExit(PlayerCharacterVM? player)
    {
        if (_prop.CurrentBehavior == AIBehavior.Chase && IsAlive(player))
        {
            _prop.StopChasing(AIBehavior.WaitingForChaseTarget);
        }
    }

    private void OnChaseBegin() => SetWalking(true);

    private void OnChaseEnd()
    {
        SetWalking(false);
        if (IsAlive(_chaseCollision))
        {
            _chaseCollision.SceneObject.SetActive(false);
        }

        Transform.Rotation = Quaternion.Identity;
    }

    private void OnChaseTargetUpdate()
    {
        var target = _prop.ChaseTarget;
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }

        var toTarget = target.Position - Transform.Position;
        float distance = toTarget.Length();
        if (distance <= _chaseDistThreshold)
        {
            return;
        }

        // It follows on the ground: it turns to the target horizontally and never climbs or sinks.
        var flat = new Vector3(toTarget.X, 0f, toTarget.Z);
        float flatLength = flat.Length();
        StepAndFace(flatLength > MinDirectionLength ? flat / flatLength : Vector3.Zero, distance);
    }

    /// <summary>Moves a frame's walk along <paramref name="direction"/>, never more than <paramref name="limit"/>, and faces that way; returns the new position.</summary>
    private Vector3 StepAndFace(Vector3 direction, float limit)
    {
        var transform = Transform;
        var next = transform.Position + (direction * MathF.Min(_prop.WalkSpeed * World.Clock.DeltaTime, limit));
        transform.Position = next;
        transform.LookAt(next + direction);
        return next;
    }
}
