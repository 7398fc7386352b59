using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Game.Decor;

/// <summary>
/// Smooths the normals of a model's meshes across edges flatter than <see cref="angle"/>. At creation each mesh
/// filter of the object and its active descendants gets a copy of its mesh to smooth, so the authored (often
/// shared) mesh is never changed; changing <see cref="angle"/> at run time smooths again the next frame. When the
/// object is destroyed, the copies are destroyed and the filters get their authored meshes back.
/// </summary>
public sealed class SmoothNormals : Behaviour
{
    /// <summary>Smoothing angle in degrees, 0 to 180.</summary>
    [LevelField]
    public float angle;

    /// <summary>The filters whose meshes were copied; a filter without a mesh is left out.</summary>
    public MeshFilter[] mfs = [];

    /// <summary>The authored mesh of each filter in <see cref="mfs"/>, given back at the end.</summary>
    public Mesh[] originalMeshes = [];

    private float _lastAngle;

    // The copies this behaviour made, one per filter: the only meshes it smooths and destroys.
    private Mesh[] _copies = [];

    /// <summary>Recalculates the normals of every copied mesh with the smoothing angle <see cref="angle"/>.</summary>
    public void Smooth()
    {
        foreach (var copy in _copies)
        {
            copy.RecalculateNormals(angle);
        }
    }

    /// <summary>
    /// Makes <paramref name="destination"/> a copy of <paramref name="source"/>: its name, vertices, sub-meshes
    /// and their triangles, both texture-coordinate sets, tangents, normals and colours.
    /// </summary>
    public static void CopyMesh(Mesh source, Mesh destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var vertices = source.Vertices;
        var triangles = new int[source.SubMeshCount][];
        for (int i = 0; i < triangles.Length; i++)
        {
            triangles[i] = source.GetTriangles(i);
        }

        var uv = source.Uv;
        var uv2 = source.Uv2;
        var normals = source.Normals;
        var tangents = source.Tangents;
        var colors = source.Colors32;

        destination.Clear();
        destination.Name = source.Name;
        destination.Vertices = vertices;
        destination.SubMeshCount = triangles.Length;
        for (int i = 0; i < triangles.Length; i++)
        {
            destination.SetTriangles(i, triangles[i]);
        }

        destination.Uv = uv;
        destination.Uv2 = uv2;
        destination.Tangents = tangents;
        destination.Normals = normals;
        destination.Colors32 = colors;
    }

    protected override void OnCreated()
    {
        var found = new List<MeshFilter>();
        SceneObject.GetBehavioursInChildren(found);
        var filters = new List<MeshFilter>(found.Count);
        var originals = new List<Mesh>(found.Count);
        var copies = new List<Mesh>(found.Count);
        foreach (var filter in found)
        {
            var authored = filter.SharedMesh;
            if (authored is null)
            {
                continue;
            }

            var copy = new Mesh { IndexFormat = MeshIndexFormat.UInt32 };
            CopyMesh(authored, copy);
            filter.SharedMesh = copy;
            filters.Add(filter);
            originals.Add(authored);
            copies.Add(copy);
        }

        mfs = [.. filters];
        originalMeshes = [.. originals];
        _copies = [.. copies];
        Smooth();
    }

    protected override void OnFrame()
    {
        if (!Approximately(angle, _lastAngle))
        {
            Smooth();
        }

        _lastAngle = angle;
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < mfs.Length; i++)
        {
            _copies[i].Destroy();
            mfs[i].SharedMesh = originalMeshes[i];
        }
    }

    // Equal within a millionth of the larger magnitude, or a few of the smallest floats near zero.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
