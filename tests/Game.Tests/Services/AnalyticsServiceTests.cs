/*
 * Checks the analytics service by what reaches the SDK behind it: the list of sent events, the
 * event log on disk and the remote configuration. The SDK is static, so each test configures it
 * with paths in its own temporary folder before it creates a service. Event times and
 * configuration delays follow the headless host's clock, which moves only when a test advances it.
 * Waiting for configuration is a routine, so those tests run it on an object in the host's world
 * and watch whether it is still running.
 */
using System.Collections;
using System.Text.Json;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Game.Framework.Constants;
using Vexo.Game.Services.Analytics;
using Vexo.Sdks.Analytics;

namespace Vexo.Game.Tests.Services;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vexo-analytics-").FullName;
    private readonly HeadlessHost _host = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The "events" folder is not created here, so reading this file also relies on the SDK having
    /// made the folder.
    /// </summary>
    private string EventsFile => Path.Combine(_folder, "events", "analytics.jsonl");

    private string ConfigFile => Path.Combine(_folder, "remote.json");

    /// <summary>
    /// Configure must run before the constructor so that the service starts on this test's paths
    /// and delay. With a null config no file is written, and the SDK is pointed at a path where
    /// nothing exists.
    /// </summary>
    private AnalyticsService Start(double delaySeconds = 0.5, string? config = null)
    {
        if (config is not null)
        {
            File.WriteAllText(ConfigFile, config);
        }

        AnalyticsSdk.Configure(new AnalyticsSdkSettings { EventLogPath = EventsFile, RemoteConfigPath = ConfigFile, RemoteConfigDelaySeconds = delaySeconds });
        return new AnalyticsService();
    }

    /// <summary>
    /// Fails when no event was sent, so a silent send cannot pass as a match.
    /// </summary>
    private static AnalyticsEvent LastEvent => AnalyticsSdk.SentEvents[^1];

    /// <summary>
    /// Four digits are a minimum width: 12 becomes 0012, while 12345 is kept whole. A minus sign is
    /// not counted, so -7 becomes -0007.
    /// </summary>
    [Theory]
    [InlineData(12, GameState.Clear, "Clear:0012")]
    [InlineData(3, GameState.Start, "Start:0003")]
    [InlineData(0, GameState.None, "None:0000")]
    [InlineData(12345, GameState.Play, "Play:12345")]
    [InlineData(-7, GameState.Lose, "Lose:-0007")]
    public void Game_states_are_sent_as_the_states_name_and_a_four_digit_order(int orderId, GameState state, string expected)
    {
        Start().SendGameState(orderId, state);

        Assert.Equal((expected, (float?)null), (LastEvent.EventId, LastEvent.Value));
    }

    [Fact]
    public void Ad_ids_name_the_ad_kind_and_the_stage()
    {
        var analytics = Start();

        analytics.SendShowAds(AdsType.Interstitial);
        analytics.SendShowAds(AdsType.Reward);
        analytics.SendShowInterStitialInStage(7);

        Assert.Equal(["Ads:Interstitial", "Ads:Reward", "Ads:Interstitial:0007"], AnalyticsSdk.SentEvents.Select(static e => e.EventId));
    }

    [Fact]
    public void A_valued_event_sends_the_number_and_a_malformed_number_sends_nothing()
    {
        var analytics = Start();

        analytics.SendEvent("Tutorial", "step", "4");
        // The number must be whole: "4.5" is dropped like "four", although the value that is sent
        // is a float.
        analytics.SendEvent("Tutorial", "step", "4.5");
        analytics.SendEvent("Tutorial", "step", "four");

        var only = Assert.Single(AnalyticsSdk.SentEvents);
        Assert.Equal(("Tutorial", (float?)4f), (only.EventId, only.Value));
    }

    [Fact]
    public void Every_event_is_one_json_line_with_its_game_time()
    {
        var analytics = Start();
        _host.Advance(1.5);

        analytics.SendEvent("Boot");
        analytics.SendEvent("Tap", "n", "3");

        var lines = File.ReadAllLines(EventsFile);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        // Compared to two decimals because the time is a sum of frame steps.
        Assert.Equal(1.5, first.RootElement.GetProperty("time").GetDouble(), 2);
        Assert.Equal("Boot", first.RootElement.GetProperty("event").GetString());
        // An event without a value leaves the property out instead of writing null, so readers of
        // the log must test for its presence.
        Assert.False(first.RootElement.TryGetProperty("value", out _));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(3, second.RootElement.GetProperty("value").GetDouble());
    }

    [Fact]
    public void Without_remote_configuration_the_wait_ends_two_seconds_after_it_started()
    {
        var analytics = Start(config: null);
        // Passes before the wait begins, to tell the two starting points apart: the routine must
        // still run 2.95 s after the service was made, because only 1.95 s of its own wait have
        // gone.
        _host.Advance(1);
        var routine = Run(analytics.RemoteConfigsReady());

        _host.Advance(1.95);
        Assert.True(routine.IsRunning);

        _host.Advance(0.1);
        Assert.False(routine.IsRunning);
        // The flag is also set by the timeout, so it means that waiting is over and not that
        // values arrived; the lookup below still returns its fallback.
        Assert.True(analytics.IsLoadRemoteConfig);
        Assert.Equal("fallback", analytics.GetRemoteConfigValue("welcome_text", "fallback"));
    }

    [Fact]
    public void Remote_configuration_ends_the_wait_when_it_arrives_and_then_answers_lookups()
    {
        var analytics = Start(delaySeconds: 0.5, config: """{ "welcome_text": "Hold the line!", "rate": 3, "on": true }""");
        // Asked before the 0.5 s delay has passed, so the file's value is not visible yet although
        // the file exists.
        Assert.Equal("fallback", analytics.GetRemoteConfigValue("welcome_text", "fallback"));
        var routine = Run(analytics.RemoteConfigsReady());

        _host.Advance(0.45);
        Assert.True(routine.IsRunning);
        _host.Advance(0.1);

        Assert.False(routine.IsRunning);
        Assert.Equal("Hold the line!", analytics.GetRemoteConfigValue("welcome_text", "fallback"));
        // Values that are not strings come back as their JSON text, so the number 3 reads as "3"
        // and true as "true".
        Assert.Equal("3", analytics.GetRemoteConfigValue("rate", "0"));
        Assert.Equal("true", analytics.GetRemoteConfigValue("on", "false"));
        Assert.Equal("fallback", analytics.GetRemoteConfigValue("absent", "fallback"));
    }

    [Fact]
    public void A_disposed_service_hears_no_more_configuration_and_its_timeout_is_cancelled()
    {
        var early = Start(delaySeconds: 0.5, config: """{ "on": true }""");
        var routine = Run(early.RemoteConfigsReady());
        early.Dispose();
        // Created after the first service is disposed, as a control: it receives the
        // configuration, which proves that the event was raised and that the disposed service did
        // not hear it.
        var late = new AnalyticsService();

        // Passes both the arrival at 0.5 s and the 2 s timeout, so either one would have ended the
        // disposed service's wait by now.
        _host.Advance(3);

        Assert.True(late.IsLoadRemoteConfig);
        Assert.False(early.IsLoadRemoteConfig);
        Assert.True(routine.IsRunning, "the disposed service's wait never times out");
    }

    [Fact]
    public void A_damaged_configuration_file_never_arrives_and_says_why_once()
    {
        var problems = new List<string>();
        File.WriteAllText(ConfigFile, "{ not json");
        // Configured directly because Start sets no problem callback. The 0.1 s delay is well
        // inside the one second advanced below.
        AnalyticsSdk.Configure(new AnalyticsSdkSettings { RemoteConfigPath = ConfigFile, RemoteConfigDelaySeconds = 0.1, ReportProblem = problems.Add });
        var analytics = new AnalyticsService();

        _host.Advance(1);

        Assert.False(AnalyticsSdk.IsRemoteConfigsReady());
        Assert.Equal("x", analytics.GetRemoteConfigValue("welcome_text", "x"));
        // Assert.Single returns the only message, so this checks both that there was one report
        // and that it names the file.
        Assert.Contains(ConfigFile, Assert.Single(problems), StringComparison.Ordinal);
    }

    /// <summary>
    /// A routine needs a behaviour to run on, so each call makes a new object for it; the routine
    /// then moves forward as the host advances.
    /// </summary>
    private Routine Run(IEnumerator routine) => _host.World.CreateObject("Runner").AddBehaviour<RoutineOwner>().StartRoutine(routine);

    /// <summary>
    /// Empty because the base class already provides StartRoutine; it only gives AddBehaviour a
    /// concrete type to create.
    /// </summary>
    private sealed class RoutineOwner : Behaviour
    {
    }
}
