using R3;
using Vexo.Engine.Core;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>
/// The one facade through which the application starts the ad SDK and shows ads: a bottom banner, a rectangle, an
/// interstitial behind a random show-rate gate, and a rewarded video with a success or failure answer. It owns one
/// unit of each kind and turns each request into callback settings on the unit and a call of its show, hide or
/// load. A host creates one and calls <see cref="LoadAdOnBoot"/>; construction loads nothing. Every interstitial
/// and video request is answered exactly once. Delays run on the given clock (the world's). Main thread only.
/// </summary>
public sealed class AdService : IDisposable
{
    /// <summary>Seconds between the end of a rewarded video request and its answer.</summary>
    public const float VideoAnswerDelaySeconds = 0.3f;

    // The units, made in this order on construction and open to the host, which loads the banner and the
    // video itself (the service loads only the interstitial and the rectangle).
    public readonly MediationInterstitialAd MediationInterstitialAdInstance;
    public readonly MediationBannerAd MediationBannerAdInstance;
    public readonly MediationRectangleBannerAd MediationRectangleBannerAdInstance;
    public readonly MediationVideoAd MediationVideoAdInstace;

    private readonly MediationSdk _sdk;
    private readonly GameRandom _random;
    private readonly DelayedCalls _answers;
    private IDisposable? _initialization;

    public AdService(MediationSdk sdk, TimeProvider clock, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        _sdk = sdk;
        _random = random;
        _answers = new DelayedCalls(clock);
        MediationInterstitialAdInstance = new MediationInterstitialAd(sdk, clock);
        MediationBannerAdInstance = new MediationBannerAd(sdk);
        MediationRectangleBannerAdInstance = new MediationRectangleBannerAd(sdk);
        MediationVideoAdInstace = new MediationVideoAd(sdk, clock);
    }

    /// <summary>Set when the SDK reports that its initialisation finished.</summary>
    public bool IsMediationInitialized { get; private set; }

    /// <summary>
    /// Starts the SDK: registers for its initialisation-finished event, hands it the key and starts it. When it
    /// has finished, the user's consent (given) and age restriction (none) go to the SDK and the interstitial
    /// starts loading. A second call does nothing.
    /// </summary>
    public void LoadAdOnBoot()
    {
        if (_initialization is not null)
        {
            return;
        }

        _initialization = _sdk.InitializationFinished.Subscribe(this, static (configuration, self) => self.OnSdkInitialized(configuration));
        _sdk.SetAccountKey(GlobalMediation.SDK_KEY);
        _sdk.StartInitialization();
    }

    public void Mute()
    {
    }

    public void UnMute()
    {
    }

#pragma warning disable IDE0060 // Parameters of operations kept for callers; the operations do nothing with them.
    public void OnPauseChanged(bool paused)
    {
    }

    public void ShowBannerTop(Action? failedCB)
    {
    }

    public void HideBannerTop()
    {
    }

    /// <summary>Shows the bottom banner once the SDK is initialised; before that, nothing. <paramref name="failedCB"/> is never called.</summary>
    public void ShowBannerBottom(Action? failedCB) => ShowMediationBannerBottom(failedCB);

    public void HideBannerBottom() => HideMediationBannerBottom();

    /// <summary>Creates the rectangle at bottom centre (again), hidden until shown.</summary>
    public void LoadRectangleBanner() => MediationRectangleBannerAdInstance.LoadAd(GlobalMediation.RECTANGLE_ID, AdPosition.BottomCenter);

    public void ShowRectangleBanner() => MediationRectangleBannerAdInstance.Show();

    /// <summary>Hides the rectangle and creates it again, ready for the next show.</summary>
    public void HideRectangleBanner()
    {
        MediationRectangleBannerAdInstance.Hide();
        LoadRectangleBanner();
    }

    /// <summary>
    /// Passes the show-rate gate or answers <paramref name="failedCB"/> at once. Past the gate, the interstitial is
    /// shown and the answer is <paramref name="successCB"/> when it is dismissed, or <paramref name="failedCB"/>
    /// when none is ready, another full-screen ad is up, or it fails to display.
    /// </summary>
    public void ShowFullScreenAd(Action? successCB, Action? failedCB)
    {
        // A request while a full-screen ad is up would take over that ad's callbacks and leave its own
        // request unanswered; it fails instead.
        if (!CanShowFullScreenAd() || _sdk.Showing is not null)
        {
            failedCB?.Invoke();
            return;
        }

        var request = new AdRequest(successCB, failedCB);
        var unit = MediationInterstitialAdInstance;
        unit.WillShow = Mute;
        unit.OnClosed = request.Succeed;
        unit.OnFailed = request.Fail;
        bool ready = unit.IsReady;
        unit.Show();
        if (!ready)
        {
            request.Fail();
        }
    }

    public void HideFullScreenAd()
    {
    }

    public void LoadRewardedVideo()
    {
    }

