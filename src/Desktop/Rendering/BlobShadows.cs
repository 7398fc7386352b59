using System.Numerics;
using Raylib_cs;
using Vexo.Desktop.Hosting;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Soft round shadows on the ground (y = 0) under small shadow-casting objects, so characters, coins and
/// props sit on the ground instead of floating. All of them go in one instanced call.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    /// <summary>Objects wider than this (ground, roads, buildings) cast no blob.</summary>
    public const float MaxFootprint = 3.5f;

    /// <summary>Objects whose bottom is higher than this above the ground cast no blob.</summary>
    public const float MaxHeight = 2.5f;

    private const float GroundOffset = 0.02f;
    private readonly Mesh _quad;
    private readonly Texture2D _texture;
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private int _count;
    private Material _material;

    public BlobShadows()
    {
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        var image = Raylib.GenImageGradientRadial(64, 64, 0.25f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>The blob for an object with world bounds <paramref name="min"/>..<paramref name="max"/>, if it casts one.</summary>
    public void Add(Vector3 min, Vector3 max)
    {
        var size = max - min;
        float footprint = MathF.Max(size.X, size.Z);
        if (footprint > MaxFootprint || footprint < 0.05f || min.Y > MaxHeight || max.Y < 0f || size.Y < 0.15f)
        {
            return;
        }

        // Higher objects cast a smaller, fainter-looking blob.
        float lift = Math.Clamp(min.Y / MaxHeight, 0f, 1f);
        float diameter = footprint * (1.25f - (0.45f * lift));
        var centre = (min + max) * 0.5f;
        if (_count == _transforms.Length)
        {
            Array.Resize(ref _transforms, _count * 2);
        }

        var world = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(centre.X, GroundOffset, centre.Z);
        _transforms[_count++] = Matrix4x4.Transpose(world);
    }

    public unsafe void Flush(LitShader shader, FrameStats stats)
    {
        if (_count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _material.Shader = shader.Instanced;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(20, 30, 40, 105);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _texture;
        shader.SetMaterial(instanced: true, Vector2.Zero, Vector2.One, -1f, unlit: true);
        fixed (Matrix4x4* p = _transforms)
        {
            Raylib.DrawMeshInstanced(_quad, _material, p, _count);
        }

        stats.DrawCalls++;
        _count = 0;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public unsafe void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadTexture(_texture);
        Raylib.MemFree(_material.Maps);
    }
}
