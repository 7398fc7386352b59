using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Splines;
using Vexo.Engine.Tweening;

namespace Vexo.Game.InGame.Enemies;

/// <summary>
/// Creates a road-walking enemy at the spawn point every <c>_spawnInterval</c> seconds of game time, the first
/// one a full interval after its first frame, for as long as it exists. Each enemy appears under the spawn point,
/// already walking to the road, and grows from nothing to its own scale.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    private const float ScaleInSeconds = 0.5f;

    [LevelField]
    private readonly ObjectTemplate? _enemyTemplate = null;

    /// <summary>Where enemies appear; also their parent.</summary>
    [LevelField]
    private readonly Transform? _spawnPoint = null;

    /// <summary>Seconds between two spawns.</summary>
    [LevelField(Range = NumberRange.Positive)]
    private readonly float _spawnInterval = 0.5f;

    [LevelField]
    private readonly RoadSpline? _road = null;

    private IDisposable? _timer;

    protected override void OnFirstFrame()
    {
        // Without what it needs the spawner would fail at every tick; say so once and stay idle instead.
        var missing = new List<string>(3);
        if (_enemyTemplate is null)
        {
            missing.Add("_enemyTemplate");
        }

        if (_spawnPoint is null)
        {
            missing.Add("_spawnPoint");
        }

        if (_road is null)
        {
            missing.Add("_road");
        }

        if (missing.Count > 0)
        {
            World.Log.Warning($"EnemySpawner on '{PathOf(SceneObject)}' spawns nothing: {string.Join(", ", missing)} not set", this);
            return;
        }

        _timer = Observable.Interval(TimeSpan.FromSeconds(_spawnInterval), World.Clock)
            .Subscribe(this, static (_, spawner) => spawner.Spawn())
            .AddTo(this);
    }

    private void Spawn()
    {
        if (!IsAlive(_road) || _spawnPoint is null || _spawnPoint.SceneObject.IsDestroyed)
        {
            return;
        }

        var enemyObject = _enemyTemplate!.Spawn(World, _spawnPoint.Position, _spawnPoint.Rotation);
        var enemy = enemyObject.GetBehaviour<EnemyVM>();
        if (enemy is null)
        {
            // A template without an enemy view-model cannot walk: leave nothing standing, say so once and stop.
            World.Log.Warning($"EnemySpawner on '{PathOf(SceneObject)}' stops: template '{_enemyTemplate.Name}' has no EnemyVM on its root", this);
            enemyObject.Destroy();
            _timer?.Dispose();
            return;
        }

        var transform = enemyObject.Transform;
        transform.SetParent(_spawnPoint, keepWorldPlacement: true);
        transform.SetPositionAndRotation(_spawnPoint.Position, _spawnPoint.Rotation);
        enemy.Init(enemy.ModelFor(_road, AIBehavior.WalkToLine));

        // Grows in from nothing; a joining point at the road's end has destroyed it already, and the tween ends with it.
        var authored = transform.LocalScale;
        transform.LocalScale = Vector3.Zero;
        World.Tweens().Scale(transform, authored, ScaleInSeconds).Recyclable();
    }

    private static string PathOf(SceneObject obj)
    {
        string path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return path;
    }
}
