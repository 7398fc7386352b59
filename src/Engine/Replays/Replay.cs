using System.Globalization;
using Vexo.Engine.Input;
using Vexo.Engine.Levels;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Replays;

/// <summary>
/// A recorded run: the seed, the level, the stored settings it started with, and its frames. The file is text,
/// one item a line, written by <see cref="ReplayRecorder"/>:
/// <code>
/// vexo-replay 1
/// seed 1234
/// level levels/Ingame.scene.json
/// development                   (the recording ran as a development build)
/// setting coins 40              (the stored settings at the start, one a line)
/// screen 1280 720               (before a frame: the screen size from then on)
/// bindings {"bindings": {...}}  (before a frame: the binding table from then on)
/// pause | resume | restart      (before a frame: what the host did)
/// f 0.016666668 key:W:hd ptr:640:360
/// check 1 9f3a02c4e1b7d8a0       (after a frame: the state hash as the elapsed time passed second 1)
/// end 3600
/// </code>
/// Blank lines and lines starting with # are skipped. A file cut short (no end line) still plays up to its last frame.
/// </summary>
public sealed class Replay
{
    public const string Magic = "vexo-replay";
    public const int Version = 1;

    public required int Seed { get; init; }

    /// <summary>The level as the recording host named it (a path inside the content folder, or a full path).</summary>
    public required string Level { get; init; }

    /// <summary>The recording ran as a development build (see <see cref="Core.World.IsDevelopmentBuild"/>).</summary>
    public bool IsDevelopmentBuild { get; init; }

    public IReadOnlyDictionary<string, int> Settings { get; init; } = new Dictionary<string, int>();

    public required IReadOnlyList<ReplayFrame> Frames { get; init; }

    /// <summary>False where the file has no end line: the recording stopped before the run ended.</summary>
    public bool IsComplete { get; init; }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> naming the file, line, column and what was expected.</summary>
    public static Replay Load(string path)
    {
        string text;
        try
        {
            if (Directory.Exists(path))
            {
                throw new ReplayFormatException($"{path}: a folder, not a replay file");
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ReplayFormatException($"{path}: replay file not found");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot read the replay file: {ex.Message}");
        }

        return Parse(text, path);
    }

    public static Replay Parse(string text, string fileName) => new Parser(text, fileName).Read();

    private sealed class Parser(string text, string fileName)
    {
        private readonly List<ReplayFrame> _frames = [];
        private readonly Dictionary<string, int> _settings = new(StringComparer.Ordinal);
        private readonly List<ReplayInputChange> _input = [];
        private int? _seed;
        private string? _level;
        private bool _sawMagic;
        private bool _development;
        private int? _end;
        private int _endLine;
        private ReplayHostEvents _events;
        private (int, int)? _screen;
        private InputBindings? _bindings;
        private int _line;
        private string _text = string.Empty;

        public Replay Read()
        {
            using var reader = new StringReader(text);
            while (reader.ReadLine() is { } line)
            {
                _line++;
                _text = line;
                string trimmed = line.Trim();
                if (trimmed.Length == 0 || trimmed[0] == '#')
                {
                    continue;
                }

                if (_end.HasValue)
                {
                    throw Error(1, "nothing may follow the end line");
                }

                ReadLine(trimmed);
            }

            if (!_sawMagic)
            {
                throw Error(0, $"not a replay file (expected a first line \"{Magic} {Version}\")");
            }

            if (_end is { } end && end != _frames.Count)
            {
                _line = _endLine;
                throw new ReplayFormatException(new LevelError(fileName, _endLine, 5, string.Empty, "end", $"the end line counts {end} frames but the file holds {_frames.Count}").ToString());
            }

            return new Replay
            {
                Seed = _seed ?? throw Error(0, "no seed line"),
                Level = _level ?? throw Error(0, "no level line"),
                IsDevelopmentBuild = _development,
                Settings = _settings,
                Frames = _frames,
                IsComplete = _end.HasValue,
            };
        }

        private void ReadLine(string line)
        {
            var (word, rest, restColumn) = Split(line, _text.Length - _text.TrimStart().Length + 1);
            if (!_sawMagic)
            {
                if (word != Magic || rest != Version.ToString(CultureInfo.InvariantCulture))
                {
                    throw Error(1, $"not a replay file (expected \"{Magic} {Version}\", got \"{ShownText.Of(line)}\")");
                }

                _sawMagic = true;
                return;
            }

            switch (word)
            {
                case "seed":
                    _seed = Int(rest, restColumn, "seed", "a whole number");
                    break;
                case "level" when rest.Length > 0:
                    _level = rest;
                    break;
                case "development" when rest.Length == 0:
                    _development = true;
                    break;
                case "setting":
                    var (key, value, valueColumn) = Split(rest, restColumn);
                    if (key.Length == 0)
                    {
                        throw Error(restColumn, "expected a setting's key and whole-number value");
                    }

                    _settings[key] = Int(value, valueColumn, "setting " + key, "a whole number");
                    break;
                case "screen":
                    var (w, h, hColumn) = Split(rest, restColumn);
                    _screen = (Int(w, restColumn, "screen", "a width in pixels", 1), Int(h, hColumn, "screen", "a height in pixels", 1));
                    break;
                case "bindings":
                    _bindings = ReadBindings(restColumn);
                    break;
                case "pause":
                    _events |= ReplayHostEvents.Pause;
                    break;
                case "resume":
                    _events |= ReplayHostEvents.Resume;
                    break;
                case "restart":
                    _events |= ReplayHostEvents.Restart;
                    break;
                case "f":
                    ReadFrame(rest, restColumn);
                    break;
                case "check":
                    ReadCheck(rest, restColumn);
                    break;
                case "end":
                    _end = Int(rest, restColumn, "end", "the number of frames", 0);
                    _endLine = _line;
                    break;
                default:
                    throw Error(1, $"unknown line \"{word}\" (expected seed, level, development, setting, screen, bindings, pause, resume, restart, f, check or end)");
            }
        }

        private void ReadFrame(string rest, int column)
        {
            if (_seed is null || _level is null)
            {
                throw Error(1, "a frame before the seed and level lines");
            }

            _input.Clear();
            int at = column;
            bool first = true;
            float frameTime = 0f;
            foreach (string token in rest.Split(' '))
            {
                if (token.Length == 0)
                {
                    at++;
                    continue;
                }

                if (first)
                {
                    first = false;
                    if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out frameTime) || !(frameTime >= 0f && frameTime <= 1f))
                    {
                        throw Error(at, $"expected the frame time in seconds (0 to 1), got \"{ShownText.Of(token)}\"");
                    }
                }
                else
                {
                    _input.Add(ReplayTokens.Parse(token, out string error) ?? throw Error(at, error));
                }

                at += token.Length + 1;
            }

            if (first)
            {
                throw Error(at, "expected the frame time in seconds");
            }

            _frames.Add(new ReplayFrame
            {
                FrameTime = frameTime,
                Line = _line,
                Events = _events,
                Screen = _screen,
                Bindings = _bindings,
                Input = [.. _input],
            });
            _events = ReplayHostEvents.None;
            _screen = null;
            _bindings = null;
        }

