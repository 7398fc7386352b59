using Vexo.Sdks.Ads;

namespace Vexo.Game.Services.Ads;

/// <summary>A medium-rectangle banner created once at a screen position, then shown and hidden, through the SDK's rectangle calls.</summary>
public sealed class MediationRectangleBannerAd(MediationSdk sdk) : MediationBannerAd(sdk)
{
    protected override BannerFormat Format => BannerFormat.Rectangle;

    protected override string LogTag => "[MediationRectangleBannerAd][" + AdUnitId + "] ";
}
