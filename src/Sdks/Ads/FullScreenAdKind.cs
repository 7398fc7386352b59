/*
 * Tells the interstitial channel of MediationSdk from the rewarded one.
 */
namespace Vexo.Sdks.Ads;

public enum FullScreenAdKind
{
    Interstitial,
    Rewarded,
}
