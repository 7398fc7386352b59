using System.Globalization;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Replays;

/// <summary>
/// Records a run as it is played (see <see cref="Replay"/> for the file). It stands between the world and its
/// input source, so it writes exactly what the frame sampled, whoever produced it (devices, a bot, a script).
/// The host steps the world through <see cref="Step"/> and reports what it does between frames
/// (<see cref="SetPaused"/>, <see cref="Restart"/>); screen size and binding table changes are noticed by
/// themselves. Each second of elapsed frame time ends with a state hash; the file is flushed then, so a run that
/// crashes leaves a replay of everything up to the last second.
/// </summary>
public sealed class ReplayRecorder : IInputSource, IDisposable
{
    private readonly World _world;
    private readonly TextWriter _writer;
    private readonly IInputSource _source;
    private readonly InputSnapshot _previous = new();
    private readonly List<ReplayInputChange> _changes = [];
    private ReplayHostEvents _events;
    private InputBindings? _writtenBindings;
    private (int, int) _writtenScreen;
    private double _elapsed;
    private int _nextSecond = 1;
    private readonly bool _ownsWriter;
    private bool _ended;

    /// <summary>Starts recording <paramref name="world"/>: writes the header and takes the place of its input source.</summary>
    /// <param name="level">How the host names the level, for the replaying host to find it again.</param>
    /// <param name="ownsWriter">Whether <see cref="Dispose"/> closes <paramref name="writer"/> after the end line.</param>
    public ReplayRecorder(World world, TextWriter writer, string level, bool ownsWriter = false)
    {
        _ownsWriter = ownsWriter;
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(writer);
        _world = world;
        _writer = writer;
        _source = world.Input.Source;
        world.Input.Source = this;
        writer.WriteLine("# Vexo Defense replay: play it back with --replay");
        writer.WriteLine($"{Replay.Magic} {Replay.Version}");
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {world.Random.Seed}"));
        writer.WriteLine("level " + level);
        if (world.IsDevelopmentBuild)
        {
            // A development build reads the mouse as a touch: the replay must too.
            writer.WriteLine("development");
        }

        var keys = new List<string>(world.Settings.Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (string key in keys)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"setting {key} {world.Settings.Values[key]}"));
        }
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Tells the world the application paused or resumed, and records that it did.</summary>
    public void SetPaused(bool paused)
    {
        _events |= paused ? ReplayHostEvents.Pause : ReplayHostEvents.Resume;
        WriteEvents();
        _world.SetPaused(paused);
    }

    /// <summary>Loads the active scene again, and records that it did.</summary>
    public void Restart()
    {
        _events |= ReplayHostEvents.Restart;
        WriteEvents();
        _world.Scenes.Load(_world.Scenes.ActiveName);
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> and writes it, also when a frame error ends it.</summary>
    public void Step(float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_ended, this);
        WriteChangesBeforeFrame();
        _changes.Clear();
        try
        {
            _world.Step(frameSeconds);
        }
        finally
        {
            WriteFrame(frameSeconds);
        }
    }

    public void Sample(InputSnapshot snapshot)
    {
        _source.Sample(snapshot);
        Capture(snapshot);
    }

    /// <summary>Writes the end line and flushes (and closes the writer where the recorder owns it).</summary>
    public void Dispose()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {FrameCount}"));
        _writer.Flush();
        if (ReferenceEquals(_world.Input.Source, this))
        {
            _world.Input.Source = _source;
        }

        if (_ownsWriter)
        {
            _writer.Dispose();
        }
    }

    private void WriteChangesBeforeFrame()
    {
        var screen = (Screen.Width, Screen.Height);
        if (screen != _writtenScreen)
        {
            _writtenScreen = screen;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {screen.Width} {screen.Height}"));
        }

        if (!ReferenceEquals(_world.Input.Bindings, _writtenBindings))
        {
            _writtenBindings = _world.Input.Bindings;
            _writer.Write("bindings ");
            _writer.WriteLine(_writtenBindings.ToJson(indented: false));
        }
    }

    private void WriteEvents()
    {
        if ((_events & ReplayHostEvents.Pause) != 0)
        {
            _writer.WriteLine("pause");
        }

        if ((_events & ReplayHostEvents.Resume) != 0)
        {
            _writer.WriteLine("resume");
        }

        if ((_events & ReplayHostEvents.Restart) != 0)
        {
            _writer.WriteLine("restart");
        }

        _events = ReplayHostEvents.None;
    }

    private void WriteFrame(float frameSeconds)
    {
        _writer.Write("f ");
        ReplayTokens.WriteNumber(_writer, frameSeconds);
        foreach (var change in _changes)
        {
            _writer.Write(' ');
            ReplayTokens.Write(_writer, change);
        }

        _writer.WriteLine();
        FrameCount++;
        _elapsed += frameSeconds;
        if (_elapsed >= _nextSecond)
        {
            // One check per frame, named by the last whole second the frame passed.
            _nextSecond = (int)Math.Floor(_elapsed);
            // Formatted by hand into the stack: an interpolated line would allocate once a second.
            Span<char> number = stackalloc char[20];
            _writer.Write("check ");
            _nextSecond.TryFormat(number, out int length, default, CultureInfo.InvariantCulture);
            _writer.Write(number[..length]);
            _writer.Write(' ');
            WorldStateHash.Compute(_world).TryFormat(number, out length, "x16", CultureInfo.InvariantCulture);
            _writer.WriteLine(number[..length]);
            _writer.Flush();
            _nextSecond++;
        }
    }

    // What differs from last frame's snapshot with its edges cleared: that is what the player starts each frame from.
    private void Capture(InputSnapshot s)
    {
        Buttons(ReplayInputKind.Key, s.Keys, _previous.Keys);
        Buttons(ReplayInputKind.Mouse, s.MouseButtons, _previous.MouseButtons);
        Buttons(ReplayInputKind.PadButton, s.GamepadButtons, _previous.GamepadButtons);
        for (int i = 0; i < s.GamepadAxes.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(s.GamepadAxes[i]) != BitConverter.SingleToInt32Bits(_previous.GamepadAxes[i]))
            {
                _changes.Add(ReplayInputChange.Value(ReplayInputKind.PadAxis, i, s.GamepadAxes[i]));
                _previous.GamepadAxes[i] = s.GamepadAxes[i];
            }
        }

        if (s.PointerPosition != _previous.PointerPosition)
        {
            _changes.Add(ReplayInputChange.Value(ReplayInputKind.Pointer, 0, s.PointerPosition.X, s.PointerPosition.Y));
            _previous.PointerPosition = s.PointerPosition;
        }

        if (s.PointerPresent != _previous.PointerPresent)
        {
            _changes.Add(ReplayInputChange.Value(ReplayInputKind.PointerPresent, s.PointerPresent ? 1 : 0, 0f));
            _previous.PointerPresent = s.PointerPresent;
        }

        foreach (var e in s.PointerEvents)
        {
            var kind = e.Action == PointerAction.Press ? ReplayInputKind.PointerPress : ReplayInputKind.PointerRelease;
            _changes.Add(ReplayInputChange.Value(kind, 0, e.Position.X, e.Position.Y));
        }

        foreach (var t in s.Touches)
        {
            _changes.Add(new ReplayInputChange(ReplayInputKind.Touch, t.Id, default, t.Position.X, t.Position.Y, t.Phase));
        }
    }

    private void Buttons(ReplayInputKind kind, ButtonState[] now, ButtonState[] before)
    {
        for (int i = 0; i < now.Length; i++)
        {
            var n = now[i];
            if (n.Held != before[i].Held || n.WentDown || n.WentUp)
            {
                _changes.Add(ReplayInputChange.Button(kind, i, n));
            }

            before[i] = new ButtonState { Held = n.Held };
        }
    }
}
