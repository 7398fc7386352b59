using System.Numerics;

namespace Vexo.Engine.Rendering;

/// <summary>The built-in primitive shapes.</summary>
public enum PrimitiveShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}

/// <summary>
/// Built-in primitives, generated in code and shared: each call returns the same read-only instance (copy it to
/// change it). Triangles wind clockwise seen from their front in the engine's +X right, +Y up, +Z forward
/// frame, so a face normal is cross(b - a, c - a).
/// </summary>
public sealed partial class Mesh
{
    private const int RoundSegments = 24;
    private const int SphereRings = 16;
    private static readonly Lazy<Mesh>[] Primitives =
    [
        new(static () => BuildCube()),
        new(static () => BuildSphere()),
        new(static () => BuildCapsule()),
        new(static () => BuildCylinder()),
        new(static () => BuildPlane()),
        new(static () => BuildQuad()),
    ];

    /// <summary>A unit cube centred on the origin, 24 vertices (sharp edges).</summary>
    public static Mesh CreateCube() => Primitives[(int)PrimitiveShape.Cube].Value;

    /// <summary>A sphere of radius 0.5 centred on the origin.</summary>
    public static Mesh CreateSphere() => Primitives[(int)PrimitiveShape.Sphere].Value;

    /// <summary>A capsule along Y, 2 units tall with radius 0.5, centred on the origin.</summary>
    public static Mesh CreateCapsule() => Primitives[(int)PrimitiveShape.Capsule].Value;

    /// <summary>A capped cylinder along Y, 2 units tall with radius 0.5, centred on the origin.</summary>
    public static Mesh CreateCylinder() => Primitives[(int)PrimitiveShape.Cylinder].Value;

    /// <summary>A 10 x 10 unit ground plane in XZ facing +Y, 10 x 10 cells.</summary>
    public static Mesh CreatePlane() => Primitives[(int)PrimitiveShape.Plane].Value;

    /// <summary>A 1 x 1 unit quad in XY facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh CreateQuad() => Primitives[(int)PrimitiveShape.Quad].Value;

    public static Mesh CreatePrimitive(PrimitiveShape shape) => Primitives[(int)shape].Value;

    /// <summary>The shared primitive named <paramref name="name"/> ("Cube", "Sphere", ...; case-insensitive), or null: lets level files name them.</summary>
    public static Mesh? FindPrimitive(string name) =>
        Enum.TryParse<PrimitiveShape>(name, ignoreCase: true, out var shape) && Enum.IsDefined(shape) ? CreatePrimitive(shape) : null;

    private static Mesh BuildCube()
    {
        var b = new PrimitiveBuilder();
        // Each face: normal, and the face's right and up axes as seen from outside.
        ReadOnlySpan<(Vector3 N, Vector3 R, Vector3 U)> faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        foreach (var (n, r, u) in faces)
        {
            var c = n * 0.5f;
            int i0 = b.Add(c - (r * 0.5f) - (u * 0.5f), n, new Vector2(0, 1));
            int i1 = b.Add(c - (r * 0.5f) + (u * 0.5f), n, new Vector2(0, 0));
            int i2 = b.Add(c + (r * 0.5f) + (u * 0.5f), n, new Vector2(1, 0));
            int i3 = b.Add(c + (r * 0.5f) - (u * 0.5f), n, new Vector2(1, 1));
            b.Quad(i0, i1, i2, i3);
        }

        return b.Build("Cube");
    }

    private static Mesh BuildSphere() => BuildRoundedBody("Sphere", 0f);

    private static Mesh BuildCapsule() => BuildRoundedBody("Capsule", 0.5f);

    // A latitude-longitude sphere of radius 0.5; with a half-height, its two halves move apart along Y.
    private static Mesh BuildRoundedBody(string name, float halfHeight)
    {
        var b = new PrimitiveBuilder();
        int rings = SphereRings;
        var rows = new List<int>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float lat = MathF.PI * ring / rings;
            var offset = lat < MathF.PI / 2f ? halfHeight : -halfHeight;
            AddRing(b, rows, lat, offset, ring / (float)rings);
            if (halfHeight > 0f && ring == rings / 2)
            {
                // The equator twice: once for each half, so the straight body has its own band.
                AddRing(b, rows, lat, -halfHeight, ring / (float)rings);
            }
        }

        for (int row = 0; row + 1 < rows.Count; row++)
        {
            for (int s = 0; s < RoundSegments; s++)
            {
                int a = rows[row] + s;
                int c = rows[row + 1] + s;
                b.QuadFacing(a, a + 1, c + 1, c);
            }
        }

