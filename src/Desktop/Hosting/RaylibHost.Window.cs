using Raylib_cs;

namespace Vexo.Desktop.Hosting;

/// <summary>The window itself: opening it from the settings, the F-keys, screenshots.</summary>
internal sealed partial class RaylibHost
{
    public const string Title = "Vexo Defense";

    private bool _screenshotRequested;
    private bool _screenshotFailed;

    private void OpenWindow()
    {
        // Without a display raylib's window layer fails in ways that can take the process down; say it plainly.
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new HostException("No display to open the game window on (DISPLAY is not set). On a machine without a screen, run it through xvfb-run.");
        }

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (_settings.Vsync && !_options.BenchInstancing.HasValue)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        int width = _options.Width ?? _settings.WindowWidth;
        int height = _options.Height ?? _settings.WindowHeight;
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new HostException("The game window could not be opened (is a display available?).");
        }

        Raylib.SetWindowMinSize(WindowLimits.MinSize, WindowLimits.MinSize * 9 / 16);
        // Escape opens the pause menu; the window's close button and the menu's Quit end the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen || _settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            // The same switch as the menu's frame-rate readout, kept for the next start.
            _overlay = !_overlay;
            _settings = _settings with { ShowFrameRate = _overlay };
            _settingsChanged = true;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _screenshotRequested = true;
        }

        if (Raylib.IsWindowResized() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _settings = _settings with { WindowWidth = Raylib.GetScreenWidth(), WindowHeight = Raylib.GetScreenHeight() };
            _settingsChanged = true;
        }
    }

    // Scripted window faults, as a player, a window manager or a busy machine would cause them.
    private void ApplyWindowStep(Input.WindowStep step)
    {
        switch (step.Action)
        {
            case "resize":
                // A window manager may force any size, below the minimum the window asks for too.
                Raylib.SetWindowMinSize(1, 1);
                Raylib.SetWindowSize(step.Width, step.Height);
                break;
            case "hide":
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                break;
            case "show":
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                break;
            case "minimise":
                Raylib.MinimizeWindow();
                break;
            case "restore":
                Raylib.RestoreWindow();
                break;
            default:
                Thread.Sleep(TimeSpan.FromSeconds(step.Seconds));
                break;
        }
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _settings = _settings with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        _settingsChanged = true;
    }

    private void SaveScreenshot(string path)
    {
        // Read back after the 2D layer is drawn (flushing raylib's pending batch first): raylib's own
        // screenshot call ignores the folder it is given.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (Raylib.ExportImage(image, path))
            {
                _log.Info($"Screenshot saved to {path}");
            }
            else
            {
                _screenshotFailed = true;
                _log.Error($"{path}: the screenshot could not be written");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _screenshotFailed = true;
            _log.Error($"{path}: the screenshot could not be written: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
