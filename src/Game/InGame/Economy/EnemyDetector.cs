using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// A trigger volume, a turret's range, that lists the live enemies inside it in order of entry. An enemy leaves
/// the list when it leaves the volume, when it dies, and when it is destroyed without dying (the end of the road).
/// </summary>
[HearsTriggersFrom(typeof(EnemyVM))]
public sealed class EnemyDetector : Behaviour
{
    private readonly ReactiveList<EnemyVM> _enemies = new();
    private readonly List<DetectionData> _detectionDatas = [];

    // Entries let go, for the next enemy to come in: enemies pass through a turret's range all game long.
    private readonly Stack<DetectionData> _spareEntries = new();

    public ReadOnlyReactiveList<EnemyVM> Enemies => _enemies.ReadOnly;

    public IReadOnlyList<DetectionData> DetectionDatas => _detectionDatas;

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = other.SceneObject.GetBehaviour<EnemyVM>();
        var attackable = enemy?.GetBehaviour<Attackable>();
        // A body that died before this volume met it is not a target.
        if (enemy is null || attackable is null || attackable.IsDied.Value)
        {
            return;
        }

        var entry = _spareEntries.TryPop(out var spare) ? spare : new DetectionData(enemy);
        entry.Reuse(enemy);
        // An enemy that ends without dying (the end of the road) is let go at that moment too.
        entry.Watch(
            this,
            attackable.OnDiedEvent.Watch(entry, static (_, e) => e.Detector!.Forget(e)),
            enemy.OnDestroyedEvent.Watch(entry, static (_, e) => e.Detector!.Forget(e)));
        _detectionDatas.Add(entry);
        _enemies.Add(enemy);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var enemy = other.SceneObject.GetBehaviour<EnemyVM>();
        if (enemy is null)
        {
            return;
        }

        for (int i = 0; i < _detectionDatas.Count; i++)
        {
            var entry = _detectionDatas[i];
            if (entry.Enemy == enemy)
            {
                entry.StopWatching();
                _detectionDatas.RemoveAt(i);
                _spareEntries.Push(entry);
                break;
            }
        }

        _enemies.Remove(enemy);
    }

    protected override void OnDestroyed()
    {
        // The watches live on the enemies' streams: end them with the detector.
        for (int i = 0; i < _detectionDatas.Count; i++)
        {
            _detectionDatas[i].StopWatching();
        }

        _detectionDatas.Clear();
        _enemies.Dispose();
    }

    // The list's remove event goes out while the entry is still held, as on a death the list is told first.
    private void Forget(DetectionData entry)
    {
        entry.StopWatching();
        if (!_detectionDatas.Contains(entry))
        {
            return;
        }

        _enemies.Remove(entry.Enemy);
        _detectionDatas.Remove(entry);
        _spareEntries.Push(entry);
    }
}
