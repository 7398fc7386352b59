using System.Text.Json;
using Vexo.Engine.Logging;

namespace Vexo.Engine.Input;

/// <summary>The binding table: input names to the keys, buttons and axes that drive them.</summary>
public sealed class InputBindings
{
    public const float ButtonThreshold = 0.5f;

    private readonly Dictionary<string, InputBinding> _bindings = new(StringComparer.Ordinal);

    public InputBindings(IEnumerable<InputBinding> bindings)
    {
        foreach (var b in bindings)
        {
            _bindings[b.Name] = b;
        }
    }

    public IReadOnlyCollection<InputBinding> All => _bindings.Values;

    /// <summary>The table the game ships with; content/input.json holds the same.</summary>
    public static InputBindings Defaults { get; } = new(
    [
        new InputBinding { Name = "Horizontal", NegativeKeys = [Key.A], PositiveKeys = [Key.D], GamepadAxes = [GamepadAxis.LeftX] },
        new InputBinding { Name = "Vertical", NegativeKeys = [Key.S], PositiveKeys = [Key.W], GamepadAxes = [GamepadAxis.LeftY] },
        new InputBinding { Name = "Horizontal1", NegativeKeys = [Key.Left], PositiveKeys = [Key.Right], GamepadAxes = [GamepadAxis.RightX] },
        new InputBinding { Name = "Vertical1", NegativeKeys = [Key.Down], PositiveKeys = [Key.Up], GamepadAxes = [GamepadAxis.RightY] },
        new InputBinding { Name = "Fire1", PositiveKeys = [Key.Space], MouseButtons = [MouseButton.Left], GamepadAxes = [GamepadAxis.RightTrigger] },
        new InputBinding { Name = "Aim", MouseButtons = [MouseButton.Right], GamepadAxes = [GamepadAxis.LeftTrigger] },
        new InputBinding { Name = "CameraLeft", PositiveKeys = [Key.Q], GamepadButtons = [GamepadButton.LeftShoulder] },
        new InputBinding { Name = "CameraRight", PositiveKeys = [Key.E], GamepadButtons = [GamepadButton.RightShoulder] },
    ]);

    public bool TryGet(string name, out InputBinding binding) => _bindings.TryGetValue(name, out binding!);

    /// <summary>
    /// Reads a binding table file. Any problem (missing file, bad JSON, an unknown key or control name) is
    /// reported to <paramref name="log"/> with the file and what is wrong, and the defaults are used.
    /// </summary>
    public static InputBindings LoadOrDefaults(string path, EngineLog log)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InputBindingsException)
        {
            log.Warning($"{ex.Message}; using the default input bindings.");
            return Defaults;
        }
    }

    /// <summary>Parses the binding table format; throws <see cref="InputBindingsException"/> naming what is wrong.</summary>
    public static InputBindings Parse(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new InputBindingsException($"{fileName}:{ex.LineNumber + 1}: malformed JSON: {ex.Message}");
        }

        using (doc)
        {
            if (!doc.RootElement.TryGetProperty("bindings", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                throw new InputBindingsException($"{fileName}: expected an object with a \"bindings\" object of input names");
            }

            var result = new List<InputBinding>();
            foreach (var entry in list.EnumerateObject())
            {
                result.Add(ParseBinding(entry, fileName));
            }

            return new InputBindings(result);
        }
    }

    private static InputBinding ParseBinding(JsonProperty entry, string fileName)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            throw new InputBindingsException($"{fileName}: bindings.{entry.Name}: expected an object");
        }

        var positive = new List<Key>();
        var negative = new List<Key>();
        var mouse = new List<MouseButton>();
        var pad = new List<GamepadButton>();
        var axes = new List<GamepadAxis>();
        foreach (var field in entry.Value.EnumerateObject())
        {
            switch (field.Name)
            {
                case "keys":
                case "positive":
                    ReadNames(field, entry.Name, fileName, positive);
                    break;
                case "negative":
                    ReadNames(field, entry.Name, fileName, negative);
                    break;
                case "mouse":
                    ReadNames(field, entry.Name, fileName, mouse);
                    break;
                case "gamepadButtons":
                    ReadNames(field, entry.Name, fileName, pad);
                    break;
                case "gamepadAxes":
                    ReadNames(field, entry.Name, fileName, axes);
                    break;
                default:
                    throw new InputBindingsException(
                        $"{fileName}: bindings.{entry.Name}.{field.Name}: unknown field (expected keys, positive, negative, mouse, gamepadButtons or gamepadAxes)");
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

    private static void ReadNames<T>(JsonProperty field, string binding, string fileName, List<T> into) where T : struct, Enum
    {
        if (field.Value.ValueKind != JsonValueKind.Array)
        {
            throw new InputBindingsException($"{fileName}: bindings.{binding}.{field.Name}: expected an array of {typeof(T).Name} names");
        }

        foreach (var item in field.Value.EnumerateArray())
        {
            var text = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
            if (text is null || !Enum.TryParse<T>(text, ignoreCase: false, out var value) || int.TryParse(text, out _))
            {
                throw new InputBindingsException(
                    $"{fileName}: bindings.{binding}.{field.Name}: unknown {typeof(T).Name} name {item.GetRawText()} (expected one of {string.Join(", ", Enum.GetNames<T>())})");
            }

            into.Add(value);
        }
    }
}
