using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;

namespace Vexo.Game.InGame.Combat;

/// <summary>State of one weapon: cadence, shot range, firing flag, owner and side.</summary>
public sealed class WeaponModel
{
    private readonly ReactiveValue<bool> _isFiring = new(false);

    /// <summary>Minimum seconds between two shots (an interval, not shots per second).</summary>
    public float FireRate { get; private set; } = 0.05f;

    /// <summary>Seconds a shot flies before it destroys itself.</summary>
    public float ProjectileLifeTime { get; private set; } = 0.075f;

    /// <summary>World units a shot covers in its life time; sets the launch speed.</summary>
    public float ProjectileDistance { get; private set; } = 10f;

    public SceneObject? Owner { get; private set; }

    public TeamType Team { get; private set; } = TeamType.None;

    public ReadOnlyReactiveValue<bool> IsFiring => _isFiring.ReadOnly;

    public float ProjectileSpeed => ProjectileDistance / ProjectileLifeTime;

    public void SetOwner(SceneObject? owner) => Owner = owner;

    public void SetTeam(TeamType team) => Team = team;

    public void SetFireRate(float value) => FireRate = value;

    public void SetProjectileLifeTime(float value) => ProjectileLifeTime = value;

    public void SetProjectileDistance(float value) => ProjectileDistance = value;

    public void StartFiring() => _isFiring.Value = true;

    public void StopFiring() => _isFiring.Value = false;

    public void SetIsFiring(bool value) => _isFiring.Value = value;

    public Vector3 GetProjectileVelocity(Transform myTransform) =>
        Vector3.Normalize(myTransform.Forward) * (ProjectileDistance / ProjectileLifeTime);
}
