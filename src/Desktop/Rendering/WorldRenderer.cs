/*
 * Turns the world's RenderScene into pixels on the Raylib window, once per call to DrawFrame. That
 * call clears the screen, runs the 3D passes in a fixed order between BeginCamera and EndCamera,
 * and then draws the canvases over the result. The paused banner and the statistics overlay are
 * separate calls that paint over what is already there, so they belong after DrawFrame, whose
 * clear would wipe them. The frame statistics object is shared with the host: the flushes receive
 * it while drawing, and the overlay reads its figures.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Vexo.Desktop.Hosting;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Desktop.Rendering;

/// <summary>
/// Draws one frame of a world from its <see cref="RenderScene"/>: the lit 3D scene (instanced), particles,
/// world-space labels, then the screen-space UI.
/// </summary>
internal sealed partial class WorldRenderer : IDisposable
{
    private readonly World _world;
    private readonly FrameStats _stats;
    private readonly LitShader _shader;
    private readonly InstanceBatcher _batcher = new();
    private readonly TextureCache _textures;
    private Camera3D _camera;
    private string _overlayText = string.Empty;

    /// <param name="log">The host's log, for textures that fail to load.</param>
    public WorldRenderer(World world, string shaderFolder, string fontFolder, FrameStats stats, Vexo.Engine.Logging.EngineLog log)
    {
        _world = world;
        _stats = stats;
        _shader = new LitShader(shaderFolder);
        _textures = new TextureCache(world.Resources, log);
        Fonts = new FontSet(fontFolder);
    }

    public FontSet Fonts { get; }

    public bool UseInstancing
    {
        get => _batcher.UseInstancing;
        set => _batcher.UseInstancing = value;
    }

    public void DrawFrame()
    {
        _stats.BeginFrame();
        var scene = _world.GetSystem<RenderScene>();
        var lighting = ReadLighting(scene);
        Raylib.ClearBackground(ToColor(lighting.Background));
        var camera = scene.MainCamera;
        // Without a main camera the 3D passes are skipped, but the canvases are still drawn on the
        // cleared background, so a scene made only of UI works.
        if (camera is not null)
        {
            BeginCamera(camera);
            var eye = camera.Transform.Position;
            _shader.SetFrame(lighting, eye);
            CollectRenderers(scene, eye);
            _batcher.FlushOpaque(_shader, _stats);
            _shadows.Flush(_shader, _stats);
            // Translucent surfaces blend with the colours already on the screen, so they must
            // follow the opaque ones; flushed earlier, they would blend with the background
            // instead of the objects behind them.
            _batcher.FlushTranslucent(_shader, _stats);
            DrawParticles(scene);
            EndCamera();
        }

        DrawCanvases(scene, _world.Input, withSticks: true);
        SweepCaches();
        _world.Diagnostics.ReportHost(_meshes.Count, _meshes.Uploads);
    }

    public void DrawPausedBanner()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(10, 14, 24, 110));
        const string text = "Paused";
        var size = Fonts.Measure(text, 40);
        Fonts.Draw(text, new Vector2((w - size.X) / 2f, (h - size.Y) / 2f), 40, Raylib_cs.Color.RayWhite, outline: true, new Rect(0f, 0f, w, h));
    }

    /// <summary>
    /// F3: frame rate, frame time, draw calls and the engine's main live counters; the text is rebuilt twice a
    /// second, not every frame.
    /// </summary>
    public void DrawOverlay(World world)
    {
        var s = _stats;
        // Rebuilds while _frame is 1, 31, 61 and so on, which is twice a second only at 60 frames
        // a second. The length check builds the text on the first call, whatever the frame number.
        if (_frame % 30 == 1 || _overlayText.Length == 0)
        {
            var c = world.Diagnostics.Read();
            _overlayText = string.Create(
                CultureInfo.InvariantCulture,
                $"{s.FramesPerSecond:0} fps   frame {s.AverageFrameMs:0.0} ms   work {s.AverageWorkMs:0.00} ms (update {s.LastUpdateMs:0.00}, draw {s.LastRenderMs:0.00})\ndraw calls {s.LastDrawCalls}   objects drawn {s.LastDrawnObjects}   frame errors {world.FrameErrorCount}\nobjects {c.SceneObjects}   behaviours {c.Behaviours}   subscriptions {c.ObjectSubscriptions}   timers {c.Timers}   routines {c.Routines}   tweens {c.Tweens}\nbodies {c.PhysicsBodies}   colliders {c.Colliders}   trigger pairs {c.TriggerPairs}   material copies {c.MaterialCopies}   meshes {c.GpuMeshes} ({c.MeshUploads} uploads)");
        }

        var size = Fonts.Measure(_overlayText, 16);
        // The text starts at (16, 14) and the box at (8, 8), so the extra 16 by 12 pixels leave a
        // border of 8 at the sides and 6 above and below.
        Raylib.DrawRectangle(8, 8, (int)size.X + 16, (int)size.Y + 12, new Raylib_cs.Color(10, 14, 24, 170));
        Fonts.Draw(_overlayText, new Vector2(16, 14), 16, new Raylib_cs.Color(230, 240, 255, 255), outline: false, new Rect(0f, 0f, Screen.Width, Screen.Height));
    }

    public void Dispose()
    {
        ReleaseScene();
        _batcher.Dispose();
        _shader.Dispose();
        Fonts.Dispose();
    }

    /// <summary>
    /// Clamping comes before the cast because a channel may exceed 1: 1.2 gives 306 and is held at
    /// 255. The cast drops the fraction, so 0.5 gives 127.
    /// </summary>
    private static Raylib_cs.Color ToColor(Vector3 rgb) =>
        new((byte)Math.Clamp(rgb.X * 255f, 0f, 255f), (byte)Math.Clamp(rgb.Y * 255f, 0f, 255f), (byte)Math.Clamp(rgb.Z * 255f, 0f, 255f), (byte)255);
}
