using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Tweening;
using Vexo.Game.Framework.Mathematics;
using Vexo.Game.InGame.Combat;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// An automatic gun of the player's side: every frame it targets the nearest live enemy its detector holds,
/// fires while it has one, turns its weapon root towards it, and kicks a part of its body on every shot.
/// </summary>
public sealed class TurretVM : VM<TurretModel>
{
    /// <summary>Fraction of the remaining turn covered per second of frame time (clamped to the whole turn).</summary>
    [LevelField]
    private readonly float _lookInterpSpeed = 5f;

    [LevelField]
    private readonly EnemyDetector? _enemyDetector = null;

    [LevelField]
    private readonly Transform? _weaponRoot = null;

    [LevelField]
    private readonly Transform? _projectileSpawnPoint = null;

    [LevelField]
    private readonly WeaponVM? _weaponVM = null;

    [LevelField]
    private readonly Transform? _fireAnimationRoot = null;

    /// <summary>Factor on the kick part's scale at the start of each shot's kick.</summary>
    [LevelField]
    private readonly Vector3 _fireAnimationScale = Vector3.One;

    private Vector3 _defaultFireAnimationRootScale = Vector3.One;

    public override void Init(TurretModel prop)
    {
        base.Init(prop);
        if (_fireAnimationRoot is not null)
        {
            _defaultFireAnimationRootScale = _fireAnimationRoot.LocalScale;
        }

        prop.Weapon.SetOwner(SceneObject);
        prop.Weapon.SetTeam(TeamType.Player);
        _weaponVM?.Init(prop.Weapon);
        prop.Weapon.SetTeam(TeamType.Player);
        prop.SetState(TurretState.ReadyToFire);
    }

    /// <summary>Turns the weapon root smoothly, and the spawn point at once, towards the target's ground point at the turret's base height.</summary>
    public void LookAtTarget()
    {
        var target = _prop.Target.Value;
        if (target is null)
        {
            return;
        }

        var p = target.Transform.Position;
        var t = Transform.Position;
        if (_weaponRoot is not null)
        {
            var w = _weaponRoot.Position;
            var v = new Vector3(p.X - w.X, t.Y - w.Y, p.Z - w.Z);
            v = v.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(v);
            var look = Rotations.LookRotation(v, Vector3.UnitY);
            _weaponRoot.Rotation = AdvancedMath.InterpTo(_weaponRoot.Rotation, look, World.Clock.DeltaTime, _lookInterpSpeed);
        }

        _projectileSpawnPoint?.LookAt(new Vector3(p.X, t.Y, p.Z));
    }

    /// <summary>The shot kick: from the scaled-up size back to the authored one.</summary>
    public void PlayFireEffect(WeaponProjectileVM projectile)
    {
        if (_fireAnimationRoot is null)
        {
            return;
        }

        World.Tweens().Scale(_fireAnimationRoot, _defaultFireAnimationRootScale, 0.5f)
            .WithEase(Ease.OutBack)
            .Recyclable()
            .StartingFrom(_defaultFireAnimationRootScale * _fireAnimationScale);
    }

    protected override void OnFirstFrame() => Init(new TurretModel());

    protected override void Bind()
    {
        base.Bind();
        _prop.State.Subscribe(this, static (state, vm) => vm._prop.Weapon.SetIsFiring(state == TurretState.Firing)).AddTo(this);
    }

    protected override void SetEvent()
    {
        base.SetEvent();
        if (_enemyDetector is not null)
        {
            _enemyDetector.Enemies.ObserveAdd().Subscribe(this, static (e, vm) => vm._prop.AddInRangeEnemy(e.Value)).AddTo(this);
            _enemyDetector.Enemies.ObserveRemove().Subscribe(this, static (e, vm) => vm._prop.RemoveInRangeEnemy(e.Value)).AddTo(this);
        }

        // Registered in this order, so each frame chooses the target before turning towards it.
        var frames = SceneObject.EveryFrame;
        frames.Where(this, static (_, vm) => vm._prop.State.Value is TurretState.ReadyToFire or TurretState.Firing)
            .Subscribe(this, static (_, vm) => vm._prop.UpdateTarget(vm.Transform.Position))
            .AddTo(this);
        frames.Where(this, static (_, vm) => vm._prop.State.Value == TurretState.Firing && Behaviour.IsAlive(vm._prop.Target.Value))
            .Subscribe(this, static (_, vm) => vm.LookAtTarget())
            .AddTo(this);
        _weaponVM?.OnFire.Subscribe(this, static (projectile, vm) => vm.PlayFireEffect(projectile)).AddTo(this);
    }
}
