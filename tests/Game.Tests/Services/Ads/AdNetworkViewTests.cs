/*
 * Checks how the ad network's view presents ads: a full-screen ad holding back game input, banners
 * placed on the screen, the drawing order of cards and banners, and the memory used while
 * following a video. The tests drive an SDK object on the host's simulated clock, so loading and
 * countdowns pass only as the host advances. Layout and clicks rely on a 1280 by 720 screen where
 * a test sets it, and the helpers at the end find drawn objects by name.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Scene;
using Vexo.Game.Services.Ads;
using Vexo.Game.Tests.InGame;
using Vexo.Sdks.Ads;

namespace Vexo.Game.Tests.Services.Ads;

public sealed class AdNetworkViewTests
{
    /// <summary>
    /// W is pressed once and never released, so the player standing still shows the block and the
    /// player moving again shows its end. The close button is tried twice: after about 1 second,
    /// when it must do nothing, and after about 2.1 seconds (1 + 0.5 + 0.6), when it must close the
    /// ad and report success once.
    /// </summary>
    [Fact]
    public void A_full_screen_ad_holds_the_game_input_until_its_close_button_is_clicked_after_the_countdown()
    {
        var host = IngameLevel.Load();
        Screen.SetSize(1280, 720);
        using var sdk = new MediationSdk(host.World.Clock, AdRig.Reliable);
        using var service = new AdService(sdk, host.World.Clock, host.World.Random);
        var view = AdNetworkView.Create(host.World, sdk);
        var answers = new List<string>();
        var clicks = new List<string>();
        sdk.Interstitials.Clicked.Subscribe(clicks.Add);
        service.LoadAdOnBoot();
        host.Advance(1);
        var player = host.World.FindFirst<PlayerCharacterVM>()!.Transform;

        service.ShowFullScreenAd(() => answers.Add("success"), () => answers.Add("failed"));
        host.Input.Press(Key.W);
        host.Advance(1);
        var held = player.Position;
        // The middle of the 1280 by 720 screen, which the ad covers; this is the one click the
        // network should report, since the close button's clicks must not add another.
        host.Input.Click(640f, 360f);
        Click(host, view.CloseButton);
        host.Advance(0.5);

        Assert.True(view.IsShowingFullScreen);
        Assert.True(host.World.Input.IsGameInputBlocked);
        Assert.Equal(held, player.Position);
        Assert.Equal([AdTestSettings.InterstitialId], clicks);
        Assert.Empty(answers);

        host.Advance(0.6);
        Click(host, view.CloseButton);
        host.Step();
        Assert.False(view.IsShowingFullScreen);
        Assert.Equal(["success"], answers);
        host.Advance(0.5);

        Assert.False(host.World.Input.IsGameInputBlocked);
        Assert.True(Vector3.Distance(held, player.Position) > 0.5f, "the held key moves the player again once the ad is closed");

        // Reloads the scene that is already active, to show that the view does not go with the
        // level's objects.
        host.World.Scenes.Load(host.World.Scenes.ActiveName);
        host.Step();
        Assert.True(Behaviour.IsAlive(view), "the view survives a scene load");
    }

    /// <summary>
    /// The expected corners follow from a 728 by 90 strip on a 1280 by 720 screen: centred left is
    /// (1280 - 728) / 2 = 276, right is 1280 - 728 = 552, bottom is 720 - 90 = 630 and middle is
    /// (720 - 90) / 2 = 315.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.BottomCenter, 276f, 630f)]
    [InlineData(AdPosition.TopLeft, 0f, 0f)]
    [InlineData(AdPosition.CenterRight, 552f, 315f)]
    public void A_shown_banner_is_drawn_as_a_strip_at_its_position_and_goes_when_hidden(AdPosition position, float left, float top)
    {
        using var rig = new AdRig().SdkStarted();
        var (sdk, view) = (rig.Sdk, NetworkView(rig));
        sdk.CreateBanner("strip", position);
        sdk.ShowBanner("strip");
        rig.Advance(1);

        var strip = BannerObject(rig.Host, "Banner ad");
        Assert.True(strip.SceneObject.IsActiveInTree);
        var rect = strip.GetScreenRect();
        Assert.Equal((left, top, 728f, 90f), (rect.X, rect.Y, rect.Width, rect.Height));

        sdk.HideBanner("strip");
        rig.Host.Step();
        Assert.False(strip.SceneObject.IsActiveInTree);
        Assert.False(view.IsShowingFullScreen);
    }

    /// <summary>
    /// The banner and rectangle are shown a second before the card, so the card has to come out on
    /// top of elements that were already there. A later index in the canvas elements is taken as
    /// drawn later, and so on top.
    /// </summary>
    [Theory]
    [InlineData(FullScreenAdKind.Interstitial)]
    [InlineData(FullScreenAdKind.Rewarded)]
    public void A_full_screen_card_is_drawn_over_the_banners_shown_before_it(FullScreenAdKind kind)
    {
        using var rig = new AdRig().SdkStarted();
        var (sdk, view) = (rig.Sdk, NetworkView(rig));
        var channel = kind == FullScreenAdKind.Rewarded ? sdk.Rewarded : sdk.Interstitials;
        channel.Load("full");
        sdk.CreateBanner("strip", AdPosition.BottomCenter);
        sdk.CreateRectangle("box", AdPosition.BottomCenter);
        sdk.ShowBanner("strip");
        sdk.ShowRectangle("box");
        rig.Advance(1);
        channel.Show("full");
        rig.Host.Step();

        Assert.True(view.IsShowingFullScreen);
        var elements = view.GetBehaviour<Canvas>()!.GetElements();
        int card = IndexOf(elements, "Full-screen ad");
        Assert.True(card > IndexOf(elements, "Banner ad"), "the card covers the banner");
        Assert.True(card > IndexOf(elements, "Rectangle ad"), "the card covers the rectangle");
    }

    /// <summary>
    /// The first round warms up: its video is followed for about 4.5 seconds and closed, so the
    /// countdown texts it needs already exist. The second round leaves its video open, and the 150
    /// steps after the loop are measured on it.
    /// </summary>
    [Fact]
    public void Following_a_rewarded_video_allocates_nothing_per_frame_once_its_texts_exist()
    {
        // A bare host without the level, so that game objects do not add allocations of their own
        // to the measurement.
        var host = new HeadlessHost();
        using var sdk = new MediationSdk(host.World.Clock, AdRig.Reliable);
        AdNetworkView.Create(host.World, sdk);
        sdk.SetAccountKey(AdTestSettings.SdkKey);
        sdk.StartInitialization();
        host.Advance(0.5);
        for (int round = 0; round < 2; round++)
        {
            // The first video, watched to its end, makes every countdown text; the second is measured.
            sdk.Rewarded.Load("video");
            host.Advance(1);
            sdk.Rewarded.Show("video");
            host.Step(2);
            if (round == 0)
            {
                host.Advance(4.5);
                sdk.Showing!.Close();
                host.Step();
            }
        }

        // This counter covers the current thread only, so the steps must run on the test's own
        // thread, as they do here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Sets the screen size first, because the expected rectangles are worked out for 1280 by 720.
    /// </summary>
    private static AdNetworkView NetworkView(AdRig rig)
    {
        Screen.SetSize(1280, 720);
        return AdNetworkView.Create(rig.Host.World, rig.Sdk);
    }

    /// <summary>
    /// Gives the first element with that name. A missing one throws instead of returning -1, since
    /// "card &gt; -1" would pass for a banner that was never drawn.
    /// </summary>
    private static int IndexOf(IReadOnlyList<Graphic> elements, string objectName)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i].SceneObject.Name == objectName)
            {
                return i;
            }
        }

        throw new InvalidOperationException(objectName + " is not drawn");
    }

    /// <summary>
    /// Searches only the direct children of the view's first child, in the first view the world
    /// finds, so it depends on that hierarchy and on a single view per world.
    /// </summary>
    private static RectTransform BannerObject(HeadlessHost host, string name)
    {
        var root = host.World.FindFirst<AdNetworkView>()!.Transform.Children[0];
        for (int i = 0; i < root.Children.Count; i++)
        {
            if (root.Children[i].SceneObject.Name == name)
            {
                return root.Children[i].SceneObject.GetBehaviour<RectTransform>()!;
            }
        }

        throw new InvalidOperationException(name + " not found below the view");
    }

    /// <summary>
    /// Clicks the button's centre, worked out from its rectangle at the time of the call: left 100
    /// and width 40 give x = 120. Callers step the host afterwards before checking the effect.
    /// </summary>
    private static void Click(HeadlessHost host, Button button)
    {
        var rect = button.GetBehaviour<RectTransform>()!.GetScreenRect();
        host.Input.Click(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }
}
