/*
 * Keeps a world's routines in start order and advances each once its frame has come, its wait is
 * done and its owner is enabled. Start takes the first step itself, so a routine that ends or
 * throws there is never listed. Stopping only marks a routine; the sweep that closes Step drops it
 * and lowers the owner's RoutineCount, which StopAll relies on to skip its search.
 */
using System.Collections;

namespace Vexo.Engine.Core;

/// <summary>Steps the routines of a world in the routine stage of the frame, in the order they were started.</summary>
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
                owner.RoutineCount++;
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
        // Every removed behaviour asks; most have no routine, and those need no search.
        if (owner.RoutineCount == 0)
        {
            return;
        }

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
        // Routines started during this pass land beyond count; they have already taken their first
        // step and wait for the next pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // A routine whose owner is switched off stays listed and goes on from the same yield
            // once the owner is enabled.
            if (!r.IsRunning || r.Owner.IsDestroyed || r.ResumeFrame > frame || !r.Owner.IsEnabledAndActive)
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

        // Compacts in place and keeps the order: if the second of three has ended, the third moves
        // to index 1 and one tail entry is cut.
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning && !r.Owner.IsDestroyed)
            {
                _routines[write++] = r;
            }
            else
            {
                r.Owner.RoutineCount--;
            }
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }
}
