using System.Numerics;
using Vexo.Engine.Input;

namespace Vexo.Game.InGame.Scene;

public sealed partial class PlayerCharacterVM
{
    private const float DirectionEpsilon = 1e-5f;

    /// <summary>Movement input: the on-screen joystick plus the keyboard axes, as a unit direction on the ground (or zero).</summary>
    public Vector3 GetInputAxis()
    {
        var input = World.Input;
        var stick = _joystick is not null ? _joystick.Direction : Vector2.Zero;
        float x = stick.X + input.GetAxis(PlayerControls.Horizontal);
        float z = stick.Y + input.GetAxis(PlayerControls.Vertical);
        return NormalizedOrZero(new Vector3(x, 0f, z));
    }

    /// <summary>
    /// Aim input: the pointer's direction from the player on screen while Shift is held, plus the aim stick,
    /// as a unit direction on the ground in the camera's frame (or zero). Screen up and stick up both aim away
    /// from the camera.
    /// </summary>
    public Vector3 GetAimAxis()
    {
        var input = World.Input;
        var a = Vector2.Zero;
        if (input.GetKey(Key.LeftShift) && TryGetPlayerOnScreen(out var p))
        {
            // Screen pixels grow downwards; turn them to y-up so that pointing above the player aims ahead.
            var pointer = input.PointerPosition;
            var d = NormalizedOrZero(new Vector3(pointer.X - p.X, p.Y - pointer.Y, -p.Z));
            a = new Vector2(d.X, d.Y);
        }

        a.X += input.GetAxis(AimHorizontalAxis);
        a.Y += input.GetAxis(AimVerticalAxis);
        return NormalizedOrZero(new Vector3(a.X, 0f, a.Y));
    }

    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > DirectionEpsilon ? v / length : Vector3.Zero;
    }
}
