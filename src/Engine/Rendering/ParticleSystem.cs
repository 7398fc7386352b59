using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>
/// A minimal emitter: a burst when it starts playing and/or a steady rate, each particle leaving the object's
/// position in a random direction within a cone around its forward axis (a full sphere at 180 degrees), then
/// moving with gravity and fading from the start colour to the end colour. Simulated on game time in the
/// particle stage while active; a looping system plays until stopped, otherwise for <c>_duration</c> seconds.
/// Randomness comes from the world's seeded source.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [LevelField]
    private bool _playOnActivation = true;

    [LevelField]
    private bool _looping = true;

    [LevelField]
    private float _duration = 1f;

    [LevelField]
    private float _emissionRate = 10f;

    [LevelField]
    private int _burstCount;

    [LevelField]
    private float _startLifetime = 1f;

    [LevelField]
    private float _startSpeed = 3f;

    [LevelField]
    private float _startSize = 0.2f;

    [LevelField]
    private Color _startColor = Color.White;

    [LevelField]
    private Color _endColor = new(1f, 1f, 1f, 0f);

    [LevelField]
    private float _gravity;

    [LevelField]
    private float _coneAngle = 25f;

    [LevelField]
    private int _maxParticles = 256;

    private Particle[] _particles = [];
    private int _count;
    private float _playTime;
    private float _emitDebt;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or still has particles in flight.</summary>
    public bool IsRunning => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = value;
    }

    /// <summary>Particles emitted at once when play starts, and again at the start of each loop.</summary>
    public int BurstCount
    {
        get => _burstCount;
        set => _burstCount = value;
    }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime
    {
        get => _startLifetime;
        set => _startLifetime = value;
    }

    /// <summary>Speed of a new particle in world units per second, along its emission direction.</summary>
    public float StartSpeed
    {
        get => _startSpeed;
        set => _startSpeed = value;
    }

    /// <summary>Size of a particle in world units.</summary>
    public float StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    public Color StartColor
    {
        get => _startColor;
        set => _startColor = value;
    }

    public Color EndColor
    {
        get => _endColor;
        set => _endColor = value;
    }

    /// <summary>Starts playing each time the system becomes active and enabled (unless already playing).</summary>
    public bool PlayOnActivation
    {
        get => _playOnActivation;
        set => _playOnActivation = value;
    }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Half-angle in degrees of the emission cone around the forward axis; 180 emits in all directions.</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = value;
    }

    /// <summary>Capacity: emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    public bool Looping
    {
        get => _looping;
        set => _looping = value;
    }

    /// <summary>Seconds of one emission cycle; a looping system starts the next one after it.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Starts emitting from the beginning (the burst comes at once); restarts a system that is playing.</summary>
    public void Play()
    {
        EnsureCapacity();
        IsPlaying = true;
        _playTime = 0f;
        _emitDebt = 0f;
        Emit(_burstCount);
    }

    /// <summary>Stops emitting; particles in flight live out their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the capacity).</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var random = World.Random;
        float cosHalf = MathF.Cos(Math.Clamp(_coneAngle, 0f, 180f) * Rotations.DegToRad);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            // Uniform over the spherical cap around +Z, then turned to the object's forward.
            float z = cosHalf + ((1f - cosHalf) * random.Value);
            float phi = 2f * MathF.PI * random.Value;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rotation);
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = dir * _startSpeed,
                Color = _startColor,
                Size = _startSize,
                Age = 0f,
                Lifetime = MathF.Max(_startLifetime, 1e-3f),
            };
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds of game time (the particle stage calls it).</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        var gravity = new Vector3(0f, -_gravity * deltaTime, 0f);
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var p = _particles[read];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            p.Color = Color.Lerp(_startColor, _endColor, p.Age / p.Lifetime);
            _particles[write++] = p;
        }

        _count = write;
        if (!IsPlaying)
        {
            return;
        }

        _playTime += deltaTime;
        if (_emissionRate > 0f)
        {
            _emitDebt += _emissionRate * deltaTime;
            int due = (int)_emitDebt;
            _emitDebt -= due;
            Emit(due);
        }

        if (!_looping && _playTime >= _duration)
        {
            IsPlaying = false;
        }
        else if (_looping && _playTime >= _duration && _duration > 0f)
        {
            _playTime -= _duration;
            Emit(_burstCount);
        }
    }

    protected internal override void OnActivated()
    {
        World.GetSystem<RenderScene>().ParticleSystems.Add(this);
        if (_playOnActivation && !IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnDeactivated()
    {
        World.GetSystem<RenderScene>().ParticleSystems.Remove(this);
        Stop(clear: true);
    }

    private void EnsureCapacity()
    {
        int capacity = Math.Max(1, _maxParticles);
        if (_particles.Length != capacity)
        {
            Array.Resize(ref _particles, capacity);
            _count = Math.Min(_count, capacity);
        }
    }
}
