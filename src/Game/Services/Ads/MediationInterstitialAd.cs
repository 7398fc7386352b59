using R3;
using Vexo.Engine.Core;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>
/// A full-screen interstitial that reloads itself after every show and retries failed loads with back-off
/// (<see cref="AdLoadRetry"/>, on the given clock). It subscribes to the SDK's interstitial events once, on its
/// first load. The events are the format's, whatever their unit id.
/// </summary>
public sealed class MediationInterstitialAd : VexoAbstractAd
{
    private readonly MediationSdk _sdk;
    private readonly DelayedCalls _retries;

#pragma warning disable IDE1006 // The unit's own name for its failure count.
    private int retryAttempt;
#pragma warning restore IDE1006

    public MediationInterstitialAd(MediationSdk sdk, TimeProvider clock)
    {
        _sdk = sdk;
        _retries = new DelayedCalls(clock);
    }

    /// <summary>Consecutive failed loads.</summary>
    public int RetryAttempt => retryAttempt;

    /// <summary>Whether the SDK has an interstitial ready for <see cref="VexoAbstractAd.AdUnitId"/>.</summary>
    public bool IsReady => _sdk.Interstitials.IsReady(AdUnitId);

#pragma warning disable IDE0051 // Kept with the unit for its log lines; nothing reads it yet.
    private string LogTag => "[MediationInterstitialAd][" + AdUnitId + "] ";
#pragma warning restore IDE0051

    public void LoadAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        DisposeAd();
        if (!IsSubscribed)
        {
            var events = _sdk.Interstitials;
            Keep(events.Loaded.Subscribe(this, static (id, self) => self.OnInterstitialLoadedEvent(id)));
            Keep(events.LoadFailed.Subscribe(this, static (e, self) => self.OnInterstitialFailedEvent(e.UnitId, e.ErrorCode)));
            Keep(events.FailedToDisplay.Subscribe(this, static (e, self) => self.InterstitialFailedToDisplayEvent(e.UnitId, e.ErrorCode)));
            Keep(events.Hidden.Subscribe(this, static (id, self) => self.OnInterstitialDismissedEvent(id)));
        }

        LoadInterstitial();
    }

    /// <summary>Shows the loaded interstitial, if there is one; true in every case.</summary>
    public override bool Show()
    {
        Call(WillShow);
        if (_sdk.Interstitials.IsReady(AdUnitId))
        {
            _sdk.Interstitials.Show(AdUnitId);
        }

        return true;
    }

    public override void Hide() => DisposeAd();

    public override void DisposeAd()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _retries.Dispose();
        }

        base.Dispose(disposing);
    }

    private void LoadInterstitial() => _sdk.Interstitials.Load(AdUnitId);

#pragma warning disable IDE0060 // The SDK's event arguments; the unit does not need them.
    private void OnInterstitialLoadedEvent(string id)
    {
        Call(OnLoaded);
        OnLoaded = null;
        retryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string unitID, int errorCode)
    {
        retryAttempt++;
        _retries.After(AdLoadRetry.DelaySeconds(retryAttempt), LoadInterstitial);
        Call(OnFailedToLoad);
        OnFailedToLoad = null;
    }

    private void InterstitialFailedToDisplayEvent(string unitId, int errorCode)
    {
        LoadInterstitial();
        Call(OnFailed);
        OnFailed = null;
    }

    private void OnInterstitialDismissedEvent(string unitId)
    {
        DisposeAd();
        LoadInterstitial();
        Call(OnClosed);
    }
#pragma warning restore IDE0060
}
