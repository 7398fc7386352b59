using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Game.Decor;

/// <summary>A wheel that turns in its own space while <see cref="isRotating"/> is on.</summary>
public sealed class WheelController : Behaviour
{
    /// <summary>Euler angles (degrees) turned per second at a <see cref="rotateSpeed"/> of 1.</summary>
    [LevelField]
    public Vector3 rotateDirection;

    [LevelField]
    public float rotateSpeed;

    [LevelField]
    public bool isRotating;

    protected override void OnFrame()
    {
        if (isRotating)
        {
            Transform.Rotate(rotateDirection * (rotateSpeed * World.Clock.DeltaTime));
        }
    }
}
