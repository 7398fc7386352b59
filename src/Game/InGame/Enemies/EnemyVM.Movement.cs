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

    private void OnWalkToLineUpdate()
    {
        var transform = Transform;
        var position = transform.Position;
        var toLine = _prop.StartingLinePosition - position;
        float length = toLine.Length();
        var direction = length > MinDirectionLength ? toLine / length : Vector3.Zero;
        float step = MathF.Min(_prop.WalkSpeed * World.Clock.DeltaTime, length);
        var next = position + (direction * step);
        transform.Position = next;
        transform.LookAt(next + direction);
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
        transform.Position = new Vector3(onRoad.X, transform.Position.Y, onRoad.Z);
        transform.Rotation = sample.Rotation;
    }

    private void OnWaitingForChaseTargetBegin()
    {
        if (IsAlive(_chaseCollision))
        {
            _chaseCollision.SceneObject.SetActive(true);
        }
    }

    private void TryChasePlayer(PlayerCharacterVM? player)
    {
        if (IsAlive(player))
        {
            _prop.Chase(player.Transform);
        }
    }

    private void TryStopChasingPlayer(PlayerCharacterVM? player)
    {
        if (IsAlive(player))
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

        var transform = Transform;
        var position = transform.Position;
        var toTarget = target.Position - position;
        float distance = toTarget.Length();
        if (distance <= _chaseDistThreshold)
        {
            return;
        }

        var flat = new Vector3(toTarget.X, 0f, toTarget.Z);
        float flatLength = flat.Length();
        var direction = flatLength > MinDirectionLength ? flat / flatLength : Vector3.Zero;
        float step = MathF.Min(_prop.WalkSpeed * World.Clock.DeltaTime, distance);
        var next = position + (direction * step);
        transform.Position = next;
        transform.LookAt(next + direction);
    }
}
