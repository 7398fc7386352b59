namespace Vexo.Engine.Core;

/// <summary>Waits until a condition holds; the condition is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public void Begin(World world)
    {
    }

    public bool IsDone(World world) => condition();
}
