using Vexo.Engine.Input;

namespace Vexo.Engine.Replays;

/// <summary>What one token of a recorded frame changes in the input snapshot.</summary>
public enum ReplayInputKind
{
    Key,
    Mouse,
    PadButton,
    PadAxis,
    Pointer,
    PointerPress,
    PointerRelease,
    Touch,
    PointerPresent,
}

/// <summary>
/// One change to the input snapshot in one frame. For buttons <see cref="Index"/> is the control and
/// <see cref="State"/> its state in that frame; axes carry <see cref="X"/>; pointer positions, presses, releases
/// and touches carry <see cref="X"/> and <see cref="Y"/> (a touch also its id in <see cref="Index"/> and its phase).
/// </summary>
public readonly record struct ReplayInputChange(ReplayInputKind Kind, int Index, ButtonState State, float X, float Y, TouchPhase Phase = TouchPhase.Began)
{
    public static ReplayInputChange Button(ReplayInputKind kind, int index, ButtonState state) => new(kind, index, state, 0f, 0f);

    public static ReplayInputChange Value(ReplayInputKind kind, int index, float x, float y = 0f) => new(kind, index, default, x, y);
}
