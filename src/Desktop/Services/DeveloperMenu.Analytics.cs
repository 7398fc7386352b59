/*
 * Runs the analytics buttons: an event is sent through the facade and then described from the
 * SDK's own list of sent events, so the panel shows what the SDK recorded. The
 * remote-configuration wait is a routine spread over frames, and the lookup answers at once.
 */
using System.Collections;
using System.Globalization;
using Vexo.Game.Services.Analytics;
using Vexo.Sdks.Analytics;

namespace Vexo.Desktop.Services;

/// <summary>The menu's analytics buttons: events through the facade, the remote-configuration wait and a lookup.</summary>
internal sealed partial class DeveloperMenu
{
    private void SendAnalytics(Action<AnalyticsService> send)
    {
        if (_analytics is null)
        {
            Show("no analytics service");
            return;
        }

        send(_analytics);
        var events = AnalyticsSdk.SentEvents;
        Show(events.Count == 0 ? "nothing was sent" : Describe(events[^1]));
    }

    /// <summary>
    /// The value part is left out when the event has none: "sent a = 3 at 1.50 s" against "sent a
    /// at 1.50 s".
    /// </summary>
    private static string Describe(AnalyticsEvent e) =>
        string.Create(CultureInfo.InvariantCulture, $"sent {e.EventId}{(e.Value is { } v ? " = " + v.ToString(CultureInfo.InvariantCulture) : string.Empty)} at {e.GameTime:0.00} s");

    private IEnumerator WaitForRemoteConfig()
    {
        if (_analytics is null)
        {
            Show("no analytics service");
            yield break;
        }

        double start = World.Clock.ElapsedSeconds;
        Show("waiting for remote configuration...");
        yield return _analytics.RemoteConfigsReady();
        // Measured on the world's clock, so the figure is in game seconds. The routine resumes
        // here only once the yielded wait has ended.
        double waited = World.Clock.ElapsedSeconds - start;
        Show(string.Create(CultureInfo.InvariantCulture, $"wait ended after {waited:0.00} s; SDK ready = {AnalyticsSdk.IsRemoteConfigsReady()}"));
    }

    private void ReadRemoteConfig()
    {
        if (_analytics is null)
        {
            Show("no analytics service");
            return;
        }

        Show(RemoteWelcomeKey + " = \"" + _analytics.GetRemoteConfigValue(RemoteWelcomeKey, "(default)") + "\"");
    }
}
