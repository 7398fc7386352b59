/*
 * Tests the easing curves as a set, looking them up by method name through reflection. General
 * rules run over the names: the end values, and how Out and InOut forms derive from the In form of
 * the same family. Fixed numbers then pin the In formulas themselves, since the derivation rules
 * alone would still hold if an In curve were wrong. A new curve is picked up by the end-value test
 * automatically but also changes the expected count.
 */
using Vexo.Game.Framework.Mathematics;

namespace Vexo.Game.Tests.Framework.Mathematics;

public sealed class EasingFunctionsTests
{
    /// <summary>
    /// Every public static method of EasingFunctions must take and return one float, and names must
    /// be unique; an overload or a helper with another signature makes this initialiser throw,
    /// which fails the tests that use it.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float>> Curves = typeof(EasingFunctions)
        .GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .ToDictionary(m => m.Name, m => m.CreateDelegate<Func<float, float>>());

    /// <summary>
    /// Sorted because reflection promises no order for methods.
    /// </summary>
    public static TheoryData<string> Names => [.. Curves.Keys.Order()];

    public static TheoryData<string> Families => ["Quad", "Cubic", "Quart", "Quint", "Sine", "Expo", "Circ", "Elastic", "Back", "Bounce"];

    /// <summary>
    /// Linear plus ten families in three forms (In, Out, InOut) makes 31.
    /// </summary>
    [Fact]
    public void There_are_thirty_one_curves() => Assert.Equal(31, Curves.Count);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_curve_runs_from_zero_to_one(string name)
    {
        var f = Curves[name];
        // Expo is 2^-10 off at its flat end; Elastic about 0.0005.
        float tolerance = name.Contains("Expo", StringComparison.Ordinal) ? 0.0010f
            : name.Contains("Elastic", StringComparison.Ordinal) ? 0.0006f
            : 1e-5f;

        Assert.InRange(f(0f), -tolerance, tolerance);
        Assert.InRange(f(1f), 1f - tolerance, 1f + tolerance);
    }

    [Fact]
    public void Expo_has_no_special_case_at_its_flat_end()
    {
        // The gap is 2^-10, about 0.00098, so the curve starts slightly above 0 and its mirror
        // ends slightly below 1.
        Assert.Equal(MathF.Pow(2f, -10f), EasingFunctions.InExpo(0f), 6);
        Assert.Equal(1f - MathF.Pow(2f, -10f), EasingFunctions.OutExpo(1f), 6);
    }

    /// <summary>
    /// At 0.3 the powers are easy to check by hand: 0.3² = 0.09 and 0.3³ = 0.027. InExpo gives
    /// 2^(10 × (0.3 - 1)) = 2^-7 = 0.0078125. Elastic and Back are already below zero there.
    /// </summary>
    [Theory]
    [InlineData(nameof(EasingFunctions.Linear), 0.3f)]
    [InlineData(nameof(EasingFunctions.InQuad), 0.09f)]
    [InlineData(nameof(EasingFunctions.InCubic), 0.027f)]
    [InlineData(nameof(EasingFunctions.InQuart), 0.0081f)]
    [InlineData(nameof(EasingFunctions.InQuint), 0.00243f)]
    [InlineData(nameof(EasingFunctions.InSine), 0.1089935f)]
    [InlineData(nameof(EasingFunctions.InExpo), 0.0078125f)]
    [InlineData(nameof(EasingFunctions.InCirc), 0.0460608f)]
    [InlineData(nameof(EasingFunctions.InElastic), -0.0039063f)]
    [InlineData(nameof(EasingFunctions.InBack), -0.0801995f)]
    [InlineData(nameof(EasingFunctions.InBounce), 0.069375f)]
    public void In_curves_follow_their_formulas_between_the_ends(string name, float expected) =>
        Assert.Equal(expected, Curves[name](0.3f), 5);

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_and_InOut_curves_are_built_from_the_In_curve(string family)
    {
        // Methods are found by prefix plus family name, so renaming a curve without its family
        // entry ends in a missing-key exception.
        var ease = Curves["In" + family];
        var easeOut = Curves["Out" + family];
        var easeInOut = Curves["InOut" + family];
        for (int i = 0; i <= 20; i++)
        {
            float t = i / 20f;
            // The first half runs the In curve at double speed and half height, and the second
            // half is its point mirror. For Cubic at 0.75 this is 1 - 0.5³ / 2 = 0.9375. At
            // exactly 0.5 the second branch applies and gives 1 - 1 / 2 = 0.5.
            float inOut = t < 0.5f ? ease(2f * t) / 2f : 1f - (ease(2f * (1f - t)) / 2f);

            // Out is In turned around both axes, so OutCubic at 0.5 is 1 - 0.125 = 0.875.
            Assert.Equal(1f - ease(1f - t), easeOut(t), 4);
            Assert.Equal(inOut, easeInOut(t), 4);
        }
    }

    /// <summary>
    /// OutBounce first reaches 1 at 1/2.75, then dips to 0.75 and 0.9375 at the low points of the
    /// next two bounces. InOutBack at 0.25 is half of InBack at 0.5.
    /// </summary>
    [Theory]
    [InlineData(nameof(EasingFunctions.OutCubic), 0.5f, 0.875f)]
    [InlineData(nameof(EasingFunctions.InOutQuad), 0.25f, 0.125f)]
    [InlineData(nameof(EasingFunctions.InOutQuad), 0.5f, 0.5f)]
    [InlineData(nameof(EasingFunctions.InOutCubic), 0.75f, 0.9375f)]
    [InlineData(nameof(EasingFunctions.OutSine), 0.5f, 0.70710677f)]
    [InlineData(nameof(EasingFunctions.InOutSine), 0.25f, 0.14644662f)]
    [InlineData(nameof(EasingFunctions.OutBounce), 1f / 2.75f, 1f)]
    [InlineData(nameof(EasingFunctions.OutBounce), 1.5f / 2.75f, 0.75f)]
    [InlineData(nameof(EasingFunctions.OutBounce), 2.25f / 2.75f, 0.9375f)]
    [InlineData(nameof(EasingFunctions.InBack), 0.5f, -0.0876975f)]
    [InlineData(nameof(EasingFunctions.InOutBack), 0.25f, -0.0438488f)]
    public void Curves_take_their_known_values(string name, float t, float expected) =>
        Assert.Equal(expected, Curves[name](t), 4);

    [Theory]
    [InlineData(nameof(EasingFunctions.OutBack))]
    [InlineData(nameof(EasingFunctions.OutElastic))]
    [InlineData(nameof(EasingFunctions.InOutElastic))]
    public void Back_and_elastic_curves_overshoot(string name)
    {
        var f = Curves[name];
        float max = 0f;
        for (int i = 0; i <= 100; i++)
        {
            max = MathF.Max(max, f(i / 100f));
        }

        // The margin of 0.01 is far wider than rounding or the inexact ends of the elastic curves,
        // so only a real overshoot passes.
        Assert.True(max > 1.01f, $"{name} peaks at {max}");
    }
}
