using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Tweening;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.InGame.Enemies;

// Hits, death, drops and contact damage.
public sealed partial class EnemyVM
{
    private const float ShakeRandomness = 90f;
    private const float FullTurnDegrees = 360f;

    private void OnHealthChanged()
    {
        if (_healthSubscribed)
        {
            OnDamageTaken();
        }
    }

    private void OnDamageTaken()
    {
        if (IsAlive(_skinEffect))
        {
            _skinEffect.PlayDamageEffect();
        }

        if (_shakeRoot is null)
        {
            return;
        }

        // Each hit starts its own shake from the rest position; an earlier one still running is left to finish.
        _shakeRoot.LocalPosition = _defaultShakePos;
        World.Tweens()
            .Shake(_shakeRoot, _shakeDuration, _shakeStrength, _shakeVibrato, ShakeRandomness, snapping: false, fadeOut: true)
            .Recyclable()
            .WhenCompleted(this, static vm => vm.ResetShakeRoot());
    }

    private void ResetShakeRoot()
    {
        if (_shakeRoot is not null)
        {
            _shakeRoot.LocalPosition = _defaultShakePos;
        }
    }

    private void OnDied(SceneObject? causer)
    {
        _prop.SetBehavior(AIBehavior.Died);

        // A killer that is gone (a shot whose shooter left, a death without a causer) leaves the enemy facing as it was.
        if (SceneObject.IsAlive(causer))
        {
            var at = causer.Transform.Position;
            Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
        }

        if (IsAlive(_skinEffect))
        {
            _skinEffect.PlayDeathEffect();
        }

        if (IsAlive(_animator))
        {
            _animator.Play(DieState);
        }

        ClearAllStickedProjectiles();
        DropItems();
        World.Tweens()
            .Scale(Transform, Vector3.Zero, _deadbodyDestroyDuration)
            .WithDelay(_deadbodyDestroyDelay)
            .TiedTo(this)
            .Recyclable()
            .WhenCompleted(this, static vm => vm.SceneObject.Destroy());
    }

    /// <summary>Destroys the active shots under the stick root (the enemy itself where there is none).</summary>
    private void ClearAllStickedProjectiles()
    {
        if (!IsAlive(_attackable))
        {
            return;
        }

        // Shots stick to the enemy's own transform when it has no stick root, so that is where they are looked for.
        var root = _attackable.GetProjectileStickRoot() ?? _attackable.Transform;
        root.SceneObject.GetBehavioursInChildren(_stuck);
        foreach (var projectile in _stuck)
        {
            projectile.SceneObject.Destroy();
        }

        _stuck.Clear();
    }

    private void DropItems()
    {
        var position = Transform.Position;
        foreach (var drop in _dropItemDatas)
        {
            if (drop.Item is null)
            {
                continue;
            }

            int count = World.Random.Range(drop.MinAmount, drop.MaxAmount);
            for (int i = 0; i < count; i++)
            {
                float yaw = World.Random.Range(0f, FullTurnDegrees);
                drop.Item.Spawn(World, position, Rotations.FromEuler(0f, yaw, 0f));
            }
        }
    }

    private void OnDamageCollisionEnter(PlayerCharacterVM player)
    {
        if (!IsAlive(_attackable) || _attackable.IsDied.Value || !IsAlive(player))
        {
            return;
        }

        var playerAttackable = player.GetBehaviour<Attackable>();
        if (playerAttackable is null)
        {
            return;
        }

        // The enemy takes its own damage even when the player refused the hit.
        playerAttackable.TakeDamage(_hitDamage, SceneObject, _attackable.Team);
        _attackable.TakeDamage(_selfHitDamage, player.SceneObject, playerAttackable.Team);
    }
}
