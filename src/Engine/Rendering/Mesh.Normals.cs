using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

public sealed partial class Mesh
{
    // Positions closer than this snap to the same key and count as one point of the surface.
    private const double PositionGrid = 1e5;

    /// <summary>
    /// Recomputes the normals from the triangles. Vertices that share a position (compared on a 1e-5 unit grid)
    /// share a normal across the faces whose normals lie within <paramref name="smoothingAngleDegrees"/> of
    /// each other, and keep separate normals across sharper edges. Each face counts with its corner angle, so
    /// a cube corner gets the diagonal normal however its faces are split. Degenerate triangles count for
    /// nothing; a vertex no triangle uses gets a zero normal.
    /// </summary>
    /// <param name="smoothingAngleDegrees">0 smooths only coplanar faces; 180 gives one normal per position.</param>
    public void RecalculateNormals(float smoothingAngleDegrees)
    {
        CheckWritable();
        var triangles = GetAllTriangles();
        int faceCount = triangles.Length / 3;
        var faceNormals = new Vector3[faceCount];
        var cornerWeights = new float[triangles.Length];
        for (int f = 0; f < faceCount; f++)
        {
            var a = _vertices[triangles[f * 3]];
            var b = _vertices[triangles[(f * 3) + 1]];
            var c = _vertices[triangles[(f * 3) + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len <= 1e-12f)
            {
                continue;
            }

            faceNormals[f] = n / len;
            cornerWeights[f * 3] = CornerAngle(a, b, c);
            cornerWeights[(f * 3) + 1] = CornerAngle(b, c, a);
            cornerWeights[(f * 3) + 2] = CornerAngle(c, a, b);
        }

        // Corners grouped by the snapped position of their vertex.
        var byPosition = new Dictionary<(long, long, long), List<int>>();
        for (int corner = 0; corner < triangles.Length; corner++)
        {
            var key = PositionKey(_vertices[triangles[corner]]);
            if (!byPosition.TryGetValue(key, out var list))
            {
                list = [];
                byPosition.Add(key, list);
            }

            list.Add(corner);
        }

        float cosLimit = MathF.Cos(Math.Clamp(smoothingAngleDegrees, 0f, 180f) * Rotations.DegToRad) - 1e-5f;
        var sums = new Vector3[_vertices.Length];
        for (int corner = 0; corner < triangles.Length; corner++)
        {
            var own = faceNormals[corner / 3];
            if (own == Vector3.Zero)
            {
                continue;
            }

            var smoothed = Vector3.Zero;
            foreach (var other in byPosition[PositionKey(_vertices[triangles[corner]])])
            {
                var n = faceNormals[other / 3];
                if (Vector3.Dot(own, n) >= cosLimit)
                {
                    smoothed += n * cornerWeights[other];
                }
            }

            if (smoothed.LengthSquared() > 1e-20f)
            {
                sums[triangles[corner]] += Vector3.Normalize(smoothed);
            }
        }

        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = sums[i].LengthSquared() > 1e-20f ? Vector3.Normalize(sums[i]) : Vector3.Zero;
        }

        _normals = normals;
        Changed();
    }

    private static (long, long, long) PositionKey(Vector3 p) =>
        ((long)Math.Round(p.X * PositionGrid), (long)Math.Round(p.Y * PositionGrid), (long)Math.Round(p.Z * PositionGrid));

    private static float CornerAngle(Vector3 at, Vector3 next, Vector3 previous)
    {
        var u = next - at;
        var v = previous - at;
        float lu = u.Length();
        float lv = v.Length();
        if (lu <= 0f || lv <= 0f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f));
    }
}
