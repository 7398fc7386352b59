using System.Numerics;
using Raylib_cs;
using Vexo.Desktop.Hosting;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Collects one frame's opaque draws by (mesh, material) and draws each group with one instanced call;
/// translucent draws go last, back to front, one call each with depth writes off. Buffers are kept from frame
/// to frame, so a steady scene allocates nothing.
/// </summary>
internal sealed class InstanceBatcher : IDisposable
{
    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _active = [];
    private readonly List<Translucent> _translucent = [];
    private readonly Comparison<Translucent> _backToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
    private Material _material;

    public InstanceBatcher()
    {
        _material = Raylib.LoadMaterialDefault();
    }

    public bool UseInstancing { get; set; } = true;

    /// <summary>Adds one object; <paramref name="materialKey"/> is the identity of its material (shared or own copy).</summary>
    public void Add(in GpuMesh mesh, object materialKey, in DrawMaterial material, in Matrix4x4 world, Vector3 eye)
    {
        // raylib reads matrices in the transposed layout of System.Numerics.
        var transposed = Matrix4x4.Transpose(world);
        if (material.IsTransparent)
        {
            float distance = Vector3.DistanceSquared(eye, world.Translation);
            _translucent.Add(new Translucent(mesh, material, transposed, distance));
            return;
        }

        var key = new BatchKey(mesh.Id, materialKey);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch();
            _batches[key] = batch;
        }

        if (batch.Count == 0)
        {
            batch.Mesh = mesh;
            batch.Material = material;
            _active.Add(batch);
        }

        batch.Add(transposed);
    }

    public void FlushOpaque(LitShader shader, FrameStats stats)
    {
        foreach (var batch in _active)
        {
            Draw(shader, batch.Mesh, batch.Material, batch.Transforms, batch.Count, stats);
            batch.Count = 0;
        }

        _active.Clear();
    }

    public void FlushTranslucent(LitShader shader, FrameStats stats)
    {
        if (_translucent.Count > 0)
        {
            _translucent.Sort(_backToFront);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var t in _translucent)
            {
                Single(shader, t.Mesh, t.Material, t.World, stats);
            }

            Rlgl.EnableDepthMask();
            _translucent.Clear();
        }

        // Forget groups whose material or mesh is gone; a group unused for a frame costs one dictionary entry.
        if (_batches.Count > 4096)
        {
            _batches.Clear();
        }
    }

    public unsafe void Dispose()
    {
        // The default material's maps belong to raylib; its shader and texture are the defaults.
        Raylib.MemFree(_material.Maps);
    }

    private unsafe void Draw(LitShader shader, in GpuMesh mesh, in DrawMaterial material, Matrix4x4[] transforms, int count, FrameStats stats)
    {
        if (!UseInstancing || count == 1)
        {
            for (int i = 0; i < count; i++)
            {
                Single(shader, mesh, material, transforms[i], stats);
            }

            return;
        }

        Prepare(shader, material, instanced: true);
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh.Mesh, _material, p, count);
        }

        stats.DrawCalls++;
        stats.DrawnObjects += count;
    }

    private void Single(LitShader shader, in GpuMesh mesh, in DrawMaterial material, in Matrix4x4 world, FrameStats stats)
    {
        Prepare(shader, material, instanced: false);
        Raylib.DrawMesh(mesh.Mesh, _material, world);
        stats.DrawCalls++;
        stats.DrawnObjects++;
    }

    private unsafe void Prepare(LitShader shader, in DrawMaterial material, bool instanced)
    {
        _material.Shader = instanced ? shader.Instanced : shader.Single;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = material.Color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.Texture;
        shader.SetMaterial(instanced, material.TextureOffset, material.TextureScale, material.Dissolve, material.Unlit);
    }

    private readonly record struct BatchKey(int MeshId, object Material);

    private readonly record struct Translucent(GpuMesh Mesh, DrawMaterial Material, Matrix4x4 World, float Distance);

    private sealed class Batch
    {
        public GpuMesh Mesh;
        public DrawMaterial Material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 world)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
            }

            Transforms[Count++] = world;
        }
    }
}
