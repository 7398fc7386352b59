using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>A medium-rectangle banner created once at a screen position, then shown and hidden.</summary>
public class MediationRectangleBannerAd(MediationSdk sdk) : VexoAbstractAd
{
    protected MediationSdk Sdk { get; } = sdk;

    protected virtual string LogTag => "[MediationRectangleBannerAd][" + AdUnitId + "] ";

    /// <summary>Creates the rectangle of <paramref name="adUnitId"/> at <paramref name="position"/>; it is hidden until shown.</summary>
    public void LoadAd(string adUnitId, AdPosition position)
    {
        AdUnitId = adUnitId;
        Sdk.CreateRectangle(adUnitId, position);
    }

    public override bool Show()
    {
        Call(WillShow);
        Sdk.ShowRectangle(AdUnitId);
        IsShow = true;
        return true;
    }

    public override void Hide()
    {
        Sdk.HideRectangle(AdUnitId);
        IsShow = false;
    }

    public override void DisposeAd()
    {
    }
}
