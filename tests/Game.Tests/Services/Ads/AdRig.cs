using Vexo.Engine.Hosting;
using Vexo.Game.Services.Ads;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Tests.Services.Ads;

/// <summary>A headless world with the simulated network (always fills, never fails to display) and an ad service on its clock.</summary>
internal sealed class AdRig : IDisposable
{
    public static readonly AdNetworkSettings Reliable = new()
    {
        FillRate = 1f,
        DisplayFailureRate = 0f,
        LoadLatencySeconds = 0.5f,
        InitializationSeconds = 0.25f,
        InterstitialCloseDelaySeconds = 2f,
        RewardedVideoSeconds = 4f,
    };

    public AdRig(AdNetworkSettings? settings = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 0.05f });
        Sdk = new MediationSdk(Host.World.Clock, settings ?? Reliable, seed: 7);
        Service = new AdService(Sdk, Host.World.Clock, Host.World.Random);
    }

    public HeadlessHost Host { get; }

    public MediationSdk Sdk { get; }

    public AdService Service { get; }

    /// <summary>Game times a test records from inside callbacks.</summary>
    public List<double> Failures { get; } = [];

    public double Time => Host.World.Clock.ElapsedSeconds;

    /// <summary>Boots the service and waits for initialisation and the interstitial's first load.</summary>
    public AdRig Booted()
    {
        Service.LoadAdOnBoot();
        Advance(1);
        return this;
    }

    /// <summary>Starts the SDK alone, for units tested without the service's own units loading beside them.</summary>
    public AdRig SdkStarted()
    {
        Sdk.SetAccountKey(AdTestSettings.SdkKey);
        Sdk.StartInitialization();
        Advance(0.25);
        return this;
    }

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Dispose()
    {
        Service.Dispose();
        Sdk.Dispose();
    }
}
