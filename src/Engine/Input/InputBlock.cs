namespace Vexo.Engine.Input;

/// <summary>
/// What the game reads while its input is blocked (see <see cref="InputState.BlockGameInput"/>): every control
/// released. A control held as the block starts reports its release on the first blocked frame, and one still
/// held when the block ends reports a fresh press, so the game never sees half a press. The pointer's position
/// and its presses and releases (the interface's clicks) are not blocked.
/// </summary>
internal sealed class InputBlock
{
    private bool _wasBlocked;

    /// <summary>The snapshot the game reads this frame, when <see cref="IsActive"/>.</summary>
    public InputSnapshot View { get; } = new();

    /// <summary>Whether the game reads <see cref="View"/> this frame rather than the devices.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Input stage, after sampling: builds this frame's view of <paramref name="devices"/>.</summary>
    public void Apply(InputSnapshot devices, bool blocked)
    {
        IsActive = blocked || _wasBlocked;
        if (IsActive)
        {
            Apply(devices.Keys, View.Keys, blocked, !_wasBlocked);
            Apply(devices.MouseButtons, View.MouseButtons, blocked, !_wasBlocked);
            Apply(devices.GamepadButtons, View.GamepadButtons, blocked, !_wasBlocked);
            if (blocked)
            {
                Array.Clear(View.GamepadAxes);
                View.Touches.Clear();
            }
            else
            {
                Array.Copy(devices.GamepadAxes, View.GamepadAxes, View.GamepadAxes.Length);
                View.Touches.Clear();
                View.Touches.AddRange(devices.Touches);
            }
        }

        _wasBlocked = blocked;
    }

    private static void Apply(ButtonState[] devices, ButtonState[] view, bool blocked, bool starting)
    {
        for (int i = 0; i < devices.Length; i++)
        {
            ref readonly var d = ref devices[i];
            if (blocked)
            {
                view[i] = new ButtonState { WentUp = starting && (d.Held || d.WentUp) };
            }
            else
            {
                // The block has just ended: what is held now is a fresh press; a tap within this frame stays a tap.
                view[i] = new ButtonState { Held = d.Held, WentDown = d.Held || d.WentDown, WentUp = d.WentDown && d.WentUp };
            }
        }
    }
}
