using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Tweening;

namespace Vexo.Game.InGame.Enemies;

/// <summary>
/// A dropped item that nobody picks up: it pops out of the ground, spins in place and shrinks away after
/// <c>_lifeTime</c> seconds, so drops never pile up in the scene.
/// </summary>
public sealed class TimedDrop : Behaviour
{
    private const float PopSeconds = 0.25f;
    private const float ShrinkSeconds = 0.3f;

    [LevelField]
    private readonly float _lifeTime = 3f;

    /// <summary>Degrees per second about the world's up axis.</summary>
    [LevelField]
    private readonly float _spinSpeed = 180f;

    protected override void OnCreated()
    {
        var transform = Transform;
        var scale = transform.LocalScale;
        transform.LocalScale = Vector3.Zero;
        var tweens = World.Tweens();
        tweens.Scale(transform, scale, PopSeconds).WithEase(Ease.OutBack).TiedTo(this);
        tweens.Scale(transform, Vector3.Zero, ShrinkSeconds)
            .WithDelay(MathF.Max(_lifeTime - ShrinkSeconds, PopSeconds))
            .TiedTo(this)
            .WhenCompleted(this, static drop => drop.SceneObject.Destroy());
    }

    protected override void OnFrame() =>
        Transform.Rotation = Rotations.FromEuler(0f, _spinSpeed * World.Clock.DeltaTime, 0f) * Transform.Rotation;
}
