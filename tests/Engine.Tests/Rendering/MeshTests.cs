/*
 * Checks the normals, primitives and input rules of Mesh. The normal tests recalculate at a given
 * angle limit and compare with normals worked out from the geometry. The others show that
 * primitives are shared and refuse changes while copies accept them, that bad data is refused with
 * a telling message, and that a mesh naming a primitive is filled in when loaded.
 */
using System.Numerics;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void Cube_normals_stay_per_face_at_30_degrees()
    {
        // Copied first because primitives are shared and cannot be changed.
        var cube = Mesh.CreateCube().Copy();
        cube.RecalculateNormals(30f);

        var vertices = cube.Vertices;
        var normals = cube.Normals;
        var triangles = cube.GetTriangles(0);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            // Neighbouring faces of a cube meet at 90 degrees, beyond the limit of 30, so each
            // vertex must keep the plain normal of its own triangle, here the cross product of two
            // edges.
            var face = Vector3.Normalize(Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]));
            for (int k = 0; k < 3; k++)
            {
                AssertClose(face, normals[triangles[t + k]], 1e-5f);
            }
        }
    }

    [Fact]
    public void Cube_corners_share_one_diagonal_normal_at_180_degrees()
    {
        var cube = Mesh.CreateCube().Copy();
        cube.RecalculateNormals(180f);

        var vertices = cube.Vertices;
        var normals = cube.Normals;
        // Six faces of four vertices: recalculating shares normals between vertices at one
        // position but does not merge the vertices.
        Assert.Equal(24, vertices.Length);
        for (int i = 0; i < vertices.Length; i++)
        {
            // Each corner of a unit cube is at (+-0.5, +-0.5, +-0.5): its normal points straight out of it.
            AssertClose(Vector3.Normalize(vertices[i]), normals[i], 1e-5f);
        }
    }

    /// <summary>
    /// The faces meet at 90 degrees, so a limit of 180 lets them share and 30 does not. In the last
    /// row the angle would allow it, but a gap of 1e-3 puts the vertices too far apart.
    /// </summary>
    [Theory]
    [InlineData(2e-6f, 180f, true)]
    [InlineData(2e-6f, 30f, false)]
    [InlineData(1e-3f, 180f, false)]
    public void Hinge_vertices_share_a_normal_only_on_the_grid_and_within_the_angle(float gap, float angle, bool shared)
    {
        // Two quads meeting at a right angle along the Z axis; the hinge vertices of the second are moved by gap.
        var mesh = new Mesh("hinge")
        {
            Vertices =
            [
                new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
                new(gap, 0, 0), new(gap, 0, 1), new(0, -1, 1), new(0, -1, 0),
            ],
        };
        // The first quad faces +Y and the second -X. Unshared, the normals at vertices 0 and 4 are
        // thus about 1.41 apart; shared, both point diagonally between the two.
        mesh.SetTriangles(0, [0, 1, 2, 0, 2, 3, 4, 7, 6, 4, 6, 5]);

        mesh.RecalculateNormals(angle);

        var n = mesh.Normals;
        Assert.Equal(shared, Vector3.Distance(n[0], n[4]) < 1e-4f);
        // Vertex 2 is on the far edge, which only the first quad touches, so its normal stays
        // straight up in every case.
        Assert.True(Vector3.Distance(Vector3.UnitY, n[2]) < 1e-5f);
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Quad)]
    public void Primitives_are_shared_wound_to_their_normals_and_copy_to_writable_meshes(PrimitiveShape shape)
    {
        var mesh = Mesh.CreatePrimitive(shape);
        Assert.Same(mesh, Mesh.CreatePrimitive(shape));

        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.GetTriangles(0);
        Assert.NotEmpty(triangles);
        Assert.Equal(vertices.Length, mesh.Uv.Length);
        Assert.Equal(vertices.Length, mesh.Tangents.Length);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            // The sum of the three normals stands for the outward side, since on curved shapes no
            // single one matches the flat face. A triangle without area gives 0 and fails as well.
            Assert.True(Vector3.Dot(face, normals[triangles[t]] + normals[triangles[t + 1]] + normals[triangles[t + 2]]) > 0f, $"triangle {t / 3} faces inwards");
        }

        foreach (var n in normals)
        {
            Assert.Equal(1f, n.Length(), 4);
        }

        Assert.Throws<InvalidOperationException>(() => mesh.Clear());
        var copy = mesh.Copy();
        copy.Clear();
        Assert.Equal(0, copy.VertexCount);
        // Clearing the copy must leave the shared mesh whole for its other users.
        Assert.Equal(vertices.Length, mesh.VertexCount);
    }

    [Fact]
    public void Every_change_bumps_the_version_and_bad_data_is_refused_with_a_reason()
    {
        var mesh = new Mesh("m");
        int v0 = mesh.Version;
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(1, [0, 2, 1]);
        // At least three, one for each change above; a single change may bump the version more
        // than once.
        Assert.True(mesh.Version >= v0 + 3);

        var wrongLength = Assert.Throws<ArgumentException>(() => mesh.Normals = [Vector3.UnitZ]);
        Assert.Contains("1 entries for 3 vertices", wrongLength.Message, StringComparison.Ordinal);
        // Three vertices allow indices 0 to 2, so 3 is out of range; the next call fails because
        // two indices do not make a triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(0, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(0, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[70_000]);

        // The same 70,000 vertices were refused just above, so the index format is what sets the
        // limit. The submeshes set earlier must survive both the refusals and the new vertices.
        mesh.IndexFormat = MeshIndexFormat.UInt32;
        mesh.Vertices = new Vector3[70_000];
        Assert.Equal(70_000, mesh.VertexCount);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([0, 2, 1], mesh.GetTriangles(1));

        // The triangle in submesh 1 still uses vertices 0, 2 and 1, so cutting down to one vertex
        // would leave it pointing at nothing.
        var shrink = Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero]);
        Assert.Contains("vertex index 2", shrink.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_mesh_named_after_a_primitive_becomes_a_writable_copy_and_a_wrong_name_is_refused()
    {
        var mesh = new Mesh("crate");
        // The lower-case name must match too, while an unknown one fails with a message that lists
        // the valid names.
        SetPrimitive(mesh, "cube");
        mesh.OnLoaded();

        Assert.Equal(Mesh.CreateCube().VertexCount, mesh.VertexCount);
        mesh.Clear();
        Assert.Equal(24, Mesh.CreateCube().VertexCount);

        var wrong = new Mesh("blob");
        SetPrimitive(wrong, "Blob");
        var error = Assert.Throws<ArgumentException>(wrong.OnLoaded);
        Assert.Contains("Cube, Sphere, Capsule", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the private field as level data would. The field is looked up by name, so renaming it
    /// breaks these tests at run time and not when compiling.
    /// </summary>
    private static void SetPrimitive(Mesh mesh, string name) =>
        typeof(Mesh).GetField("_primitive", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(mesh, name);

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
