using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.InGame.Economy;

/// <summary>One enemy inside an <see cref="EnemyDetector"/>, with the watch on its death.</summary>
public sealed class DetectionData
{
    private IDisposable? _dieEvent;

    public DetectionData(EnemyVM enemy)
    {
        Enemy = enemy;
    }

    public EnemyVM Enemy { get; }

    internal void Watch(IDisposable dieEvent) => _dieEvent = dieEvent;

    internal void StopWatching()
    {
        _dieEvent?.Dispose();
        _dieEvent = null;
    }
}
