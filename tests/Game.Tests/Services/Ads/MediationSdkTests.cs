/*
 * Tests the simulated ad network directly through its channels, banners and settings file. Most
 * tests subscribe to a channel's events, load and show a unit, then advance the headless clock,
 * because results arrive as events after simulated delays. Fill and display rates are set to 0 or
 * 1 so that outcomes do not depend on chance. The last two tests need no clock: they read settings
 * from disk and check the fallback to defaults and its warning.
 */
using R3;
using Vexo.Engine.Hosting;
using Vexo.Testing;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Tests.Services.Ads;

public sealed class MediationSdkTests
{
    private const string Unit = "unit-a";

    /// <summary>
    /// Each row after the first breaks one condition: fill, initialisation, key or unit id. An
    /// expected error of 0 stands for a filled load.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, AdTestSettings.SdkKey, Unit, 0)]
    [InlineData(true, 0f, AdTestSettings.SdkKey, Unit, AdErrorCode.NoFill)]
    [InlineData(false, 1f, AdTestSettings.SdkKey, Unit, AdErrorCode.NotInitialized)]
    [InlineData(true, 1f, "short-key", Unit, AdErrorCode.InvalidKey)]
    [InlineData(true, 1f, AdTestSettings.SdkKey, "", AdErrorCode.InvalidUnitId)]
    public void A_load_is_answered_once_after_the_latency_with_an_ad_or_the_reason_there_is_none(bool initialise, float fillRate, string key, string unitId, int expectedError)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 0.05f });
        using var sdk = new MediationSdk(host.World.Clock, AdRig.Reliable with { FillRate = fillRate });
        var answers = new List<string>();
        sdk.Interstitials.Loaded.Subscribe(id => answers.Add("loaded " + id));
        sdk.Interstitials.LoadFailed.Subscribe(e => answers.Add("failed " + e.UnitId + " " + e.ErrorCode));
        sdk.SetAccountKey(key);
        if (initialise)
        {
            sdk.StartInitialization();
            host.Advance(0.25);
        }

        sdk.Interstitials.Load(unitId);
        // Repeated while the first request is still waiting; the single entry expected below shows
        // that the two share one answer.
        sdk.Interstitials.Load(unitId);
        // Just short of the 0.5 s latency. Even loads that are bound to fail, such as one with a
        // bad key, are not answered early.
        host.Advance(0.45);
        Assert.Empty(answers);

        host.Advance(1);
        Assert.Equal([expectedError == 0 ? "loaded " + unitId : "failed " + unitId + " " + expectedError], answers);
        Assert.Equal(expectedError == 0, sdk.Interstitials.IsReady(unitId));
    }

    [Fact]
    public void A_display_failure_spends_the_ad_and_says_so_and_showing_without_an_ad_fails_as_not_ready()
    {
        using var rig = new AdRig(AdRig.Reliable with { DisplayFailureRate = 1f }).Booted();
        var failures = new List<int>();
        rig.Sdk.Rewarded.FailedToDisplay.Subscribe(e => failures.Add(e.ErrorCode));
        rig.Sdk.Rewarded.Load(Unit);
        rig.Advance(1);

        rig.Sdk.Rewarded.Show(Unit);
        // The first call has already used up the ad although it never appeared, so this one finds
        // none and reports not ready instead of a display failure.
        rig.Sdk.Rewarded.Show(Unit);
        rig.Advance(0.1);

        Assert.Equal([AdErrorCode.DisplayFailed, AdErrorCode.NotReady], failures);
        Assert.Null(rig.Sdk.Showing);
        Assert.False(rig.Sdk.Rewarded.IsReady(Unit));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_then_reports_hidden()
    {
        using var rig = new AdRig().Booted();
        var events = new List<string>();
        rig.Sdk.Interstitials.Displayed.Subscribe(id => events.Add("displayed"));
        rig.Sdk.Interstitials.Hidden.Subscribe(id => events.Add("hidden"));
        rig.Sdk.Interstitials.Load(Unit);
        rig.Advance(1);
        rig.Sdk.Interstitials.Show(Unit);
        var ad = rig.Sdk.Showing!;
        // Half of the 2 s countdown, which leaves one second and makes Close refuse.
        rig.Advance(1);

        Assert.Equal(FullScreenAdKind.Interstitial, ad.Kind);
        Assert.Equal(1, ad.SecondsLeft);
        Assert.False(ad.Close());
        // Brings the total to 2.05 s, just past the countdown.
        rig.Advance(1.05);
        Assert.True(ad.Close());
        // An ad closes once. A second call returns false and, as the event list shows, adds no
        // second hidden event.
        Assert.False(ad.Close());
        Assert.Null(rig.Sdk.Showing);
        rig.Advance(0.1);

        Assert.Equal(["displayed", "hidden"], events);
    }

    /// <summary>
    /// The video lasts 4 s, so 4.1 s earns the reward and 2 s does not.
    /// </summary>
    [Theory]
    [InlineData(4.1, true)]
    [InlineData(2.0, false)]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end(double watched, bool rewarded)
    {
        using var rig = new AdRig(AdRig.Reliable with { RewardLabel = "gems", RewardAmount = 5 }).Booted();
        var grants = new List<AdRewardGrant>();
        rig.Sdk.Rewarded.RewardReceived.Subscribe(grants.Add);
        rig.Sdk.Rewarded.Load(Unit);
        rig.Advance(1);
        rig.Sdk.Rewarded.Show(Unit);
        var ad = rig.Sdk.Showing!;

        rig.Advance(watched);
        // Holds in both rows: a video may be closed halfway, and leaving early costs the reward
        // rather than being refused.
        Assert.True(ad.CanClose);
        ad.Close();
        // Long enough to catch a grant that arrives late or twice.
        rig.Advance(5);

        Assert.Equal(rewarded, ad.IsRewardEarned);
        // Compared by value, so the label and amount must be the ones given in the settings above.
        Assert.Equal(rewarded ? [new AdRewardGrant(Unit, new AdReward("gems", 5))] : [], grants);
    }

    [Fact]
    public void Banners_created_before_initialisation_fill_after_it_and_an_empty_id_never_fills()
    {
        using var rig = new AdRig();
        rig.Sdk.CreateBanner(Unit, AdPosition.BottomCenter);
        rig.Sdk.CreateRectangle(string.Empty, AdPosition.Center);
        rig.Sdk.ShowBanner(Unit);
        rig.Sdk.ShowRectangle(string.Empty);
        // Without initialisation the banner stays unseen however long the wait, even though it was
        // asked to show.
        rig.Advance(2);
        Assert.False(rig.Sdk.Banners[0].IsVisible);

        rig.Sdk.SetAccountKey(AdTestSettings.SdkKey);
        rig.Sdk.StartInitialization();
        rig.Advance(1);

        // ShowBanner is not called again after initialisation, so the earlier request must have
        // been kept until the banner filled.
        Assert.True(rig.Sdk.Banners[0].IsVisible);
        // Banners are listed in the order they were created, so index 1 is the rectangle with the
        // empty id.
        Assert.False(rig.Sdk.Banners[1].IsFilled);
        rig.Sdk.HideBanner(Unit);
        Assert.False(rig.Sdk.Banners[0].IsVisible);
    }

    /// <summary>
    /// A null text means that no file is written. Names are case-sensitive, so "fillrate" is
    /// unknown, and one bad entry is enough to give the defaults.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ \"fillRate\": ", "not valid JSON (line 1")]
    [InlineData("{ \"fillRate\": 1.5 }", "\"fillRate\": expected a number from 0 to 1, got 1.5")]
    [InlineData("{ \"rewardAmount\": 2.5 }", "\"rewardAmount\": expected a whole number")]
    [InlineData("{ \"fillrate\": 0.5 }", "\"fillrate\": unknown setting")]
    [InlineData("[ 1 ]", "expected an object of settings")]
    public void A_missing_or_damaged_network_file_gives_the_defaults_and_one_warning_that_says_where(string? text, string expected)
    {
        // A fresh name for each row keeps test runs from sharing a file and makes sure the null
        // row finds none.
        string path = Path.Combine(Path.GetTempPath(), "vexo-ads-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            if (text is not null)
            {
                File.WriteAllText(path, text);
            }

            var settings = AdNetworkSettings.Load(path, out string? warning);

            // Holds through value equality: the loaded settings must match a newly built default
            // in every compared property.
            Assert.Equal(new AdNetworkSettings(), settings);
            Assert.NotNull(warning);
            Assert.StartsWith(path + ": ", warning, StringComparison.Ordinal);
            Assert.Contains(expected, warning, StringComparison.Ordinal);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the row that wrote none passes
            // through here as well.
            File.Delete(path);
        }
    }

    [Fact]
    public void The_shipped_network_file_reads_without_a_warning()
    {
        var settings = AdNetworkSettings.Load(Repository.Content(AdNetworkSettings.FileName), out string? warning);

        // Checked first because a file that cannot be read also yields usable defaults; only the
        // missing warning shows that the values came from the file.
        Assert.Null(warning);
        Assert.InRange(settings.FillRate, 0.5f, 1f);
    }
}
