using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;

namespace Vexo.Sdks.Ads;

/// <summary>
/// In-process stand-in for the ad-mediation SDK, with a simulated network behind it: start-up with an account
/// key, consent and age settings; banners and rectangles at nine positions; interstitials and rewarded videos
/// with load, ready check, show and their events. Fill, display failures and latencies come from
/// <see cref="AdNetworkSettings"/> and a seeded random source, so every path can be reached on purpose and a
/// run repeats. Answers arrive on the given clock (the world's), on the main thread. Nothing leaves the
/// machine, and the key is never shown or logged. What a visible SDK would draw is published as state
/// (<see cref="Banners"/>, <see cref="Showing"/>) for the host to draw.
/// </summary>
public sealed partial class MediationSdk : IDisposable
{
    /// <summary>Length of an account key.</summary>
    public const int KeyLength = 86;

    /// <summary>Longest unit id the network accepts.</summary>
    public const int MaxUnitIdLength = 64;

    private readonly Random _random;
    private readonly Publisher<MediationConfiguration> _initializationFinished = new();
    private string _key = string.Empty;
    private bool _initializing;
    private bool _keyAccepted;

    public MediationSdk(TimeProvider clock, AdNetworkSettings? settings = null, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        Settings = settings ?? new AdNetworkSettings();
        _random = new Random(seed);
        Calls = new DelayedCalls(clock);
        Interstitials = new FullScreenAdChannel(this, FullScreenAdKind.Interstitial);
        Rewarded = new FullScreenAdChannel(this, FullScreenAdKind.Rewarded);
    }

    public TimeProvider Clock { get; }

    /// <summary>How the network behaves; a change applies from the next answer it gives.</summary>
    public AdNetworkSettings Settings { get; set; }

    public Observable<MediationConfiguration> InitializationFinished => _initializationFinished;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent answer the game gave, or null before it gave one.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The age-restriction answer the game gave, or null before it gave one.</summary>
    public bool? IsAgeRestrictedUser { get; private set; }

    public FullScreenAdChannel Interstitials { get; }

    public FullScreenAdChannel Rewarded { get; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAd? Showing { get; internal set; }

    internal DelayedCalls Calls { get; }

    /// <summary><see cref="KeyLength"/> characters, each a letter, a digit, '-' or '_'.</summary>
    public static bool IsWellFormedKey(string? key) => key is { Length: KeyLength } && IsIdText(key);

    /// <summary>1 to <see cref="MaxUnitIdLength"/> characters, each a letter, a digit, '-' or '_'.</summary>
    public static bool IsWellFormedUnitId(string? unitId) => unitId is { Length: > 0 and <= MaxUnitIdLength } && IsIdText(unitId);

    /// <summary>Hands the SDK its account key; it is checked when initialisation runs.</summary>
    public void SetAccountKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _key = key;
    }

    /// <summary>Starts initialisation; <see cref="InitializationFinished"/> follows after the network's start-up time. Repeats are ignored.</summary>
    public void StartInitialization()
    {
        if (_initializing || IsInitialized)
        {
            return;
        }

        _initializing = true;
        Calls.After(Settings.InitializationSeconds, FinishInitialization);
    }

    public void SetUserConsent(bool consent) => HasUserConsent = consent;

    public void SetAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;

    public void Dispose()
    {
        Calls.Dispose();
        _initializationFinished.Dispose();
        Interstitials.Dispose();
        Rewarded.Dispose();
    }

    public override string ToString() => IsInitialized ? (_keyAccepted ? "ad SDK (initialised, key accepted)" : "ad SDK (initialised, no valid key)") : "ad SDK (not initialised)";

    /// <summary>A number in [0, 1) from the network's own seeded source.</summary>
    internal double Roll() => _random.NextDouble();

    /// <summary>Why a request for <paramref name="unitId"/> cannot be served now, or 0 when it can.</summary>
    internal int RequestError(string unitId)
    {
        if (!IsInitialized)
        {
            return AdErrorCode.NotInitialized;
        }

        if (!_keyAccepted)
        {
            return AdErrorCode.InvalidKey;
        }

        return unitId.Length == 0 ? AdErrorCode.InvalidUnitId : 0;
    }

    private static bool IsIdText(string text)
    {
        foreach (char c in text)
        {
            if (c is not ((>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_'))
            {
                return false;
            }
        }

        return true;
    }

    private void FinishInitialization()
    {
        IsInitialized = true;
        _keyAccepted = IsWellFormedKey(_key);
        _initializationFinished.Publish(new MediationConfiguration(_keyAccepted));
        RequestAllBanners();
    }
}
