/*
 * Draws all its numbers, vectors included, from one seeded System.Random, so each result depends
 * on the seed and on how many draws came before it. Adding or removing a call shifts what later
 * callers get.
 */
using System.Numerics;

namespace Vexo.Engine.Core;

/// <summary>The world's one random source; the same seed repeats a run.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            // Points outside the sphere are thrown away, which keeps the rest evenly spread. About
            // 52% of tries pass (4.19 of the cube's volume of 8), so the number of draws varies.
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            // A vector this close to zero has no dependable direction to normalize.
            if (v.LengthSquared() > 1e-6f)
            {
                return Vector3.Normalize(v);
            }
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }
}
