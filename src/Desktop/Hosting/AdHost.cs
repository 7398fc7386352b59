using R3;
using Vexo.Engine.Core;
using Vexo.Game.Services.Ads;
using Vexo.Sdks.Ads;

namespace Vexo.Desktop.Hosting;

/// <summary>
/// Starts advertising the way a shipped game would: the simulated network with its settings file, one
/// <see cref="AdService"/> booted with <see cref="AdService.LoadAdOnBoot"/>, and the network's view over the game.
/// The service itself loads only the interstitial; once the SDK is up the host also creates the bottom banner and
/// the rectangle and loads the rewarded video, so every kind can be shown (by <c>--show-ad</c> or a caller of
/// <see cref="Service"/>). Requests' answers are written to the output, since the game's own log goes quiet.
/// </summary>
internal sealed class AdHost : IDisposable
{
    private readonly MediationSdk _sdk;
    private readonly TextWriter _output;
    private readonly IDisposable _started;

    private AdHost(World world, AdNetworkSettings settings, IReadOnlyList<AdRequest> requests, TextWriter output)
    {
        _output = output;
        _sdk = new MediationSdk(world.Clock, settings, world.Random.Seed);
        Service = new AdService(_sdk, world.Clock, world.Random);
        View = AdNetworkView.Create(world, _sdk);
        Service.LoadAdOnBoot();
        _started = _sdk.InitializationFinished.Subscribe((Host: this, Requests: requests), static (_, s) => s.Host.OnStarted(s.Requests));
    }

    public AdService Service { get; }

    public AdNetworkView View { get; }

    /// <summary>Reads the network settings (a missing or damaged file warns once and uses the defaults), reports bad build settings, and starts the service.</summary>
    public static AdHost Start(World world, string settingsPath, IReadOnlyList<AdRequest> requests, TextWriter output)
    {
        var settings = AdNetworkSettings.Load(settingsPath, out string? warning);
        if (warning is not null)
        {
            world.Log.Warning(warning);
        }

        foreach (var problem in GlobalMediation.SETTING_PROBLEMS)
        {
            world.Log.Warning(problem);
        }

        return new AdHost(world, settings, requests, output);
    }

    public void Dispose()
    {
        _started.Dispose();
        Service.Dispose();
        _sdk.Dispose();
    }

    private void OnStarted(IReadOnlyList<AdRequest> requests)
    {
        Service.MediationBannerAdInstance.LoadAd(GlobalMediation.BANNER_ID, AdPosition.BottomCenter);
        Service.LoadRectangleBanner();
        Service.MediationVideoAdInstace.LoadAd(GlobalMediation.VIDEO_AD_ID);
        foreach (var request in requests)
        {
            Show(request);
        }
    }

    private void Show(AdRequest request)
    {
        switch (request)
        {
            case AdRequest.Banner:
                Service.ShowBannerBottom(null);
                break;
            case AdRequest.Rectangle:
                Service.ShowRectangleBanner();
                break;
            case AdRequest.Interstitial:
                WhenLoaded(Service.MediationInterstitialAdInstance, () => Service.ShowFullScreenAd(Answer("interstitial", "success"), Answer("interstitial", "failed")));
                break;
            case AdRequest.Rewarded:
                WhenLoaded(Service.MediationVideoAdInstace, () => Service.ShowRewardVideoAd(Answer("rewarded video", "success"), Answer("rewarded video", "failed")));
                break;
        }
    }

    // A full-screen ad asked for at start-up waits for its first load rather than failing as not ready.
    private static void WhenLoaded(VexoAbstractAd unit, Action show)
    {
        var previous = unit.OnLoaded;
        unit.OnLoaded = () =>
        {
            previous?.Invoke();
            show();
        };
    }

    private Action Answer(string kind, string answer) => () => _output.WriteLine("Ad answer: " + kind + " " + answer);
}
