using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Game.Decor;

/// <summary>Spins its object about its own up axis, in the negative sense.</summary>
public sealed class DemoRotator : Behaviour
{
    /// <summary>Degrees per second.</summary>
    [LevelField]
    public float speed = 50f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, -(World.Clock.DeltaTime * speed), 0f));
}
