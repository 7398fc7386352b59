using System.Numerics;
using R3;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Engine.Splines;
using Vexo.Game.InGame.Combat;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Enemies;

/// <summary>
/// One enemy: walks from where it appeared to its road, along the road and out at its end, or (as a guard)
/// waits for the player and chases. Hits shake and flash it; at death it faces its killer, sheds the shots stuck
/// in it, drops its items and shrinks away. It sits on the same object as the enemy's collider and
/// <see cref="Attackable"/>; its object's position is the enemy's position.
/// </summary>
public sealed partial class EnemyVM : VM<EnemyModel>
{
    private const string IsWalkingParameter = "isWalking";
    private const string DieState = "Die";

    // Never handed out, so a reused enemy refills its own array from the level data instead of a new list each life.
    [LevelField(PrivateArray = true)]
    private readonly DropItemData[] _dropItemDatas = [];

    [LevelField]
    private readonly Attackable? _attackable = null;

    [LevelField]
    private readonly SkinEffect? _skinEffect = null;

    [LevelField]
    private readonly AnimationController? _animator = null;

    /// <summary>The part of the body that shakes when hit.</summary>
    [LevelField]
    private readonly Transform? _shakeRoot = null;

    /// <summary>Starts and ends a chase; its object is switched on while waiting for the player.</summary>
    [LevelField(Required = true)]
    private readonly PlayerDetector? _chaseCollision = null;

    /// <summary>Deals contact damage both ways.</summary>
    [LevelField(Required = true)]
    private readonly PlayerDetector? _damageCollision = null;

    [LevelField]
    private readonly AIBehavior _defaultBehavior = AIBehavior.Idle;

    [LevelField]
    private readonly bool _shouldInitSelf = false;

    [LevelField]
    private readonly RoadSpline? _road = null;

    [LevelField]
    private readonly float _hitDamage = 10f;

    [LevelField]
    private readonly float _selfHitDamage = 999f;

    /// <summary>World units per second.</summary>
    [LevelField]
    private readonly float _defaultWalkSpeed = 10f;

    [LevelField]
    private readonly float _shakeDuration = 0.1f;

    [LevelField]
    private readonly float _shakeStrength = 1f;

    [LevelField]
    private readonly int _shakeVibrato = 10;

    /// <summary>Seconds the body stands after death before it shrinks.</summary>
    [LevelField]
    private readonly float _deadbodyDestroyDelay = 1f;

    /// <summary>Seconds the shrink takes.</summary>
    [LevelField]
    private readonly float _deadbodyDestroyDuration = 0.5f;

    [LevelField]
    private readonly float _walkToRoadDistThreshold = 1f;

    [LevelField]
    private readonly float _chaseDistThreshold = 1f;

    [LevelField]
    private readonly float _hitCoolDown = 0.5f;

    private readonly Publisher<EnemyVM> _onDestroyedEvent = new();
    // One model for every life of this copy: the world puts it back to a new one's state when the copy is reused.
    private readonly EnemyModel _ownModel = new(null, AIBehavior.Idle);
    private Vector3 _defaultShakePos;
    private bool _healthSubscribed;
    // Kept for the search at death, which would otherwise make a list each time.
    private readonly List<WeaponProjectileVM> _stuck = [];

    /// <summary>
    /// Publishes this enemy once when its object is destroyed: at the moment it reaches the end of the road
    /// (it leaves without dying, so its death stream never publishes), otherwise at the end of the frame in
    /// which it went (after a death's shrink, a scene load). Holders of enemies drop it here.
    /// </summary>
    public Observable<EnemyVM> OnDestroyedEvent => _onDestroyedEvent;

    /// <summary>Seconds between two contact hits that a host may apply; contact damage itself repeats only on a new entry.</summary>
    public float HitCoolDown => _hitCoolDown;

    /// <summary>This copy's own model, new for this life, on <paramref name="road"/> and beginning with <paramref name="behavior"/>.</summary>
    public EnemyModel ModelFor(RoadSpline? road, AIBehavior behavior) => _ownModel.Begin(road, behavior);

    public override void Init(EnemyModel prop)
    {
        base.Init(prop);
        if (_shakeRoot is not null)
        {
            _defaultShakePos = _shakeRoot.LocalPosition;
        }

        prop.SetWalkSpeed(_defaultWalkSpeed);
    }

    protected override void OnFirstFrame()
    {
        if (!_shouldInitSelf)
        {
            return;
        }

        var model = ModelFor(_road, AIBehavior.Idle);
        Init(model);
        model.SetBehavior(_defaultBehavior);
    }

    protected override void Bind()
    {
        base.Bind();

        // One subscriber each, switching on the value, rather than a filter chain per behaviour: each value begins
        // at most one behaviour, so the handlers run as they would behind filters, and a life builds no operators.
        // Subscriptions made for this life alone, so a reused enemy subscribes without allocating.
        _prop.Behavior.SubscribeFor(this, static (b, vm) => vm.OnBehaviorBegin(b));
        _prop.PreviousBehavior.SubscribeFor(this, static (b, vm) => vm.OnBehaviorEnd(b));
    }

    protected override void SetEvent()
    {
        base.SetEvent();
        if (_attackable is not null)
        {
            // The value published at subscription is the starting health, not damage: it arrives before the flag
            // is set. A flag rather than an operator, so that a life builds no operator chain.
            _healthSubscribed = false;
            _attackable.Health.SubscribeFor(this, static (_, vm) => vm.OnHealthChanged());
            _healthSubscribed = true;
            _attackable.OnDiedEvent.SubscribeFor(this, static (causer, vm) => vm.OnDied(causer));
        }

        SceneObject.EveryFrame.SubscribeFor(this, static (_, vm) => vm.OnFrameUpdate());

        if (_chaseCollision is not null)
        {
            // The behaviour is read when the player enters or leaves, as a filter would read it.
            _chaseCollision.OnEnter.SubscribeFor(this, static (player, vm) => vm.OnChaseVolumeEnter(player));
            _chaseCollision.OnExit.SubscribeFor(this, static (player, vm) => vm.OnChaseVolumeExit(player));
        }

        _damageCollision?.OnEnter.SubscribeFor(this, static (player, vm) => vm.OnDamageCollisionEnter(player));
    }

    protected override void OnDestroyed() => PublishDestroyed();

    private void OnBehaviorBegin(AIBehavior behavior)
    {
        switch (behavior)
        {
            case AIBehavior.WalkToLine:
                OnWalkToLineBegin();
                break;
            case AIBehavior.ReachedAtTheEndOfLine:
                DestroyAtTheEndOfLine();
                break;
            case AIBehavior.WaitingForChaseTarget:
                OnWaitingForChaseTargetBegin();
                break;
            case AIBehavior.Chase:
                OnChaseBegin();
                break;
            default:
                break;
        }
    }

    private void OnBehaviorEnd(AIBehavior previous)
    {
        if (previous == AIBehavior.Chase)
        {
            OnChaseEnd();
        }
    }

    private void DestroyAtTheEndOfLine()
    {
        SceneObject.Destroy();
        PublishDestroyed();
    }

    private void PublishDestroyed()
    {
        if (_onDestroyedEvent.IsCompleted)
        {
            return;
        }

        _onDestroyedEvent.Publish(this);
        _onDestroyedEvent.Complete();
    }

    private void SetWalking(bool walking)
    {
        if (IsAlive(_animator))
        {
            _animator.SetBool(IsWalkingParameter, walking);
        }
    }
}
