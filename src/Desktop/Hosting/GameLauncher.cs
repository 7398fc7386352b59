using Vexo.Bot;
using Vexo.Desktop.Audio;
using Vexo.Desktop.CommandLine;
using Vexo.Desktop.Input;
using Vexo.Desktop.Services;
using Vexo.Desktop.Settings;
using Vexo.Engine.Audio;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;
using Vexo.Engine.Replays;
using Vexo.Engine.Storage;

namespace Vexo.Desktop.Hosting;

/// <summary>Builds the world the way the headless host does, loads the level, and runs it in a window.</summary>
internal static partial class GameLauncher
{
#if DEBUG
    // Debug builds stop at the first error a hook or subscriber raises; the shipped game logs it and goes on.
    private const bool RethrowFrameErrors = true;
#else
    private const bool RethrowFrameErrors = false;
#endif

#if DEBUG
    // Touch reads take the mouse in debug builds, as on a developer's desk.
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
        // raylib's own information lines would bury the game's; its warnings still show.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The host's own log. The game switches the world's log off early on, but a screenshot, a settings write
        // or a content file that fails must still say so on standard error.
        var log = new EngineLog(new ConsoleLogSink());
        var settingsFile = new UserSettingsFile(UserSettingsFile.DefaultPath, log);
        var settings = settingsFile.Load();
        var input = new DeviceInput();
        InputScript? script = null;
        if (options.InputScriptPath is { } scriptPath && !TryReadScript(scriptPath, error, out script))
        {
            return DesktopCommandLine.BadInput;
        }

        ReplayPlayer? player = null;
        if (options.ReplayPath is { } replayPath)
        {
            if (!TryReadReplay(replayPath, error, out player))
            {
                return DesktopCommandLine.BadInput;
            }

            options = WithReplayScreen(options, player.Replay);
        }

        var world = player?.StartWorld(log.Sink, ContentPaths.Resources, RethrowFrameErrors) ?? World.StartFresh(new WorldOptions
        {
            InputSource = (IInputSource?)script ?? input,
            LogSink = log.Sink,
            Seed = options.Seed ?? Random.Shared.Next(),
            ResourcesRoot = ContentPaths.Resources,
            Settings = new StoredSettings(StoredSettings.DefaultFilePath, log),
            RethrowErrors = RethrowFrameErrors,
            IsDevelopmentBuild = DevelopmentBuild,
        });
        BindingsFiles? bindings = null;
        if (player is null)
        {
            try
            {
                bindings = BindingsFiles.Load(ContentPaths.InputBindings, BindingsFiles.UserPath, log);
                world.Input.Bindings = bindings.Current;
            }
            catch (InputBindingsException ex)
            {
                error.WriteLine("error: " + ex.Message);
                return DesktopCommandLine.BadInput;
            }
        }

        // The bot fills the same input a pad would; the window's own keys (Escape, F-keys) still work.
        var bot = options.Autoplay ? GameBot.Attach(world) : null;

        // Level data is read and checked before any device or window opens, so bad data only prints its errors.
        SceneDescription? level = null;
        string levelPath = options.LevelPath ?? (player is null ? ContentPaths.DefaultLevel : ReplayLevelPath(player.Replay));
        if (options.BenchInstancing is null && !TryReadLevel(levelPath, error, out level))
        {
            return DesktopCommandLine.BadInput;
        }

        if (player is not null && options.Headless)
        {
            return PlayHeadless(world, player, level!, options, output, error);
        }

        // The audio device goes in before the scene is built: sources make their voices on the backend they find.
        Screen.SetSize(options.Width ?? settings.WindowWidth, options.Height ?? settings.WindowHeight);
        var audio = RaylibAudioBackend.Open(log);
        world.GetSystem<AudioSystem>().Backend = audio;
        if (audio is RaylibAudioBackend device)
        {
            device.SetVolumes(options.Mute ? 0f : settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
        }

        AdHost? ads = null;
        try
        {
            // The recording starts before the level is built: its header holds the stored settings the level saw.
            using var recorder = options.RecordPath is { } recordPath ? StartRecording(world, recordPath, levelPath) : null;
            if (level is null)
            {
                BenchScene.Register(world, options.BenchInstancing ?? 1, castShadows: !options.BenchNoShadows);
            }
            else
            {
                ads = StartLevel(world, level, options, error);
            }

            using var host = new RaylibHost(world, input, options, settings, settingsFile, log) { Script = script, Recorder = recorder, Player = player, Bindings = bindings };
            int code = host.Run();
            if (script is not null)
            {
                Console.WriteLine($"script: {host.FrameCount} frames, {world.Scenes.LoadCount} scene loads, {GameSounds.EffectsPlayed} effects played (last: {GameSounds.LastEffect ?? "none"})");
            }

            if (bot is not null)
            {
                Console.WriteLine("autoplay: " + bot.Describe());
            }

            if (player is not null)
            {
                code = ReportReplay(player, output, error, code);
            }
            else if (world.Settings.IsDirty)
            {
                world.Settings.Save();
            }

            ReportFrameErrors(world, error);
            return code;
        }
        catch (HostException ex)
        {
            error.WriteLine("error: " + ex.Message);
            return DesktopCommandLine.Failed;
        }
        catch (FrameErrorException ex)
        {
            error.WriteLine("error: " + ex.InnerException);
            return DesktopCommandLine.Failed;
        }
        finally
        {
            ads?.Dispose();
            RaylibAudioBackend.Close(audio);
        }
    }

    /// <summary>The level and the services around it, the same in the window and in a headless replay.</summary>
    private static AdHost StartLevel(World world, SceneDescription level, DesktopOptions options, TextWriter error)
    {
        world.Scenes.Register(level.Name, level.Build);
        world.Scenes.Load(level.Name);
        var ads = AdHost.Start(world, options.AdNetworkPath ?? ContentPaths.AdNetwork, options.ShowAds, Console.Out);
        DesktopServices.Install(world, error, ads.Service);
        return ads;
    }

    private static bool TryReadScript(string path, TextWriter error, out InputScript? script)
    {
        script = null;
        try
        {
            script = InputScript.Load(path, Console.Out);
            return true;
        }
        catch (FormatException ex)
        {
            error.WriteLine("error: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(Directory.Exists(path) ? $"error: {path}: a folder, not an input script" : $"error: {path}: the input script could not be read ({ex.Message})");
        }

        return false;
    }

    /// <summary>Errors the frames caught are never lost, whatever the game did with its log.</summary>
    internal static void ReportFrameErrors(World world, TextWriter error)
    {
        if (world.FrameErrorCount > 0)
        {
            string errors = world.FrameErrorCount == 1 ? "1 error was" : $"{world.FrameErrorCount} errors were";
            // One line, not a stack dump: what went wrong and the method it came from.
            var first = world.FirstFrameError!;
            string where = first.TargetSite is { } site ? $" (in {site.DeclaringType?.Name}.{site.Name})" : string.Empty;
            error.WriteLine($"error: {errors} raised during the frames; the first: {first.GetType().Name}: {first.Message}{where}");
        }
    }

    private static bool TryReadLevel(string path, TextWriter error, out SceneDescription? level)
    {
        level = null;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            error.WriteLine($"error: {path}: level file not found");
            return false;
        }

        try
        {
            level = LevelLoader.LoadSceneFile(path, GameTypes.Level);
            return true;
        }
        catch (LevelDataException ex)
        {
            error.WriteLine(ex.Message);
            return false;
        }
    }
}
