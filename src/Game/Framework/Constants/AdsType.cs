namespace Vexo.Game.Framework.Constants;

/// <summary>The kind of an ad as analytics reports it.</summary>
public enum AdsType
{
    None = 0,
    Reward = 1,
    Interstitial = 2,
    Banner = 3,
    Rectangle = 4,
}
