using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Splines;

/// <summary>
/// One cubic curve of a road, in road locations, with an arc-length table so distances along it map to
/// curve parameters and back.
/// </summary>
public sealed class RoadCurve
{
    /// <summary>Table intervals per curve; each interval's length is integrated, not measured as a chord.</summary>
    internal const int Intervals = 128;

    private static readonly float[] GaussNodes = [-0.9061798f, -0.5384693f, 0f, 0.5384693f, 0.9061798f];
    private static readonly float[] GaussWeights = [0.2369269f, 0.4786287f, 0.5688889f, 0.4786287f, 0.2369269f];

    private readonly Vector3 _p0;
    private readonly Vector3 _p1;
    private readonly Vector3 _p2;
    private readonly Vector3 _p3;
    private readonly float[] _cumulative = new float[Intervals + 1];
    private readonly Vector3[] _tablePoints = new Vector3[Intervals + 1];

    // For each of Intervals even steps of arc length, the table interval its start lies in: a distance's interval is
    // then a step or two on from its step's, instead of a search through the whole table.
    private readonly int[] _intervalAtStep = new int[Intervals];
    private readonly float _stepsPerLength;

    internal RoadCurve(int index, float startDistance, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Index = index;
        StartDistance = startDistance;
        _p0 = p0;
        _p1 = p1;
        _p2 = p2;
        _p3 = p3;
        for (int i = 0; i <= Intervals; i++)
        {
            float t = i / (float)Intervals;
            _tablePoints[i] = Evaluate(t);
            if (i > 0)
            {
                _cumulative[i] = _cumulative[i - 1] + IntegrateSpeed((i - 1) / (float)Intervals, t);
            }
        }

        Length = _cumulative[Intervals];
        _stepsPerLength = Length > 0f ? Intervals / Length : 0f;
        int interval = 0;
        for (int step = 0; step < Intervals; step++)
        {
            float stepStart = Length * step / Intervals;
            while (interval < Intervals - 1 && _cumulative[interval + 1] <= stepStart)
            {
                interval++;
            }

            _intervalAtStep[step] = interval;
        }
    }

    /// <summary>Position of this curve in the road's order.</summary>
    public int Index { get; }

    /// <summary>Arc length of this curve.</summary>
    public float Length { get; }

    /// <summary>Arc length of the curves before this one.</summary>
    public float StartDistance { get; }

    public Vector3 Start => _p0;

    public Vector3 End => _p3;

    /// <summary>The road location at curve parameter <paramref name="t"/> in [0, 1].</summary>
    public Vector3 Evaluate(float t)
    {
        float u = 1f - t;
        return (u * u * u * _p0) + (3f * u * u * t * _p1) + (3f * u * t * t * _p2) + (t * t * t * _p3);
    }

    /// <summary>The derivative at <paramref name="t"/> (road units per unit of parameter).</summary>
    public Vector3 Derivative(float t)
    {
        float u = 1f - t;
        return (3f * u * u * (_p1 - _p0)) + (6f * u * t * (_p2 - _p1)) + (3f * t * t * (_p3 - _p2));
    }

