using System.Numerics;
using R3;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Physics;
using Vexo.Game.InGame.Combat;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Scene;

/// <summary>
/// The player character: reads movement, aim, fire and camera input every frame and drives the body, the
/// weapon, the animation, the camera rig, the health bar and the damage tint. Its collider and
/// <see cref="Attackable"/> sit on the same object, so detectors find the player through either.
/// </summary>
public sealed partial class PlayerCharacterVM : VM<PlayerCharacterModel>
{
    private const string FireButton = PlayerControls.Fire;
    private const string AimButton = PlayerControls.Aim;
    private const string AimHorizontalAxis = PlayerControls.AimHorizontal;
    private const string AimVerticalAxis = PlayerControls.AimVertical;
    private const string CameraLeftAxis = PlayerControls.CameraLeft;
    private const string CameraRightAxis = PlayerControls.CameraRight;

    [LevelField]
    private readonly WeaponVM? _weapon = null;

    [LevelField]
    private readonly Transform? _meshRoot = null;

    [LevelField]
    private readonly OnScreenJoystick? _joystick = null;

    [LevelField]
    private readonly Transform? _playerCamera = null;

    [LevelField]
    private readonly RigidBody? _rigidbody = null;

    [LevelField]
    private readonly AnimationController? _animator = null;

    [LevelField]
    private readonly Attackable? _attackable = null;

    [LevelField]
    private readonly SkinEffect? _skinEffect = null;

    [LevelField]
    private readonly HealthBar? _healthBar = null;

    [LevelField]
    private readonly LegAnimation? _legsAnimator = null;

    [LevelField]
    private readonly float _aimDeadZone = 0.1f;

    [LevelField]
    private readonly bool _shouldAimOnStickDown = true;

    /// <summary>Degrees per second per unit of camera-turn input, about the rig's own axes.</summary>
    [LevelField]
    private readonly Vector3 _cameraTurnFactor = new(0f, 45f, 0f);

    private Vector3 _currentVelocity;

    public override void Init(PlayerCharacterModel prop)
    {
        base.Init(prop);
        if (_weapon is not null)
        {
            _weapon.Init(prop.Weapon);
        }

        prop.Weapon.SetOwner(SceneObject);
        prop.Weapon.SetTeam(_attackable?.Team ?? TeamType.None);
    }

    protected override void Bind()
    {
        // These two live as long as the model, which the scene model owns and the scene drops with this object.
        _prop.LookType
            .Where(static look => look == Look.Aim)
            .Subscribe(this, static (_, vm) => vm.OnAimBegin());
        _prop.LookType
            .Where(this, static (_, vm) => vm._prop.PrevLookType.Value == Look.Aim)
            .Subscribe(this, static (_, vm) => vm.OnAimEnd());
        base.Bind();
    }

    protected override void SetEvent()
    {
        // One frame runs these in this order; each filter reads the state left by the steps before it.
        var frames = SceneObject.EveryFrame;
        frames.Subscribe(this, static (_, vm) => vm.UpdateCamera()).AddTo(this);
        frames.Subscribe(this, static (_, vm) => vm.UpdateMovement()).AddTo(this);
        frames.Where(this, static (_, vm) => vm._prop.LookType.Value == Look.None)
            .Subscribe(this, static (_, vm) => vm.FaceTowardsMovement()).AddTo(this);
        frames.Subscribe(this, static (_, vm) => vm.UpdateAnimation()).AddTo(this);
        frames.Where(this, static (_, vm) => vm.World.Input.GetButtonDown(FireButton))
            .Subscribe(this, static (_, vm) => vm._prop.Weapon.StartFiring()).AddTo(this);
        frames.Where(this, static (_, vm) => vm.World.Input.GetButtonUp(FireButton))
            .Subscribe(this, static (_, vm) => vm._prop.Weapon.StopFiring()).AddTo(this);
        frames.Where(this, static (_, vm) => vm._prop.LookType.Value == Look.Aim)
            .Subscribe(this, static (_, vm) => vm.FaceTowardsAim()).AddTo(this);
        frames.Where(this, static (_, vm) => vm.World.Input.GetButtonDown(AimButton))
            .Subscribe(this, static (_, vm) => vm._prop.SetLookType(Look.Aim)).AddTo(this);
        frames.Where(this, static (_, vm) => vm.World.Input.GetButtonUp(AimButton))
            .Subscribe(this, static (_, vm) => vm._prop.SetLookType(Look.None)).AddTo(this);
        frames.Where(this, static (_, vm) => vm._shouldAimOnStickDown && vm.AimStickDeflection() >= vm._aimDeadZone && !vm._prop.IsAimingWithJoystick)
            .Subscribe(this, static (_, vm) =>
            {
                vm._prop.IsAimingWithJoystick = true;
                vm._prop.SetLookType(Look.Aim);
            }).AddTo(this);
        frames.Where(this, static (_, vm) => vm._shouldAimOnStickDown && vm.AimStickDeflection() < vm._aimDeadZone && vm._prop.IsAimingWithJoystick)
            .Subscribe(this, static (_, vm) =>
            {
                vm._prop.IsAimingWithJoystick = false;
                vm._prop.SetLookType(Look.None);
            }).AddTo(this);
        frames.Where(this, static (_, vm) => MathF.Abs(vm.World.Input.GetAxis(CameraLeftAxis)) + MathF.Abs(vm.World.Input.GetAxis(CameraRightAxis)) > 0f)
            .Subscribe(this, static (_, vm) => vm.UpdateCameraTurn()).AddTo(this);

        if (_attackable is not null)
        {
            // The current value fills the bar at start; only later changes (damage) play the tint.
            _attackable.Health.Subscribe(this, static (_, vm) => vm.OnHealthChanged()).AddTo(this);
            _attackable.Health.Skip(1).Subscribe(this, static (_, vm) => vm.OnDamageTaken()).AddTo(this);
            _attackable.OnDiedEvent.Subscribe(this, static (causer, vm) => vm.OnDied(causer)).AddTo(this);
        }

        _weapon?.OnFire.Subscribe(this, static (_, vm) => vm.PlayFireAnimation()).AddTo(this);
        base.SetEvent();
    }

    private float AimStickDeflection() =>
        MathF.Abs(World.Input.GetAxis(AimHorizontalAxis)) + MathF.Abs(World.Input.GetAxis(AimVerticalAxis));
}
