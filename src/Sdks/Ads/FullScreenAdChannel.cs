using R3;
using Vexo.Engine.Reactive;

namespace Vexo.Sdks.Ads;

/// <summary>
/// One full-screen format of the network (interstitials or rewarded videos): load, ready check and show per unit
/// id, and the format's events. Events are global to the format (they carry the unit id) and always arrive on
/// the clock, never inside the call that caused them. A load while the unit is loading, ready or showing is
/// ignored: its one answer is already on the way or given.
/// </summary>
public sealed class FullScreenAdChannel : IDisposable
{
    private readonly MediationSdk _sdk;
    private readonly Dictionary<string, UnitState> _units = new(StringComparer.Ordinal);
    private readonly Publisher<string> _loaded = new();
    private readonly Publisher<AdFailure> _loadFailed = new();
    private readonly Publisher<AdFailure> _failedToDisplay = new();
    private readonly Publisher<string> _displayed = new();
    private readonly Publisher<string> _clicked = new();
    private readonly Publisher<string> _hidden = new();
    private readonly Publisher<AdRewardGrant> _rewardReceived = new();

    internal FullScreenAdChannel(MediationSdk sdk, FullScreenAdKind kind)
    {
        _sdk = sdk;
        Kind = kind;
    }

    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    public FullScreenAdKind Kind { get; }

    public Observable<string> Loaded => _loaded;

    public Observable<AdFailure> LoadFailed => _loadFailed;

    public Observable<AdFailure> FailedToDisplay => _failedToDisplay;

    public Observable<string> Displayed => _displayed;

    public Observable<string> Clicked => _clicked;

    public Observable<string> Hidden => _hidden;

    /// <summary>Rewarded videos only: the video played to its end.</summary>
    public Observable<AdRewardGrant> RewardReceived => _rewardReceived;

    /// <summary>Load requests that reached the network (ignored repeats not counted).</summary>
    public int LoadRequestCount { get; private set; }

    public void Load(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        if (State(unitId) != UnitState.Idle)
        {
            return;
        }

        LoadRequestCount++;
        _units[unitId] = UnitState.Loading;
        _sdk.Calls.After(_sdk.Settings.LoadLatencySeconds, () => AnswerLoad(unitId));
    }

    public bool IsReady(string unitId) => State(unitId) == UnitState.Ready;

    /// <summary>Shows the loaded ad of <paramref name="unitId"/>; the placement and custom data are accepted and not used.</summary>
    public void Show(string unitId, string? placement = null, string? customData = null)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        if (_sdk.Showing is not null)
        {
            Fail(_failedToDisplay, unitId, AdErrorCode.AlreadyShowing);
            return;
        }

        if (State(unitId) != UnitState.Ready)
        {
            Fail(_failedToDisplay, unitId, AdErrorCode.NotReady);
            return;
        }

        if (_sdk.Roll() < _sdk.Settings.DisplayFailureRate)
        {
            // The ad is spent either way; the game loads another.
            _units[unitId] = UnitState.Idle;
            Fail(_failedToDisplay, unitId, AdErrorCode.DisplayFailed);
            return;
        }

        _units[unitId] = UnitState.Showing;
        var settings = _sdk.Settings;
        bool rewarded = Kind == FullScreenAdKind.Rewarded;
        var ad = new FullScreenAd(
            this,
            unitId,
            rewarded ? settings.RewardedVideoSeconds : settings.InterstitialCloseDelaySeconds,
            new AdReward(settings.RewardLabel, settings.RewardAmount),
            _sdk.Clock);
        _sdk.Showing = ad;
        _sdk.Calls.After(0f, () => _displayed.Publish(unitId));
        if (rewarded)
        {
            _sdk.Calls.After(ad.Duration, () => GrantReward(ad));
        }
    }

    public void Dispose()
    {
        _loaded.Dispose();
        _loadFailed.Dispose();
        _failedToDisplay.Dispose();
        _displayed.Dispose();
        _clicked.Dispose();
        _hidden.Dispose();
        _rewardReceived.Dispose();
    }

    internal void Dismiss(FullScreenAd ad)
    {
        ad.IsClosed = true;
        if (ReferenceEquals(_sdk.Showing, ad))
        {
            _sdk.Showing = null;
        }

        _units[ad.UnitId] = UnitState.Idle;
        _sdk.Calls.After(0f, () => _hidden.Publish(ad.UnitId));
    }

    internal void ReportClick(FullScreenAd ad) => _sdk.Calls.After(0f, () => _clicked.Publish(ad.UnitId));

    private void GrantReward(FullScreenAd ad)
    {
        if (ad.IsClosed)
        {
            return;
        }

        ad.IsRewardEarned = true;
        _rewardReceived.Publish(new AdRewardGrant(ad.UnitId, ad.Reward));
    }

    private void AnswerLoad(string unitId)
    {
        int error = _sdk.RequestError(unitId);
        if (error == 0 && _sdk.Roll() >= _sdk.Settings.FillRate)
        {
            error = AdErrorCode.NoFill;
        }

        if (error != 0)
        {
            _units[unitId] = UnitState.Idle;
            _loadFailed.Publish(new AdFailure(unitId, error));
            return;
        }

        _units[unitId] = UnitState.Ready;
        _loaded.Publish(unitId);
    }

    private void Fail(Publisher<AdFailure> channel, string unitId, int error) =>
        _sdk.Calls.After(0f, () => channel.Publish(new AdFailure(unitId, error)));

    private UnitState State(string unitId) => _units.TryGetValue(unitId, out var s) ? s : UnitState.Idle;
}
