using System.Numerics;

namespace Vexo.Desktop.Rendering;

/// <summary>Light, ambient, fog and background of one frame; colours are linear RGB in [0, 1].</summary>
internal readonly record struct FrameLighting(
    Vector3 LightDirection,
    Vector3 LightColor,
    Vector3 AmbientColor,
    Vector3 FogColor,
    float FogStart,
    float FogEnd)
{
    /// <summary>A warm light from above and in front, a cool ambient, a soft sky-blue fog.</summary>
    public static FrameLighting Default => new(
        Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f)),
        new Vector3(1f, 0.93f, 0.8f),
        new Vector3(0.36f, 0.42f, 0.52f),
        new Vector3(0.62f, 0.78f, 0.9f),
        28f,
        70f);

    public Vector3 Background { get; init; } = new(0.62f, 0.78f, 0.9f);
}
