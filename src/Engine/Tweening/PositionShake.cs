using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

/// <summary>
/// Shakes a transform's local position about where it stood when the shake was made (so a caller that puts
/// it in place first shakes it from there, whatever other shakes are still doing), and puts it back there
/// at the end. The shake visits <c>max(2, ceil(vibrato x duration))</c> offsets of length
/// <c>strength</c> (shrinking linearly towards the end when fading out), each pointing roughly away from the
/// last: the opposite direction turned by up to <c>randomness</c> degrees (at most <see cref="MaxOffsets"/>,
/// so an endless shake does not make an endless table). Offsets come from the world's
/// seeded random source, so a run repeats. The ease applies to the time through the shake.
/// </summary>
public sealed class PositionShake : Tween
{
    public const int MaxOffsets = 4096;

    private Transform _target = null!;
    private float _strength;
    private int _vibrato;
    private float _randomness;
    private bool _snapping;
    private bool _fadeOut;
    private Vector3[] _points = [];
    private Vector3 _origin;

    internal PositionShake(TweenSystem system, Transform target, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(system, duration)
    {
        Aim(target, strength, vibrato, randomness, snapping, fadeOut);
    }

    internal PositionShake Renew(Transform target, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        Renew(duration);
        Aim(target, strength, vibrato, randomness, snapping, fadeOut);
        return this;
    }

    private void Aim(Transform target, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        _target = target;
        WatchTarget(target.SceneObject);
        _strength = strength;
        _vibrato = Math.Max(0, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        Ease = Ease.Linear;
        _origin = target.LocalPosition;
    }

    public override object? Target => _target;

    /// <summary>The local position the shake returns to.</summary>
    public Vector3 Origin => _origin;

    protected override void OnStart()
    {
        int count = (int)Math.Clamp(MathF.Ceiling(_vibrato * Duration), 2f, MaxOffsets);
        var random = _target.SceneObject.World.Random;
        // A reused shake keeps its table when the count is the same.
        if (_points.Length != count)
        {
            _points = new Vector3[count];
        }

        var direction = random.OnUnitSphere();
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                direction = TurnAway(direction, random);
            }

            float length = _fadeOut ? _strength * (count - i) / count : _strength;
            _points[i] = direction * length;
        }
    }

    protected override void Apply(float easedProgress)
    {
        // Segments: origin -> p0 -> p1 -> ... -> p(n-1) -> origin.
        int segments = _points.Length + 1;
        float x = Math.Clamp(easedProgress, 0f, 1f) * segments;
        int index = Math.Min((int)x, segments - 1);
        float f = x - index;
        var a = index == 0 ? Vector3.Zero : _points[index - 1];
        var b = index == segments - 1 ? Vector3.Zero : _points[index];
        Write(_origin + Vector3.Lerp(a, b, f));
    }

    protected override void ApplyEnd() => _target.LocalPosition = _origin;

    private void Write(Vector3 position)
    {
        if (_snapping)
        {
            position = new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z));
        }

        _target.LocalPosition = position;
    }

    private Vector3 TurnAway(Vector3 previous, GameRandom random)
    {
        var back = -previous;
        var axis = Vector3.Cross(back, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(back, MathF.Abs(back.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        float angle = random.Range(-_randomness, _randomness) * Rotations.DegToRad;
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}
