using System.Numerics;

namespace Vexo.Desktop.Rendering;

/// <summary>What the lit shader needs from one material for one draw; <see cref="Dissolve"/> below 0 is off.</summary>
internal readonly record struct DrawMaterial(
    Raylib_cs.Color Color,
    Raylib_cs.Texture2D Texture,
    Vector2 TextureOffset,
    Vector2 TextureScale,
    float Dissolve,
    bool Unlit)
{
    public bool IsTransparent => Color.A < 255;
}
