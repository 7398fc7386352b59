using System.Numerics;
using Raylib_cs;
using Vexo.Desktop.Hosting;
using Vexo.Engine.Core;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world: the lit 3D scene, world-space labels, particles, then the screen-space UI.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    private readonly World _world;
    private readonly FrameStats _stats;
    private readonly LitShader _shader;
    private readonly InstanceBatcher _batcher = new();
    private Camera3D _camera;

    public WorldRenderer(World world, string shaderFolder, string fontFolder, FrameStats stats)
    {
        _world = world;
        _stats = stats;
        _shader = new LitShader(shaderFolder);
        Fonts = new FontSet(fontFolder);
        _camera = new Camera3D(new Vector3(0f, 10.7f, 9f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
    }

    public FontSet Fonts { get; }

    public bool UseInstancing
    {
        get => _batcher.UseInstancing;
        set => _batcher.UseInstancing = value;
    }

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    public void DrawFrame()
    {
        _stats.BeginFrame();
        var lighting = Lighting;
        Raylib.ClearBackground(ToColor(lighting.FogColor));
        UpdateCamera();
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_camera);
        _shader.SetFrame(lighting, _camera.Position);
        CollectScene();
        _batcher.Flush(_shader, _stats);
        DrawWorldSpace();
        Raylib.EndMode3D();
        DrawScreenSpace();
    }

    public void DrawPausedBanner()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 24, 110));
        const string text = "Paused";
        var size = Fonts.Measure(text, 40);
        Fonts.Draw(text, new Vector2((w - size.X) / 2f, (h - size.Y) / 2f), 40, Raylib_cs.Color.RayWhite, outline: true);
    }

    public void DrawOverlay(World world)
    {
        var s = _stats;
        var text = string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{Raylib.GetFPS()} fps   frame {s.LastFrameSeconds * 1000:0.0} ms   update {s.LastUpdateMs:0.00} ms   draw {s.LastRenderMs:0.00} ms\ndraw calls {s.LastDrawCalls}   objects drawn {s.LastDrawnObjects}   scene objects {world.Objects.Count}");
        var size = Fonts.Measure(text, 16);
        Raylib.DrawRectangle(8, 8, (int)size.X + 16, (int)size.Y + 12, new Raylib_cs.Color(10, 14, 24, 170));
        Fonts.Draw(text, new Vector2(16, 14), 16, new Raylib_cs.Color(230, 240, 255, 255), outline: false);
    }

    public void Dispose()
    {
        ReleaseScene();
        _batcher.Dispose();
        _shader.Dispose();
        Fonts.Dispose();
    }

    internal static Raylib_cs.Color ToColor(Vector3 rgb) =>
        new((byte)Math.Clamp(rgb.X * 255f, 0f, 255f), (byte)Math.Clamp(rgb.Y * 255f, 0f, 255f), (byte)Math.Clamp(rgb.Z * 255f, 0f, 255f), (byte)255);
}
