using System.Numerics;

namespace Vexo.Engine.Input;

/// <summary>An on-screen control that keeps the mouse presses starting on it (see <see cref="InputState.AddCaptureArea"/>).</summary>
public interface IPointerCaptureArea
{
    /// <summary>Whether a press at <paramref name="screenPoint"/> (pixels, origin top left) belongs to this control.</summary>
    bool CapturesPointerAt(Vector2 screenPoint);
}
