/*
 * Checks the interstitial and video units one level below the ad service: how they retry failed
 * loads, reload after an ad is spent and run their callbacks. Some tests build a unit of their own
 * on a rig where only the SDK was started, so the service's loads do not mix with theirs; others
 * take the service's units from a booted rig. Load request counts taken before and after a step
 * show whether a reload happened and on which side of a callback it fell. Waits are chosen to end
 * just after the event under test and before the next one.
 */
using R3;
using Vexo.Game.Services.Ads;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Tests.Services.Ads;

public sealed class AdUnitTests
{
    private const string Unit = "unit-a";

    [Fact]
    public void Failed_loads_back_off_2_4_8_seconds_and_a_success_resets_the_count()
    {
        // No latency: each reload fails at the moment it is made, so the gaps between failures are the waits.
        using var rig = new AdRig(AdRig.Reliable with { FillRate = 0f, LoadLatencySeconds = 0f }).SdkStarted();
        using var unit = new MediationInterstitialAd(rig.Sdk, rig.Host.World.Clock);
        // Subscribed before the first load, so the failure that starts the first wait is recorded
        // too.
        rig.Sdk.Interstitials.LoadFailed.Subscribe(rig, static (_, r) => r.Failures.Add(r.Time));
        unit.LoadAd(Unit);
        // Failures fall at about 0, 2, 6 and 14 s. Stopping at 14.1 s catches the fourth, which
        // gives three gaps and a count of 4.
        rig.Advance(14.1);

        Assert.Equal([2, 4, 8], Gaps(rig.Failures));
        Assert.Equal(4, unit.RetryAttempt);

        rig.Sdk.Settings = rig.Sdk.Settings with { FillRate = 1f };
        // The wait after a fourth failure is 16 s, so this just reaches the next retry, which now
        // fills and sets the count back to 0.
        rig.Advance(16);
        Assert.Equal(0, unit.RetryAttempt);
        Assert.True(unit.IsReady);

        rig.Sdk.Settings = rig.Sdk.Settings with { FillRate = 0f };
        // Shown through the channel rather than the unit; the unit still hears the dismissal and
        // reloads, and that load now fails.
        rig.Sdk.Interstitials.Show(Unit);
        rig.Advance(2.1);
        Assert.True(rig.Sdk.Showing!.Close());
        // Must come before the advance, which delivers the dismissal and the failed reload. The
        // gap of 2 s then proves a fresh start, since a count carried on from 4 would wait 32 s.
        rig.Failures.Clear();
        rig.Advance(2.1);
        Assert.Equal([2], Gaps(rig.Failures));
    }

    /// <summary>
    /// Six failures give 2^6 = 64 s. Seven would give 128 s and are held at 64, and the row of 40
    /// checks that a long run of failures does not overflow the result.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void The_wait_after_the_nth_failure_in_a_row_is_2_to_the_n_capped_at_64_seconds(int failures, float seconds) =>
        Assert.Equal(seconds, AdLoadRetry.DelaySeconds(failures));

    [Fact]
    public void Loading_twice_subscribes_once_so_a_failure_counts_once_and_schedules_one_retry()
    {
        using var rig = new AdRig(AdRig.Reliable with { FillRate = 0f }).Booted();
        var unit = rig.Service.MediationVideoAdInstace;
        int failedCalls = 0;
        unit.OnFailedToLoad = () => failedCalls++;

        unit.LoadAd(Unit);
        unit.LoadAd(Unit);
        rig.Advance(0.6);
        int loadsBefore = rig.Sdk.Rewarded.LoadRequestCount;
        // The failure came at 0.5 s, so the retry goes out at about 2.5 s and would be answered at
        // about 3 s. Stopping at 2.6 s sees the extra request but no second failure, which keeps
        // both counts at 1.
        rig.Advance(2);

        Assert.Equal(1, unit.RetryAttempt);
        Assert.Equal(1, failedCalls);
        Assert.Null(unit.OnFailedToLoad);
        Assert.Equal(loadsBefore + 1, rig.Sdk.Rewarded.LoadRequestCount);
    }

    [Fact]
    public void OnLoaded_runs_for_one_load_then_is_cleared()
    {
        using var rig = new AdRig().SdkStarted();
        using var unit = new MediationVideoAd(rig.Sdk, rig.Host.World.Clock);
        int loaded = 0;
        unit.OnLoaded = () => loaded++;

        unit.LoadAd(Unit);
        rig.Advance(1);
        ShowAndClose(rig, unit, 4.5);
        rig.Advance(1);

        Assert.Equal(1, loaded);
        // The ad loaded first has been spent, so a ready ad proves that a second load succeeded
        // without running the callback again.
        Assert.True(rig.Sdk.Rewarded.IsReady(Unit));
    }

