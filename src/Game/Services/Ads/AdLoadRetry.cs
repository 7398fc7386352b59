namespace Vexo.Game.Services.Ads;

/// <summary>The back-off of the full-screen units: after the n-th failed load in a row, wait 2^min(6, n) seconds.</summary>
public static class AdLoadRetry
{
    public const int MaxExponent = 6;

    public static float DelaySeconds(int retryAttempt) => 1 << Math.Clamp(retryAttempt, 0, MaxExponent);
}
