using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Splines;

namespace Vexo.FrameHarness.Stress;

/// <summary>Walks its object along a road at a steady speed in its own lane, starting over at the road's end, and drives the walk pose.</summary>
public sealed class RoadWalker : Behaviour
{
    private static readonly Quaternion AlongTheRoad = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [LevelField]
    private readonly float _speed = 2f;

    [LevelField]
    private readonly AnimationController? _animator = null;

    private RoadSpline? _road;
    private float _distance;
    private float _lane;

    public float Distance => _distance;

    /// <summary>Puts the walker <paramref name="distance"/> along <paramref name="road"/>, <paramref name="lane"/> units to its side.</summary>
    public void Place(RoadSpline road, float distance, float lane)
    {
        _road = road;
        _distance = distance;
        _lane = lane;
        Move();
    }

    protected override void OnFrame()
    {
        if (_road is null)
        {
            return;
        }

        _distance += _speed * World.Clock.DeltaTime;
        if (_distance > _road.Length)
        {
            _distance -= _road.Length;
        }

        Move();
        _animator?.SetFloat("Velocity", _speed);
    }

    private void Move()
    {
        var position = _road!.PositionAtDistance(_distance, out var sample);
        var rotation = sample.Rotation * AlongTheRoad;
        Transform.SetPositionAndRotation(position + Vector3.Transform(new Vector3(_lane, 0f, 0f), rotation), rotation);
    }
}
