using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>A banner created once at a screen position, then shown and hidden.</summary>
public class MediationBannerAd(MediationSdk sdk) : VexoAbstractAd
{
    protected MediationSdk Sdk { get; } = sdk;

    /// <summary>The SDK format this unit places: a banner strip here, a rectangle in the rectangle unit.</summary>
    protected virtual BannerFormat Format => BannerFormat.Banner;

    protected virtual string LogTag => "[MediationBannerAd][" + AdUnitId + "] ";

    /// <summary>Creates the unit's ad of <paramref name="adUnitId"/> at <paramref name="position"/>; it is hidden until shown.</summary>
    public void LoadAd(string adUnitId, AdPosition position)
    {
        AdUnitId = adUnitId;
        Sdk.Create(Format, adUnitId, position);
    }

    public override bool Show()
    {
        Call(WillShow);
        Sdk.SetShown(Format, AdUnitId, true);
        IsShow = true;
        return true;
    }

    public override void Hide()
    {
        Sdk.SetShown(Format, AdUnitId, false);
        IsShow = false;
    }

    public override void DisposeAd()
    {
    }
}
