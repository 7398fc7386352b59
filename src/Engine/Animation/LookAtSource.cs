using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>One thing a look-at constraint faces, with its share of the aim point.</summary>
public sealed class LookAtSource
{
    [LevelField]
    private readonly Transform? _source;

    [LevelField]
    private float _weight = 1f;

    public LookAtSource()
    {
    }

    public LookAtSource(Transform source, float weight)
    {
        _source = source;
        _weight = weight;
    }

    public Transform? Source => _source;

    public float Weight
    {
        get => _weight;
        set => _weight = value;
    }
}
