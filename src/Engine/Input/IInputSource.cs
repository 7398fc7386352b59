namespace Vexo.Engine.Input;

/// <summary>A device reader sampled once per frame, at the start of the frame.</summary>
public interface IInputSource
{
    /// <summary>Updates <paramref name="snapshot"/> to this frame: held states, this frame's edges, axes, pointer and touches.</summary>
    void Sample(InputSnapshot snapshot);
}
