using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Splines;

/// <summary>
/// The road enemies walk: ordered cubic curves through control points set in the level (<c>_points</c>, in
/// road locations). Two points make one straight curve; otherwise 3n + 1 points make n curves, each curve's
/// last point being the next one's first. Distances run from the first point.
/// <para>
/// Road locations are not the object's local space: a road location L lies at the world position P − L,
/// where P is this object's world position (a point reflection; the object's rotation and scale are not
/// used), and a world point W is looked up as the location P − W. The world-space queries apply exactly
/// this; under it, a sample's rotation taken as a world rotation faces the way the distance decreases.
/// </para>
/// </summary>
public sealed class RoadSpline : Behaviour
{
    [LevelField(CountCheck = nameof(PointCountProblem))]
    private List<Vector3> _points = [];

    private RoadCurve[] _curves = [];
    private bool _built;

    /// <summary>The curves in road order.</summary>
    public IReadOnlyList<RoadCurve> Curves
    {
        get
        {
            EnsureBuilt();
            return _curves;
        }
    }

    /// <summary>Arc length of the whole road.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _curves.Length == 0 ? 0f : _curves[^1].StartDistance + _curves[^1].Length;
        }
    }

    /// <summary>Replaces the control points (road locations) and rebuilds the curves.</summary>
    public void SetControlPoints(IEnumerable<Vector3> points)
    {
        _points = [.. points];
        _built = false;
        EnsureBuilt();
    }

    /// <summary>The world position of road location <paramref name="location"/>: P − L.</summary>
    public Vector3 ToWorld(Vector3 location) => Transform.Position - location;

    /// <summary>The road location of world point <paramref name="world"/>: P − W.</summary>
    public Vector3 ToRoad(Vector3 world) => Transform.Position - world;

    /// <summary>The road location nearest <paramref name="location"/>; ties go to the earlier curve.</summary>
    public Vector3 ClosestLocation(Vector3 location, out RoadSample sample)
    {
        EnsureBuilt();
        RoadCurve? best = null;
        float bestT = 0f;
        float bestDistance = float.MaxValue;
        foreach (var curve in _curves)
        {
            float t = curve.Closest(location, out float d);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = curve;
                bestT = t;
            }
        }

        sample = best is null ? Empty() : best.SampleAt(bestT);
        return sample.Location;
    }

    /// <summary>The road location <paramref name="distance"/> along the road from its start, clamped to [0, <see cref="Length"/>].</summary>
    public Vector3 LocationAtDistance(float distance, out RoadSample sample)
    {
        EnsureBuilt();
        if (_curves.Length == 0)
        {
            sample = Empty();
            return sample.Location;
        }

        var curve = _curves[^1];
        for (int i = 0; i < _curves.Length; i++)
        {
            var c = _curves[i];
            if (distance <= c.StartDistance + c.Length)
            {
                curve = c;
                break;
            }
        }

        sample = curve.SampleAt(curve.TimeAt(distance - curve.StartDistance));
        return sample.Location;
    }

    /// <summary>The world position on the road nearest world point <paramref name="world"/> (through the reflection).</summary>
    public Vector3 ClosestPosition(Vector3 world, out RoadSample sample) => ToWorld(ClosestLocation(ToRoad(world), out sample));

    /// <summary>The world position <paramref name="distance"/> along the road (through the reflection).</summary>
    public Vector3 PositionAtDistance(float distance, out RoadSample sample) => ToWorld(LocationAtDistance(distance, out sample));

    /// <summary>Appends world positions along the road about <paramref name="spacing"/> apart, both ends included, for drawing it where enemies walk.</summary>
    public void GetWorldPoints(float spacing, List<Vector3> into)
    {
        float length = Length;
        if (_curves.Length == 0)
        {
            return;
        }

        int steps = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(spacing, 1e-3f)));
        for (int i = 0; i <= steps; i++)
        {
            into.Add(PositionAtDistance(length * i / steps, out _));
        }
    }

    protected internal override void OnCreated() => EnsureBuilt();

    private void EnsureBuilt()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        _curves = Build(_points, SceneObject.Name);
    }

    private static RoadCurve[] Build(List<Vector3> p, string objectName)
    {
        if (p.Count == 0)
        {
            return [];
        }

        if (p.Count == 2)
        {
            var third = (p[1] - p[0]) / 3f;
            return [new RoadCurve(0, 0f, p[0], p[0] + third, p[1] - third, p[1])];
        }

        if (PointCountProblem(p.Count) is { } expected)
        {
            throw new ArgumentException($"RoadSpline on '{objectName}': _points holds {p.Count} points; expected {expected}.");
        }

        var curves = new RoadCurve[(p.Count - 1) / 3];
        float start = 0f;
        for (int i = 0; i < curves.Length; i++)
        {
            int k = i * 3;
            curves[i] = new RoadCurve(i, start, p[k], p[k + 1], p[k + 2], p[k + 3]);
            start += curves[i].Length;
        }

        return curves;
    }

    /// <summary>What the control points may number, when <paramref name="count"/> is not one of those counts; null when it is.</summary>
    private static string? PointCountProblem(int count) =>
        count is 0 or 2 || (count >= 4 && (count - 1) % 3 == 0)
            ? null
            : "2 points (one straight curve) or 3n + 1 (n cubic curves sharing their end points: 4, 7, 10, ...)";

    private static RoadSample Empty() => new(null, -1, 0f, 0f, 0f, Vector3.Zero, Quaternion.Identity);
}
