using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vexo.Desktop.CommandLine;
using Vexo.Desktop.Input;
using Vexo.Desktop.Rendering;
using Vexo.Desktop.Settings;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;
using Vexo.Engine.Replays;

namespace Vexo.Desktop.Hosting;

/// <summary>
/// Runs a world in a native window: each frame samples the devices, steps the world, then draws the 3D scene,
/// the UI and the overlay. The window is opened by the constructor and closed by <see cref="Dispose"/>.
/// </summary>
internal sealed partial class RaylibHost : IDisposable
{
    // Frames left out of the allocation figure of a bench run: caches and first-use paths fill up in these.
    private const int WarmUpFrames = 60;

    private readonly World _world;
    private readonly EngineLog _log;
    private readonly DesktopOptions _options;
    private readonly UserSettingsFile _settingsFile;
    private readonly DeviceInput _input;
    private readonly FrameTimer _timer;
    private readonly FrameStats _stats = new();
    private readonly WorldRenderer _renderer;
    private readonly FrameTrace? _trace;
    private UserSettings _settings;
    private bool _settingsChanged;
    private bool _overlay;
    private bool _focused = true;
    private int _appliedFrameRate = int.MinValue;
    private long _allocatedAtWarmUp;

    /// <param name="log">The host's own log, which the game cannot switch off.</param>
    public RaylibHost(World world, DeviceInput input, DesktopOptions options, UserSettings settings, UserSettingsFile settingsFile, EngineLog log)
    {
        _world = world;
        _log = log;
        _input = input;
        _options = options;
        _settings = settings;
        _settingsFile = settingsFile;
        _timer = new FrameTimer(options.FixedFrameTime);
        OpenWindow();
        _renderer = new WorldRenderer(world, ContentPaths.Shaders, ContentPaths.Fonts, _stats, log) { UseInstancing = !options.BenchNoInstancing };
        _overlay = options.BenchInstancing.HasValue || settings.ShowFrameRate;
        _trace = options.TraceFramePath is null ? null : new FrameTrace(world);
    }

    /// <summary>Where the run is recorded to, or null.</summary>
    public ReplayRecorder? Recorder { get; init; }

    /// <summary>The replay the run plays back instead of reading the devices, or null.</summary>
    public ReplayPlayer? Player { get; init; }

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    public WorldRenderer Renderer => _renderer;

    /// <summary>The input replayed in place of the devices, whose screenshot steps the host carries out; none when null.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Runs until the player quits or the requested number of frames is done; returns the exit code.</summary>
    public int Run()
    {
        CreateMenu();
        _timer.Restart();
        while (!Raylib.WindowShouldClose() && !_quitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            while (Script?.TakeWindowStepDue(FrameCount + 1) is { } step)
            {
                ApplyWindowStep(step);
            }

            HandleHostKeys();
            UpdateFocus();
            ApplyFrameRate();

            float dt = _timer.Next();
            _trace?.BeginFrame();
            if (Player is null)
            {
                // A replay runs at the screen size it was recorded with.
                Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            }

            _menu?.Step(dt);
            if (_menu is { IsOpen: true })
            {
                // The game stands still under the menu; its music goes on, so a change of volume is heard.
                Backend?.FeedMusic();
            }
            else if (!StepGame(dt))
            {
                break;
            }

            long stepped = Stopwatch.GetTimestamp();
            bool last = _options.Frames is { } n && FrameCount + 1 >= n;
            Draw(last);
            _trace?.Rendered();
            _stats.EndFrame(
                Stopwatch.GetElapsedTime(start, stepped).TotalMilliseconds,
                Stopwatch.GetElapsedTime(stepped).TotalMilliseconds,
                _timer.LastMeasuredSeconds);
            FrameCount++;
            if (FrameCount == WarmUpFrames)
            {
                _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            }

            if (last)
            {
                break;
            }
        }

        if (_options.BenchInstancing.HasValue)
        {
            ReportBench();
        }

        // A scripted run says where it ended, so a test can tell the game went on through what the script did.
        Script?.Trace?.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"script: done: {FrameCount} frames drawn, {_world.Clock.FrameCount} game frames, game time {_world.Clock.ElapsedSeconds:0.00} s, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {_world.Diagnostics.Read()}"));

        if (_options.TraceFramePath is { } tracePath && !_trace!.TryWrite(tracePath, _world.Log))
        {
            return DesktopCommandLine.Failed;
        }

        return _screenshotFailed ? DesktopCommandLine.Failed : DesktopCommandLine.Ok;
    }

    public void Dispose()
    {
        if (_settingsChanged)
        {
            _settingsFile.Save(_settings);
        }

        DisposeMenu();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }

    private void Draw(bool lastFrame)
    {
        Raylib.BeginDrawing();
        _renderer.DrawFrame();
        if (_menu is not null)
        {
            _renderer.DrawInterface(_menu.World);
        }

        if (!_focused && !_timer.IsFixed)
        {
            _renderer.DrawPausedBanner();
        }

        if (_overlay)
        {
            _renderer.DrawOverlay(_world);
        }

        if (lastFrame && _options.ScreenshotPath is { } path)
        {
            SaveScreenshot(path);
        }

        while (Script?.TakeScreenshotDue(FrameCount + 1) is { } scripted)
        {
            SaveScreenshot(scripted);
        }

        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot(ScreenshotFolder.NextPath());
        }

        Raylib.EndDrawing();
    }

    /// <summary>One frame of the game: replayed, recorded or plain; false when a replay has no frame left.</summary>
    private bool StepGame(float dt)
    {
        if (Player is not null)
        {
            // A replay runs at the frame times it was recorded with.
            return Player.Step();
        }

        if (!_focused && !_timer.IsFixed)
        {
            return true;
        }

        if (Recorder is not null)
        {
            Recorder.Step(dt);
        }
        else
        {
            _world.Step(dt);
        }

        return true;
    }

    private void ReportBench()
    {
        int measured = FrameCount - WarmUpFrames;
        long perFrame = measured > 0 ? (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmUp) / measured : -1;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Instancing bench ({(_renderer.UseInstancing ? "instanced" : "one draw call per object")}): {_stats.LastDrawnObjects} objects, {_stats.LastDrawCalls} draw calls per frame, {_stats.AverageWorkMs:0.00} ms per frame (update + draw, mean of the last {Math.Min(FrameCount, 120)} frames), {perFrame} bytes allocated per frame after warm-up"));
    }

    private void UpdateFocus()
    {
        // Minimising counts as losing focus.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused == _focused)
        {
            return;
        }

        _focused = focused;
        _input.Enabled = focused;
        if (Player is not null)
        {
            // The replay holds the pauses of the recorded run; this window's focus is no part of it.
            return;
        }

        if (Recorder is not null)
        {
            Recorder.SetPaused(!focused);
        }
        else
        {
            _world.SetPaused(!focused);
        }

        (_world.GetSystem<AudioSystem>().Backend as Audio.RaylibAudioBackend)?.SetSuspended(!focused);
        if (focused)
        {
            _timer.Restart();
        }
    }

    private void ApplyFrameRate()
    {
        int target = _options.BenchInstancing.HasValue ? 0 : _world.TargetFrameRate > 0 ? _world.TargetFrameRate : _settings.Vsync ? 0 : 60;
        if (target != _appliedFrameRate)
        {
            _appliedFrameRate = target;
            Raylib.SetTargetFPS(target);
        }
    }
}
