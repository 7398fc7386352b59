using System.Globalization;
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.UI;

namespace Vexo.Sdks.Ads;

/// <summary>
/// What the SDK shows over the game, made of the engine's own interface elements so that any host draws it and
/// tests click it through the scripted input: each shown, filled banner as a strip and each rectangle as a box
/// at its position, and a full-screen card for the ad on screen. An interstitial's card gets its close button
/// when its countdown has run out; a rewarded video's card shows its progress, the reward once earned, and a close
/// button throughout (closing early forfeits the reward). While a full-screen ad is up the game's input is
/// blocked (<see cref="Vexo.Engine.Input.InputState.BlockGameInput"/>). One view per SDK, made with
/// <see cref="Create"/>; it survives scene loads. It follows the SDK in its frame hook and allocates nothing
/// per frame once each countdown text has been made.
/// </summary>
public sealed partial class AdNetworkView : Behaviour
{
    /// <summary>The view's canvas order: a cover, above everything the game shows.</summary>
    public const int SortingOrder = Canvas.CoverSortingOrder;

    private readonly List<BannerView> _banners = [];
    private readonly List<string> _closeCountdowns = [];
    private readonly List<string> _rewardCountdowns = [];
    private MediationSdk _sdk = null!;
    private FullScreenAd? _shown;
    private IDisposable? _inputBlock;
    private int _secondsShown = -1;
    private bool _rewardShown;

    /// <summary>Whether a full-screen card is up.</summary>
    public bool IsShowingFullScreen => _shown is not null;

    protected override void OnFrame() => Refresh();

    protected override void OnDestroyed()
    {
        _inputBlock?.Dispose();
        _inputBlock = null;
    }

    /// <summary>Brings the view up to date with the SDK; the frame hook calls it, a host may call it before drawing.</summary>
    public void Refresh()
    {
        RefreshBanners();
        RefreshFullScreen();
    }

    private static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.TopLeft => new Vector2(0f, 1f),
        AdPosition.TopCenter => new Vector2(0.5f, 1f),
        AdPosition.TopRight => new Vector2(1f, 1f),
        AdPosition.CenterLeft => new Vector2(0f, 0.5f),
        AdPosition.Center => new Vector2(0.5f, 0.5f),
        AdPosition.CenterRight => new Vector2(1f, 0.5f),
        AdPosition.BottomLeft => new Vector2(0f, 0f),
        AdPosition.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0f),
    };

    private static string Countdown(List<string> cache, string format, int seconds)
    {
        while (cache.Count <= seconds)
        {
            cache.Add(string.Format(CultureInfo.InvariantCulture, format, cache.Count));
        }

        return cache[seconds];
    }

    private void RefreshBanners()
    {
        var banners = _sdk.Banners;
        while (_banners.Count < banners.Count)
        {
            _banners.Add(BuildBanner(banners[_banners.Count]));
        }

        for (int i = 0; i < _banners.Count; i++)
        {
            var view = _banners[i];
            bool visible = view.Ad.IsVisible;
            view.Root.SetActive(visible);
            if (visible && view.Position != view.Ad.Position)
            {
                view.Position = view.Ad.Position;
                var rt = view.Root.GetBehaviour<RectTransform>()!;
                var anchor = Anchor(view.Ad.Position);
                rt.AnchorMin = anchor;
                rt.AnchorMax = anchor;
                rt.Pivot = anchor;
            }
        }
    }

    private void RefreshFullScreen()
    {
        var ad = _sdk.Showing;
        if (!ReferenceEquals(ad, _shown))
        {
            _shown = ad;
            _secondsShown = -1;
            _rewardShown = false;
            _card.SetActive(ad is not null);
            if (ad is null)
            {
                _inputBlock?.Dispose();
                _inputBlock = null;
                return;
            }

            _inputBlock ??= World.Input.BlockGameInput();
            bool rewarded = ad.Kind == FullScreenAdKind.Rewarded;
            _band.Color = rewarded ? RewardedBand : InterstitialBand;
            _title.Value = rewarded ? "Rewarded video" : "Interstitial";
            _body.Value = rewarded
                ? "A video advert would play here.\nWatch it to the end to earn the reward."
                : "A full-screen advert between two moments of play.";
            _reward.Value = string.Empty;
            _progress.SetActive(rewarded);
        }

        if (ad is null)
        {
            return;
        }

        bool canClose = ad.CanClose;
        CloseButton.SceneObject.SetActive(canClose);
        _countdown.SetActive(!canClose);
        int seconds = ad.SecondsLeft;
        if (seconds != _secondsShown)
        {
            _secondsShown = seconds;
            _countdownText.Value = Countdown(_closeCountdowns, "Close in {0}", seconds);
            if (ad.Kind == FullScreenAdKind.Rewarded && !ad.IsRewardEarned)
            {
                _status.Value = Countdown(_rewardCountdowns, "Reward in {0} s  ·  closing now gives no reward", seconds);
            }
            else if (ad.Kind == FullScreenAdKind.Interstitial)
            {
                _status.Value = canClose ? "You can close the advert now" : "The close button appears when the countdown ends";
            }
        }

        if (ad.Kind == FullScreenAdKind.Rewarded)
        {
            _progressFill.FillAmount = ad.Progress;
            if (ad.IsRewardEarned && !_rewardShown)
            {
                _rewardShown = true;
                _reward.Value = "Reward earned: +" + ad.Reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + ad.Reward.Label;
                _status.Value = "Close the video to collect it";
            }
        }
    }

    private void OnCloseClicked() => _shown?.Close();

    private void OnAdClicked() => _shown?.Click();

    private sealed class BannerView(BannerAd ad, SceneObject root)
    {
        public BannerAd Ad { get; } = ad;

        public SceneObject Root { get; } = root;

        // Placed on first show: a new view starts at the centre.
        public AdPosition? Position { get; set; }
    }
}
