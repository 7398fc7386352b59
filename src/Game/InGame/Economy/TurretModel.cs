using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Economy;

/// <summary>A turret's state, its target, the enemies in its range (in order of arrival) and its weapon.</summary>
public sealed class TurretModel : Model
{
    private readonly ReactiveValue<TurretState> _state = new(TurretState.None);
    private readonly ReactiveValue<EnemyVM?> _target = new(null);
    private readonly List<EnemyVM> _inRangeEnemies = [];

    public ReadOnlyReactiveValue<TurretState> State => _state.ReadOnly;

    public ReadOnlyReactiveValue<EnemyVM?> Target => _target.ReadOnly;

    public IReadOnlyList<EnemyVM> InRangeEnemies => _inRangeEnemies;

    public WeaponModel Weapon { get; } = new();

    public void SetState(TurretState state) => _state.Value = state;

    /// <summary>Appends without a duplicate check: an enemy detected twice is listed twice.</summary>
    public void AddInRangeEnemy(EnemyVM enemy) => _inRangeEnemies.Add(enemy);

    public void RemoveInRangeEnemy(EnemyVM enemy) => _inRangeEnemies.Remove(enemy);

    /// <summary>
    /// Targets the nearest live enemy in range, chosen afresh each call (a tie goes to the later one), and fires
    /// while there is one.
    /// </summary>
    public void UpdateTarget(Vector3 turretPosition)
    {
        EnemyVM? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _inRangeEnemies.Count; i++)
        {
            var enemy = _inRangeEnemies[i];
            if (!Behaviour.IsAlive(enemy))
            {
                continue;
            }

            float d = Vector3.Distance(turretPosition, enemy.Transform.Position);
            if (d <= bestDistance)
            {
                best = enemy;
                bestDistance = d;
            }
        }

        _target.Value = best;
        SetState(best is null ? TurretState.ReadyToFire : TurretState.Firing);
    }
}
