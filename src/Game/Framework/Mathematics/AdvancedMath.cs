using System.Numerics;

namespace Vexo.Game.Framework.Mathematics;

/// <summary>
/// Angle differences, frame-rate-independent approach of a value towards a target, and short number texts.
/// Single precision throughout; angles in radians.
/// </summary>
public static class AdvancedMath
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;
    private const float SnapDistance = 0.0001f;

    /// <summary>Scale names by thousands: index 1 is "Kilo", 2 "Million" and so on.</summary>
    public static readonly IReadOnlyList<string> LongScales = ["", "Kilo", "Million", "Billion", "Trillion", "Quadrillion", "Quintillion"];

    /// <summary>End − Start wrapped once into [−π, π]; a difference beyond 3π stays outside.</summary>
    public static float ShortestAngleDiff(float Start, float End)
    {
        float d = End - Start;
        if (d > Pi)
        {
            return d - TwoPi;
        }

        if (d < -Pi)
        {
            return d + TwoPi;
        }

        return d;
    }

    /// <summary>
    /// Moves <paramref name="current"/> the fraction deltaTime × interpSpeed (clamped to [0, 1]) of the way to
    /// <paramref name="target"/>. A speed of 0 or less jumps to the target.
    /// </summary>
    public static float InterpTo(float current, float target, float deltaTime, float interpSpeed)
    {
        if (interpSpeed <= 0f)
        {
            return target;
        }

        float dist = target - current;
        return Approach(current, target, dist, deltaTime, interpSpeed);
    }

    /// <summary>As the float <see cref="InterpTo(float, float, float, float)"/>, along the shorter way round; the result is not wrapped.</summary>
    public static float InterpToClosestAngle(float current, float target, float deltaTime, float interpSpeed)
    {
        if (interpSpeed <= 0f)
        {
            return target;
        }

        float dist = ShortestAngleDiff(current, target);
        return Approach(current, target, dist, deltaTime, interpSpeed);
    }

    public static Vector2 InterpTo(Vector2 current, Vector2 target, float deltaTime, float interpSpeed)
    {
        if (interpSpeed <= 0f)
        {
            return target;
        }

        var dist = target - current;
        if (MathF.Sqrt(dist.Length()) < SnapDistance)
        {
            return target;
        }

        return current + (dist * Alpha(deltaTime, interpSpeed));
    }

    public static Vector3 InterpTo(Vector3 current, Vector3 target, float deltaTime, float interpSpeed)
    {
        if (interpSpeed <= 0f)
        {
            return target;
        }

        var dist = target - current;
        if (MathF.Sqrt(dist.Length()) < SnapDistance)
        {
            return target;
        }

        return current + (dist * Alpha(deltaTime, interpSpeed));
    }

    /// <summary>Spherical interpolation by deltaTime × interpSpeed clamped to [0, 1]; no snap, a speed of 0 or less keeps <paramref name="current"/>.</summary>
    public static Quaternion InterpTo(Quaternion current, Quaternion target, float deltaTime, float interpSpeed) =>
        Quaternion.Normalize(Quaternion.Slerp(current, target, Alpha(deltaTime, interpSpeed)));

    /// <summary>"12.3K", "12.3M"...; with <paramref name="useFullScale"/> "12.345Kilo". Numbers below 1000 come back as they are.</summary>
    public static string NumToLongScale(int num, bool useFullScale = false)
    {
        string text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (num < 1000)
        {
            return text;
        }

        // A quarter of the digit count, not a third: seven-digit numbers stay in thousands (1234.6K).
        int index = (int)MathF.Floor(text.Length * 0.25f);
        float scaled = MathF.Pow(0.001f, index) * num;
        if (useFullScale)
        {
            return scaled.ToString(System.Globalization.CultureInfo.InvariantCulture) + LongScales[index];
        }

        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#.0}", scaled) + char.ToUpperInvariant(LongScales[index][0]);
    }

    private static float Approach(float current, float target, float dist, float deltaTime, float interpSpeed)
    {
        // The root of a negative distance is NaN and fails the test: only an approach from below snaps.
        if (MathF.Sqrt(dist) < SnapDistance)
        {
            return target;
        }

        return (dist * Alpha(deltaTime, interpSpeed)) + current;
    }

    private static float Alpha(float deltaTime, float interpSpeed) => Math.Clamp(deltaTime * interpSpeed, 0f, 1f);
}
