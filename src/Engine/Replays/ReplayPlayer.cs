using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Rendering;
using Vexo.Engine.Storage;

namespace Vexo.Engine.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> back: <see cref="StartWorld"/> makes a world as the recording's began (its seed,
/// its stored settings in memory, so nothing of the player's is read or written), the host loads the level, and
/// each <see cref="Step"/> replays one frame: what the host did before it, its input, its frame time, then the
/// recorded state hash is compared. The first second whose hash differs is the desync.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly Replay _replay;
    private World? _world;
    private ReplayFrame? _current;

    public ReplayPlayer(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        _replay = replay;
    }

    public Replay Replay => _replay;

    /// <summary>Frames replayed so far.</summary>
    public int FrameIndex { get; private set; }

    public bool IsFinished => FrameIndex >= _replay.Frames.Count;

    /// <summary>State hashes compared so far.</summary>
    public int ChecksPassed { get; private set; }

    /// <summary>The first second whose state hash differed from the recording's, or null while none has.</summary>
    public ReplayCheck? Desync { get; private set; }

    /// <summary>The hash this run had at <see cref="Desync"/>.</summary>
    public ulong DesyncHash { get; private set; }

    /// <summary>A fresh world for the replay (process-wide state reset, as every host starts); load the level next.</summary>
    public World StartWorld(ILogSink? logSink = null, string? resourcesRoot = null, bool rethrowErrors = true)
    {
        var log = new EngineLog(logSink);
        var settings = new StoredSettings(log);
        foreach (var (key, value) in _replay.Settings)
        {
            settings.SetInt(key, value);
        }

        _world = World.StartFresh(new WorldOptions
        {
            InputSource = this,
            LogSink = logSink,
            Seed = _replay.Seed,
            ResourcesRoot = resourcesRoot,
            Settings = settings,
            RethrowErrors = rethrowErrors,
            IsDevelopmentBuild = _replay.IsDevelopmentBuild,
        });
        if (_replay.Frames.Count > 0)
        {
            ApplyTables(_replay.Frames[0]);
        }

        return _world;
    }

    /// <summary>Replays the next frame; false when there is none left.</summary>
    public bool Step()
    {
        var world = _world ?? throw new InvalidOperationException("StartWorld first");
        if (IsFinished)
        {
            return false;
        }

        var frame = _replay.Frames[FrameIndex];
        ApplyTables(frame);
        if ((frame.Events & ReplayHostEvents.Pause) != 0)
        {
            world.SetPaused(true);
        }

        if ((frame.Events & ReplayHostEvents.Resume) != 0)
        {
            world.SetPaused(false);
        }

        if ((frame.Events & ReplayHostEvents.Restart) != 0)
        {
            world.Scenes.Load(world.Scenes.ActiveName);
        }

        _current = frame;
        try
        {
            world.Step(frame.FrameTime);
        }
        finally
        {
            _current = null;
            FrameIndex++;
        }

        if (frame.Check is { } check)
        {
            ulong hash = WorldStateHash.Compute(world);
            if (hash == check.Hash)
            {
                ChecksPassed++;
            }
            else if (Desync is null)
            {
                Desync = check;
                DesyncHash = hash;
            }
        }

        return true;
    }

    /// <summary>Replays every frame left, stopping at the first desync; returns whether none was found.</summary>
    public bool RunToEnd()
    {
        while (Desync is null && Step())
        {
        }

        return Desync is null;
    }

    public void Sample(InputSnapshot snapshot)
    {
        snapshot.ClearEdges();
        snapshot.Touches.Clear();
        if (_current is null)
        {
            return;
        }

        var input = _current.Input;
        for (int i = 0; i < input.Count; i++)
        {
            Apply(snapshot, input[i]);
        }
    }

    private static void Apply(InputSnapshot s, in ReplayInputChange c)
    {
        switch (c.Kind)
        {
            case ReplayInputKind.Key:
                s.Keys[c.Index] = c.State;
                break;
            case ReplayInputKind.Mouse:
                s.MouseButtons[c.Index] = c.State;
                break;
            case ReplayInputKind.PadButton:
                s.GamepadButtons[c.Index] = c.State;
                break;
            case ReplayInputKind.PadAxis:
                s.GamepadAxes[c.Index] = c.X;
                break;
            case ReplayInputKind.Pointer:
                s.PointerPosition = new Vector2(c.X, c.Y);
                break;
            case ReplayInputKind.PointerPress:
                s.PointerEvents.Add(new PointerEvent(PointerAction.Press, new Vector2(c.X, c.Y)));
                break;
            case ReplayInputKind.PointerRelease:
                s.PointerEvents.Add(new PointerEvent(PointerAction.Release, new Vector2(c.X, c.Y)));
                break;
            case ReplayInputKind.Touch:
                s.Touches.Add(new Touch(c.Index, new Vector2(c.X, c.Y), c.Phase));
                break;
            case ReplayInputKind.PointerPresent:
                s.PointerPresent = c.Index != 0;
                break;
        }
    }

    private void ApplyTables(ReplayFrame frame)
    {
        if (frame.Screen is { } screen)
        {
            Screen.SetSize(screen.Width, screen.Height);
        }

        if (frame.Bindings is { } bindings)
        {
            _world!.Input.Bindings = bindings;
        }
    }
}