    /// <summary>Arc length from the curve's start to parameter <paramref name="t"/>.</summary>
    public float DistanceAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float x = t * Intervals;
        int i = Math.Min((int)x, Intervals - 1);
        return _cumulative[i] + ((_cumulative[i + 1] - _cumulative[i]) * (x - i));
    }

    /// <summary>The curve parameter at arc length <paramref name="distance"/> from the curve's start (clamped to the curve).</summary>
    public float TimeAt(float distance)
    {
        if (distance <= 0f)
        {
            return 0f;
        }

        if (distance >= Length)
        {
            return 1f;
        }

        // The last interval that starts at or before the distance, from its step's first. Rounding can put a
        // distance at the very start of a step into the step before or after: both walks settle it.
        int lo = _intervalAtStep[Math.Min((int)(distance * _stepsPerLength), Intervals - 1)];
        while (lo > 0 && _cumulative[lo] > distance)
        {
            lo--;
        }

        while (lo < Intervals - 1 && _cumulative[lo + 1] <= distance)
        {
            lo++;
        }

        int hi = lo + 1;
        float span = _cumulative[hi] - _cumulative[lo];
        float f = span > 0f ? (distance - _cumulative[lo]) / span : 0f;
        return (lo + f) / Intervals;
    }

    /// <summary>The road's orientation at <paramref name="t"/>: forward along the curve, up towards +Y.</summary>
    public Quaternion RotationAt(float t)
    {
        var d = Derivative(t);
        if (d.LengthSquared() < 1e-12f)
        {
            d = _p3 - _p0;
        }

        return Rotations.LookRotation(d, Vector3.UnitY);
    }

    internal RoadSample SampleAt(float t)
    {
        float inCurve = DistanceAt(t);
        return new RoadSample(this, Index, inCurve, StartDistance + inCurve, t, Evaluate(t), RotationAt(t));
    }

    /// <summary>The parameter of the point nearest <paramref name="location"/>, and its squared distance.</summary>
    internal float Closest(Vector3 location, out float distanceSquared)
    {
        float bestT = 0f;
        distanceSquared = float.MaxValue;

        // Refine around every local minimum of the table, so a road that bends back is still searched whole.
        for (int i = 0; i <= Intervals; i++)
        {
            float d = Vector3.DistanceSquared(_tablePoints[i], location);
            bool notAboveLeft = i == 0 || d <= Vector3.DistanceSquared(_tablePoints[i - 1], location);
            bool notAboveRight = i == Intervals || d <= Vector3.DistanceSquared(_tablePoints[i + 1], location);
            if (!notAboveLeft || !notAboveRight)
            {
                continue;
            }

            float t = Refine(location, Math.Max(0, i - 1) / (float)Intervals, Math.Min(Intervals, i + 1) / (float)Intervals);
            float refined = Vector3.DistanceSquared(Evaluate(t), location);
            if (refined < distanceSquared)
            {
                distanceSquared = refined;
                bestT = t;
            }
        }

        return bestT;
    }

    private float Refine(Vector3 location, float a, float b)
    {
        const float InvPhi = 0.618034f;
        float lo = a;
        float hi = b;
        float c = b - ((b - a) * InvPhi);
        float d = a + ((b - a) * InvPhi);
        float fc = Vector3.DistanceSquared(Evaluate(c), location);
        float fd = Vector3.DistanceSquared(Evaluate(d), location);
        for (int k = 0; k < 40; k++)
        {
            if (fc < fd)
            {
                b = d;
                d = c;
                fd = fc;
                c = b - ((b - a) * InvPhi);
                fc = Vector3.DistanceSquared(Evaluate(c), location);
            }
            else
            {
                a = c;
                c = d;
                fc = fd;
                d = a + ((b - a) * InvPhi);
                fd = Vector3.DistanceSquared(Evaluate(d), location);
            }
        }

        // Squared distance is flat at its minimum, so the bracket alone stops at about sqrt(float epsilon) of
        // the distance; a few Newton steps on (B - p) . B' = 0 finish the job.
        float t = (a + b) * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            var offset = Evaluate(t) - location;
            var d1 = Derivative(t);
            float f = Vector3.Dot(offset, d1);
            float df = d1.LengthSquared() + Vector3.Dot(offset, SecondDerivative(t));
            if (df <= 1e-12f)
            {
                break;
            }

            t = Math.Clamp(t - (f / df), lo, hi);
        }

        return t;
    }

    private Vector3 SecondDerivative(float t) => (6f * (1f - t) * (_p2 - (2f * _p1) + _p0)) + (6f * t * (_p3 - (2f * _p2) + _p1));

    private float IntegrateSpeed(float a, float b)
    {
        float half = (b - a) * 0.5f;
        float centre = (a + b) * 0.5f;
        float sum = 0f;
        for (int k = 0; k < GaussNodes.Length; k++)
        {
            sum += GaussWeights[k] * Derivative(centre + (half * GaussNodes[k])).Length();
        }

        return sum * half;
    }
}
