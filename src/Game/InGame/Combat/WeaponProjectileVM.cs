using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Combat;

/// <summary>
/// One shot in the scene: launched once by its weapon, it damages the first targets of another side its trigger
/// meets, then ends or sticks into the last one for a while. A shot that meets nothing ends with its flight timer.
/// </summary>
[HearsTriggersFrom(typeof(Attackable))]
public sealed class WeaponProjectileVM : VM<WeaponProjectileModel>
{
    [LevelField]
    private readonly RigidBody? _rigidbody = null;

    [LevelField]
    private readonly float _damage = 10f;

    [LevelField]
    private readonly int _maxPenetrationCount = 1;

    [LevelField]
    private readonly bool _canStickToTarget = false;

    [LevelField]
    private readonly float _stickLifeTime = 1f;

    [LevelField]
    private readonly float _stickMeshScale = 1f;

    // One model for every life of this copy: the world puts it back to a new one's state when the copy is reused.
    private readonly WeaponProjectileModel _ownModel = new(null, TeamType.None);

    private GameClock.ScheduledCall _fireAutoDestroyTimer;

    // The stick timer is only cancelled with the shot.
    private GameClock.ScheduledCall _stickAutoDestroyTimer;

    /// <summary>This copy's own model, new for this life, for <paramref name="creator"/>'s shot on <paramref name="team"/>'s side.</summary>
    public WeaponProjectileModel ModelFor(SceneObject? creator, TeamType team) => _ownModel.Arm(creator, team);

    public override void Init(WeaponProjectileModel prop)
    {
        base.Init(prop);
        prop.SetPenetrationCount(_maxPenetrationCount);
        prop.SetDamage(_damage);
        prop.SetCanStick(_canStickToTarget);
    }

    protected override void Bind()
    {
        base.Bind();
        // Subscriptions made for this life alone, so a reused shot subscribes without allocating.
        _prop.IsDestroyed.SubscribeFor(this, static (destroyed, vm) =>
        {
            if (destroyed)
            {
                vm.DestroyProjectile();
            }
        });
        _prop.SubscribeStickFor(this, static (target, vm) => vm.StickToTarget(target));
    }

    /// <summary>Launches the shot with an impulse of <paramref name="velocity"/> and ends it after <paramref name="lifeTime"/> seconds.</summary>
    public void Fire(Vector3 velocity, float lifeTime)
    {
        _rigidbody?.AddImpulse(velocity);
        _fireAutoDestroyTimer = StartDestroyTimer(lifeTime);
    }

    public void DestroyProjectile() => SceneObject.Destroy();

    public void StickToTarget(Transform target)
    {
        var transform = Transform;
        transform.LocalScale *= _stickMeshScale;
        transform.Position = target.Position;
        transform.SetParent(target, keepWorldPlacement: true);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = true;
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.AngularVelocity = Vector3.Zero;
        }

        _fireAutoDestroyTimer.Cancel();
        _stickAutoDestroyTimer = StartDestroyTimer(_stickLifeTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_prop is null || !_prop.CanHit)
        {
            return;
        }

        var attackable = other.SceneObject.GetBehaviour<Attackable>();
        if (attackable is null || !attackable.CanTakeDamage(_prop.Team))
        {
            return;
        }

        // The hit is counted first: a lethal hit finds the shot already stuck or ending.
        _prop.Hit(other, attackable);
        attackable.TakeDamage(_prop.Damage, _prop.Creator, _prop.Team);
    }

    protected override void OnDestroyed()
    {
        _fireAutoDestroyTimer.Cancel();
        _stickAutoDestroyTimer.Cancel();
    }

    // Shots are spawned by the hundred: the clock's reusable calls leave no garbage behind them.
    private GameClock.ScheduledCall StartDestroyTimer(float seconds) =>
        World.Clock.After(seconds, this, static vm => ((WeaponProjectileVM)vm!)._prop.Destroy());
}
