namespace Vexo.Sdks.Ads;

/// <summary>Banners and rectangles: created once at a position, then shown and hidden; the network fills them on its own.</summary>
public sealed partial class MediationSdk
{
    /// <summary>Seconds before the network tries again to fill a banner it had no ad for.</summary>
    public const float BannerRetrySeconds = 30f;

    private readonly List<BannerAd> _banners = [];

    /// <summary>Every banner and rectangle created so far; draw those that are <see cref="BannerAd.IsVisible"/>.</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    public void CreateBanner(string unitId, AdPosition position) => Create(BannerFormat.Banner, unitId, position);

    public void ShowBanner(string unitId) => SetShown(BannerFormat.Banner, unitId, true);

    public void HideBanner(string unitId) => SetShown(BannerFormat.Banner, unitId, false);

    public void CreateRectangle(string unitId, AdPosition position) => Create(BannerFormat.Rectangle, unitId, position);

    public void ShowRectangle(string unitId) => SetShown(BannerFormat.Rectangle, unitId, true);

    public void HideRectangle(string unitId) => SetShown(BannerFormat.Rectangle, unitId, false);

    /// <summary>
    /// Creates the banner or rectangle of <paramref name="unitId"/> at <paramref name="position"/>, hidden. Creating
    /// it again moves it, hides it and asks for a fresh ad, as a new banner view would.
    /// </summary>
    public void Create(BannerFormat format, string unitId, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var banner = FindBanner(format, unitId);
        if (banner is null)
        {
            banner = new BannerAd(format, unitId, position);
            _banners.Add(banner);
        }

        banner.Position = position;
        banner.IsShown = false;
        banner.IsFilled = false;
        RequestFill(banner);
    }

    /// <summary>Shows or hides the banner or rectangle of <paramref name="unitId"/>; nothing when none was created.</summary>
    public void SetShown(BannerFormat format, string unitId, bool shown)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        if (FindBanner(format, unitId) is { } banner)
        {
            banner.IsShown = shown;
        }
    }

    /// <summary>The banner or rectangle of <paramref name="unitId"/>, or null when none was created.</summary>
    public BannerAd? FindBanner(BannerFormat format, string unitId)
    {
        foreach (var b in _banners)
        {
            if (b.Format == format && string.Equals(b.UnitId, unitId, StringComparison.Ordinal))
            {
                return b;
            }
        }

        return null;
    }

    private void RequestAllBanners()
    {
        foreach (var b in _banners)
        {
            RequestFill(b);
        }
    }

    // Before initialisation the request waits for it; an empty id or a refused key is never filled.
    private void RequestFill(BannerAd banner)
    {
        int request = ++banner.Request;
        if (!IsInitialized)
        {
            return;
        }

        Calls.After(Settings.LoadLatencySeconds, () =>
        {
            if (banner.Request != request || RequestError(banner.UnitId) != 0)
            {
                return;
            }

            if (Roll() < Settings.FillRate)
            {
                banner.IsFilled = true;
            }
            else
            {
                Calls.After(BannerRetrySeconds, () =>
                {
                    if (banner.Request == request)
                    {
                        RequestFill(banner);
                    }
                });
            }
        });
    }
}
