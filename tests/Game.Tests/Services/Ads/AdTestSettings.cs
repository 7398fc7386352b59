using System.Runtime.CompilerServices;
using Vexo.Game.Framework.Constants;

namespace Vexo.Game.Tests.Services.Ads;

/// <summary>
/// The ad settings this test run supplies, as a build would: set in the environment before anything reads the
/// game's ad constants, so the service's units have ids the simulated network serves.
/// </summary>
internal static class AdTestSettings
{
    public const string SdkKey = "TestKey-0123456789_abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-0123456789_abc";
    public const string BannerId = "test-banner";
    public const string RectangleId = "test-rectangle";
    public const string InterstitialId = "test-interstitial";
    public const string VideoId = "test-video";

#pragma warning disable CA2255 // The test assembly's own start-up: the settings must be in place before the static constants read them.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Supply()
    {
        Environment.SetEnvironmentVariable(BuildSettings.AdSdkKey.Variable, SdkKey);
        Environment.SetEnvironmentVariable(BuildSettings.AdBannerId.Variable, BannerId);
        Environment.SetEnvironmentVariable(BuildSettings.AdRectangleId.Variable, RectangleId);
        Environment.SetEnvironmentVariable(BuildSettings.AdInterstitialId.Variable, InterstitialId);
        Environment.SetEnvironmentVariable(BuildSettings.AdVideoId.Variable, VideoId);
    }
}
