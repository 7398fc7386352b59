using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward (+Z) axis, like sunlight.</summary>
    Directional,

    /// <summary>Radiates from the light's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light the host shades lit materials with while it is active and enabled.</summary>
public sealed class Light : Behaviour
{
    [LevelField]
    private LightType _type = LightType.Directional;

    [LevelField]
    private Color _color = new(1f, 0.96f, 0.88f);

    [LevelField]
    private float _intensity = 1f;

    [LevelField]
    private float _range = 10f;

    public LightType Type
    {
        get => _type;
        set => _type = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = value;
    }

    /// <summary>Reach of a point light in world units.</summary>
    public float Range
    {
        get => _range;
        set => _range = value;
    }

    /// <summary>The world direction the light shines in (its forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnActivated() => World.GetSystem<RenderScene>().Lights.Add(this);

    protected internal override void OnDeactivated() => World.GetSystem<RenderScene>().Lights.Remove(this);
}
