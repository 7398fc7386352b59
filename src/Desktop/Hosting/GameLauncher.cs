using Vexo.Desktop.Audio;
using Vexo.Desktop.CommandLine;
using Vexo.Desktop.Input;
using Vexo.Desktop.Settings;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;

namespace Vexo.Desktop.Hosting;

/// <summary>Builds the world the way the headless host does, loads the level, and runs it in a window.</summary>
internal static class GameLauncher
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        // raylib's own information lines would bury the game's; its warnings still show.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var log = new EngineLog(new ConsoleLogSink());
        var settingsFile = new UserSettingsFile(UserSettingsFile.DefaultPath, log);
        var settings = settingsFile.Load();
        var input = new DeviceInput();

        EngineStatics.ResetAll();
        var world = new World(new WorldOptions
        {
            InputSource = input,
            LogSink = log.Sink,
            Seed = options.Seed ?? Random.Shared.Next(),
            ResourcesRoot = ContentPaths.Resources,
            Settings = new StoredSettings(StoredSettings.DefaultFilePath, log),
        });
        R3.ObservableSystem.DefaultTimeProvider = world.Clock;
        world.Input.Bindings = InputBindings.LoadOrDefaults(ContentPaths.InputBindings, world.Log);

        // The device goes in before the level loads: sources make their voices on the backend they find.
        Vexo.Engine.Rendering.Screen.SetSize(options.Width ?? settings.WindowWidth, options.Height ?? settings.WindowHeight);
        var audio = RaylibAudioBackend.Open(world.Log);
        world.GetSystem<AudioSystem>().Backend = audio;
        if (audio is RaylibAudioBackend device)
        {
            device.SetVolumes(options.Mute ? 0f : settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
        }

        try
        {
            return LoadAndRun(world, input, options, settings, settingsFile, error);
        }
        finally
        {
            RaylibAudioBackend.Close(audio);
        }
    }

    private static int LoadAndRun(World world, DeviceInput input, DesktopOptions options, UserSettings settings, UserSettingsFile settingsFile, TextWriter error)
    {
        // Level data is read and checked before the window opens, so bad data never flashes a window.
        if (options.BenchInstancing is { } count)
        {
            BenchScene.Register(world, count);
        }
        else if (!LoadLevel(world, options.LevelPath ?? ContentPaths.DefaultLevel, error))
        {
            return DesktopCommandLine.BadInput;
        }

        try
        {
            using var host = new RaylibHost(world, input, options, settings, settingsFile);

            int code = host.Run();
            world.Settings.Save();
            return code;
        }
        catch (HostException ex)
        {
            error.WriteLine("error: " + ex.Message);
            return DesktopCommandLine.Failed;
        }
    }

    private static bool LoadLevel(World world, string path, TextWriter error)
    {
        try
        {
            LevelLoader.RegisterAndLoad(world, path, GameTypes.Level);
            return true;
        }
        catch (LevelDataException ex)
        {
            error.WriteLine(ex.Message);
            return false;
        }
    }
}
