/*
 * Builds the interface objects that the other half of the class updates each frame. Create makes
 * the root, hands it the SDK and runs Build once, which lays out the banner layer and the hidden
 * full-screen card and stores the parts that change in fields. BuildBanner runs later, from
 * RefreshBanners, once for each banner the SDK has gained since the last refresh. Clicks on the
 * card go to OnAdClicked and OnCloseClicked, which pass them to the ad being shown; colours, texts
 * and visibility are then set by RefreshFullScreen.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;
using static Vexo.Engine.UI.UiParts;

namespace Vexo.Sdks.Ads;

/// <summary>The view's objects: one overlay canvas above every other, a card for full-screen ads and a strip or box per banner.</summary>
public sealed partial class AdNetworkView
{
    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.94f);
    private static readonly Color CardColor = new(0.97f, 0.97f, 0.99f);
    private static readonly Color InterstitialBand = new(0.95f, 0.45f, 0.18f);
    /// <summary>
    /// Also colours the band of a rectangle ad in BuildBanner.
    /// </summary>
    private static readonly Color RewardedBand = new(0.45f, 0.28f, 0.85f);
    private static readonly Color Ink = new(0.12f, 0.14f, 0.2f);
    private static readonly Color MutedInk = new(0.42f, 0.45f, 0.52f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color ActionGreen = new(0.16f, 0.68f, 0.36f);
    private static readonly Color ButtonDark = new(0.1f, 0.12f, 0.17f, 0.92f);
    private static readonly Color BannerColor = new(0.15f, 0.19f, 0.29f);
    /// <summary>
    /// Both sizes are in canvas units at the 1280 x 720 reference, so they scale with the screen.
    /// </summary>
    private static readonly Vector2 BannerSize = new(728f, 90f);
    private static readonly Vector2 RectangleSize = new(300f, 250f);

    /// <summary>
    /// Build assigns this field and those below before Create returns; Refresh uses them without
    /// null checks, so a view has to come from Create.
    /// </summary>
    private SceneObject _bannerLayer = null!;
    private SceneObject _card = null!;
    private Image _band = null!;
    private Text _title = null!;
    private Text _body = null!;
    private Text _status = null!;
    private Text _reward = null!;
    /// <summary>
    /// Active for rewarded videos only; RefreshFullScreen switches it when the shown ad changes.
    /// </summary>
    private SceneObject _progress = null!;
    private Image _progressFill = null!;
    /// <summary>
    /// Active exactly while CloseButton is not, as the two share one place.
    /// </summary>
    private SceneObject _countdown = null!;
    private Text _countdownText = null!;

    /// <summary>The full-screen ad's close button (shown once the ad can be closed).</summary>
    public Button CloseButton { get; private set; } = null!;

    /// <summary>The advert itself on the full-screen card; a click on it is the ad's click.</summary>
    public Button AdButton { get; private set; } = null!;

    /// <summary>Makes the view of <paramref name="sdk"/> in <paramref name="world"/>; it lives across scene loads.</summary>
    public static AdNetworkView Create(World world, MediationSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(sdk);
        var root = world.CreateObject("Ad network");
        var view = root.AddBehaviour<AdNetworkView>();
        // Set before the view is returned because the frame hook reads the SDK's banners and shown
        // ad through it.
        view._sdk = sdk;
        view.Build(root);
        root.KeepAcrossSceneLoads();
        return view;
    }

    /// <summary>
    /// The position is an offset from the parent's centre with y pointing up, so (0, 30) sits 30
    /// units above the middle.
    /// </summary>
    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, string value, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        AddText(Centred(parent.Transform, name, position, size), value, fontSize, color, alignment);

    private void Build(SceneObject root)
    {
        root.AddBehaviour<RectTransform>();
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddBehaviour<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        // Weighs width and height equally against the reference; a 2560 x 1440 screen draws
        // everything at twice the size.
        scaler.MatchWidthOrHeight = 0.5f;

        // Banners live in a layer made before the card, so a full-screen card always covers them.
        _bannerLayer = Filling(root.Transform, "Banners");

        // The backdrop takes every click that misses the card's buttons, so nothing behind it is clicked.
        _card = Filling(root.Transform, "Full-screen ad");
        AddImage(_card, Backdrop);

        var panel = Centred(_card.Transform, "Card", new Vector2(0f, -10f), new Vector2(820f, 440f));
        AddImage(panel, CardColor);
        // The whole panel is the advert's button. The images laid on it are made with takesClicks
        // false, so a tap on the band, the progress bar or the call to action still counts as a
        // click on the ad.
        AdButton = panel.AddBehaviour<Button>();
        AdButton.AddListener(OnAdClicked);
        // Anchored along the panel's top edge, so the size adds 0 to the panel's width and gives a
        // height of 150. The panel spans y from -220 to 220, so the band ends at 70, just where
        // the body text's box begins.
        var band = Child(panel.Transform, "Band", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 150f));
        _band = AddImage(band, InterstitialBand, takesClicks: false);
        // Stretched over the band, so a negative size shrinks it: 44 less in width with a 22
        // offset leaves 22 free on each side, and 28 less in height leaves 14 above and below.
        AddText(Child(band.Transform, "Tag", Vector2.Zero, Vector2.One, new Vector2(0f, 1f), new Vector2(22f, -14f), new Vector2(-44f, -28f)), "TEST AD  ·  simulated ad network", 15f, new Color(1f, 1f, 1f, 0.85f), TextAlignment.UpperLeft);
        _title = AddText(Child(band.Transform, "Title", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -12f), new Vector2(-44f, -40f)), string.Empty, 42f, Color.White);
        _title.Outline = true;
        _body = Label(panel, "Body", new Vector2(0f, 30f), new Vector2(740f, 80f), string.Empty, 22f, Ink);
        _reward = Label(panel, "Reward", new Vector2(0f, -28f), new Vector2(740f, 50f), string.Empty, 34f, Gold);
        _reward.Outline = true;
        _status = Label(panel, "Status", new Vector2(0f, -76f), new Vector2(740f, 30f), string.Empty, 18f, MutedInk);

        _progress = Centred(panel.Transform, "Progress", new Vector2(0f, -108f), new Vector2(720f, 16f));
        AddImage(_progress, new Color(0.82f, 0.84f, 0.88f), takesClicks: false);
        var fill = Filling(_progress.Transform, "Fill");
        _progressFill = AddImage(fill, Gold, takesClicks: false);
        // As a filled image it draws only the share in FillAmount, which RefreshFullScreen sets
        // from the ad's progress: 0.25 covers 180 of the 720 units.
        _progressFill.Type = ImageType.Filled;
        _progressFill.FillMethod = FillMethod.Horizontal;

        var action = Centred(panel.Transform, "Call to action", new Vector2(0f, -164f), new Vector2(260f, 52f));
        AddImage(action, ActionGreen, takesClicks: false);
        AddText(action, "Learn more", 22f, Color.White);

        // Top right of the screen, where a player looks for it; the countdown sits in its place until it may be used.
        var corner = new Vector2(1f, 1f);
        // A child of the card rather than of the panel, so closing is not also a click on the ad.
        var close = Child(_card.Transform, "Close", corner, corner, corner, new Vector2(-24f, -24f), new Vector2(168f, 52f));
        AddImage(close, ButtonDark);
        AddText(close, "Close  \u00d7", 22f, Color.White);
        CloseButton = close.AddBehaviour<Button>();
        CloseButton.AddListener(OnCloseClicked);
        _countdown = Child(_card.Transform, "Countdown", corner, corner, corner, new Vector2(-24f, -24f), new Vector2(168f, 52f));
        AddImage(_countdown, new Color(0.1f, 0.12f, 0.17f, 0.6f));
        _countdownText = AddText(_countdown, string.Empty, 20f, new Color(1f, 1f, 1f, 0.75f));
        // RefreshFullScreen switches the card only when the shown ad changes, and both sides start
        // as null, so without this an empty card would stay up until the first ad had come and
        // gone.
        _card.SetActive(false);
    }

    /// <summary>
    /// Makes the objects for one banner. RefreshBanners appends the result to its list, keeping the
    /// views in the same order as the SDK's banners, and sets their visibility straight afterwards.
    /// </summary>
    private BannerView BuildBanner(BannerAd ad)
    {
        bool rectangle = ad.Format == BannerFormat.Rectangle;
        var size = rectangle ? RectangleSize : BannerSize;
        // The centre is only a starting place: the new view's Position is null, so the first
        // refresh that finds the ad visible moves anchors and pivot to the ad's own position.
        var obj = Centred(_bannerLayer.Transform, rectangle ? "Rectangle ad" : "Banner ad", Vector2.Zero, size);
        AddImage(obj, rectangle ? CardColor : BannerColor);
        var badge = Child(obj.Transform, "Badge", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -10f), new Vector2(40f, 24f));
        AddImage(badge, Gold, takesClicks: false);
        AddText(badge, "AD", 15f, Ink);
        if (rectangle)
        {
            var band = Child(obj.Transform, "Band", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 96f));
            AddImage(band, RewardedBand, takesClicks: false);
            // The badge was made before the band, which would otherwise be drawn over it. The two
            // parents share their top left corner, where the badge is anchored.
            badge.Transform.SetParent(band.Transform);
            // The band covers the top 96 of 250 units, y from 29 to 125, so this title, from 30 to
            // 70, lies inside it.
            Label(obj, "Title", new Vector2(0f, 50f), new Vector2(280f, 40f), "Test rectangle", 26f, Color.White).Outline = true;
            Label(obj, "Body", new Vector2(0f, -30f), new Vector2(280f, 60f), "A 300 \u00d7 250 advert\nfrom the simulated network", 16f, Ink);
            var action = Centred(obj.Transform, "Call to action", new Vector2(0f, -90f), new Vector2(180f, 40f));
            AddImage(action, ActionGreen, takesClicks: false);
            AddText(action, "Learn more", 17f, Color.White);
        }
        else
        {
            Label(obj, "Title", new Vector2(30f, 14f), new Vector2(560f, 34f), "Test banner", 26f, Color.White, TextAlignment.MiddleLeft);
            Label(obj, "Body", new Vector2(30f, -18f), new Vector2(560f, 26f), "A 728 \u00d7 90 advert from the simulated ad network", 16f, new Color(0.78f, 0.82f, 0.9f), TextAlignment.MiddleLeft);
            // Anchored to the middle of the strip's right edge, 18 units in from it.
            var action = Child(obj.Transform, "Call to action", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(130f, 44f));
            AddImage(action, ActionGreen, takesClicks: false);
            AddText(action, "Open", 19f, Color.White);
        }

        return new BannerView(ad, obj);
    }
}
