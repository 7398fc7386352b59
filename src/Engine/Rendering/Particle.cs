using System.Numerics;

namespace Vexo.Engine.Rendering;

/// <summary>One live particle, in world space; the host draws it as a camera-facing square of <see cref="Size"/> units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}