    [Fact]
    public void The_interstitial_reloads_before_OnClosed_and_calls_it_on_every_dismissal_until_replaced()
    {
        using var rig = new AdRig().Booted();
        var unit = rig.Service.MediationInterstitialAdInstance;
        var channel = rig.Sdk.Interstitials;
        var loadsAtClose = new List<int>();
        // Records the request count at the moment of the callback: a count already one higher
        // means that the reload was made first.
        unit.OnClosed = () => loadsAtClose.Add(channel.LoadRequestCount);
        int loadsBefore = channel.LoadRequestCount;

        ShowAndClose(rig, unit, 2.1);
        rig.Advance(1);
        ShowAndClose(rig, unit, 2.1);

        Assert.Equal([loadsBefore + 1, loadsBefore + 2], loadsAtClose);
    }

    [Fact]
    public void The_video_calls_OnVideoAdClosed_before_it_reloads_and_reward_and_dismissal_call_their_own_callbacks()
    {
        using var rig = new AdRig().Booted();
        var unit = rig.Service.MediationVideoAdInstace;
        var channel = rig.Sdk.Rewarded;
        var calls = new List<string>();
        unit.OnVideoAdSucceeded = () => calls.Add("reward");
        // The reverse order from the interstitial: the count is still the old one here, and rises
        // only after this callback returns.
        unit.OnVideoAdClosed = () => calls.Add("closed at load " + channel.LoadRequestCount);
        unit.LoadAd(Unit);
        rig.Advance(1);
        int loads = channel.LoadRequestCount;

        Assert.True(unit.Show());
        Assert.True(unit.IsShow);
        rig.Advance(4.1);
        rig.Sdk.Showing!.Close();
        rig.Advance(0.1);

        Assert.Equal(["reward", "closed at load " + loads], calls);
        Assert.False(unit.IsShow);
        Assert.Equal(loads + 1, channel.LoadRequestCount);
    }

    [Fact]
    public void A_video_that_fails_to_display_reloads_and_reports_OnFailed_once()
    {
        using var rig = new AdRig().Booted();
        var unit = rig.Service.MediationVideoAdInstace;
        int failed = 0;
        unit.LoadAd(Unit);
        rig.Advance(1);
        // Set after the load, so the unit holds a ready ad and the failure happens at display.
        rig.Sdk.Settings = rig.Sdk.Settings with { DisplayFailureRate = 1f };
        unit.OnFailed = () => failed++;
        int loads = rig.Sdk.Rewarded.LoadRequestCount;

        // True means only that a ready ad was handed over for display; the failure arrives as a
        // later event, once the clock moves.
        Assert.True(unit.Show());
        rig.Advance(0.1);

        Assert.Equal(1, failed);
        Assert.Null(unit.OnFailed);
        Assert.False(unit.IsShow);
        Assert.Equal(loads + 1, rig.Sdk.Rewarded.LoadRequestCount);
    }

    [Fact]
    public void The_video_is_not_shown_without_a_ready_ad_though_WillShow_has_run()
    {
        using var rig = new AdRig().Booted();
        var unit = rig.Service.MediationVideoAdInstace;
        int willShow = 0;
        unit.WillShow = () => willShow++;

        // Boot loads no video, so there is nothing to show. WillShow has still run once, so it
        // must not be taken as proof that an ad will appear.
        Assert.False(unit.Show());
        Assert.Equal(1, willShow);
        Assert.False(unit.IsShow);
    }

    [Fact]
    public void Disposed_units_hear_no_more_SDK_events_and_their_retries_are_cancelled()
    {
        using var rig = new AdRig(AdRig.Reliable with { FillRate = 0f }).SdkStarted();
        var unit = new MediationInterstitialAd(rig.Sdk, rig.Host.World.Clock);
        unit.LoadAd(Unit);
        rig.Advance(0.6);
        Assert.Equal(1, unit.RetryAttempt);
        int loads = rig.Sdk.Interstitials.LoadRequestCount;

        unit.Dispose();
        // Far beyond the 2 s retry that was pending when the unit was disposed.
        rig.Advance(10);
        // This load also fails, after 0.5 s. A unit still listening would count it and reach 2,
        // while the request total may grow by this one call only.
        rig.Sdk.Interstitials.Load(Unit);
        rig.Advance(1);

        Assert.False(unit.IsSubscribed);
        Assert.Equal(1, unit.RetryAttempt);
        Assert.Equal(loads + 1, rig.Sdk.Interstitials.LoadRequestCount);
    }

    /// <summary>
    /// Frames of 0.05 s add up with small floating-point errors, so gaps are rounded to
    /// milliseconds to compare exactly. Fewer than two times give an empty list.
    /// </summary>
    private static List<double> Gaps(List<double> times)
    {
        var gaps = new List<double>();
        for (int i = 1; i < times.Count; i++)
        {
            gaps.Add(Math.Round(times[i] - times[i - 1], 3));
        }

        return gaps;
    }

    /// <summary>
    /// For an interstitial, the seconds must exceed its close delay, or Close returns false and the
    /// assertion fails. The last 0.1 s lets the dismissal reach the unit.
    /// </summary>
    private static void ShowAndClose(AdRig rig, VexoAbstractAd unit, double seconds)
    {
        Assert.True(unit.Show());
        var ad = rig.Sdk.Showing;
        Assert.NotNull(ad);
        rig.Advance(seconds);
        Assert.True(ad.Close());
        rig.Advance(0.1);
    }
}
