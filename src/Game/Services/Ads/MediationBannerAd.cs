using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>A banner created once at a screen position, then shown and hidden.</summary>
public class MediationBannerAd(MediationSdk sdk) : VexoAbstractAd
{
    protected MediationSdk Sdk { get; } = sdk;

    protected virtual string LogTag => "[MediationBannerAd][" + AdUnitId + "] ";

    /// <summary>Creates the banner of <paramref name="adUnitId"/> at <paramref name="position"/>; it is hidden until shown.</summary>
    public void LoadAd(string adUnitId, AdPosition position)
    {
        AdUnitId = adUnitId;
        Sdk.CreateBanner(adUnitId, position);
    }

    public override bool Show()
    {
        Call(WillShow);
        Sdk.ShowBanner(AdUnitId);
        IsShow = true;
        return true;
    }

    public override void Hide()
    {
        Sdk.HideBanner(AdUnitId);
        IsShow = false;
    }

    public override void DisposeAd()
    {
    }
}
