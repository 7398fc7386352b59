using Vexo.Engine.Core;

namespace Vexo.Game.Services.Ads;

/// <summary>Settings of the advertising service. A fresh host puts them back to these values.</summary>
public static class GlobalAd
{
    private const float DefaultShowRate = 1f;

    static GlobalAd()
    {
        EngineStatics.Register(static () =>
        {
            SHOW_INTERSTICIAL_RATE = DefaultShowRate;
            IS_FORCE_SUCCESE_VIDEO_AD = false;
        });
    }

    /// <summary>Probability threshold, 0 to 1, of the interstitial gate: 1 always passes, 0 never.</summary>
    public static float SHOW_INTERSTICIAL_RATE { get; set; } = DefaultShowRate;

    /// <summary>Whether a failed rewarded video answers with success.</summary>
    public static bool IS_FORCE_SUCCESE_VIDEO_AD { get; set; }
}
