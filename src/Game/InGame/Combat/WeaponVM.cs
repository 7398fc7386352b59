using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Combat;

/// <summary>
/// A weapon at its muzzle: while the model's firing flag is on it fires a shot from its template along its own
/// forward axis, at most once per fire-rate window, and announces each shot on <see cref="OnFire"/>.
/// </summary>
public sealed class WeaponVM : VM<WeaponModel>
{
    [LevelField]
    private readonly ObjectTemplate? _projectileTemplate = null;

    [LevelField]
    private readonly float _fireRate = 0.05f;

    [LevelField]
    private readonly float _projectileLifeTime = 0.075f;

    [LevelField]
    private readonly float _projectileDistance = 10f;

    private readonly Publisher<WeaponProjectileVM> _onFire = new();

    /// <summary>One notification per shot, after its projectile has been initialised and launched.</summary>
    public Observable<WeaponProjectileVM> OnFire => _onFire;

    /// <summary>The weapon's own tuning wins over the model's: it is copied in before any subscription sees the model.</summary>
    public override void Init(WeaponModel prop)
    {
        _prop = prop;
        prop.SetFireRate(_fireRate);
        prop.SetProjectileLifeTime(_projectileLifeTime);
        prop.SetProjectileDistance(_projectileDistance);
        Bind();
        SetEvent();
    }

    protected override void SetEvent()
    {
        base.SetEvent();
        // The window is read once here; the gate keeps timing across off/on toggles of the flag.
        SceneObject.EveryFrame
            .Where(this, static (_, vm) => vm._prop.IsFiring.Value)
            .ThrottleFirst(TimeSpan.FromSeconds(_prop.FireRate), World.Clock)
            .Subscribe(this, static (_, vm) => vm.Fire())
            .AddTo(this);
    }

    public void Fire()
    {
        if (_projectileTemplate is null)
        {
            return;
        }

        var shot = _projectileTemplate.Spawn(World, Transform.Position, Transform.Rotation);
        var projectile = shot.GetBehaviour<WeaponProjectileVM>();
        if (projectile is null)
        {
            // A template without a projectile behaviour cannot be launched; do not leave it lying in the scene.
            shot.Destroy();
            return;
        }

        projectile.Init(projectile.ModelFor(_prop.Owner, _prop.Team));
        projectile.Fire(_prop.GetProjectileVelocity(Transform), _prop.ProjectileLifeTime);
        _onFire.Publish(projectile);
    }
}
