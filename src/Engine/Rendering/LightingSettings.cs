namespace Vexo.Engine.Rendering;

/// <summary>Scene-wide lighting the host applies to every lit surface: ambient colour, background and distance fog (units from the camera).</summary>
public sealed class LightingSettings
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.4f, 0.5f);

    public Color BackgroundColor { get; set; } = new(0.55f, 0.7f, 0.85f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>Distance from the camera, in world units, where fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance from the camera, in world units, where fog hides everything.</summary>
    public float FogEnd { get; set; } = 80f;

    /// <summary>Bumped by <see cref="SceneLighting"/> and other writers that want the host to notice.</summary>
    public int Version { get; internal set; }
}
