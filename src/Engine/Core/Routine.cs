using System.Collections;

namespace Vexo.Engine.Core;

/// <summary>A frame-stepped routine run by a behaviour; see <see cref="Behaviour.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal int ResumeFrame { get; set; }

    internal IRoutineWait? Wait { get; set; }

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next yield; false once the routine has ended.</summary>
    internal bool MoveNext(World world)
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IRoutineWait wait:
                    Wait = wait;
                    wait.Begin(world);
                    ResumeFrame = world.Clock.FrameCount + 1;
                    return true;
                default:
                    // Null (and anything else) waits one frame.
                    Wait = null;
                    ResumeFrame = world.Clock.FrameCount + 1;
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }
}

/// <summary>Something a routine can yield to wait on; tested once per frame from the next frame on.</summary>
public interface IRoutineWait
{
    void Begin(World world);

    bool IsDone(World world);
}

/// <summary>Waits until a condition holds; the condition is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public void Begin(World world)
    {
    }

    public bool IsDone(World world) => condition();
}

/// <summary>Waits a span of game (scaled) time.</summary>
public sealed class WaitSeconds(float seconds) : IRoutineWait
{
    private double _until;

    public void Begin(World world) => _until = world.Clock.ElapsedSeconds + seconds;

    public bool IsDone(World world) => world.Clock.ElapsedSeconds >= _until - 1e-9;
}

/// <summary>Steps the routines of a world in stage 6 of the frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The first step runs at once, up to the first yield.
        try
        {
            if (routine.MoveNext(_world))
            {
                _routines.Add(routine);
            }
        }
        catch (Exception ex)
        {
            routine.Stop();
            _world.ReportError(ex, owner);
        }

        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    internal void Step()
    {
        int frame = _world.Clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed || r.ResumeFrame > frame || !r.Owner.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (r.Wait is not null && !r.Wait.IsDone(_world))
                {
                    continue;
                }

                r.Wait = null;
                r.MoveNext(_world);
            }
            catch (Exception ex)
            {
                r.Stop();
                _world.ReportError(ex, r.Owner);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning || r.Owner.IsDestroyed);
    }
}
