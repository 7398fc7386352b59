namespace Vexo.Sdks.Ads;

/// <summary>
/// The full-screen ad on screen. An interstitial can be closed once its countdown has run out; a rewarded video
/// plays for its length, grants its reward at the end, and can be closed at any time (closing early forfeits
/// the reward). Times are game seconds on the network's clock.
/// </summary>
public sealed class FullScreenAd
{
    private readonly FullScreenAdChannel _channel;
    private readonly TimeProvider _clock;
    private readonly long _shownAt;

    internal FullScreenAd(FullScreenAdChannel channel, string unitId, float duration, AdReward reward, TimeProvider clock)
    {
        _channel = channel;
        _clock = clock;
        _shownAt = clock.GetTimestamp();
        UnitId = unitId;
        Duration = duration;
        Reward = reward;
    }

    public FullScreenAdKind Kind => _channel.Kind;

    public string UnitId { get; }

    /// <summary>Seconds until an interstitial may be closed, or the length of a rewarded video.</summary>
    public float Duration { get; }

    /// <summary>What a rewarded video grants when it has played to the end.</summary>
    public AdReward Reward { get; }

    public float Elapsed => (float)_clock.GetElapsedTime(_shownAt).TotalSeconds;

    /// <summary>0 at the start, 1 when the countdown or the video is done.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>Whole seconds left of the countdown or the video, rounded up.</summary>
    public int SecondsLeft => Math.Max(0, (int)MathF.Ceiling(Duration - Elapsed - 1e-4f));

    public bool CanClose => Kind == FullScreenAdKind.Rewarded || Progress >= 1f;

    public bool IsRewardEarned { get; internal set; }

    public bool IsClosed { get; internal set; }

    /// <summary>Dismisses the ad (the player's close button); false while it cannot be closed yet or once closed.</summary>
    public bool Close()
    {
        if (IsClosed || !CanClose)
        {
            return false;
        }

        _channel.Dismiss(this);
        return true;
    }

    /// <summary>The player tapped the advert itself.</summary>
    public void Click()
    {
        if (!IsClosed)
        {
            _channel.ReportClick(this);
        }
    }
}
