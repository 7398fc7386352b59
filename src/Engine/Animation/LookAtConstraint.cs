using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// Turns this object each frame (in the animation stage, after everything has moved) so its forward (+Z)
/// faces the weighted average of its sources' world positions, then applies <c>_rotationOffset</c> (Euler
/// degrees, about its own axes). Sources with no weight, or whose objects are destroyed, do not count;
/// with none left the rotation is left alone. <c>_weight</c> below 1 blends from the object's own rotation
/// at creation towards the constrained one.
/// </summary>
public sealed class LookAtConstraint : Behaviour, IAnimated
{
    [LevelField]
    private readonly List<LookAtSource> _sources = [];

    [LevelField]
    private float _weight = 1f;

    [LevelField]
    private Vector3 _rotationOffset;

    [LevelField]
    private Vector3 _worldUp = Vector3.UnitY;

    private Quaternion _restLocal = Quaternion.Identity;

    public int SourceCount => _sources.Count;

    /// <summary>Share of the constraint in [0, 1]: 0 keeps the rest rotation, 1 faces the sources fully.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0f, 1f);
    }

    public Vector3 RotationOffset
    {
        get => _rotationOffset;
        set => _rotationOffset = value;
    }

    public LookAtSource GetSource(int index) => _sources[index];

    /// <summary>Adds a source at run time; returns its index.</summary>
    public int AddSource(Transform source, float weight)
    {
        _sources.Add(new LookAtSource(source, weight));
        return _sources.Count - 1;
    }

    /// <summary>Adds a source made elsewhere (one kept for reuse, say); returns its index.</summary>
    public int AddSource(LookAtSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _sources.Add(source);
        return _sources.Count - 1;
    }

    public void SetSourceWeight(int index, float weight) => _sources[index].Weight = weight;

    public void RemoveSource(int index) => _sources.RemoveAt(index);

    /// <summary>The point the sources make up now, or null when none counts.</summary>
    public Vector3? AimPoint()
    {
        var sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s?.Source is not { } t || s.Weight <= 0f || t.SceneObject.IsDestroyed)
            {
                continue;
            }

            sum += t.Position * s.Weight;
            total += s.Weight;
        }

        return total > 0f ? sum / total : null;
    }

    int IAnimated.AnimationSlot { get; set; } = -1;

    void IAnimated.Animate(float deltaTime)
    {
        if (AimPoint() is not { } aim)
        {
            return;
        }

        var direction = aim - Transform.Position;
        if (direction.LengthSquared() < 1e-10f || _weight <= 0f)
        {
            return;
        }

        var facing = Rotations.LookRotation(direction, _worldUp) * Rotations.FromEuler(_rotationOffset);
        if (_weight < 1f)
        {
            var rest = Transform.Parent is null ? _restLocal : Transform.Parent.Rotation * _restLocal;
            facing = Quaternion.Slerp(rest, facing, _weight);
        }

        Transform.Rotation = facing;
    }

    protected internal override void OnCreated() => _restLocal = Transform.LocalRotation;

    protected internal override void OnActivated() => World.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDeactivated() => World.GetSystem<AnimationSystem>().Remove(this);
}
