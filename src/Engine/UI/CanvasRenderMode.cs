namespace Vexo.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the 3D view in screen pixels (scaled by a <see cref="CanvasScaler"/>).</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat panel in the world: one canvas unit is one unit of the canvas object's local space.</summary>
    WorldSpace,
}
