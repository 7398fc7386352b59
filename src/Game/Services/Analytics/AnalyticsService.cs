using System.Collections;
using System.Globalization;
using R3;
using Vexo.Engine.Core;
using Vexo.Game.Framework.Constants;
using Vexo.Sdks.Analytics;

namespace Vexo.Game.Services.Analytics;

/// <summary>
/// The facade over the analytics SDK: creating one initialises the SDK. Sends design events with
/// colon-separated ids ("Clear:0012", "Ads:Interstitial") and reads remote configuration with a fallback;
/// <see cref="RemoteConfigsReady"/> waits for the configuration at most 2 seconds of game time. Failures are
/// silent. Disposing it ends its hold on the SDK's event and a running timeout. Main thread only.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public static readonly string Ads = "Ads";
    public static readonly string Reward = "Reward";
    public static readonly string PlayCount = "InGame_PlayCount";
    public static readonly string StartUpCount = "OutGame_StartUpCount";

    private static readonly TimeSpan RemoteConfigTimeout = TimeSpan.FromSeconds(2);

    private bool _isLoadRemoteConfig;
    private IDisposable? _timeoutDisposable;

    public AnalyticsService()
    {
        InitAnalyticsSDK();
    }

    /// <summary>Remote configuration has arrived, or a wait for it timed out.</summary>
    public bool IsLoadRemoteConfig => _isLoadRemoteConfig;

    public void InitAnalyticsSDK()
    {
        AnalyticsSdk.Initialize();
        AnalyticsSdk.RemoteConfigsUpdated += OnRemoteConfigsUpdate;
    }

    public void SendEvent(string name) => AnalyticsSdk.NewDesignEvent(GetEventName(name));

    /// <summary>
    /// A design event valued with <paramref name="paramVal"/> read as a decimal integer; a value that is not one
    /// sends nothing. <paramref name="paramName"/> only names the value in the service's log text.
    /// </summary>
    public void SendEvent(string name, string paramName, string paramVal)
    {
        if (!int.TryParse(paramVal, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            AnalyticsLog(name + ": " + paramName + "=" + paramVal + " is not a whole number; not sent");
            return;
        }

        AnalyticsSdk.NewDesignEvent(GetEventName(name), value);
        AnalyticsLog(name + ": " + paramName + "=" + paramVal);
    }

    /// <summary>"State:0012": the state's name and the order number in at least four digits.</summary>
    public void SendGameState(int orderId, GameState state) =>
        SendEvent(string.Format("{0}:{1}", state.ToString(), orderId.ToString("D4", CultureInfo.InvariantCulture)));

    public void SendShowAds(AdsType type) => SendEvent(string.Format("{0}:{1}", Ads, type.ToString()));

    public void SendShowInterStitialInStage(int orderId) =>
        SendEvent(string.Format("{0}:{1}:{2}", Ads, nameof(AdsType.Interstitial), orderId.ToString("D4", CultureInfo.InvariantCulture)));

    public void OnRemoteConfigsUpdate()
    {
        _isLoadRemoteConfig = true;
        AnalyticsLog("RemoteConfigsの値が変更された");
    }

    /// <summary>
    /// A routine for a behaviour to run: ends at the first frame check after remote configuration arrived, or
    /// 2 seconds of game time after it started. The timeout is not cancelled by an earlier arrival.
    /// </summary>
    public IEnumerator RemoteConfigsReady()
    {
        var clock = (TimeProvider?)World.Current?.Clock ?? ObservableSystem.DefaultTimeProvider;
        _timeoutDisposable = Observable.Timer(RemoteConfigTimeout, clock).Subscribe(this, static (_, service) => service.OnTimeout());
        yield return new WaitUntil(() => _isLoadRemoteConfig);
    }

    /// <summary>The remote value of <paramref name="key"/>; <paramref name="defaltValue"/> while the SDK has no configuration.</summary>
    public string GetRemoteConfigValue(string key, string defaltValue)
    {
        if (AnalyticsSdk.IsRemoteConfigsReady())
        {
            string value = AnalyticsSdk.GetRemoteConfigsValueAsString(key, defaltValue);
            AnalyticsLog("リモートのvalue:" + value);
            return value;
        }

        AnalyticsLog("リモートのkey:" + key + "が準備されていません");
        return defaltValue;
    }

    public void Dispose()
    {
        AnalyticsSdk.RemoteConfigsUpdated -= OnRemoteConfigsUpdate;
        _timeoutDisposable?.Dispose();
        _timeoutDisposable = null;
    }

    private static string GetEventName(string name) => name;

    // The service keeps its diagnostics to itself.
    private static void AnalyticsLog(string txt)
    {
    }

    private void OnTimeout()
    {
        _timeoutDisposable?.Dispose();
        _timeoutDisposable = null;
        if (!_isLoadRemoteConfig)
        {
            _isLoadRemoteConfig = true;
        }

        AnalyticsLog("remoteConfig取得でのタイムアウト");
    }
}
