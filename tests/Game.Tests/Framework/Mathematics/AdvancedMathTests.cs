/*
 * Pins the numeric behaviour of AdvancedMath: angle differences, frame-step interpolation of
 * floats, vectors and rotations, and short number texts. The InterpTo overloads move by dt times
 * speed, limited to 1, but they differ at the edges. A speed of zero jumps to the target for
 * floats and vectors and stays put for rotations, and tiny gaps are treated differently by type
 * and direction. Changing one overload to match another would therefore break a test.
 */
using System.Numerics;
using Vexo.Game.Framework.Mathematics;

namespace Vexo.Game.Tests.Framework.Mathematics;

public sealed class AdvancedMathTests
{
    /// <summary>
    /// From 0.1 to 6.2 the raw difference 6.1 exceeds half a turn, so one full turn comes off and
    /// about -0.183 remains. From 0 to 10 the result is about 3.717, still more than half a turn,
    /// because only one turn is removed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 6.2f, 6.1f - 6.2831855f)]
    [InlineData(0f, 10f, 10f - 6.2831855f)]
    [InlineData(6.2f, 0.1f, -6.1f + 6.2831855f)]
    [InlineData(1f, 2f, 1f)]
    public void ShortestAngleDiff_wraps_once(float start, float end, float expected) =>
        Assert.Equal(expected, AdvancedMath.ShortestAngleDiff(start, end), 5);

    /// <summary>
    /// A step of 0.1 at speed 5 covers half the gap, and a step of 1 would cover five times the gap
    /// but is held at the target. Zero or negative speed returns the target at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.1f, 5f, 5f)]
    [InlineData(0f, 10f, 1f, 5f, 10f)]
    [InlineData(0f, 10f, 0.1f, 0f, 10f)]
    [InlineData(0f, 10f, 0.1f, -1f, 10f)]
    [InlineData(10f, 0f, 0.1f, 5f, 5f)]
    public void Float_InterpTo_moves_the_clamped_fraction(float current, float target, float dt, float speed, float expected) =>
        Assert.Equal(expected, AdvancedMath.InterpTo(current, target, dt, speed), 5);

    [Fact]
    public void Float_InterpTo_snaps_only_when_approaching_from_below()
    {
        // 1 + 5e-9 is 1 in single precision, so the tiny gap sits at 0.
        Assert.Equal(5e-9f, AdvancedMath.InterpTo(0f, 5e-9f, 0.5f, 1f));
        // Coming from above, the same gap is not snapped but halved, from 5e-9 to 2.5e-9.
        Assert.Equal(2.5e-9f, AdvancedMath.InterpTo(5e-9f, 0f, 0.5f, 1f));
    }

    [Fact]
    public void InterpToClosestAngle_goes_the_short_way_and_does_not_wrap()
    {
        float result = AdvancedMath.InterpToClosestAngle(6.2f, 0.1f, 0.5f, 1f);

        // The wrapped difference is about 0.183, and half of it gives about 6.292. That lies past
        // a full turn (6.283), so callers can receive angles outside the 0 to 2π range.
        Assert.Equal(6.2f + ((0.1f - 6.2f + 6.2831855f) * 0.5f), result, 5);
        Assert.True(result > 6.2f);
    }

    [Fact]
    public void Vector_InterpTo_snaps_within_a_tiny_length_and_otherwise_moves_each_component()
    {
        Assert.Equal(new Vector3(5f, -5f, 2f), AdvancedMath.InterpTo(Vector3.Zero, new Vector3(10f, -10f, 4f), 0.1f, 5f));
        // Zero speed means arrival at the target here, not standing still.
        Assert.Equal(new Vector2(3f, 4f), AdvancedMath.InterpTo(Vector2.Zero, new Vector2(3f, 4f), 0.1f, 0f));

        // A gap of length 5e-9 (root about 7e-5) snaps; one of 2e-8 (root about 1.4e-4) only halves.
        Assert.Equal(new Vector2(0f, 5e-9f), AdvancedMath.InterpTo(Vector2.Zero, new Vector2(0f, 5e-9f), 0.5f, 1f));
        Assert.Equal(new Vector3(5e-9f, 0f, 0f), AdvancedMath.InterpTo(Vector3.Zero, new Vector3(5e-9f, 0f, 0f), 0.5f, 1f));
        Assert.Equal(new Vector2(0f, 1e-8f), AdvancedMath.InterpTo(Vector2.Zero, new Vector2(0f, 2e-8f), 0.5f, 1f));
        Assert.Equal(new Vector3(1e-8f, 0f, 0f), AdvancedMath.InterpTo(Vector3.Zero, new Vector3(2e-8f, 0f, 0f), 0.5f, 1f));
    }

    [Fact]
    public void Rotation_InterpTo_keeps_the_current_rotation_at_zero_speed_and_clamps_the_factor()
    {
        var from = Quaternion.Identity;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        // Rotations differ from the other overloads: zero speed returns the starting value.
        Assert.Equal(from, AdvancedMath.InterpTo(from, to, 0.1f, 0f));
        // The factor 1 × 50 is limited to 1, so the result stops at the target instead of turning
        // beyond it.
        AssertRotation(to, AdvancedMath.InterpTo(from, to, 1f, 50f));
        AssertRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), AdvancedMath.InterpTo(from, to, 0.1f, 5f));
    }

    /// <summary>
    /// The scale index is the digit count divided by four, rounded down. Four to seven digits give
    /// 1 (K) and eight give 2 (M), which is why 999999 reads 1000.0K and 1234567 reads 1234.6K
    /// rather than 1.2M. The negative number comes back unscaled.
    /// </summary>
    [Theory]
    [InlineData(999, false, "999")]
    [InlineData(1000, false, "1.0K")]
    [InlineData(1500, false, "1.5K")]
    [InlineData(12345, false, "12.3K")]
    [InlineData(999999, false, "1000.0K")]
    [InlineData(1234567, false, "1234.6K")]
    [InlineData(12345678, false, "12.3M")]
    [InlineData(-5000, false, "-5000")]
    public void NumToLongScale_uses_a_quarter_of_the_digit_count(int num, bool full, string expected) =>
        Assert.Equal(expected, AdvancedMath.NumToLongScale(num, full));

    [Fact]
    public void NumToLongScale_with_the_full_scale_appends_the_scale_name()
    {
        string text = AdvancedMath.NumToLongScale(1500, useFullScale: true);

        Assert.StartsWith("1.5", text, StringComparison.Ordinal);
        Assert.EndsWith("Kilo", text, StringComparison.Ordinal);
        Assert.EndsWith("Million", AdvancedMath.NumToLongScale(12345678, useFullScale: true), StringComparison.Ordinal);
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute dot product is
    /// compared; it is 1 for equal unit rotations.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
