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

    public EnemyVM Enemy { get; private set; }

    /// <summary>The detector whose list holds this entry while it is watched.</summary>
    internal EnemyDetector? Detector { get; private set; }

    internal void Watch(EnemyDetector detector, IDisposable dieEvent, IDisposable destroyedEvent)
    {
        Detector = detector;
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

    /// <summary>Makes a let-go entry stand for another enemy: the detector reuses its entries.</summary>
    internal void Reuse(EnemyVM enemy) => Enemy = enemy;
}