    /// <summary>
    /// Shows the rewarded video and answers once, <see cref="VideoAnswerDelaySeconds"/> after the request ends:
    /// <paramref name="successCB"/> when the reward was granted, else <paramref name="failedCB"/> (also when the
    /// SDK is not initialised, no video is ready, another full-screen ad is up, or it fails to display). With
    /// <see cref="GlobalAd.IS_FORCE_SUCCESE_VIDEO_AD"/> a failure answers <paramref name="successCB"/> at once instead.
    /// </summary>
    public void ShowRewardVideoAd(Action? successCB, Action? failedCB)
    {
        var request = new VideoRequest(this, successCB, failedCB);
        if (_sdk.Showing is not null || !ShowMediationVideoAd(Mute, request.Reward, request.Fail, request.Finish))
        {
            request.Fail();
        }
    }

    public void DebugShowSecondaryVideoAd(Action? willShowCB, Action? successCB, Action? failedCB, Action? onClosedCB)
    {
    }

    public bool CanShowVideoAd() => true;

    public void EarnVideoAdReward()
    {
    }

    public void Dispose()
    {
        _initialization?.Dispose();
        _answers.Dispose();
        MediationInterstitialAdInstance.Dispose();
        MediationBannerAdInstance.Dispose();
        MediationRectangleBannerAdInstance.Dispose();
        MediationVideoAdInstace.Dispose();
    }

    private void ShowMediationBannerBottom(Action? failedCB)
    {
        if (IsMediationInitialized)
        {
            MediationBannerAdInstance.Show();
        }
    }

    private void HideMediationBannerBottom() => MediationBannerAdInstance.Hide();

#pragma warning disable IDE0051 // Kept for a caller that loads ahead; the interstitial loads itself.
    private static void LoadFullScreenAd(Action? successCB, Action? failedCB) => successCB?.Invoke();
#pragma warning restore IDE0051

    /// <summary>The gate for a roll r of 1 to 99: passes when r / 100 is at most the show rate (rate 0.5 passes 50 of 99).</summary>
    internal static bool PassesShowRate(int roll, float rate) => roll / 100f <= rate;

    private bool CanShowFullScreenAd() => PassesShowRate(_random.Range(1, 100), GlobalAd.SHOW_INTERSTICIAL_RATE);

    private bool ShowMediationVideoAd(Action? willShowCB, Action? successCB, Action? failedCB, Action? onClosedCB)
    {
        if (!IsMediationInitialized)
        {
            return false;
        }

        var unit = MediationVideoAdInstace;
        unit.WillShow = willShowCB;
        unit.OnVideoAdSucceeded = successCB;
        unit.OnVideoAdClosed = onClosedCB;
        unit.OnFailed = failedCB;
        unit.OnFailedToLoad = failedCB;
        return unit.Show();
    }

#pragma warning disable IDE0051 // Placeholders of a second video network.
    private static void LoadSecondaryVideoAd(Action? successCB, Action? failedCB)
    {
    }

    private static bool ShowSecondaryVideoAd(Action? willShowCB, Action? successCB, Action? failedCB, Action? onClosedCB) => false;
#pragma warning restore IDE0051
#pragma warning restore IDE0060

    private void OnSdkInitialized(MediationConfiguration configuration)
    {
        IsMediationInitialized = true;
        _sdk.SetUserConsent(true);
        _sdk.SetAgeRestrictedUser(false);
        MediationInterstitialAdInstance.LoadAd(GlobalMediation.INTERSTICIAL_ID);
    }

    /// <summary>One interstitial request: the first answer counts, later ones (a second dismissal, a stale failure) do nothing.</summary>
    private sealed class AdRequest(Action? success, Action? failed)
    {
        private bool _answered;

        public void Succeed() => Answer(success);

        public void Fail() => Answer(failed);

        private void Answer(Action? callback)
        {
            if (_answered)
            {
                return;
            }

            _answered = true;
            callback?.Invoke();
        }
    }

    /// <summary>
    /// One rewarded-video request. It ends with the video's dismissal or with a failure; the answer follows after
    /// the delay, so a reward the SDK sends just after the dismissal still counts. Anything after the end (a
    /// stale load failure, a second dismissal) is ignored.
    /// </summary>
    private sealed class VideoRequest(AdService service, Action? success, Action? failed)
    {
        private bool _isSucceeded;
        private bool _ended;

        public void Reward() => _isSucceeded = true;

        public void Fail()
        {
            if (_ended)
            {
                return;
            }

            if (GlobalAd.IS_FORCE_SUCCESE_VIDEO_AD)
            {
                _ended = true;
                success?.Invoke();
                return;
            }

            Finish();
        }

        public void Finish()
        {
            if (_ended)
            {
                return;
            }

            _ended = true;
            service._answers.After(VideoAnswerDelaySeconds, Answer);
        }

        private void Answer() => (_isSucceeded ? success : failed)?.Invoke();
    }
}
