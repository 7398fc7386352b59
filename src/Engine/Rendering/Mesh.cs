using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>Width of a mesh's vertex indices; 16-bit meshes hold at most 65,535 vertices.</summary>
public enum MeshIndexFormat
{
    UInt16,
    UInt32,
}

/// <summary>
/// Triangle geometry: vertices with optional per-vertex attributes (normals, tangents, two texture-coordinate
/// sets, 32-bit colours) and one or more sub-meshes, each a triangle list drawn with its own material.
/// Arrays passed in and handed out are copies; <see cref="Version"/> is bumped on every change so the host
/// knows when to upload again. Main thread only.
/// </summary>
public sealed partial class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color32[] _colors32 = [];
    private int[][] _subMeshes = [[]];
    private MeshIndexFormat _indexFormat = MeshIndexFormat.UInt16;

    // A level file's mesh asset made from a built-in shape ("Cube"): a writable copy of it.
    [LevelField]
    private readonly string _primitive = string.Empty;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        Name = name;
    }

    /// <summary>Bumped on every change of geometry or attributes.</summary>
    public int Version { get; private set; }

    /// <summary>True for the shared built-in primitives, which refuse changes.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>True once <see cref="Destroy"/> ran.</summary>
    public bool IsDestroyed { get; private set; }

    public MeshIndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            CheckWritable();
            if (value == MeshIndexFormat.UInt16 && _vertices.Length > ushort.MaxValue)
            {
                throw new InvalidOperationException($"Mesh '{Name}' has {_vertices.Length} vertices; 16-bit indices cannot address them.");
            }

            _indexFormat = value;
            Changed();
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// Vertex positions in the mesh's local space (a copy). Setting a different number of vertices drops the
    /// per-vertex attributes; triangles must stay within the new vertices.
    /// </summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            CheckWritable();
            ArgumentNullException.ThrowIfNull(value);
            if (_indexFormat == MeshIndexFormat.UInt16 && value.Length > ushort.MaxValue)
            {
                throw new ArgumentException($"Mesh '{Name}': {value.Length} vertices need 32-bit indices (set IndexFormat first).", nameof(value));
            }

            foreach (var triangles in _subMeshes)
            {
                foreach (var index in triangles)
                {
                    if (index >= value.Length)
                    {
                        throw new ArgumentException($"Mesh '{Name}': the triangles use vertex index {index}, beyond the {value.Length} new vertices (Clear() the mesh first).", nameof(value));
                    }
                }
            }

            // Attributes sized for the old vertices no longer describe anything: drop them.
            if (value.Length != _vertices.Length)
            {
                _normals = [];
                _tangents = [];
                _uv = [];
                _uv2 = [];
                _colors32 = [];
            }

            _vertices = (Vector3[])value.Clone();
            Changed();
        }
    }

    /// <summary>Unit normals, one per vertex, or empty (a copy).</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckAttribute(value, nameof(Normals));
    }

    /// <summary>Tangents (xyz) with the bitangent sign in w, one per vertex, or empty (a copy).</summary>
    public Vector4[] Tangents
    {
        get => (Vector4[])_tangents.Clone();
        set => _tangents = CheckAttribute(value, nameof(Tangents));
    }

    /// <summary>First texture-coordinate set, one per vertex, or empty (a copy).</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = CheckAttribute(value, nameof(Uv));
    }

    /// <summary>Second texture-coordinate set, one per vertex, or empty (a copy).</summary>
    public Vector2[] Uv2
    {
        get => (Vector2[])_uv2.Clone();
        set => _uv2 = CheckAttribute(value, nameof(Uv2));
    }

    /// <summary>8-bit-per-channel vertex colours, one per vertex, or empty (a copy).</summary>
    public Color32[] Colors32
    {
        get => (Color32[])_colors32.Clone();
        set => _colors32 = CheckAttribute(value, nameof(Colors32));
    }

    /// <summary>Number of sub-meshes (at least 1); growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            CheckWritable();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            var next = new int[value][];
            for (int i = 0; i < value; i++)
            {
                next[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            _subMeshes = next;
            Changed();
        }
    }

    /// <summary>Read-only views for the host's upload, without copying.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector4> TangentSpan => _tangents;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Vector2> Uv2Span => _uv2;

    public ReadOnlySpan<Color32> Color32Span => _colors32;

    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    /// <summary>The triangle list (three vertex indices per triangle) of one sub-mesh (a copy).</summary>
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[CheckSubMesh(subMesh)].Clone();

    /// <summary>Sets one sub-mesh's triangle list; every index must address an existing vertex.</summary>
    public void SetTriangles(int subMesh, int[] triangles)
    {
        CheckWritable();
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSubMesh(subMesh);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': a triangle list needs a multiple of 3 indices, got {triangles.Length}.", nameof(triangles));
        }

        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {index} is outside the {_vertices.Length} vertices.", nameof(triangles));
            }
        }

        _subMeshes[subMesh] = (int[])triangles.Clone();
        Changed();
    }

    /// <summary>Every sub-mesh's triangles in one list, sub-mesh by sub-mesh.</summary>
    public int[] GetAllTriangles()
    {
        int count = 0;
        foreach (var s in _subMeshes)
        {
            count += s.Length;
        }

        var all = new int[count];
        int at = 0;
        foreach (var s in _subMeshes)
        {
            s.CopyTo(all, at);
            at += s.Length;
        }

        return all;
    }

    /// <summary>Removes all vertices, attributes and triangles; leaves one empty sub-mesh, the name and the index format.</summary>
    public void Clear()
    {
        CheckWritable();
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _colors32 = [];
        _subMeshes = [[]];
        Changed();
    }

    /// <summary>Axis-aligned bounds of the vertices in local space (zero-size at the origin when empty).</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (_vertices.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    /// <summary>A writable deep copy named like this one.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh(Name) { _indexFormat = _indexFormat };
        copy._vertices = (Vector3[])_vertices.Clone();
        copy._normals = (Vector3[])_normals.Clone();
        copy._tangents = (Vector4[])_tangents.Clone();
        copy._uv = (Vector2[])_uv.Clone();
        copy._uv2 = (Vector2[])_uv2.Clone();
        copy._colors32 = (Color32[])_colors32.Clone();
        copy._subMeshes = new int[_subMeshes.Length][];
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            copy._subMeshes[i] = (int[])_subMeshes[i].Clone();
        }

        return copy;
    }

    /// <summary>Marks the mesh destroyed and frees its data; the host drops its uploaded copy on the next version check.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsReadOnly)
        {
            return;
        }

        Clear();
        IsDestroyed = true;
    }

    protected internal override void OnLoaded()
    {
        if (string.IsNullOrEmpty(_primitive))
        {
            return;
        }

        var source = FindPrimitive(_primitive)
            ?? throw new ArgumentException($"Mesh '{Name}': _primitive \"{_primitive}\" is not a built-in shape (expected one of {string.Join(", ", Enum.GetNames<PrimitiveShape>())}).");
        var copy = source.Copy();
        _indexFormat = copy._indexFormat;
        _vertices = copy._vertices;
        _normals = copy._normals;
        _tangents = copy._tangents;
        _uv = copy._uv;
        _uv2 = copy._uv2;
        _colors32 = copy._colors32;
        _subMeshes = copy._subMeshes;
        Changed();
    }

    private T[] CheckAttribute<T>(T[] value, string what)
    {
        CheckWritable();
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            throw new ArgumentException($"Mesh '{Name}': {what} has {value.Length} entries for {_vertices.Length} vertices (expected the same number, or none).", what);
        }

        var copy = (T[])value.Clone();
        Changed();
        return copy;
    }

    private int CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes.");
        }

        return subMesh;
    }

    private void CheckWritable()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is a shared built-in primitive; change a Copy() of it.");
        }
    }

    private void Changed() => Version++;
}
