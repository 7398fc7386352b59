using R3;
using Vexo.Engine.Core;
using Vexo.Game.InGame.Combat;

namespace Vexo.FrameHarness.Stress;

/// <summary>An enemy of the stress scene: flashes when hit, and on death leaves a drop and hands its place to a fresh enemy.</summary>
public sealed class StressEnemy : Behaviour
{
    [LevelField]
    private readonly Attackable? _attackable = null;

    [LevelField]
    private readonly SkinEffect? _skinEffect = null;

    [LevelField]
    private readonly RoadWalker? _walker = null;

    private StressDirector? _director;

    public RoadWalker Walker => _walker!;

    /// <summary>Place in the director's list of live enemies.</summary>
    internal int Slot { get; set; }

    public bool IsDead => _attackable is null || _attackable.IsDied.Value;

    internal void Join(StressDirector director)
    {
        _director = director;
        _attackable!.Health
            .Skip(1)
            .Subscribe(this, static (_, enemy) => enemy._skinEffect?.PlayDamageEffect())
            .AddTo(this);
        _attackable.OnDiedEvent
            .Subscribe(this, static (_, enemy) => enemy._director!.OnEnemyDied(enemy))
            .AddTo(this);
    }
}
