/*
 * Carries out what the pause menu asks of the window, the sound and the game. Run calls CreateMenu
 * before its first frame, which hands this host to the menu as its IPauseMenuHost, then steps the
 * menu ahead of the game. New settings act at once but reach their file only in Dispose, while
 * bindings are saved straight away.
 */
using Raylib_cs;
using Vexo.Desktop.Audio;
using Vexo.Desktop.Input;
using Vexo.Desktop.Menu;
using Vexo.Desktop.Settings;
using Vexo.Engine.Audio;
using Vexo.Engine.Input;

namespace Vexo.Desktop.Hosting;

/// <summary>The window's side of the pause menu: settings taken at once, bindings saved, restart and quit.</summary>
internal sealed partial class RaylibHost : IPauseMenuHost
{
    private PauseMenu? _menu;
    private bool _quitRequested;
    private Sound? _feedback;

    /// <summary>The bindings in use and their files; null where the run reads none (a replay).</summary>
    public BindingsFiles? Bindings { get; init; }

    UserSettings IPauseMenuHost.Settings => _settings;

    public void ApplySettings(UserSettings settings)
    {
        // The raylib call flips the current mode, so it may run only when the setting differs from
        // the old _settings.
        if (settings.Fullscreen != _settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (settings.Vsync != _settings.Vsync)
        {
            if (settings.Vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        _overlay = settings.ShowFrameRate;
        _settings = settings;
        _settingsChanged = true;
        // Reads the volumes from _settings, so it must follow the assignment above.
        ApplyVolumes();
    }

    public void ApplyBindings(InputBindings table)
    {
        _world.Input.Bindings = table;
        Bindings?.Save(table, _log);
    }

    public void Restart()
    {
        if (Recorder is not null)
        {
            Recorder.Restart();
        }
        else
        {
            _world.Scenes.Load(_world.Scenes.ActiveName);
        }
    }

    /// <summary>
    /// Run tests the flag at the top of its loop, so the current frame is still drawn.
    /// </summary>
    public void Quit() => _quitRequested = true;

    public void PlayFeedback()
    {
        if (Backend is null)
        {
            return;
        }

        // Loaded on first use and kept until DisposeMenu, which runs before GameLauncher closes
        // the audio backend.
        _feedback ??= Raylib.LoadSound(Path.Combine(ContentPaths.Resources, "SE", "common_button.wav"));
        Raylib.SetSoundVolume(_feedback.Value, _settings.EffectsVolume);
        Raylib.PlaySound(_feedback.Value);
    }

    private RaylibAudioBackend? Backend => _world.GetSystem<AudioSystem>().Backend as RaylibAudioBackend;

    /// <summary>
    /// Mute zeroes only the master volume passed on; the stored setting keeps its value.
    /// </summary>
    private void ApplyVolumes() => Backend?.SetVolumes(_options.Mute ? 0f : _settings.MasterVolume, _settings.MusicVolume, _settings.EffectsVolume);

    private void CreateMenu()
    {
        if (Player is not null)
        {
            // A replay's input is the recording's: the menu has nothing to pause there.
            return;
        }

        _menu = new PauseMenu(new DeviceInput(), this, _log.Sink);
        _world.Input.AddCaptureArea(_menu);
    }

    private void DisposeMenu()
    {
        if (_feedback is { } sound)
        {
            Raylib.UnloadSound(sound);
        }
    }
}
