using System.Text;
using System.Text.Json;
using Vexo.Engine.Levels;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Input;

/// <summary>
/// The binding table: control names to the keys, buttons and axes that drive them. The engine holds no table of
/// its own; this type describes the file format and reads it:
/// <code>
/// { "bindings": { "Fire1": { "keys": ["Space"], "mouse": ["Left"], "gamepadAxes": ["RightTrigger"] }, ... } }
/// </code>
/// Each control takes "keys" (or "positive") and "negative" (<see cref="Key"/> names), "mouse"
/// (<see cref="MouseButton"/>), "gamepadButtons" (<see cref="GamepadButton"/>) and "gamepadAxes"
/// (<see cref="GamepadAxis"/>). Comments and trailing commas are allowed; names are exact member names.
/// </summary>
public sealed class InputBindings
{
    public const float ButtonThreshold = 0.5f;

    private const string Fields = "keys, positive, negative, mouse, gamepadButtons or gamepadAxes";

    private readonly Dictionary<string, InputBinding> _bindings = new(StringComparer.Ordinal);

    /// <summary>A table from code; a later binding of the same name replaces an earlier one.</summary>
    public InputBindings(IEnumerable<InputBinding> bindings)
    {
        foreach (var b in bindings)
        {
            _bindings[b.Name] = b;
        }
    }

    /// <summary>No control bound: every named axis reads 0 and every named button released.</summary>
    public static InputBindings Empty { get; } = new([]);

    public IReadOnlyCollection<InputBinding> All => _bindings.Values;

    public bool TryGet(string name, out InputBinding binding) => _bindings.TryGetValue(name, out binding!);

    public bool Contains(string name) => _bindings.ContainsKey(name);

