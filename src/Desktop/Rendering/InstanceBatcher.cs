using System.Numerics;
using Raylib_cs;
using Vexo.Desktop.Hosting;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Collects one frame's opaque draws by mesh and shared material values and draws each group with one instanced
/// call, each instance with its own tint and dissolve; translucent draws go last, back to front, one call each
/// with depth writes off. Buffers are kept from frame to frame, so a steady scene allocates nothing.
/// </summary>
internal sealed class InstanceBatcher : IDisposable
{
    // Added to a dissolve value (-1 for off, else 0 to 1) where it is packed into an instance's transform.
    private const float DissolveOffset = 2f;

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

    /// <summary>
    /// Adds one object. Opaque objects are grouped by mesh and by what their materials share apart from tint and
    /// dissolve, which travel with each instance: renderers that differ only in those (private material copies
    /// flashing or dissolving included) are one instanced call.
    /// </summary>
    public void Add(in GpuMesh mesh, in DrawMaterial material, in Matrix4x4 world, Vector3 eye)
    {
        if (material.IsTransparent)
        {
            // raylib reads matrices in the transposed layout of System.Numerics.
            float distance = Vector3.DistanceSquared(eye, world.Translation);
            _translucent.Add(new Translucent(mesh, material, Matrix4x4.Transpose(world), distance));
            return;
        }

        var key = new BatchKey(mesh.Id, material.Texture.Id, material.TextureOffset, material.TextureScale, material.Unlit);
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

        batch.Add(Matrix4x4.Transpose(PackInstance(world, material)));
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
                var world = UnpackInstance(transforms[i], material, out var own);
                Single(shader, mesh, own, world, stats);
            }

            return;
        }

        Prepare(shader, material with { Color = Raylib_cs.Color.White, Dissolve = -1f }, instanced: true);
        fixed (Matrix4x4* p = transforms)
        {
            Raylib.DrawMeshInstanced(mesh.Mesh, _material, p, count);
        }

        stats.DrawCalls++;
        stats.DrawnObjects += count;
    }

    /// <summary>
    /// An affine transform's last column is (0, 0, 0, 1); the instanced lit shader reads the instance's tint (rgb)
    /// there and its dissolve (offset by <see cref="DissolveOffset"/>, so "off" leaves the 1 in place), then
    /// restores it before use.
    /// </summary>
    private static Matrix4x4 PackInstance(Matrix4x4 world, in DrawMaterial material)
    {
        world.M14 = material.Color.R / 255f;
        world.M24 = material.Color.G / 255f;
        world.M34 = material.Color.B / 255f;
        world.M44 = material.Dissolve + DissolveOffset;
        return world;
    }

    /// <summary>The plain transform of a packed instance (transposed, as stored), and its material with the instance's tint and dissolve.</summary>
    private static Matrix4x4 UnpackInstance(Matrix4x4 packed, in DrawMaterial material, out DrawMaterial own)
    {
        own = material with
        {
            Color = new Raylib_cs.Color((byte)MathF.Round(packed.M41 * 255f), (byte)MathF.Round(packed.M42 * 255f), (byte)MathF.Round(packed.M43 * 255f), (byte)255),
            Dissolve = packed.M44 - DissolveOffset,
        };
        packed.M41 = 0f;
        packed.M42 = 0f;
        packed.M43 = 0f;
        packed.M44 = 1f;
        return packed;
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

    // Everything of a material that one instanced call must share; tint and dissolve go per instance.
    private readonly record struct BatchKey(int MeshId, uint TextureId, Vector2 TextureOffset, Vector2 TextureScale, bool Unlit);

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
