using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.Splines;

namespace Vexo.Game.InGame.Enemies;

/// <summary>
/// Draws the enemies' road on the ground: at creation it lays a flat strip <c>_width</c> wide along the road's
/// world points into the <see cref="MeshFilter"/> on its own object, <c>_height</c> above the road, so the path
/// shows exactly where enemies walk. The strip's mesh is its own and goes with the object.
/// </summary>
public sealed class RoadPath : Behaviour
{
    [LevelField(Required = true)]
    private readonly RoadSpline? _road = null;

    [LevelField]
    private readonly float _width = 2f;

    /// <summary>World units between two cross-sections of the strip.</summary>
    [LevelField]
    private readonly float _spacing = 0.5f;

    /// <summary>Lift above the road, so the strip is not lost in the ground it lies on.</summary>
    [LevelField]
    private readonly float _height = 0.01f;

    private Mesh? _mesh;

    /// <summary>The strip laid at creation; null without a road or a mesh filter.</summary>
    public Mesh? StripMesh => _mesh;

    protected override void OnCreated()
    {
        var filter = GetBehaviour<MeshFilter>();
        if (!IsAlive(_road) || filter is null)
        {
            return;
        }

        var points = new List<Vector3>();
        _road.GetWorldPoints(_spacing, points);
        if (points.Count < 2)
        {
            return;
        }

        _mesh = BuildStrip(points, Transform, _width * 0.5f, _height);
        filter.SharedMesh = _mesh;
    }

    protected override void OnDestroyed() => _mesh?.Destroy();

    private static Mesh BuildStrip(List<Vector3> points, Transform space, float halfWidth, float height)
    {
        int n = points.Count;
        var vertices = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        var up = space.InverseTransformDirection(Vector3.UnitY);
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var side = Vector3.Cross(Vector3.UnitY, tangent);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * halfWidth : Vector3.Zero;
            var centre = points[i] + new Vector3(0f, height, 0f);
            if (i > 0)
            {
                along += Vector3.Distance(points[i], points[i - 1]);
            }

            vertices[2 * i] = space.InverseTransformPoint(centre - side);
            vertices[(2 * i) + 1] = space.InverseTransformPoint(centre + side);
            normals[2 * i] = up;
            normals[(2 * i) + 1] = up;
            uv[2 * i] = new Vector2(0f, along);
            uv[(2 * i) + 1] = new Vector2(1f, along);
        }

        var triangles = new int[(n - 1) * 6];
        for (int i = 0; i < n - 1; i++)
        {
            int a = 2 * i;
            AddFacing(triangles, (i * 6) + 0, vertices, up, a, a + 1, a + 3);
            AddFacing(triangles, (i * 6) + 3, vertices, up, a, a + 3, a + 2);
        }

        var mesh = new Mesh("Road path") { Vertices = vertices, Normals = normals, Uv = uv };
        mesh.SetTriangles(0, triangles);
        return mesh;
    }

    /// <summary>Writes a triangle wound so that its face looks the way of <paramref name="normal"/>.</summary>
    private static void AddFacing(int[] triangles, int at, Vector3[] vertices, Vector3 normal, int a, int b, int c)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }

        triangles[at] = a;
        triangles[at + 1] = b;
        triangles[at + 2] = c;
    }
}
