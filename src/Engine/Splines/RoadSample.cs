using System.Numerics;

namespace Vexo.Engine.Splines;

/// <summary>
/// Where a road query landed: the curve (null on a road without curves), the arc length from that curve's
/// start and from the road's start, the curve parameter, the road location, and the road's orientation
/// there (forward along the curve's own direction, which in the world faces the way distance decreases).
/// </summary>
public readonly record struct RoadSample(
    RoadCurve? Curve,
    int CurveIndex,
    float DistanceInCurve,
    float Distance,
    float Time,
    Vector3 Location,
    Quaternion Rotation);
