namespace Vexo.Engine.Core;

/// <summary>Waits a span of game (scaled) time.</summary>
public sealed class WaitSeconds(float seconds) : IRoutineWait
{
    private double _until;

    public void Begin(World world) => _until = world.Clock.ElapsedSeconds + seconds;

    public bool IsDone(World world) => world.Clock.ElapsedSeconds >= _until - 1e-9;
}
