/*
 * Carries out the ad buttons by passing each press to the ad service, recording it with analytics
 * when that service is present, and writing the outcome to the panel through Show. Banner and
 * rectangle are switched by flags kept in the menu, while full-screen ads answer later through a
 * success or a failure callback. Without an ad service each button only says so.
 */
using Vexo.Game.Framework.Constants;
using Vexo.Game.Services.Ads;

namespace Vexo.Desktop.Services;

/// <summary>The menu's ad buttons: the banner and rectangle on and off, and the two full-screen kinds with their answers.</summary>
internal sealed partial class DeveloperMenu
{
    // Without the build's ad keys the network refuses every request; say so next to the answer.
    private static string AdNote() => GlobalMediation.SDK_KEY.Length == 0 ? "\n(this build has no ad SDK key: the network refuses every ad; see the README)" : string.Empty;

    private void ToggleBanner()
    {
        if (_ads is null)
        {
            Show("no ad service");
            return;
        }

        // The flag holds what the menu last asked for, not what is on screen. A failed show
        // changes only the text, so the next press is a hide.
        _bannerShown = !_bannerShown;
        if (_bannerShown)
        {
            _ads.ShowBannerBottom(() => Show("banner: failed to show"));
            _analytics?.SendShowAds(AdsType.Banner);
        }
        else
        {
            _ads.HideBannerBottom();
        }

        Show((_bannerShown ? "ShowBannerBottom: showing = " + _ads.MediationBannerAdInstance.IsShow : "HideBannerBottom") + AdNote());
    }

    private void ToggleRectangle()
    {
        if (_ads is null)
        {
            Show("no ad service");
            return;
        }

        _rectangleShown = !_rectangleShown;
        if (_rectangleShown)
        {
            _ads.ShowRectangleBanner();
            _analytics?.SendShowAds(AdsType.Rectangle);
        }
        else
        {
            _ads.HideRectangleBanner();
        }

        Show((_rectangleShown ? "ShowRectangleBanner: showing = " + _ads.MediationRectangleBannerAdInstance.IsShow : "HideRectangleBanner") + AdNote());
    }

    private void ShowFullScreenAd(bool rewarded)
    {
        if (_ads is null)
        {
            Show("no ad service");
            return;
        }

        string kind = rewarded ? "rewarded video" : "interstitial";
        // Written before the request, so that an answer arriving during the call itself is not
        // overwritten by the waiting text.
        Show(kind + ": asked, waiting for the answer...");
        if (rewarded)
        {
            _ads.ShowRewardVideoAd(() => Show(kind + ": success (reward earned)"), () => Show(kind + ": failed" + AdNote()));
            // Sent as soon as the ad is requested, whichever callback follows.
            _analytics?.SendShowAds(AdsType.Reward);
        }
        else
        {
            _ads.ShowFullScreenAd(() => Show(kind + ": success"), () => Show(kind + ": failed" + AdNote()));
            _analytics?.SendShowInterStitialInStage(StageNumber());
        }
    }
}
