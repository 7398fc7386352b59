using Vexo.Desktop.CommandLine;
using Vexo.Desktop.Input;
using Vexo.Desktop.Settings;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;

namespace Vexo.Desktop.Hosting;

/// <summary>Builds the world the way the headless host does, loads the level, and runs it in a window.</summary>
internal static class GameLauncher
{
    public static int Run(DesktopOptions options, TextWriter output, TextWriter error)
    {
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

        try
        {
            using var host = new RaylibHost(world, input, options, settings, settingsFile);
            if (options.BenchInstancing is { } count)
            {
                BenchScene.Register(world, count);
            }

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
}
