namespace Vexo.Engine.Core;

/// <summary>Something a routine can yield to wait on; tested once per frame from the next frame on.</summary>
public interface IRoutineWait
{
    /// <summary>Called when the routine yields this wait, in the frame it yields.</summary>
    void Begin(World world);

    bool IsDone(World world);
}
