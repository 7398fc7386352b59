using System.Globalization;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;

namespace Vexo.Desktop.Input;

/// <summary>
/// Input replayed from a text file in place of the devices, for recorded demonstrations and window tests. One
/// step a line, "FRAME ACTION ARGUMENTS", frames counted from 1; '#' starts a comment:
/// <c>tap KEY</c>, <c>press KEY</c>, <c>release KEY</c> (key names as in the input bindings, "F1", "R"),
/// <c>click X Y</c> (screen pixels, top-left origin), <c>down X Y</c> and <c>up X Y</c> (the left button held from one
/// to the other), <c>move X Y</c>, and <c>screenshot PATH</c> (saved once that frame is drawn). Input steps take effect in their frame's input sampling.
/// Window steps act on the window as a player or the system would: <c>resize W H</c>, <c>hide</c>, <c>show</c>,
/// <c>minimise</c>, <c>restore</c>, and <c>stall SECONDS</c> (the host's thread stops that long inside the frame, as
/// on a busy machine). Screenshot and window steps count the frames the host draws, which go on while the game
/// is paused; input steps count the frames the game samples.
/// </summary>
internal sealed class InputScript : IInputSource
{
    private readonly ScriptedInput _input = new();
    private readonly List<Step> _steps;
    private readonly List<Step> _screenshots;
    private readonly List<Step> _windowSteps;
    private int _next;
    private int _nextScreenshot;
    private int _nextWindowStep;

    private InputScript(List<Step> steps, TextWriter? trace)
    {
        _steps = steps;
        _screenshots = steps.FindAll(static s => s.Action == "screenshot");
        _windowSteps = steps.FindAll(static s => IsWindowAction(s.Action));
        Trace = trace;
    }

    /// <summary>Where each step is reported as it is carried out; nowhere when null.</summary>
    public TextWriter? Trace { get; }

    /// <summary>Frames sampled so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Reads a script; a bad line throws <see cref="FormatException"/> naming the file, line and what was expected.</summary>
    public static InputScript Load(string path, TextWriter? trace)
    {
        var steps = new List<Step>();
        var lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#', StringComparison.Ordinal);
            var parts = (hash >= 0 ? text[..hash] : text).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            steps.Add(Parse(parts, $"{path}:{i + 1}"));
        }

        // Stable: steps of one frame keep their order in the file.
        var ordered = steps.OrderBy(static s => s.Frame).ToList();
        return new InputScript(ordered, trace);
    }

    /// <summary>
    /// The next screenshot path due once frame <paramref name="frame"/> is drawn, each given once, or null; the host
    /// asks every frame, so this allocates nothing.
    /// </summary>
    public string? TakeScreenshotDue(int frame)
    {
        if (_nextScreenshot < _screenshots.Count && _screenshots[_nextScreenshot].Frame <= frame)
        {
            return _screenshots[_nextScreenshot++].Path;
        }

        return null;
    }

    /// <summary>The next window step due before frame <paramref name="frame"/> is drawn, each given once, or null.</summary>
    public WindowStep? TakeWindowStepDue(int frame)
    {
        if (_nextWindowStep < _windowSteps.Count && _windowSteps[_nextWindowStep].Frame <= frame)
        {
            var step = _windowSteps[_nextWindowStep++];
            Trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"script: frame {frame}: {step.Action} {step.Point.X} {step.Point.Y}"));
            return new WindowStep(step.Action, (int)step.Point.X, (int)step.Point.Y, step.Point.X);
        }

        return null;
    }

    public void Sample(InputSnapshot snapshot)
    {
        Frame++;
        while (_next < _steps.Count && _steps[_next].Frame <= Frame)
        {
            Apply(_steps[_next++]);
        }

        _input.Sample(snapshot);
    }

    private static Step Parse(string[] parts, string where)
    {
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw new FormatException($"{where}: expected a frame number of 1 or more first, got '{ShownText.Of(parts[0])}'");
        }

        string action = parts.Length > 1 ? parts[1].ToLowerInvariant() : string.Empty;
        switch (action)
        {
            case "tap" or "press" or "release":
                if (parts.Length != 3 || !Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) || key == Key.None)
                {
                    throw new FormatException($"{where}: '{action}' expects one key name (for example F1 or R)");
                }

                return new Step(frame, action, key, default, null);
            case "click" or "move" or "down" or "up":
                if (parts.Length != 4
                    || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                {
                    throw new FormatException($"{where}: '{action}' expects two numbers, X and Y in screen pixels");
                }

                return new Step(frame, action, Key.None, new System.Numerics.Vector2(x, y), null);
            case "screenshot":
                if (parts.Length != 3)
                {
                    throw new FormatException($"{where}: 'screenshot' expects one file path without spaces");
                }

                return new Step(frame, action, Key.None, default, Path.GetFullPath(parts[2]));
            case "resize":
                if (parts.Length != 4
                    || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                    || !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                    || w < 1 || h < 1 || w > Hosting.WindowLimits.MaxSize || h > Hosting.WindowLimits.MaxSize)
                {
                    throw new FormatException($"{where}: 'resize' expects a width and a height in pixels, from 1 to {Hosting.WindowLimits.MaxSize}");
                }

                return new Step(frame, action, Key.None, new System.Numerics.Vector2(w, h), null);
            case "stall":
                if (parts.Length != 3
                    || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                    || !(seconds > 0f && seconds <= 60f))
                {
                    throw new FormatException($"{where}: 'stall' expects seconds, more than 0 and at most 60");
                }

                return new Step(frame, action, Key.None, new System.Numerics.Vector2(seconds, 0f), null);
            case "hide" or "show" or "minimise" or "restore":
                if (parts.Length != 2)
                {
                    throw new FormatException($"{where}: '{action}' takes nothing after it");
                }

                return new Step(frame, action, Key.None, default, null);
            default:
                throw new FormatException($"{where}: expected an action (tap, press, release, click, down, up, move, screenshot, resize, hide, show, minimise, restore or stall), got '{ShownText.Of(action)}'");
        }
    }

    private void Apply(Step step)
    {
        switch (step.Action)
        {
            case "tap":
                _input.Tap(step.Key);
                break;
            case "press":
                _input.Press(step.Key);
                break;
            case "release":
                _input.Release(step.Key);
                break;
            case "click":
                _input.Click(step.Point.X, step.Point.Y);
                break;
            case "down":
                _input.PressPointer(step.Point.X, step.Point.Y);
                break;
            case "up":
                _input.ReleasePointer(step.Point.X, step.Point.Y);
                break;
            case "move":
                _input.MovePointer(step.Point);
                break;
            default:
                return;
        }

        Trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"script: frame {Frame}: {step.Action} {(step.Key != Key.None ? step.Key.ToString() : $"{step.Point.X} {step.Point.Y}")}"));
    }

    private static bool IsWindowAction(string action) => action is "resize" or "hide" or "show" or "minimise" or "restore" or "stall";

    private readonly record struct Step(int Frame, string Action, Key Key, System.Numerics.Vector2 Point, string? Path);
}
