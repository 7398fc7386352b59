using System.Numerics;

namespace Vexo.Engine.Physics;

/// <summary>The nearest collider a ray met. <see cref="Normal"/> is zero when the ray started inside it.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