    /// <summary>Reads a binding file; throws <see cref="InputBindingsException"/> naming the file, line, column and what was expected.</summary>
    public static InputBindings Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InputBindingsException($"{path}: bindings file not found");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputBindingsException($"{path}: cannot read the bindings file: {ex.Message}");
        }

        return Parse(bytes, path);
    }

    /// <summary>Parses the binding file format; throws <see cref="InputBindingsException"/> naming the file, line, column and what was expected.</summary>
    public static InputBindings Parse(string json, string fileName) => Parse(Encoding.UTF8.GetBytes(json), fileName);

    /// <summary>
    /// This table over <paramref name="defaults"/>: each control named here replaces the default of that name. A
    /// control of <paramref name="required"/> that this table lacks keeps its default, with one warning naming it;
    /// one that neither table binds is warned about too, and reads as released.
    /// </summary>
    public InputBindings Over(InputBindings defaults, IEnumerable<string> required, string fileName, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(required);
        ArgumentNullException.ThrowIfNull(log);
        var merged = new Dictionary<string, InputBinding>(defaults._bindings, StringComparer.Ordinal);
        foreach (var (name, binding) in _bindings)
        {
            merged[name] = binding;
        }

        foreach (string name in required)
        {
            if (_bindings.ContainsKey(name))
            {
                continue;
            }

            log.Warning(defaults.Contains(name)
                ? $"{fileName}: no binding for the control \"{name}\"; using its default"
                : $"{fileName}: no binding for the control \"{name}\"; it does nothing");
        }

        return new InputBindings(merged.Values);
    }

    /// <summary>
    /// The table in the file format <see cref="Parse(string, string)"/> reads, controls in name order, empty lists
    /// left out; keys are written as "keys" where there are no negative keys, as "positive" and "negative" where
    /// there are.
    /// </summary>
    public string ToJson(bool indented = true)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            json.WriteStartObject();
            json.WriteStartObject("bindings");
            var names = new List<string>(_bindings.Keys);
            names.Sort(StringComparer.Ordinal);
            foreach (string name in names)
            {
                var b = _bindings[name];
                json.WriteStartObject(name);
                WriteNames(json, b.NegativeKeys.Length == 0 ? "keys" : "positive", b.PositiveKeys);
                WriteNames(json, "negative", b.NegativeKeys);
                WriteNames(json, "mouse", b.MouseButtons);
                WriteNames(json, "gamepadButtons", b.GamepadButtons);
                WriteNames(json, "gamepadAxes", b.GamepadAxes);
                json.WriteEndObject();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteNames<T>(Utf8JsonWriter json, string field, T[] values) where T : struct, Enum
    {
        if (values.Length == 0)
        {
            return;
        }

        json.WriteStartArray(field);
        foreach (var v in values)
        {
            json.WriteStringValue(v.ToString());
        }

        json.WriteEndArray();
    }

    // Read with the level files' reader, so a bindings file reports positions and duplicate keys as they do.
    private static InputBindings Parse(byte[] bytes, string fileName)
    {
        var errors = new List<LevelError>();
        var root = LevelJsonReader.Parse(bytes, fileName, errors);
        if (root is null)
        {
            throw new InputBindingsException(errors[0].ToString());
        }

        var list = root.Kind == LevelJsonKind.Object ? root.Find("bindings") : null;
        if (list is null || list.Value.Kind != LevelJsonKind.Object)
        {
            var at = list?.Value ?? root;
            throw Error(fileName, at.Line, at.Column, "bindings", $"expected an object with a \"bindings\" object of control names, got {at.Describe()}");
        }

        foreach (var key in root.Properties)
        {
            if (key.Name is not ("bindings" or "$schema"))
            {
                throw Error(fileName, key.Line, key.Column, key.Name, "unknown key (expected \"bindings\")");
            }
        }

        var result = new List<InputBinding>(list.Value.Properties.Count);
        foreach (var entry in list.Value.Properties)
        {
            result.Add(ParseBinding(entry, fileName));
        }

        return new InputBindings(result);
    }

    private static InputBinding ParseBinding(LevelJsonProperty entry, string fileName)
    {
        string where = "bindings." + entry.Name;
        if (entry.Value.Kind != LevelJsonKind.Object)
        {
            throw Error(fileName, entry.Value.Line, entry.Value.Column, where, $"expected an object of {Fields}, got {entry.Value.Describe()}");
        }

        var positive = new List<Key>();
        var negative = new List<Key>();
        var mouse = new List<MouseButton>();
        var pad = new List<GamepadButton>();
        var axes = new List<GamepadAxis>();
        foreach (var field in entry.Value.Properties)
        {
            string at = where + "." + field.Name;
            switch (field.Name)
            {
                case "keys":
                case "positive":
                    ReadNames(field, at, fileName, positive);
                    break;
                case "negative":
                    ReadNames(field, at, fileName, negative);
                    break;
                case "mouse":
                    ReadNames(field, at, fileName, mouse);
                    break;
                case "gamepadButtons":
                    ReadNames(field, at, fileName, pad);
                    break;
                case "gamepadAxes":
                    ReadNames(field, at, fileName, axes);
                    break;
                default:
                    throw Error(fileName, field.Line, field.Column, at, $"unknown field (expected {Fields})");
            }
        }

        return new InputBinding
        {
            Name = entry.Name,
            PositiveKeys = [.. positive],
            NegativeKeys = [.. negative],
            MouseButtons = [.. mouse],
            GamepadButtons = [.. pad],
            GamepadAxes = [.. axes],
        };
    }

    private static void ReadNames<T>(LevelJsonProperty field, string where, string fileName, List<T> into) where T : struct, Enum
    {
        if (field.Value.Kind != LevelJsonKind.Array)
        {
            throw Error(fileName, field.Value.Line, field.Value.Column, where, $"expected a list of {typeof(T).Name} names, got {field.Value.Describe()}");
        }

        // Only a defined member's exact name: the enum parser would also take numbers and "A, B" combinations,
        // which are no control at all and fail on every frame that reads them.
        string[] names = Enum.GetNames<T>();
        foreach (var item in field.Value.Items)
        {
            if (item.Kind != LevelJsonKind.String || Array.IndexOf(names, item.Text) < 0)
            {
                throw Error(fileName, item.Line, item.Column, where, $"unknown {typeof(T).Name} name {item.Describe()} (expected one of {string.Join(", ", names)})");
            }

            into.Add(Enum.Parse<T>(item.Text));
        }
    }

    private static InputBindingsException Error(string fileName, int line, int column, string where, string message) =>
        new(new LevelError(fileName, line, column, string.Empty, where, message).ToString());
}
