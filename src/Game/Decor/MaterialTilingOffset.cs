using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Game.Decor;

/// <summary>
/// Gives a renderer its own material once, at creation, with the main texture shifted by (<see cref="xOffset"/>,
/// <see cref="yOffset"/>) and tinted <see cref="color"/>; nothing changes afterwards.
/// </summary>
public sealed class MaterialTilingOffset : Behaviour
{
    [LevelField]
    public float xOffset;

    [LevelField]
    public float yOffset;

    [LevelField]
    public Color color = Color.White;

    /// <summary>Whose material changes; left unset, the renderer on the same object.</summary>
    [LevelField]
    public Renderer? r = null;

    protected override void OnCreated()
    {
        r ??= GetBehaviour<Renderer>();
        if (r is null)
        {
            return;
        }

        var material = r.Material;
        if (material is null)
        {
            return;
        }

        material.MainTextureOffset = new Vector2(xOffset, yOffset);
        material.Color = color;
    }
}
