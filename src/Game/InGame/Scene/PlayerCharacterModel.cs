using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Scene;

/// <summary>The player's look type, how aiming was started, and the player's weapon.</summary>
public sealed class PlayerCharacterModel : Model
{
    private readonly ReactiveValue<Look> _lookType = new(Look.None);
    private readonly ReactiveValue<Look> _prevLookType = new(Look.None);

    public ReadOnlyReactiveValue<Look> LookType => _lookType.ReadOnly;

    public ReadOnlyReactiveValue<Look> PrevLookType => _prevLookType.ReadOnly;

    /// <summary>Aiming was started by the aim stick, not by the aim button.</summary>
    public bool IsAimingWithJoystick { get; set; }

    public WeaponModel Weapon { get; set; } = new();

    /// <summary>The scene-wide walk speed, read afresh each time.</summary>
    public float WalkSpeed => InGameParameter.CharacterWalkSpeed;

    /// <summary>Moves the current look type into <see cref="PrevLookType"/>, then sets the new one.</summary>
    public void SetLookType(Look type)
    {
        _prevLookType.Value = _lookType.Value;
        _lookType.Value = type;
    }

    public void SetIsAimingWithJoystick(bool value) => IsAimingWithJoystick = value;

    public void StartAiming(bool isActivatedWithJoystick)
    {
        if (isActivatedWithJoystick)
        {
            IsAimingWithJoystick = true;
        }

        SetLookType(Look.Aim);
    }

    public void StopAiming(bool isActivatedWithJoystick)
    {
        if (isActivatedWithJoystick)
        {
            IsAimingWithJoystick = false;
        }

        SetLookType(Look.None);
    }
}
