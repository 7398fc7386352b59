/*
 * Keeps GPU buffers in step with engine meshes. Get and GetBounds both go through GetEntry, which
 * returns the stored entry while its version matches the mesh and otherwise releases it and
 * uploads afresh. Upload turns each drawable sub-mesh into a GpuMesh with a new id, and
 * UploadSubMesh copies the vertex data into memory that raylib then owns. Sweep must be called
 * from time to time, since nothing else drops the entries of destroyed meshes before Dispose. All
 * of it needs the GL context.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Vexo.Engine.Rendering.Mesh;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, one per sub-mesh: uploaded on first use and again when the mesh's version
/// changes; copies of destroyed meshes are released by <see cref="Sweep"/>. raylib indexes with 16 bits, so a
/// sub-mesh over 65,535 vertices is uploaded unindexed.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two meshes with equal contents still get separate copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Sweep, empty between calls.
    /// </summary>
    private readonly List<EngineMesh> _gone = [];
    /// <summary>
    /// Goes up with each uploaded part, so a re-uploaded mesh gets new ids and InstanceBatcher puts
    /// it in a new group instead of one made for the old buffers.
    /// </summary>
    private int _nextId = 1;

    public int Count => _entries.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU sub-meshes of <paramref name="mesh"/>, uploading them if its version moved on.</summary>
    public ReadOnlySpan<GpuMesh> Get(EngineMesh mesh) => GetEntry(mesh).Parts;

    /// <summary>The mesh's local bounds, as of its last upload.</summary>
    public (Vector3 Min, Vector3 Max) GetBounds(EngineMesh mesh) => GetEntry(mesh).Bounds;

    private Entry GetEntry(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            return entry;
        }

        // An entry found here has an outdated version. Its buffers go before the new upload, so a
        // GpuMesh taken from an earlier Get must not be drawn once the mesh has changed.
        if (entry is not null)
        {
            Release(entry);
        }

        entry = Upload(mesh);
        _entries[mesh] = entry;
        return entry;
    }

    /// <summary>Releases the copies of destroyed meshes.</summary>
    public void Sweep()
    {
        foreach (var (mesh, entry) in _entries)
        {
            if (mesh.IsDestroyed)
            {
                Release(entry);
                _gone.Add(mesh);
            }
        }

        // Removal waits until the walk above is over, so the dictionary is not changed while it is
        // being enumerated.
        foreach (var mesh in _gone)
        {
            _entries.Remove(mesh);
        }

        // Also drops the references, so the list does not keep destroyed meshes alive.
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Release(entry);
        }

        _entries.Clear();
    }

    private static void Release(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            Raylib.UnloadMesh(part.Mesh);
        }
    }

    private Entry Upload(EngineMesh mesh)
    {
        Uploads++;
        var parts = new List<GpuMesh>(mesh.SubMeshCount);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangleSpan(s);
            // Fewer than three indices make no triangle. A mesh with nothing to draw still gets an
            // entry, with zero parts, so it is not examined again until its version changes.
            if (triangles.Length < 3 || mesh.VertexCount == 0)
            {
                continue;
            }

            parts.Add(new GpuMesh(_nextId++, UploadSubMesh(mesh, triangles)));
        }

        // The version is stored with the data it describes, for GetEntry to compare. A mesh
        // without vertices gets bounds with both corners at the origin.
        return new Entry(mesh.Version, [.. parts], mesh.VertexCount > 0 ? mesh.GetBounds() : default);
    }

    private static unsafe Raylib_cs.Mesh UploadSubMesh(EngineMesh mesh, ReadOnlySpan<int> triangles)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.Color32Span;
        // Indexed, the mesh's whole vertex array is copied for each sub-mesh and the indices are
        // kept. Otherwise each index becomes a vertex of its own: 70,000 vertices with a sub-mesh
        // of 300 indices upload as 300 vertices and no index buffer.
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : triangles.Length;

        // raylib frees these with its own allocator when the mesh is unloaded.
        var m = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
        };
        // Colours are used only when there is one per vertex; otherwise the pointer stays null and
        // the loop below skips them.
        if (colors.Length == positions.Length)
        {
            m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        }

        for (int i = 0; i < count; i++)
        {
            // The source vertex: the same position when indexed, or the one the i-th index names
            // when the triangles are unrolled.
            int v = indexed ? i : triangles[i];
            var p = positions[v];
            // A normal or UV array whose length does not match the positions is ignored whole:
            // normals then point up and UVs are zero.
            var n = normals.Length == positions.Length ? normals[v] : Vector3.UnitY;
            var t = uv.Length == positions.Length ? uv[v] : Vector2.Zero;
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            m.Normals[(i * 3) + 0] = n.X;
            m.Normals[(i * 3) + 1] = n.Y;
            m.Normals[(i * 3) + 2] = n.Z;
            m.TexCoords[(i * 2) + 0] = t.X;
            m.TexCoords[(i * 2) + 1] = t.Y;
            if (m.Colors != null)
            {
                var c = colors[v];
                m.Colors[(i * 4) + 0] = c.R;
                m.Colors[(i * 4) + 1] = c.G;
                m.Colors[(i * 4) + 2] = c.B;
                m.Colors[(i * 4) + 3] = c.A;
            }
        }

        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * sizeof(ushort)));
            for (int i = 0; i < triangles.Length; i++)
            {
                // The cast loses nothing: this branch has at most 65,535 vertices, so valid
                // indices end at 65,534.
                m.Indices[i] = (ushort)triangles[i];
            }
        }

        // Passed by ref because raylib writes the ids of the new GL buffers into the struct; the
        // mesh must be returned after this call, not before. False asks for static buffers, as a
        // changed mesh is uploaded anew.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private sealed record Entry(int Version, GpuMesh[] Parts, (Vector3 Min, Vector3 Max) Bounds);
}
