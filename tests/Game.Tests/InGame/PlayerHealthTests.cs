/*
 * Follows the player's health from Attackable to what is seen: the bar's fill, the skin tint and
 * the death animation. Tests set or reduce health on a PlayerRig, run a frame and read the rig's
 * image, tint and animator. The last test fires through the death to show which parts stop and
 * which carry on.
 */
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;

namespace Vexo.Game.Tests.InGame;

public sealed class PlayerHealthTests
{
    [Theory]
    [InlineData(120f, 120f, 1f)]
    [InlineData(30f, 120f, 0.25f)]
    [InlineData(0f, 120f, 0f)]
    public void The_health_bar_starts_at_the_starting_health_fraction(float health, float max, float expected)
    {
        var rig = new PlayerRig();
        // Set before the first frame so the bar begins with these values; 30 of 120 gives 0.25,
        // and the skin must not flash for it.
        rig.Attackable.Set("_maxHealth", max).Set("_health", health);

        rig.Host.Step();

        Assert.Equal(expected, rig.HealthBarImage.FillAmount, 5);
        Assert.Equal(PlayerRig.SkinColor, rig.SkinTint);
    }

    [Fact]
    public void Damage_lowers_the_bar_and_flashes_the_skin_red()
    {
        var rig = new PlayerRig();
        rig.Host.Step();

        rig.Attackable.TakeDamage(25f, null, Vexo.Game.InGame.Combat.TeamType.Enemy);
        rig.Host.Step();

        Assert.Equal(0.75f, rig.HealthBarImage.FillAmount, 5);
        Assert.True(rig.SkinTint.R > 0.9f && rig.SkinTint.B < 0.3f, $"tint {rig.SkinTint}");
        // After 0.6 s the flash is over and the blue channel, which the red had pushed down, is
        // back at the skin's own value.
        rig.Host.Advance(0.6);
        Assert.Equal(PlayerRig.SkinColor.B, rig.SkinTint.B, 4);
    }

    [Fact]
    public void Death_plays_die_once_and_stops_the_legs_while_the_weapon_keeps_firing_without_the_fire_move()
    {
        var rig = new PlayerRig();
        rig.Host.Step();
        rig.Input.Press(Key.Space);
        rig.Host.Step(2);
        int shots = 0;
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(rig.Weapon.OnFire, __ => shots++);

        // The damage exceeds the health left, yet the bar must stop at exactly 0. Space stays held
        // from here on.
        rig.Attackable.TakeDamage(500f, null, Vexo.Game.InGame.Combat.TeamType.Enemy);
        rig.Host.Step();
        Assert.Equal("Die", rig.Animator.CurrentState);
        Assert.False(rig.Legs.Enabled);
        Assert.Equal(0f, rig.HealthBarImage.FillAmount);
        rig.Host.Advance(0.5);

        Assert.True(shots >= 8, $"{shots} shots after death");
        Assert.True(rig.Model.Weapon.IsFiring.Value);
        Assert.False(rig.Animator.GetTrigger("Fire"));
        Assert.Equal("Die", rig.Animator.CurrentState);
        // Half a second has passed since the death, and a restart of the state would have set its
        // time back to 0.
        Assert.True(rig.Animator.StateTime > 0.45f, "Die was played again");
    }
}
