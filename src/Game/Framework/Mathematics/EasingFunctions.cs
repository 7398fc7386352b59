/*
 * Turns linear progress into eased progress through pure functions that share only constants. In
 * most families the In curve holds the shape and the other two call it, so editing it changes all
 * three. Elastic and Bounce start from Out instead, and Sine writes each curve in closed form.
 */
namespace Vexo.Game.Framework.Mathematics;

/// <summary>
/// Easing curves of t (0 to 1 in the ordinary range, not clamped). Out(t) = 1 − In(1 − t); InOut takes In(2t) / 2
/// below t = 0.5 and 1 − In(2(1 − t)) / 2 from there on. Elastic and Bounce are built from their Out curves.
/// </summary>
public static class EasingFunctions
{
    private const float Pi = 3.1415927f;
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Equals 2.75 squared, so the first bounce arc reaches exactly 1 at t = 1 / 2.75.
    /// </summary>
    private const float BounceK = 7.5625f;

    public static float Linear(float t) => t;

    public static float InQuad(float t) => t * t;

    public static float OutQuad(float t) => 1f - InQuad(1f - t);

    /// <summary>
    /// Both halves meet at 0.5. For example, t = 0.25 gives 0.25 / 2 = 0.125 and t = 0.75 gives 1 −
    /// 0.125 = 0.875.
    /// </summary>
    public static float InOutQuad(float t) => t < 0.5f ? InQuad(2f * t) / 2f : 1f - (InQuad(2f * (1f - t)) / 2f);

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t) => 1f - InCubic(1f - t);

    public static float InOutCubic(float t) => t < 0.5f ? InCubic(2f * t) / 2f : 1f - (InCubic(2f * (1f - t)) / 2f);

    public static float InQuart(float t) => t * t * t * t;

    public static float OutQuart(float t) => 1f - InQuart(1f - t);

    public static float InOutQuart(float t) => t < 0.5f ? InQuart(2f * t) / 2f : 1f - (InQuart(2f * (1f - t)) / 2f);

    public static float InQuint(float t) => t * t * t * t * t;

    public static float OutQuint(float t) => 1f - InQuint(1f - t);

    public static float InOutQuint(float t) => t < 0.5f ? InQuint(2f * t) / 2f : 1f - (InQuint(2f * (1f - t)) / 2f);

    public static float InSine(float t) => (float)(1.0 - Math.Cos(t * (double)Pi / 2.0));

    public static float OutSine(float t) => (float)Math.Sin(t * (double)Pi / 2.0);

    public static float InOutSine(float t) => (float)(-(Math.Cos((double)Pi * t) - 1.0) / 2.0);

    /// <summary>
    /// Starts at 2^−10, about 0.00098, rather than 0; OutExpo accordingly ends at about 0.99902.
    /// </summary>
    public static float InExpo(float t) => (float)Math.Pow(2.0, 10.0 * (t - 1.0));

    public static float OutExpo(float t) => 1f - InExpo(1f - t);

    public static float InOutExpo(float t) => t < 0.5f ? InExpo(2f * t) / 2f : 1f - (InExpo(2f * (1f - t)) / 2f);

    /// <summary>
    /// A t beyond 1 makes the root's operand negative and the result NaN, where the polynomial
    /// curves merely overshoot.
    /// </summary>
    public static float InCirc(float t) => 1f - MathF.Sqrt(1f - (t * t));

    public static float OutCirc(float t) => 1f - InCirc(1f - t);

    public static float InOutCirc(float t) => t < 0.5f ? InCirc(2f * t) / 2f : 1f - (InCirc(2f * (1f - t)) / 2f);

    public static float InElastic(float t) => 1f - OutElastic(1f - t);

    /// <summary>Period 0.3, shifted by a quarter period.</summary>
    public static float OutElastic(float t)
    {
        const double period = 0.3;
        const double shift = period / 4.0;
        // The shift puts the sine at −1 when t = 0, so the curve starts at 0. It swings to about
        // 1.354 at t = 0.15 and ends near 1.0005.
        return (float)((Math.Pow(2.0, -10.0 * t) * Math.Sin((t - shift) * (2.0 * Pi) / period)) + 1.0);
    }

    public static float InOutElastic(float t) => t < 0.5f ? InElastic(2f * t) / 2f : 1f - (InElastic(2f * (1f - t)) / 2f);

    /// <summary>
    /// Negative until t is about 0.63, with a dip of about −0.1 near t = 0.42; a larger
    /// BackOvershoot deepens it.
    /// </summary>
    public static float InBack(float t) => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot);

    public static float OutBack(float t) => 1f - InBack(1f - t);

    public static float InOutBack(float t) => t < 0.5f ? InBack(2f * t) / 2f : 1f - (InBack(2f * (1f - t)) / 2f);

    public static float InBounce(float t) => 1f - OutBounce(1f - t);

    /// <summary>
    /// Four parabolas that meet at height 1. Each offset is the arc's lowest point and depends on
    /// the arc's width: the second spans 0.5 / 2.75 either side of its centre, and 0.25 + 0.75 = 1.
    /// Changing one number alone makes the curve jump.
    /// </summary>
    public static float OutBounce(float t)
    {
        if (t < 1f / 2.75f)
        {
            return BounceK * t * t;
        }

        if (t < 2f / 2.75f)
        {
            float u = t - (1.5f / 2.75f);
            return (BounceK * u * u) + 0.75f;
        }

        if (t < 2.5 / 2.75)
        {
            float u = t - (2.25f / 2.75f);
            return (BounceK * u * u) + 0.9375f;
        }

        // Also takes every t above 1, where the result climbs past 1.
        float w = t - (2.625f / 2.75f);
        return (BounceK * w * w) + 0.984375f;
    }

    public static float InOutBounce(float t) => t < 0.5f ? InBounce(2f * t) / 2f : 1f - (InBounce(2f * (1f - t)) / 2f);
}
