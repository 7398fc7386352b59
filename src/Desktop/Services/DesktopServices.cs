using Vexo.Desktop.Hosting;
using Vexo.Engine.Core;
using Vexo.Game.Framework;
using Vexo.Game.Framework.Constants;
using Vexo.Game.Services.Ads;
using Vexo.Game.Services.Analytics;
using Vexo.Sdks.Analytics;
using Vexo.Sdks.Haptics;

namespace Vexo.Desktop.Services;

/// <summary>
/// Starts the services the framework offers the host, as the shipped game uses them: analytics (events filed in
/// the user's data folder, remote configuration from the content folder), haptics on the gamepad, the game's
/// sounds, and the developer menu on F1, which also reaches the advertising service the host started. They live on one object that survives scene loads.
/// </summary>
internal static class DesktopServices
{
    /// <summary>Game seconds the stand-in takes to "fetch" its remote configuration.</summary>
    private const double RemoteConfigDelaySeconds = 1.0;

    /// <summary>The JSON-lines file of analytics events: the user's data folder, VexoDefense/analytics-events.jsonl.</summary>
    public static string AnalyticsEventsPath => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "VexoDefense",
        "analytics-events.jsonl");

    /// <summary>Call once the world exists, before the first frame; returns the developer menu.</summary>
    public static DeveloperMenu Install(World world, TextWriter problems, AdService? ads)
    {
        world.Resources.UseLevelTypes(GameTypes.Level);
        HapticsSdk.Output = new GamepadRumble();
        AnalyticsSdk.Configure(new AnalyticsSdkSettings
        {
            EventLogPath = AnalyticsEventsPath,
            RemoteConfigPath = ContentPaths.RemoteConfig,
            RemoteConfigDelaySeconds = RemoteConfigDelaySeconds,
            Clock = world.Clock,
            ReportProblem = text => problems.WriteLine("warning: " + text),
        });

        var analytics = new AnalyticsService();
        analytics.SendGameState(VexoGameManager.I?.CurrentStageNum ?? 1, GameState.Start);
        var menu = CreateTools(world, analytics, ads);
        analytics.AddTo(menu);
        return menu;
    }

    /// <summary>The object, kept across scene loads, that plays the game's sounds and holds the developer menu.</summary>
    public static DeveloperMenu CreateTools(World world, AnalyticsService? analytics, AdService? ads)
    {
        var tools = world.CreateObject("DeveloperTools");
        tools.KeepAcrossSceneLoads();
        tools.AddBehaviour<GameSounds>();
        var menu = tools.AddBehaviour<DeveloperMenu>();
        menu.Analytics = analytics;
        menu.Ads = ads;
        return menu;
    }
}
