using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Splines;

namespace Vexo.FrameHarness.Stress;

/// <summary>
/// Keeps the stress scene at its load: a set number of enemies walking the road in lanes (a dead one leaves a
/// drop and is replaced at the road's start) and the turrets beside it.
/// </summary>
public sealed class StressDirector : Behaviour, IStressDirector
{
    [LevelField]
    private readonly RoadSpline? _road = null;

    [LevelField]
    private readonly ObjectTemplate? _enemyTemplate = null;

    [LevelField]
    private readonly ObjectTemplate? _dropTemplate = null;

    [LevelField]
    private readonly ObjectTemplate? _turretTemplate = null;

    [LevelField]
    private readonly int _lanes = 20;

    [LevelField]
    private readonly float _laneWidth = 1.5f;

    private readonly List<StressEnemy> _enemies = [];

    public int EnemyCount => _enemies.Count;

    public int Deaths { get; private set; }

    /// <summary>Spawns <paramref name="enemies"/> enemies spread over the road and <paramref name="turrets"/> turrets along both sides.</summary>
    public void Populate(int enemies, int turrets)
    {
        float length = _road!.Length;
        for (int i = 0; i < enemies; i++)
        {
            SpawnEnemy(World.Random.Range(0f, length));
        }

        for (int i = 0; i < turrets; i++)
        {
            float distance = length * (i / 2 + 0.5f) / ((turrets + 1) / 2);
            var p = _road.PositionAtDistance(distance, out _);
            float side = (i % 2 == 0 ? -1f : 1f) * ((_lanes * _laneWidth * 0.5f) + 2f);
            var turret = _turretTemplate!.Spawn(World, p + new Vector3(side, 0f, 0f), Quaternion.Identity);
            turret.GetBehaviour<StressTurret>()!.Join(this, i);
        }
    }

    /// <summary>Kills <paramref name="count"/> enemies at once (each leaves a drop and is replaced), to time joining and leaving.</summary>
    public void Churn(int count)
    {
        for (int i = 0; i < count && _enemies.Count > 0; i++)
        {
            // Replacements go anywhere on the road: joining and leaving is timed here, not a crowd at its start.
            Replace(_enemies[World.Random.Range(0, _enemies.Count)], World.Random.Range(0f, _road!.Length));
        }
    }

    /// <summary>The live enemy nearest <paramref name="position"/> within <paramref name="range"/>, or null.</summary>
    public StressEnemy? NearestEnemy(Vector3 position, float range)
    {
        StressEnemy? best = null;
        float bestSq = range * range;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            float d = Vector3.DistanceSquared(e.Transform.Position, position);
            if (d < bestSq && !e.IsDead)
            {
                best = e;
                bestSq = d;
            }
        }

        return best;
    }

    internal void OnEnemyDied(StressEnemy enemy) => Replace(enemy, 0f);

    private void Replace(StressEnemy enemy, float distance)
    {
        Deaths++;
        var moved = _enemies[^1];
        _enemies[enemy.Slot] = moved;
        moved.Slot = enemy.Slot;
        _enemies.RemoveAt(_enemies.Count - 1);
        _dropTemplate?.Spawn(World, enemy.Transform.Position, Quaternion.Identity);
        enemy.SceneObject.Destroy();
        SpawnEnemy(distance);
    }

    private void SpawnEnemy(float distance)
    {
        var obj = _enemyTemplate!.Spawn(World, Vector3.Zero, Quaternion.Identity);
        var enemy = obj.GetBehaviour<StressEnemy>()!;
        int lane = World.Random.Range(0, _lanes);
        enemy.Walker.Place(_road!, distance, (lane - ((_lanes - 1) * 0.5f)) * _laneWidth);
        enemy.Join(this);
        enemy.Slot = _enemies.Count;
        _enemies.Add(enemy);
    }
}
