/*
 * Exercises SmoothNormals, which gives the mesh filters under a model their own smoothed mesh
 * copies, in a headless world stepped by hand. Most tests build a model through Rock, a root with
 * one child part per mesh, and then compare the meshes the filters hold with the ones they were
 * given. A changed angle or a destroyed object takes effect in a frame, so those tests step the
 * host before they check the result. AssertCornerNormals reads from a cube's normals whether it is
 * smoothed or flat. CopyMesh is also tested directly, without a world.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Game.Decor;

namespace Vexo.Game.Tests.Decor;

public sealed class SmoothNormalsTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Creation_smooths_a_copy_and_the_authored_mesh_keeps_its_flat_normals()
    {
        // CreateCube hands out one shared instance, so the test takes a copy to have an authored
        // mesh of its own.
        var authored = Mesh.CreateCube().Copy();
        var flat = authored.Normals;
        var (smoother, filters) = Rock(180f, authored);

        var drawn = filters[0].SharedMesh!;
        Assert.NotSame(authored, drawn);
        Assert.Equal(MeshIndexFormat.UInt32, drawn.IndexFormat);
        Assert.Equal(flat, authored.Normals);
        AssertCornerNormals(drawn, smooth: true);
        Assert.Same(authored, smoother.originalMeshes[0]);
    }

    [Fact]
    public void Changing_the_angle_smooths_again_in_the_next_frame()
    {
        var (smoother, filters) = Rock(180f, Mesh.CreateCube());
        _host.Step();

        smoother.angle = 10f;
        // Setting the angle does no work by itself: the normals are still smooth here and change
        // with the next step. An angle of 10 is below the cube's 90-degree edges, so each face
        // then keeps its own normal.
        AssertCornerNormals(filters[0].SharedMesh!, smooth: true);
        _host.Step();

        AssertCornerNormals(filters[0].SharedMesh!, smooth: false);
    }

    [Fact]
    public void Setting_the_angle_back_within_one_frame_smooths_nothing()
    {
        var (smoother, filters) = Rock(180f, Mesh.CreateCube());
        _host.Step();
        var mesh = filters[0].SharedMesh!;
        // The version stands for writes to the mesh. The angle goes from 180 to 10 and back before
        // a frame runs, so the frame finds nothing to do and the number must stay the same.
        int version = mesh.Version;

        smoother.angle = 10f;
        smoother.angle = 180f;
        _host.Step(2);

        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Destruction_gives_back_the_authored_meshes_and_destroys_only_its_copies()
    {
        // Two rocks share one authored mesh; the first going away must leave it whole for the second.
        var shared = Mesh.CreateCube().Copy();
        var (first, firstFilters) = Rock(60f, shared, shared);
        var (_, secondFilters) = Rock(60f, shared);
        // Taken before the second filter is handed another mesh, because its copy could not be
        // reached through the filter afterwards.
        var copies = new[] { firstFilters[0].SharedMesh!, firstFilters[1].SharedMesh! };
        // Something else hands one filter a mesh shared with the level after the smoother made its copies.
        var handedOver = Mesh.CreateCylinder().Copy();
        firstFilters[1].SharedMesh = handedOver;

        first.SceneObject.Destroy();
        _host.Step();

        // The filter that was handed the cylinder gets its authored mesh back too, while the
        // cylinder itself stays alive.
        Assert.All(firstFilters, f => Assert.Same(shared, f.SharedMesh));
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.False(shared.IsDestroyed);
        Assert.False(handedOver.IsDestroyed);
        // A cube has 6 faces with 4 corners each, so 24 vertices show that the shared mesh kept
        // its contents.
        Assert.Equal(24, shared.VertexCount);
        Assert.False(secondFilters[0].SharedMesh!.IsDestroyed);
    }

    [Fact]
    public void A_filter_without_a_mesh_is_skipped()
    {
        // The empty filter comes first, so the smoother's list and the model's parts have
        // different indexes: filter 1 is entry 0 in mfs.
        var (smoother, filters) = Rock(45f, null, Mesh.CreateCube());

        _host.Step();
        smoother.SceneObject.Destroy();
        _host.Step();

        Assert.Single(smoother.mfs);
        Assert.Same(filters[1], smoother.mfs[0]);
        Assert.Null(filters[0].SharedMesh);
    }

    [Fact]
    public void Inactive_parts_of_the_model_are_left_alone()
    {
        var root = _host.World.CreateObject("Rock");
        var hidden = _host.World.CreateObject("Hidden", root.Transform);
        var filter = hidden.AddBehaviour<MeshFilter>();
        filter.SharedMesh = Mesh.CreateCube();
        // Hidden before the smoother is added, because the filters are gathered when the smoother
        // is created.
        hidden.SetActive(false);

        var smoother = root.AddBehaviour<SmoothNormals>();

        Assert.Empty(smoother.mfs);
        Assert.Same(Mesh.CreateCube(), filter.SharedMesh);
    }

    [Theory]
    [InlineData(true, "source")]
    [InlineData(false, "destination")]
    public void Copying_refuses_a_missing_mesh_and_names_it(bool sourceMissing, string parameter)
    {
        var mesh = new Mesh();

        // One argument is null in each case: with sourceMissing true the call is CopyMesh(null,
        // mesh) and the error must name "source".
        var error = Assert.Throws<ArgumentNullException>(() => SmoothNormals.CopyMesh(sourceMissing ? null! : mesh, sourceMissing ? mesh : null!));

        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void Copying_carries_every_attribute_and_sub_mesh_and_replaces_what_the_destination_had()
    {
        var source = new Mesh("Pebble");
        source.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        source.SubMeshCount = 2;
        source.SetTriangles(0, [0, 1, 2]);
        source.SetTriangles(1, [0, 2, 3]);
        source.Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One];
        // The second set of coordinates is the first in reverse, so mixing up the two channels
        // would show.
        source.Uv2 = [Vector2.One, Vector2.UnitY, Vector2.UnitX, Vector2.Zero];
        source.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX];
        source.Tangents = [Vector4.UnitX, Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ];
        source.Colors32 = [new(1, 2, 3, 4), new(5, 6, 7, 8), new(9, 10, 11, 12), new(13, 14, 15, 16)];
        // The destination starts as a full cube of 24 vertices, so anything left over from it
        // would break the comparisons with the four-vertex source.
        var destination = Mesh.CreateCube().Copy();

        SmoothNormals.CopyMesh(source, destination);

        Assert.Equal("Pebble", destination.Name);
        Assert.Equal(source.Vertices, destination.Vertices);
        Assert.Equal(2, destination.SubMeshCount);
        Assert.Equal(source.GetTriangles(1), destination.GetTriangles(1));
        Assert.Equal(source.Uv, destination.Uv);
        Assert.Equal(source.Uv2, destination.Uv2);
        Assert.Equal(source.Normals, destination.Normals);
        Assert.Equal(source.Tangents, destination.Tangents);
        Assert.Equal(source.Colors32, destination.Colors32);
    }

    // A cube's corner normals point along the diagonal when smoothed across its 90-degree edges.
    private static void AssertCornerNormals(Mesh mesh, bool smooth)
    {
        // A smoothed corner normal is (±1, ±1, ±1) / √3, with a largest part of about 0.577; a
        // flat one lies along an axis, with a largest part of 1. Taking absolute values lets one
        // number serve for all corners.
        float expected = smooth ? 1f / MathF.Sqrt(3f) : 1f;
        foreach (var n in mesh.Normals)
        {
            float largest = MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z)));
            Assert.Equal(expected, largest, 3);
        }
    }

    /// <summary>
    /// Builds a root with one child filter per mesh, where null leaves a filter empty. The filters
    /// must exist before the smoother does, since it collects them on creation.
    /// </summary>
    private (SmoothNormals Smoother, MeshFilter[] Filters) Rock(float angle, params Mesh?[] meshes)
    {
        var root = _host.World.CreateObject("Rock");
        var filters = new MeshFilter[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            filters[i] = _host.World.CreateObject("Part" + i, root.Transform).AddBehaviour<MeshFilter>();
            filters[i].SharedMesh = meshes[i];
        }

        SmoothNormals smoother;
        // The batch holds back creation until the angle is set, so the first smoothing already
        // uses the requested angle.
        using (_host.World.BeginCreationBatch())
        {
            smoother = root.AddBehaviour<SmoothNormals>().Set("angle", angle);
        }

        return (smoother, filters);
    }
}
