/*
 * Drives the ad service inside AdRig's headless world, where time moves only when a test advances
 * it. A typical test boots the rig, requests an ad with two named callbacks, advances the clock
 * past a delay and closes the ad on screen. The callbacks add their names to one list, so
 * comparing that list checks which answer came, how often and in what order. Delays are bracketed
 * by asserting just before and just after the expected moment. The last test leaves the service
 * aside and checks how ad settings are read.
 */
using Vexo.Game.Framework.Constants;
using Vexo.Game.Services.Ads;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Tests.Services.Ads;

public sealed class AdServiceTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list starts empty for
    /// every theory row.
    /// </summary>
    private readonly List<string> _answers = [];

    /// <summary>
    /// Rolls run from 1 to 99, so rate 1 passes 99 of them, the same as rate 0.99. The 0.29 row
    /// guards the rounding: 0.29f is stored slightly below 0.29, so a product taken in double
    /// precision would floor to 28, while one rounded to float gives 29.
    /// </summary>
    [Theory]
    [InlineData(1f, 99)]
    [InlineData(0.5f, 50)]
    [InlineData(0.29f, 29)]
    [InlineData(0.01f, 1)]
    [InlineData(0.99f, 99)]
    [InlineData(0f, 0)]
    public void The_show_rate_gate_passes_floor_100_rate_of_the_99_rolls(float rate, int passes)
    {
        int count = 0;
        for (int roll = 1; roll <= 99; roll++)
        {
            count += AdService.PassesShowRate(roll, rate) ? 1 : 0;
        }

        Assert.Equal(passes, count);
    }

    [Fact]
    public void With_the_rate_0_every_interstitial_request_fails_at_once_and_nothing_is_shown()
    {
        // The interstitial is loaded before the rate drops to 0, so the failures below come from
        // the rate and not from a missing ad.
        using var rig = new AdRig().Booted();
        GlobalAd.SHOW_INTERSTICIAL_RATE = 0f;

        for (int i = 0; i < 5; i++)
        {
            rig.Service.ShowFullScreenAd(Answer("success"), Answer("failed"));
        }

        // The clock has not moved since the requests, so all five failures were answered inside
        // the calls themselves.
        Assert.Equal(["failed", "failed", "failed", "failed", "failed"], _answers);
        Assert.Null(rig.Sdk.Showing);
    }

    [Fact]
    public void Boot_initialises_the_sdk_with_consent_and_loads_only_the_interstitial()
    {
        using var rig = new AdRig();
        rig.Service.LoadAdOnBoot();
        Assert.False(rig.Service.IsMediationInitialized);

        // Initialisation takes 0.25 s and a load 0.5 s, so one second covers both even when they
        // run one after the other.
        rig.Advance(1);

        Assert.True(rig.Service.IsMediationInitialized);
        Assert.True(rig.Sdk.HasUserConsent);
        Assert.False(rig.Sdk.IsAgeRestrictedUser);
        Assert.Equal(AdTestSettings.InterstitialId, rig.Service.MediationInterstitialAdInstance.AdUnitId);
        Assert.True(rig.Service.MediationInterstitialAdInstance.IsReady);
        Assert.Equal(0, rig.Sdk.Rewarded.LoadRequestCount);
        Assert.Empty(rig.Sdk.Banners);
    }

    [Fact]
    public void An_interstitial_answers_success_when_dismissed_and_only_once()
    {
        using var rig = new AdRig().Booted();

        rig.Service.ShowFullScreenAd(Answer("success"), Answer("failed"));
        var ad = rig.Sdk.Showing;
        Assert.NotNull(ad);
        // This passes the 2 s close delay. The list is still empty afterwards because the answer
        // waits for the dismissal, not for the display or the countdown.
        rig.Advance(2.1);
        Assert.Empty(_answers);
        ad.Close();
        // The extra time delivers the dismissal and lets the 0.5 s reload finish, so the direct
        // Show below has an ad to display.
        rig.Advance(1);

        // The unit keeps its close callback; the next dismissal (an ad shown without the service) answers nothing more.
        rig.Service.MediationInterstitialAdInstance.Show();
        rig.Advance(2.1);
        rig.Sdk.Showing!.Close();
        rig.Advance(0.1);

        Assert.Equal(["success"], _answers);
    }

    /// <summary>
    /// The false row never boots, so there is no ad to show. The true row has a loaded ad whose
    /// display is certain to fail. Both must end in a single failure.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_interstitial_that_is_not_ready_or_fails_to_display_answers_failure_once(bool loaded)
    {
        using var rig = new AdRig(AdRig.Reliable with { DisplayFailureRate = 1f });
        if (loaded)
        {
            rig.Booted();
        }

        rig.Service.ShowFullScreenAd(Answer("success"), Answer("failed"));
        rig.Advance(1);

        Assert.Equal(["failed"], _answers);
        Assert.Null(rig.Sdk.Showing);
    }

    [Fact]
    public void Requests_while_a_full_screen_ad_is_up_fail_and_leave_that_ads_answer_alone()
    {
        using var rig = new AdRig().Booted();
        // With a video ready, its refusal below can only be caused by the interstitial already on
        // screen.
        LoadVideo(rig);
        rig.Service.ShowFullScreenAd(Answer("first success"), Answer("first failed"));
        var ad = rig.Sdk.Showing!;

        rig.Service.ShowFullScreenAd(Answer("second success"), Answer("second failed"));
        rig.Service.ShowRewardVideoAd(Answer("video success"), Answer("video failed"));
        rig.Advance(2.1);
        ad.Close();
        rig.Advance(0.5);

        // Both refusals come before the first ad's answer, which shows that they neither wait for
        // that ad nor replace its callbacks.
        Assert.Equal(["second failed", "video failed", "first success"], _answers);
    }

    [Fact]
    public void A_rewarded_video_before_initialisation_fails_once_a_little_later()
    {
        using var rig = new AdRig();

        // The failure is due between 0.25 s and 0.35 s after the request. The empty list at 0.25 s
        // rules out an answer given inside the call.
        rig.Service.ShowRewardVideoAd(Answer("success"), Answer("failed"));
        rig.Advance(0.25);
        Assert.Empty(_answers);
        rig.Advance(0.1);
        Assert.Equal(["failed"], _answers);

        rig.Advance(5);
        Assert.Equal(["failed"], _answers);
    }

    /// <summary>
    /// The video runs 4 s: 4.2 s of watching earns the reward, while 1 s closes it early and must
    /// answer failure.
    /// </summary>
    [Theory]
    [InlineData(4.2, "success")]
    [InlineData(1.0, "failed")]
    public void A_rewarded_video_answers_after_its_dismissal_by_whether_the_reward_was_granted(double watched, string expected)
    {
        using var rig = new AdRig().Booted();
        LoadVideo(rig);

        rig.Service.ShowRewardVideoAd(Answer("success"), Answer("failed"));
        var ad = rig.Sdk.Showing;
        Assert.NotNull(ad);
        rig.Advance(watched);
        ad.Close();
        // The answer trails the dismissal by between 0.25 s and 0.35 s, so callers must not expect
        // it as soon as the ad closes.
        rig.Advance(0.25);
        Assert.Empty(_answers);
        rig.Advance(0.1);

        Assert.Equal([expected], _answers);
        Assert.False(rig.Service.MediationVideoAdInstace.IsShow);
    }

    [Fact]
    public void A_rewarded_video_that_fails_to_display_answers_failure_and_a_later_load_failure_answers_nothing()
    {
        using var rig = new AdRig().Booted();
        LoadVideo(rig);
        // Changed only after the video has loaded: the ready ad now fails to display, and every
        // later load finds no fill.
        rig.Sdk.Settings = rig.Sdk.Settings with { DisplayFailureRate = 1f, FillRate = 0f };

        rig.Service.ShowRewardVideoAd(Answer("success"), Answer("failed"));
        // The reload fails at about 0.5 s, the retry 2 s later at about 3 s and the next, after 4
        // s, at about 7.5 s, so ten seconds hold several load failures that could wrongly answer
        // again.
        rig.Advance(10);

        // The reload after the failed display failed too, and its back-off reloads keep failing.
        Assert.True(rig.Service.MediationVideoAdInstace.RetryAttempt >= 2);
        Assert.Equal(["failed"], _answers);
    }

    [Fact]
    public void The_forced_success_switch_answers_success_only()
    {
        using var rig = new AdRig();
        GlobalAd.IS_FORCE_SUCCESE_VIDEO_AD = true;

        // Nothing was booted or loaded, so only the switch can produce this success, and it does
        // so before the clock moves.
        rig.Service.ShowRewardVideoAd(Answer("success"), Answer("failed"));
        Assert.Equal(["success"], _answers);
        rig.Advance(2);

        Assert.Equal(["success"], _answers);
    }

    [Fact]
    public void Banner_shows_wait_for_initialisation_and_the_rectangle_is_created_again_on_hide()
    {
        using var rig = new AdRig();
        rig.Service.MediationBannerAdInstance.LoadAd(GlobalMediation.BANNER_ID, AdPosition.BottomCenter);
        rig.Service.ShowBannerBottom(null);
        Assert.False(rig.Service.MediationBannerAdInstance.IsShow);

        rig.Booted();
        rig.Service.ShowBannerBottom(null);
        rig.Advance(1);
        Assert.True(rig.Sdk.FindBanner(BannerFormat.Banner, AdTestSettings.BannerId)!.IsVisible);
        rig.Service.HideBannerBottom();
        Assert.False(rig.Service.MediationBannerAdInstance.IsShow);

        // Nothing earlier in this test asks for the rectangle, so the hide call itself must leave
        // one that can be found and later shown.
        rig.Service.HideRectangleBanner();
        var rectangle = rig.Sdk.FindBanner(BannerFormat.Rectangle, AdTestSettings.RectangleId);
        Assert.NotNull(rectangle);
        Assert.Equal(AdPosition.BottomCenter, rectangle.Position);
        rig.Service.ShowRectangleBanner();
        rig.Advance(1);
        Assert.True(rectangle.IsVisible);
    }

    [Theory]
    [InlineData("VEXO_AD_SDK_KEY", AdTestSettings.SdkKey, true)]
    [InlineData("VEXO_AD_SDK_KEY", "too-short", false)]
    [InlineData("VEXO_AD_VIDEO_ID", "video_1-A", true)]
    [InlineData("VEXO_AD_VIDEO_ID", "has space", false)]
    public void Ad_settings_keep_well_formed_values_and_report_bad_ones_by_source_and_length_only(string variable, string value, bool usable)
    {
        // Attribute arguments must be constants, so each row passes the variable's name and it is
        // mapped back to its setting here.
        var setting = variable == BuildSettings.AdSdkKey.Variable ? BuildSettings.AdSdkKey : BuildSettings.AdVideoId;

        // The lookup answers for this one variable and the settings path does not exist, so the
        // result can come only from the row's value.
        string read = BuildSettings.Read(setting, out string? problem, name => name == variable ? value : null, "/nonexistent/build.settings.json");

        Assert.Equal(usable ? value : string.Empty, read);
        Assert.Equal(usable, problem is null);
        if (problem is not null)
        {
            Assert.Contains(variable, problem, StringComparison.Ordinal);
            Assert.Contains("got " + value.Length + " characters", problem, StringComparison.Ordinal);
            // A rejected value may be a key, so the message gives its length and must not repeat
            // it.
            Assert.DoesNotContain(value, problem, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Needs a booted rig, because a load before initialisation is answered with an error. Boot
    /// loads no video, so tests that show one call this first; one second covers the 0.5 s latency.
    /// </summary>
    private static void LoadVideo(AdRig rig)
    {
        rig.Service.MediationVideoAdInstace.LoadAd(GlobalMediation.VIDEO_AD_ID);
        rig.Advance(1);
    }

    private Action Answer(string name) => () => _answers.Add(name);
}
