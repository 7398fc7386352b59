using Vexo.Engine.Rendering;

namespace Vexo.Game.InGame.Combat;

/// <summary>One renderer's private material copy and the colour it returns to after a flash.</summary>
public readonly record struct SkinEffectMatData
{
    private readonly Material _material;
    private readonly Color _defaultColor;

    public SkinEffectMatData(Material material, Color defaultColor)
    {
        _material = material;
        _defaultColor = defaultColor;
    }

    public Material GetMaterial() => _material;

    public Color GetDefaultColor() => _defaultColor;
}
