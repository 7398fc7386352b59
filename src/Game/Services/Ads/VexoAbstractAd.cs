using R3;

namespace Vexo.Game.Services.Ads;

/// <summary>
/// One ad format of the ad SDK behind a common face: a unit id, the callbacks the advertising service sets before
/// each request, and show, hide and dispose. A callback runs only when set; "cleared" ones are emptied right
/// after they run. Disposing ends the unit's SDK subscriptions and pending retries; it is explicit, never left
/// to a finaliser. Main thread only.
/// </summary>
public abstract class VexoAbstractAd : IDisposable
{
    private readonly List<IDisposable> _subscriptions = [];
    private bool _disposed;

    /// <summary>The SDK unit id, set by the unit's load; empty until then.</summary>
    public string AdUnitId { get; set; } = string.Empty;

    /// <summary>Full-screen units: an ad has loaded (cleared after the call).</summary>
    public Action? OnLoaded { get; set; }

    /// <summary>Full-screen units: a load failed (cleared after the call).</summary>
    public Action? OnFailedToLoad { get; set; }

    /// <summary>Every unit: at the start of every show, before any readiness check (kept).</summary>
    public Action? WillShow { get; set; }

    /// <summary>Video: the reward was granted (kept).</summary>
    public Action? OnVideoAdSucceeded { get; set; }

    /// <summary>Video: the video was dismissed (kept).</summary>
    public Action? OnVideoAdClosed { get; set; }

    /// <summary>Full-screen units: a loaded ad failed to display (cleared after the call).</summary>
    public Action? OnFailed { get; set; }

    /// <summary>Interstitial: the interstitial was dismissed (kept).</summary>
    public Action? OnClosed { get; set; }

    /// <summary>Nothing sets it.</summary>
    public bool IsValid { get; set; }

    /// <summary>Whether the unit's ad is up: set by a banner's show and a video's show, cleared by a banner's hide and a video's dismissal.</summary>
    public bool IsShow { get; set; }

    /// <summary>Whether the unit has subscribed to its SDK events (full-screen units, once, on their first load).</summary>
    public bool IsSubscribed => _subscriptions.Count > 0;

    public abstract bool Show();

    public abstract void Hide();

    public abstract void DisposeAd();

    /// <summary>The application paused (true) or resumed; units do nothing with it.</summary>
    public virtual void OnPauseChanged(bool paused)
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual bool IsMasterEnabled() => true;

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed || !disposing)
        {
            return;
        }

        _disposed = true;
        DisposeAd();
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subscriptions.Clear();
    }

    /// <summary>Keeps an SDK subscription until the unit is disposed.</summary>
    protected void Keep(IDisposable subscription)
    {
        if (_disposed)
        {
            subscription.Dispose();
            return;
        }

        _subscriptions.Add(subscription);
    }

    protected static void Call(Action? callback) => callback?.Invoke();
}
