using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;

namespace Vexo.Game.InGame.Combat;

/// <summary>
/// Health, side and death of an object that can be hurt. All damage goes through <see cref="TakeDamage"/>.
/// Notifications run synchronously inside the call; a lethal hit publishes <see cref="Health"/> (0), then
/// <see cref="IsDied"/> (true), then <see cref="OnDiedEvent"/> (the causer).
/// </summary>
public sealed class Attackable : Behaviour
{
    [LevelField]
    private readonly TeamType _team = TeamType.None;

    [LevelField]
    private readonly Transform? _projectileStickRoot = null;

    [LevelField]
    private readonly bool _canRevive = true;

    // The level sets the starting values; a starting health above the max stays until the first change.
    [LevelField]
    private readonly ReactiveValue<float> _health = new(100f);

    [LevelField]
    private readonly ReactiveValue<float> _maxHealth = new(100f);

    private readonly Publisher<SceneObject?> _onDiedEvent = new();
    private readonly Publisher<SceneObject?> _onRevivedEvent = new();
    private readonly ReactiveValue<bool> _isDied = new(false);
    private readonly ReactiveValue<bool> _hasForceField = new(false);

    public TeamType Team => _team;

    public ReadOnlyReactiveValue<float> Health => _health.ReadOnly;

    public ReadOnlyReactiveValue<float> MaxHealth => _maxHealth.ReadOnly;

    /// <summary>Publishes the causer when the object dies.</summary>
    public Observable<SceneObject?> OnDiedEvent => _onDiedEvent;

    /// <summary>Publishes the causer when a dead object comes back.</summary>
    public Observable<SceneObject?> OnRevivedEvent => _onRevivedEvent;

    public ReadOnlyReactiveValue<bool> IsDied => _isDied.ReadOnly;

    /// <summary>Sets health clamped to [0, max], then revives a dead object (when allowed) or kills a live one at 0.</summary>
    public void SetHealth(float health, SceneObject? causer)
    {
        float clamped = health < 0f ? 0f : MathF.Min(health, _maxHealth.Value);
        _health.Value = clamped;
        if (_isDied.Value)
        {
            if (clamped > 0f && _canRevive)
            {
                Revive(causer);
            }

            return;
        }

        if (clamped <= 0f)
        {
            Die(causer);
        }
    }

    /// <summary>Applies <paramref name="damage"/> (negative heals) unless refused; true when applied, also for 0.</summary>
    public bool TakeDamage(float damage, SceneObject? causer, TeamType causerTeamType)
    {
        if (!CanTakeDamage(causerTeamType))
        {
            return false;
        }

        SetHealth(_health.Value - damage, causer);
        return true;
    }

    public void Die(SceneObject? causer)
    {
        if (_isDied.Value)
        {
            return;
        }

        _isDied.Value = true;
        _onDiedEvent.Publish(causer);
    }

    /// <summary>Clears the dead mark and announces it; health is left as it is.</summary>
    public void Revive(SceneObject? causer)
    {
        if (!_isDied.Value)
        {
            return;
        }

        _isDied.Value = false;
        _onRevivedEvent.Publish(causer);
    }

    /// <summary>False at 0 health (or NaN), within one side other than <see cref="TeamType.None"/>, or under a force field.</summary>
    public bool CanTakeDamage(TeamType causerTeamType)
    {
        if (!(_health.Value > 0f))
        {
            return false;
        }

        if (causerTeamType != TeamType.None && _team != TeamType.None && causerTeamType == _team)
        {
            return false;
        }

        return !_hasForceField.Value;
    }

    /// <summary>False only when both sides are the same one other than <see cref="TeamType.None"/>.</summary>
    public bool IsOnEnemyTeam(TeamType otherTeamType) =>
        otherTeamType == TeamType.None || _team == TeamType.None || otherTeamType != _team;

    public Transform? GetProjectileStickRoot() => _projectileStickRoot;

    protected override void OnDestroyed()
    {
        // Releases subscribers that outlive this object.
        _onDiedEvent.Complete();
        _onRevivedEvent.Complete();
        _health.Dispose();
        _maxHealth.Dispose();
        _isDied.Dispose();
        _hasForceField.Dispose();
    }
}
