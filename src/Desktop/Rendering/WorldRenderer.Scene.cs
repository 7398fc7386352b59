using System.Numerics;
using Raylib_cs;

namespace Vexo.Desktop.Rendering;

internal sealed partial class WorldRenderer
{
    private readonly float _near = 0.1f;
    private readonly float _far = 500f;
    private GpuMesh? _cube;

    /// <summary>Temporary: draws this many cubes on a grid (smoke test of the instanced path).</summary>
    public int TestCubes { get; set; }

    private void UpdateCamera()
    {
    }

    private void CollectScene()
    {
        if (TestCubes == 0)
        {
            return;
        }

        _cube ??= new GpuMesh(1, Raylib.GenMeshCube(1f, 1f, 1f));
        var material = new DrawMaterial(new Raylib_cs.Color(230, 60, 50, 255), default, Vector2.Zero, Vector2.One, -1f, false);
        material = material with { Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
        int side = (int)MathF.Ceiling(MathF.Sqrt(TestCubes));
        for (int i = 0; i < TestCubes; i++)
        {
            var pos = new Vector3((i % side) - (side / 2f), 0f, (i / side) - (side / 2f)) * 0.6f;
            _batcher.Add(_cube.Value, this, material, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(pos), _camera.Position);
        }
    }

    private void DrawWorldSpace()
    {
    }

    private void DrawScreenSpace()
    {
    }

    private void ReleaseScene()
    {
        if (_cube is { } c)
        {
            Raylib.UnloadMesh(c.Mesh);
        }
    }
}
