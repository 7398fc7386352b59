/*
 * Runs an enumerator as a coroutine, with a stack so that a body can yield another enumerator and
 * go on after it ends. MoveNext advances the top one until it yields something other than an
 * enumerator, then leaves in Wait and ResumeFrame what RoutineRunner checks before the next step.
 */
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
                // A finished nested enumerator hands back to the one that yielded it within the
                // same call, so its end costs no frame.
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
                    // A yield in frame 10 resumes in frame 11 at the earliest, even if the wait is
                    // already done.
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
