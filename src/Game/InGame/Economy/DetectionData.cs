using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.InGame.Economy;

/// <summary>One enemy inside an <see cref="EnemyDetector"/>, with the watches on its death and on its going.</summary>
public sealed class DetectionData
{
    private IDisposable? _dieEvent;
    private IDisposable? _destroyedEvent;

    public DetectionData(EnemyVM enemy)
    {
        Enemy = enemy;
    }

    public EnemyVM Enemy { get; }

    internal void Watch(IDisposable dieEvent, IDisposable destroyedEvent)
    {
        _dieEvent = dieEvent;
        _destroyedEvent = destroyedEvent;
    }

    internal void StopWatching()
    {
        _dieEvent?.Dispose();
        _destroyedEvent?.Dispose();
        _dieEvent = null;
        _destroyedEvent = null;
    }
}
