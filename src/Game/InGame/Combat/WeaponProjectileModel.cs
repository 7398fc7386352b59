using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Reactive;

namespace Vexo.Game.InGame.Combat;

/// <summary>
/// State of one shot: what it still may hit, its damage and side, and whether it sticks or has ended. A shot's
/// copy keeps one for all its lives (<see cref="WeaponProjectileVM.ModelFor"/>): reset with the copy, armed again
/// at each launch.
/// </summary>
public sealed class WeaponProjectileModel(SceneObject? creator, TeamType team) : IFreshState
{
    private readonly ReactiveValue<bool> _isDestroyed = new(false);
    private readonly Publisher<Transform> _onStick = new();

    public int PenetrationCount { get; private set; } = 1;

    public float Damage { get; private set; } = 10f;

    public bool CanStick { get; private set; }

    public bool IsSticking { get; private set; }

    public TeamType Team { get; private set; } = team;

    /// <summary>The shooter, passed on as the causer of the damage.</summary>
    public SceneObject? Creator { get; private set; } = creator;

    public bool CanHit => PenetrationCount > 0 && !IsSticking;

    public ReadOnlyReactiveValue<bool> IsDestroyed => _isDestroyed.ReadOnly;

    /// <summary>The transform the shot is to stick to; published synchronously inside <see cref="StickToCollision"/>.</summary>
    public Observable<Transform> OnStick => _onStick;

    public void SetDamage(float damage) => Damage = damage;

    public void SetPenetrationCount(int count) => PenetrationCount = count;

    public void SetCanStick(bool canStick) => CanStick = canStick;

    /// <summary>Uses up one unit of penetration; the last one sticks the shot or ends it.</summary>
    public void Hit(Collider hit, Attackable attackable)
    {
        PenetrationCount--;
        if (PenetrationCount > 0)
        {
            return;
        }

        if (CanStick)
        {
            StickToCollision(hit, attackable);
        }
        else
        {
            Destroy();
        }
    }

    public void StickToCollision(Collider collider, Attackable attackable)
    {
        if (IsSticking)
        {
            return;
        }

        IsSticking = true;
        // A target without a stick point still holds the shot: on its own transform.
        _onStick.Publish(attackable.GetProjectileStickRoot() ?? attackable.Transform);
    }

    public void Destroy() => _isDestroyed.Value = true;

    /// <summary>Subscribes <paramref name="onStick"/> to <see cref="OnStick"/> for the owner's life, allocating nothing once warm.</summary>
    public void SubscribeStickFor<TOwner>(TOwner owner, Action<Transform, TOwner> onStick)
        where TOwner : Behaviour =>
        _onStick.SubscribeFor(owner, onStick);

    /// <summary>Gives a model fresh from <see cref="IFreshState.ResetFrom"/> its shooter and side.</summary>
    internal WeaponProjectileModel Arm(SceneObject? creator, TeamType team)
    {
        Creator = creator;
        Team = team;
        return this;
    }

    void IFreshState.ResetFrom(object prototype)
    {
        var fresh = (WeaponProjectileModel)prototype;
        PenetrationCount = fresh.PenetrationCount;
        Damage = fresh.Damage;
        CanStick = fresh.CanStick;
        IsSticking = fresh.IsSticking;
        Team = fresh.Team;
        Creator = fresh.Creator;
        ((IFreshState)_isDestroyed).ResetFrom(fresh._isDestroyed);
        ((IFreshState)_onStick).ResetFrom(fresh._onStick);
    }
}
