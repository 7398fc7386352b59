using R3;
using Vexo.Engine.Core;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>
/// A rewarded video that reloads itself after every show and retries failed loads with back-off
/// (<see cref="AdLoadRetry"/>, on the given clock), reporting the reward and the dismissal. It subscribes to the
/// SDK's rewarded events once, on its first load. A video that fails to display reloads and reports
/// <see cref="VexoAbstractAd.OnFailed"/>, so the request that showed it gets its answer.
/// </summary>
public sealed class MediationVideoAd : VexoAbstractAd
{
    private readonly MediationSdk _sdk;
    private readonly DelayedCalls _retries;

#pragma warning disable IDE1006 // The unit's own name for its failure count.
    private int retryAttempt;
#pragma warning restore IDE1006

    public MediationVideoAd(MediationSdk sdk, TimeProvider clock)
    {
        _sdk = sdk;
        _retries = new DelayedCalls(clock);
    }

    /// <summary>Consecutive failed loads.</summary>
    public int RetryAttempt => retryAttempt;

#pragma warning disable IDE0051 // Kept with the unit for its log lines; nothing reads it yet.
    private string LogTag => "[MediationVideoAd][" + AdUnitId + "] ";
#pragma warning restore IDE0051

    public void LoadAd(string adUnitId)
    {
        AdUnitId = adUnitId;
        DisposeAd();
        if (!IsSubscribed)
        {
            var events = _sdk.Rewarded;
            Keep(events.Loaded.Subscribe(this, static (id, self) => self.OnRewardedAdLoadedEvent(id)));
            Keep(events.LoadFailed.Subscribe(this, static (e, self) => self.OnRewardedAdFailedEvent(e.UnitId, e.ErrorCode)));
            Keep(events.FailedToDisplay.Subscribe(this, static (e, self) => self.OnRewardedAdFailedToDisplayEvent(e.UnitId, e.ErrorCode)));
            Keep(events.Displayed.Subscribe(this, static (id, self) => self.OnRewardedAdDisplayedEvent(id)));
            Keep(events.Clicked.Subscribe(this, static (id, self) => self.OnRewardedAdClickedEvent(id)));
            Keep(events.Hidden.Subscribe(this, static (id, self) => self.OnRewardedAdDismissedEvent(id)));
            Keep(events.RewardReceived.Subscribe(this, static (e, self) => self.OnRewardedAdReceivedRewardEvent(e.UnitId, e.Reward)));
        }

        LoadRewardedAd();
    }

    /// <summary>Shows the loaded video; false (after <see cref="VexoAbstractAd.WillShow"/>) when none is ready.</summary>
    public override bool Show()
    {
        Call(WillShow);
        if (!_sdk.Rewarded.IsReady(AdUnitId))
        {
            return false;
        }

        _sdk.Rewarded.Show(AdUnitId);
        IsShow = true;
        return true;
    }

    public override void Hide()
    {
    }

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

    private void LoadRewardedAd() => _sdk.Rewarded.Load(AdUnitId);

#pragma warning disable IDE0060 // The SDK's event arguments; the unit does not need them.
    private void OnRewardedAdLoadedEvent(string unitId)
    {
        Call(OnLoaded);
        OnLoaded = null;
        retryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string unitId, int errorCode)
    {
        retryAttempt++;
        _retries.After(AdLoadRetry.DelaySeconds(retryAttempt), LoadRewardedAd);
        Call(OnFailedToLoad);
        OnFailedToLoad = null;
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        IsShow = false;
        LoadRewardedAd();
        Call(OnFailed);
        OnFailed = null;
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdClickedEvent(string adUnitId)
    {
    }

    private void OnRewardedAdDismissedEvent(string unitId)
    {
        IsShow = false;
        Call(OnVideoAdClosed);
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string unitId, AdReward reward) => Call(OnVideoAdSucceeded);
#pragma warning restore IDE0060
}
