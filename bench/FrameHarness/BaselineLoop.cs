using System.Numerics;
using Vexo.Engine.Splines;

namespace Vexo.FrameHarness;

/// <summary>
/// The bare cost of what an enemy must do each frame: a flat array of structs walked along the same road with
/// the same road queries and lane offset as the stress scene's walkers, and nothing else.
/// </summary>
internal sealed class BaselineLoop
{
    private static readonly Quaternion AlongTheRoad = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private readonly RoadSpline _road;
    private readonly Walker[] _walkers;
    private readonly float _length;

    public BaselineLoop(RoadSpline road, int count, int seed)
    {
        _road = road;
        _length = road.Length;
        _walkers = new Walker[count];
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            _walkers[i] = new Walker
            {
                Distance = (float)random.NextDouble() * _length,
                Lane = (random.Next(20) - 9.5f) * 1.5f,
                Speed = 2f,
            };
        }
    }

    /// <summary>A sum over the walkers' positions, so the loop's work cannot be optimised away.</summary>
    public float Checksum { get; private set; }

    public void Step(float dt)
    {
        var walkers = _walkers.AsSpan();
        float sum = 0f;
        for (int i = 0; i < walkers.Length; i++)
        {
            ref var w = ref walkers[i];
            w.Distance += w.Speed * dt;
            if (w.Distance > _length)
            {
                w.Distance -= _length;
            }

            var p = _road.PositionAtDistance(w.Distance, out var sample);
            w.Rotation = sample.Rotation * AlongTheRoad;
            w.Position = p + Vector3.Transform(new Vector3(w.Lane, 0f, 0f), w.Rotation);
            sum += w.Position.X;
        }

        Checksum = sum;
    }

    private struct Walker
    {
        public float Distance;
        public float Lane;
        public float Speed;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
