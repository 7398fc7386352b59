using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;

namespace Vexo.Game.Framework.Utilities;

/// <summary>
/// Reads the primary touch (in a development build the left mouse button stands in for it, see
/// <see cref="World.IsDevelopmentBuild"/>) and calls callbacks only when they are set. Main thread only.
/// </summary>
public static class VexoUtil
{
    /// <summary>Phases of the primary touch; 0 to 4 equal <see cref="TouchPhase"/>.</summary>
    public enum TouchInfo
    {
        NONE = 99,
        BEGAN = 0,
        MOVED = 1,
        STATIONARY = 2,
        ENDED = 3,
        CANCELED = 4,
    }

    // The last position a touch screen reported; the mouse path leaves it alone.
    private static Vector3 TouchPosition;

    static VexoUtil() => EngineStatics.Register(static () => TouchPosition = Vector3.Zero);

    /// <summary>This frame's phase of the primary touch; <see cref="TouchInfo.NONE"/> without one.</summary>
    public static TouchInfo GetTouch()
    {
        var world = World.Current;
        if (world is null)
        {
            return TouchInfo.NONE;
        }

        var input = world.Input;
        if (world.IsDevelopmentBuild)
        {
            if (input.GetMouseButtonDown(MouseButton.Left))
            {
                return TouchInfo.BEGAN;
            }

            if (input.GetMouseButton(MouseButton.Left))
            {
                return TouchInfo.MOVED;
            }

            return input.GetMouseButtonUp(MouseButton.Left) ? TouchInfo.ENDED : TouchInfo.NONE;
        }

        return input.TouchCount == 0 ? TouchInfo.NONE : (TouchInfo)(int)input.Touches[0].Phase;
    }

    /// <summary>The primary touch in screen pixels (origin top left, Z 0); zero without a touch.</summary>
    public static Vector3 GetTouchPosition()
    {
        var world = World.Current;
        if (world is null)
        {
            return Vector3.Zero;
        }

        var input = world.Input;
        if (world.IsDevelopmentBuild)
        {
            return GetTouch() != TouchInfo.NONE ? new Vector3(input.PointerPosition, 0f) : Vector3.Zero;
        }

        if (input.TouchCount == 0)
        {
            return Vector3.Zero;
        }

        var first = input.Touches[0].Position;
        TouchPosition.X = first.X;
        TouchPosition.Y = first.Y;
        return TouchPosition;
    }

    /// <summary>
    /// The touch converted through <paramref name="camera"/> at depth 0: on a perspective camera that is the
    /// camera's own position whatever the touch; use the overload with a depth for a point in front of it.
    /// </summary>
    public static Vector3 GetTouchWorldPosition(Camera camera) => GetTouchWorldPosition(camera, 0f);

    /// <summary>The touch as a world point <paramref name="depth"/> world units in front of <paramref name="camera"/>.</summary>
    public static Vector3 GetTouchWorldPosition(Camera camera, float depth)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var screen = GetTouchPosition();
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
    }

#pragma warning disable IDE1006 // The framework's own parameter names.
    public static void SafeCall(Action? Event) => Event?.Invoke();

    public static void SafeCall(EventListeners? Event) => Event?.Invoke();

    public static void SafeCall<T>(Action<T>? Event, T value) => Event?.Invoke(value);

    public static void SafeCall<T1, T2>(Action<T1, T2>? Event, T1 Value1, T2 Value2) => Event?.Invoke(Value1, Value2);
#pragma warning restore IDE1006
}
