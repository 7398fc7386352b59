using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Game.Decor;

/// <summary>Spins its object about its own up axis, in the positive sense.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    [LevelField]
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * World.Clock.DeltaTime, 0f));
}
