using System.Numerics;
using R3;
using Vexo.Engine.Core;

namespace Vexo.FrameHarness.Stress;

/// <summary>A drop left by a dead enemy: it spins where it fell and is gone after its life time.</summary>
public sealed class StressDrop : Behaviour
{
    [LevelField]
    private readonly float _lifeTime = 1.5f;

    [LevelField]
    private readonly float _spinDegreesPerSecond = 180f;

    protected override void OnCreated() =>
        Observable.Timer(TimeSpan.FromSeconds(_lifeTime), World.Clock)
            .Subscribe(this, static (_, drop) => drop.SceneObject.Destroy())
            .AddTo(this);

    protected override void OnFrame() =>
        Transform.Rotate(new Vector3(0f, _spinDegreesPerSecond * World.Clock.DeltaTime, 0f));
}
