/*
 * Checks the road geometry: curve lengths, the mapping between distance and curve parameter,
 * nearest-point queries and the change between road and world space. A road point r lies in the
 * world at Position - r, a point reflection and not a plain offset, so expected world positions
 * are written as a subtraction. MakeRoad places a road and gives it control points. Several tests
 * compare the results with a slow, fine sampling of the same curves.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Splines;

namespace Vexo.Engine.Tests.Splines;

public sealed class RoadSplineTests
{
    // Two curves: a quarter bend, then an S towards +z.
    private static readonly Vector3[] BentRoad =
    [
        new(0f, 0f, 0f), new(5.523f, 0f, 0f), new(10f, 0f, 4.477f), new(10f, 0f, 10f),
        new(10f, 0f, 16f), new(2f, 0f, 14f), new(0f, 0f, 22f),
    ];

    private readonly HeadlessHost _host = new();

    [Fact]
    public void Straight_road_is_as_long_as_its_span()
    {
        // The ends differ by (6, 0, 8), which gives a length of 10. Two points alone make a single
        // straight curve.
        var road = MakeRoad(Vector3.Zero, new Vector3(1f, 2f, 3f), new Vector3(7f, 2f, 11f));

        Assert.Single(road.Curves);
        Assert.Equal(10f, road.Length, 3);
        Assert.Equal(road.Curves[0].Length, road.Length);
    }

    [Fact]
    public void Curve_lengths_match_a_fine_polyline_and_add_up_to_the_road()
    {
        // Seven points make two curves, and the fourth, (10, 0, 10), ends the first and starts the
        // second.
        var road = MakeRoad(Vector3.Zero, BentRoad);

        for (int c = 0; c < road.Curves.Count; c++)
        {
            var curve = road.Curves[c];
            // Summed in double, since adding 100,000 tiny steps in float would build up rounding
            // error comparable to the tolerance.
            double polyline = 0;
            var previous = curve.Evaluate(0f);
            for (int i = 1; i <= 100_000; i++)
            {
                var p = curve.Evaluate(i / 100_000f);
                polyline += Vector3.Distance(previous, p);
                previous = p;
            }

            Assert.InRange(curve.Length, polyline * 0.999, polyline * 1.001);
        }

        Assert.Equal(road.Curves[0].Length + road.Curves[1].Length, road.Length, 4);
        // The second curve starts exactly where the first one ends, so distances along the road
        // have no gap or overlap.
        Assert.Equal(road.Curves[0].Length, road.Curves[1].StartDistance);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 3f, 0f, 0f, 6f, 0f, 0f, 9f)] // straight, evenly spread: the steps are the intervals
    [InlineData(0f, 0f, 0f, 5.523f, 0f, 0f, 10f, 0f, 4.477f, 10f, 0f, 10f)] // a quarter bend
    [InlineData(0f, 0f, 0f, 0f, 0f, 0.01f, 0f, 0f, 0.02f, 0f, 0f, 40f)] // crawls, then races: many intervals a step
    [InlineData(0f, 0f, 0f, 0f, 0f, 40f, 0f, 0f, 39.99f, 0f, 0f, 40f)] // races, then crawls
    public void A_distance_maps_to_the_parameter_whose_distance_it_is(float ax, float ay, float az, float bx, float by, float bz, float cx, float cy, float cz, float dx, float dy, float dz)
    {
        var curve = new RoadCurve(0, 0f, new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(cx, cy, cz), new Vector3(dx, dy, dz));

        // Every table entry exactly and between them, so a lookup one interval off shows as a distance off.
        var distances = new List<float>();
        for (int i = 0; i <= RoadCurve.Intervals; i++)
        {
            float atEntry = curve.DistanceAt(i / (float)RoadCurve.Intervals);
            distances.Add(atEntry);
            // The nearest floats on either side land in the neighbouring intervals. At the first
            // and last entries they fall just outside the curve, which is why the expected value
            // below is clamped.
            distances.Add(MathF.BitDecrement(atEntry));
            distances.Add(MathF.BitIncrement(atEntry));
        }

        for (int i = 0; i <= 10_000; i++)
        {
            distances.Add(curve.Length * i / 10_000f);
        }

        float previous = 0f;
        // Sorted order lets the range check below also prove that the parameter never goes back as
        // the distance grows.
        foreach (float d in distances.Order())
        {
            float t = curve.TimeAt(d);
            Assert.InRange(t, previous, 1f);
            // The tolerance scales with the curve: a length of 40 allows an error of 0.0004.
            Assert.Equal(Math.Clamp(d, 0f, curve.Length), curve.DistanceAt(t), curve.Length * 1e-5f);
            previous = t;
        }
    }

    [Fact]
    public void Closest_position_of_a_point_beside_a_straight_road_is_its_foot()
    {
        var p = new Vector3(5f, 0f, 5f);
        var road = MakeRoad(p, Vector3.Zero, new Vector3(10f, 0f, 0f));
        // Road point (4, 0, 3) becomes world point (1, 0, 2). Its foot on the road is (4, 0, 0),
        // which is (1, 0, 5) in the world.
        var beside = road.ToWorld(new Vector3(4f, 0f, 3f));

        var closest = road.ClosestPosition(beside, out var sample);

        AssertNear(p - new Vector3(4f, 0f, 0f), closest, 1e-3f);
        Assert.Equal(0, sample.CurveIndex);
        Assert.Same(road.Curves[0], sample.Curve);
        Assert.Equal(4f, sample.DistanceInCurve, 3);
    }

    [Theory]
    [InlineData(3f, 0f, 1f)]
    [InlineData(11f, 0f, 9f)]
    [InlineData(4f, 1f, 17f)]
    [InlineData(-3f, 0f, 25f)]
    [InlineData(6f, 0f, 6f)]
    public void Closest_location_beside_a_curve_is_within_a_hundredth_of_the_true_one(float x, float y, float z)
    {
        var road = MakeRoad(Vector3.Zero, BentRoad);
        var point = new Vector3(x, y, z);

        // ClosestLocation takes and returns road space, so its result can be compared with
        // Evaluate directly. ClosestPosition is the counterpart in world space.
        var closest = road.ClosestLocation(point, out var sample);

        // Brute force over a fine sampling of both curves.
        var best = Vector3.Zero;
        float bestD = float.MaxValue;
        foreach (var curve in road.Curves)
        {
            for (int i = 0; i <= 200_000; i++)
            {
                var q = curve.Evaluate(i / 200_000f);
                float d = Vector3.Distance(q, point);
                if (d < bestD)
                {
                    bestD = d;
                    best = q;
                }
            }
        }

        Assert.True(Vector3.Distance(best, closest) < 0.01f, $"closest {closest}, true {best}");
        // The sample has to describe the returned point itself: its curve and time give exactly
        // that point, and its distances add up.
        Assert.Equal(sample.Curve!.Evaluate(sample.Time), closest);
        Assert.Equal(sample.Curve.StartDistance + sample.DistanceInCurve, sample.Distance, 4);
    }

    [Fact]
    public void Position_at_distance_zero_is_the_road_start_and_distances_clamp_to_the_road()
    {
        var p = new Vector3(2f, 1f, -3f);
        var road = MakeRoad(p, BentRoad);

        var start = road.PositionAtDistance(0f, out var first);
        // Five units past the end and four before the start must give the end points, with no
        // extrapolation and no exception.
        var end = road.PositionAtDistance(road.Length + 5f, out var last);
        var before = road.PositionAtDistance(-4f, out _);

        AssertNear(p - BentRoad[0], start, 1e-5f);
        Assert.Equal(0, first.CurveIndex);
        Assert.Equal(start, before);
        AssertNear(p - BentRoad[^1], end, 1e-4f);
        Assert.Equal(1, last.CurveIndex);
    }

    [Fact]
    public void Point_reflection_round_trips_and_queries_agree_through_it()
    {
        var road = MakeRoad(new Vector3(7f, 0.5f, -2f), BentRoad);
        var w = new Vector3(1.5f, -2f, 9f);

        // Applying the reflection twice gives the point back: in x, 7 - 1.5 = 5.5 and 7 - 5.5 =
        // 1.5. These values are exact in float, so no tolerance is needed.
        Assert.Equal(w, road.ToWorld(road.ToRoad(w)));
        Assert.Equal(road.Transform.Position - w, road.ToRoad(w));

        for (float d = 0.5f; d < road.Length; d += 3.7f)
        {
            var onRoad = road.PositionAtDistance(d, out var atDistance);
            // Goes from a distance to a world point and back, so an error in the reflection or in
            // the search shows as another distance.
            road.ClosestPosition(onRoad, out var back);
            Assert.Equal(atDistance.CurveIndex, back.CurveIndex);
            Assert.Equal(d, back.Distance, 2);
        }
    }

    [Fact]
    public void Sample_rotation_faces_the_world_direction_of_decreasing_distance()
    {
        var road = MakeRoad(new Vector3(3f, 0f, 3f), BentRoad);

        // Starting at 1 keeps d - 0.01 on the road; at 0 it would be clamped, and the direction
        // would have no length to normalize.
        for (float d = 1f; d < road.Length; d += 2.5f)
        {
            var here = road.PositionAtDistance(d, out var sample);
            var ahead = road.PositionAtDistance(d - 0.01f, out _);
            // The rotation turns +z to face the start of the road, so something that travels
            // towards distance 0 looks ahead. A dot product above 0.999 allows about 2.5 degrees
            // of error.
            var forward = Vector3.Transform(Vector3.UnitZ, sample.Rotation);

            Assert.True(Vector3.Dot(forward, Vector3.Normalize(ahead - here)) > 0.999f, $"at {d}");
        }
    }

    [Fact]
    public void Drawn_points_lie_on_the_road_in_the_world()
    {
        var road = MakeRoad(new Vector3(3f, 0f, 3f), BentRoad);
        var points = new List<Vector3>();

        road.GetWorldPoints(0.5f, points);

        AssertNear(road.ToWorld(BentRoad[0]), points[0], 1e-5f);
        AssertNear(road.ToWorld(BentRoad[^1]), points[^1], 1e-4f);
        // Both ends are checked above; this sends each drawn point through the nearest-point
        // search, which must return nearly the same point.
        foreach (var w in points)
        {
            Assert.True(Vector3.Distance(road.ClosestPosition(w, out _), w) < 1e-3f);
        }
    }

    /// <summary>
    /// Every curve after the first shares a point with the one before it, so n curves take 3n + 1
    /// points: 4 give one and 10 give three. Two points are a straight road and none is an empty
    /// one. A single point is refused although it fits the formula with n = 0.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(10, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(12, false)]
    public void Control_points_take_2_or_3n_plus_1_and_another_count_is_refused_naming_the_field(int count, bool takes)
    {
        var road = _host.World.CreateObject("Road").AddBehaviour<RoadSpline>();
        var points = Enumerable.Range(0, count).Select(static i => new Vector3(i, 0f, 0f));

        if (takes)
        {
            road.SetControlPoints(points);
            // The formula covers only four points or more, so 0 and 2 are halved instead, to 0 and
            // 1 curves.
            Assert.Equal(count <= 2 ? count / 2 : (count - 1) / 3, road.Curves.Count);
            return;
        }

        var error = Assert.Throws<ArgumentException>(() => road.SetControlPoints(points));
        Assert.Contains("_points", error.Message, StringComparison.Ordinal);
        Assert.Contains("3n + 1", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The position is where road point zero lies in the world; the other points extend from it in
    /// the opposite direction to their coordinates.
    /// </summary>
    private RoadSpline MakeRoad(Vector3 position, params Vector3[] points)
    {
        var obj = _host.World.CreateObject("Road");
        obj.Transform.Position = position;
        var road = obj.AddBehaviour<RoadSpline>();
        road.SetControlPoints(points);
        return road;
    }

    /// <summary>
    /// Compares by distance, so the tolerance limits the total error and not that of each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