        return b.Build(name);
    }

    private static void AddRing(PrimitiveBuilder b, List<int> rows, float lat, float yOffset, float v)
    {
        rows.Add(b.Count);
        float y = MathF.Cos(lat) * 0.5f;
        float r = MathF.Sin(lat) * 0.5f;
        for (int s = 0; s <= RoundSegments; s++)
        {
            float lon = 2f * MathF.PI * s / RoundSegments;
            var n = new Vector3(MathF.Sin(lon) * MathF.Sin(lat), MathF.Cos(lat), MathF.Cos(lon) * MathF.Sin(lat));
            b.Add(new Vector3(MathF.Sin(lon) * r, y + yOffset, MathF.Cos(lon) * r), n, new Vector2(s / (float)RoundSegments, v));
        }
    }

    private static Mesh BuildCylinder()
    {
        var b = new PrimitiveBuilder();
        int bottom = b.Count;
        for (int s = 0; s <= RoundSegments; s++)
        {
            float lon = 2f * MathF.PI * s / RoundSegments;
            var n = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
            b.Add(new Vector3(n.X * 0.5f, -1f, n.Z * 0.5f), n, new Vector2(s / (float)RoundSegments, 1f));
            b.Add(new Vector3(n.X * 0.5f, 1f, n.Z * 0.5f), n, new Vector2(s / (float)RoundSegments, 0f));
        }

        for (int s = 0; s < RoundSegments; s++)
        {
            int a = bottom + (s * 2);
            b.QuadFacing(a, a + 1, a + 3, a + 2);
        }

        foreach (var y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0f, y, 0f);
            int centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int rim = b.Count;
            for (int s = 0; s <= RoundSegments; s++)
            {
                float lon = 2f * MathF.PI * s / RoundSegments;
                float x = MathF.Sin(lon);
                float z = MathF.Cos(lon);
                b.Add(new Vector3(x * 0.5f, y, z * 0.5f), n, new Vector2(0.5f + (x * 0.5f), 0.5f - (z * 0.5f)));
            }

            for (int s = 0; s < RoundSegments; s++)
            {
                b.TriangleFacing(centre, rim + s, rim + s + 1);
            }
        }

        return b.Build("Cylinder");
    }

    private static Mesh BuildPlane()
    {
        const int Cells = 10;
        var b = new PrimitiveBuilder();
        for (int z = 0; z <= Cells; z++)
        {
            for (int x = 0; x <= Cells; x++)
            {
                b.Add(new Vector3(x - 5f, 0f, z - 5f), Vector3.UnitY, new Vector2(x / (float)Cells, 1f - (z / (float)Cells)));
            }
        }

        for (int z = 0; z < Cells; z++)
        {
            for (int x = 0; x < Cells; x++)
            {
                int a = (z * (Cells + 1)) + x;
                b.QuadFacing(a, a + Cells + 1, a + Cells + 2, a + 1);
            }
        }

        return b.Build("Plane");
    }

    private static Mesh BuildQuad()
    {
        var b = new PrimitiveBuilder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0, 1));
        int i1 = b.Add(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0, 0));
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1, 0));
        int i3 = b.Add(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    private sealed class PrimitiveBuilder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>Two triangles a-b-c and a-c-d, already wound clockwise from the front.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            _indices.AddRange([a, b, c, a, c, d]);
        }

        public void QuadFacing(int a, int b, int c, int d)
        {
            TriangleFacing(a, b, c);
            TriangleFacing(a, c, d);
        }

        /// <summary>Adds a triangle wound so that its face normal agrees with its vertices' normals; drops degenerate ones (poles).</summary>
        public void TriangleFacing(int a, int b, int c)
        {
            var pa = _positions[a];
            var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
            {
                (b, c) = (c, b);
            }

            _indices.AddRange([a, b, c]);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh._vertices = [.. _positions];
            mesh._normals = [.. _normals];
            mesh._uv = [.. _uvs];
            mesh._tangents = BuildTangents();
            mesh._subMeshes = [[.. _indices]];
            mesh.IsReadOnly = true;
            return mesh;
        }

        private Vector4[] BuildTangents()
        {
            var tangents = new Vector4[_positions.Count];
            for (int i = 0; i < tangents.Length; i++)
            {
                var n = _normals[i];
                var reference = MathF.Abs(n.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
                var t = Vector3.Normalize(Vector3.Cross(reference, n));
                tangents[i] = new Vector4(t, 1f);
            }

            return tangents;
        }
    }
}
