/*
 * Checks the pure conversions between raw device values and what the engine reads: sticks,
 * triggers, button edges, the key table and the frame time. The functions need no window or
 * device, so the tests pass plain numbers in and compare the results.
 */
using System.Numerics;
using Vexo.Desktop.Hosting;
using Vexo.Desktop.Input;
using Vexo.Engine.Input;

namespace Vexo.Desktop.Tests;

public sealed class DeviceMappingTests
{
    /// <summary>
    /// The row for 0.6 fits a dead zone of 0.2: (0.6 - 0.2) / (1 - 0.2) = 0.5. The first row has
    /// length 0.14 and so falls inside it, though both axes are moved.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]      // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]          // full right
    [InlineData(0f, 1f, 0f, -1f)]         // device down is engine down (-Y)
    [InlineData(0f, -1f, 0f, 1f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // rescaled from the dead zone's edge
    [InlineData(1f, 1f, 0.70710677f, -0.70710677f)] // corners stay in the unit disc
    public void Sticks_have_a_radial_dead_zone_and_engine_y_up(float x, float y, float expectedX, float expectedY)
    {
        var v = DeviceMapping.Stick(x, y);

        Assert.Equal(expectedX, v.X, 4);
        Assert.Equal(expectedY, v.Y, 4);
    }

    /// <summary>
    /// Devices report -1 to 1. A reading of 0 is half way, 0.5, and with a dead zone of 0.08 gives
    /// (0.5 - 0.08) / 0.92 = 0.4565; -0.9 becomes 0.05 and falls inside.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.9f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0.45652f)]
    public void Triggers_read_0_at_rest_and_1_when_full(float device, float expected)
    {
        Assert.Equal(expected, DeviceMapping.Trigger(device), 3);
    }

    [Fact]
    public void Held_states_give_one_down_edge_and_one_up_edge()
    {
        // The same variable goes through all five calls, because an edge is found by comparing
        // with the state left by the previous one.
        var s = default(ButtonState);
        var seen = new List<(bool, bool, bool)>();
        foreach (var held in new[] { false, true, true, false, false })
        {
            DeviceMapping.SetHeld(ref s, held);
            seen.Add((s.Held, s.WentDown, s.WentUp));
        }

        Assert.Equal([(false, false, false), (true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Every_engine_key_but_none_has_a_device_key_and_no_two_share_one()
    {
        var keys = DeviceMapping.Keys;

        Assert.Equal(InputSnapshot.KeyCount, keys.Count);
        // The table is indexed by the engine key's number, and entry 0 is the key "none", which
        // has no device key.
        var mapped = keys.Skip(1).ToList();
        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, mapped);
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.W, keys[(int)Key.W]);
        Assert.Equal(Raylib_cs.KeyboardKey.Equal, keys[(int)Key.Equals]);
    }

    /// <summary>
    /// NaN must be caught on purpose, since Math.Clamp would hand it on; here it counts as the
    /// longest frame. The 0.1 row passes unchanged, so the maximum may not drop below that.
    /// </summary>
    [Theory]
    [InlineData(1d / 60d, 1f / 60f)]
    [InlineData(0.1d, 0.1f)]
    [InlineData(2.5d, FrameTimer.MaxFrameTime)]
    [InlineData(-0.01d, 0f)]
    [InlineData(double.NaN, FrameTimer.MaxFrameTime)]
    public void A_stalled_frame_is_clamped(double measured, float expected)
    {
        Assert.Equal(expected, FrameTimer.Clamp(measured));
    }
}
