using R3;
using Vexo.Engine.Core;

namespace Vexo.Game.InGame.Combat;

/// <summary>
/// A practice target standing in for enemies: its skin flashes on every hit and fades when it dies, and after a
/// while it stands up again at full health (the revival's own health change flashes it back to its colours).
/// </summary>
public sealed class ShootingTarget : Behaviour
{
    [LevelField]
    private readonly Attackable? _attackable = null;

    [LevelField]
    private readonly SkinEffect? _skinEffect = null;

    /// <summary>Seconds from death to revival; 0 or less keeps it down.</summary>
    [LevelField]
    private readonly float _reviveDelay = 3f;

    protected override void OnCreated()
    {
        if (_attackable is null)
        {
            return;
        }

        _attackable.Health.Skip(1).Subscribe(this, static (_, t) => t.OnHit()).AddTo(this);
        _attackable.OnDiedEvent.Subscribe(this, static (_, t) => t.OnDied()).AddTo(this);
    }

    private void OnHit()
    {
        if (IsAlive(_skinEffect))
        {
            _skinEffect.PlayDamageEffect();
        }
    }

    private void OnDied()
    {
        if (IsAlive(_skinEffect))
        {
            _skinEffect.PlayDeathEffect();
        }

        if (_reviveDelay > 0f)
        {
            Observable.Timer(TimeSpan.FromSeconds(_reviveDelay), World.Clock)
                .Subscribe(this, static (_, t) => t.Revive())
                .AddTo(this);
        }
    }

    private void Revive()
    {
        if (IsAlive(_attackable))
        {
            _attackable.SetHealth(_attackable.MaxHealth.Value, SceneObject);
        }
    }
}
