/*
 * Exercises PlayerCharacterModel alone, with no host or frames: look changes through SetLookType,
 * and the joystick flag that StartAiming and StopAiming touch only when told the stick caused
 * them.
 */
using R3;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

public sealed class PlayerCharacterModelTests
{
    [Fact]
    public void Set_look_type_moves_the_old_look_into_the_previous_one_and_publishes_only_changes()
    {
        var model = new PlayerCharacterModel();
        var looks = new List<Look>();
        var previous = new List<Look>();
        // Subscribing delivers the current value at once, which is the first None in both lists.
        using var a = model.LookType.Subscribe(looks.Add);
        using var b = model.PrevLookType.Subscribe(previous.Add);

        model.SetLookType(Look.Aim);
        model.SetLookType(Look.Aim);
        model.SetLookType(Look.None);

        Assert.Equal([Look.None, Look.Aim, Look.None], looks);
        // The first change to Aim stores None over None, which is not published; only the return
        // to None moves Aim into the previous look.
        Assert.Equal([Look.None, Look.Aim], previous);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_and_stop_aiming_change_the_stick_flag_only_for_the_stick(bool withJoystick)
    {
        var model = new PlayerCharacterModel();

        model.StartAiming(withJoystick);
        Assert.Equal(Look.Aim, model.LookType.Value);
        Assert.Equal(withJoystick, model.IsAimingWithJoystick);

        // Raising the flag by hand gives both cases the same start: stopping with the stick clears
        // it, stopping with the button leaves it true.
        model.SetIsAimingWithJoystick(true);
        model.StopAiming(withJoystick);
        Assert.Equal(Look.None, model.LookType.Value);
        Assert.Equal(Look.Aim, model.PrevLookType.Value);
        Assert.Equal(!withJoystick, model.IsAimingWithJoystick);
    }
}
