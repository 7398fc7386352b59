namespace Vexo.Engine.Core;

/// <summary>Something a routine can yield to wait on; tested once per frame from the next frame on.</summary>
public interface IRoutineWait
{
    void Begin(World world);

    bool IsDone(World world);
}