        private void ReadCheck(string rest, int column)
        {
            if (_frames.Count == 0)
            {
                throw Error(1, "a check before the first frame");
            }

            var (second, hash, hashColumn) = Split(rest, column);
            int sec = Int(second, column, "check", "the second it was taken at", 1);
            if (!ulong.TryParse(hash, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong h) || hash.Length != 16)
            {
                throw Error(hashColumn, $"expected a state hash of 16 hex digits, got \"{ShownText.Of(hash)}\"");
            }

            _frames[^1].Check = new ReplayCheck(sec, h);
        }

        // The table is checked by the bindings reader, at its place in this file: it is padded so its lines and
        // columns are the file's.
        private InputBindings ReadBindings(int column)
        {
            int start = _text.IndexOf("bindings", StringComparison.Ordinal) + "bindings".Length;
            string padded = new string('\n', _line - 1) + new string(' ', start) + _text[start..];
            try
            {
                return InputBindings.Parse(padded, fileName);
            }
            catch (InputBindingsException ex)
            {
                throw new ReplayFormatException(ex.Message);
            }
        }

        private int Int(string text, int column, string field, string expected, int min = int.MinValue)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min)
            {
                return value;
            }

            throw new ReplayFormatException(new LevelError(fileName, _line, column, string.Empty, field, $"expected {expected}, got \"{ShownText.Of(text)}\"").ToString());
        }

        private ReplayFormatException Error(int column, string message) =>
            new(new LevelError(fileName, column > 0 ? _line : 0, column, string.Empty, string.Empty, message).ToString());

        // The first word, the rest (trimmed), and the rest's 1-based column, where s starts at column.
        private static (string Word, string Remainder, int RemainderColumn) Split(string s, int column)
        {
            int space = s.IndexOf(' ', StringComparison.Ordinal);
            if (space < 0)
            {
                return (s, string.Empty, column + s.Length + 1);
            }

            string rest = s[(space + 1)..];
            int skipped = rest.Length - rest.TrimStart().Length;
            return (s[..space], rest.Trim(), column + space + 1 + skipped);
        }
    }
}
