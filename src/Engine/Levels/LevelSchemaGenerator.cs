/*
 * Builds the schema as a tree of JSON nodes and returns or saves it as text. Generate fills one
 * "$defs" object with the shared vector and colour shapes, the object layout, and an entry schema
 * each for behaviours and assets, then hangs it under the root. TypedEntry adds one definition per
 * type, whose properties Writer derives from LevelField.Of. Writer calls itself through Fields,
 * Value and Record, and adds record definitions to the same "$defs" as it meets them. A JsonNode
 * can have only one parent, so the helpers make a new node for each use.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// Writes the JSON Schema (draft 2020-12) of level files: the file layout and, per behaviour and asset type, its
/// settable fields, so an editor completes and checks them. Level files point at it with "$schema".
/// </summary>
public static class LevelSchemaGenerator
{
    /// <summary>Where the schema command writes by default, relative to the repository root; level files under content/levels refer to it as "../level.schema.json".</summary>
    public const string DefaultOutputPath = "content/level.schema.json";

    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    /// <summary>Writes <see cref="Generate"/>'s text to <paramref name="path"/>, creating its folder.</summary>
    public static void WriteFile(LevelTypes types, string path)
    {
        // The full path gives a bare file name a folder too; the result is null only when the path
        // is a root.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        // Generate runs before the file is opened, so if it throws, an existing schema file stays
        // as it was.
        File.WriteAllText(path, Generate(types));
    }

    /// <summary>
    /// Returns indented JSON that ends with a newline. Behaviour and asset entries follow the order
    /// of the lists in types, which are sorted by full name.
    /// </summary>
    public static string Generate(LevelTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var defs = new JsonObject();
        var records = new Dictionary<Type, string>();
        // Both TypedEntry calls share this writer, so a record used by a behaviour and by an asset
        // still gets a single definition.
        var writer = new Writer(types, defs, records);

        // The fixed keys have no dot, while generated ones start with "behaviour.", "asset." or
        // "record.", so the two groups cannot collide.
        defs["vector2"] = Floats(2, 2, "[x, y]");
        defs["vector3"] = Floats(3, 3, "[x, y, z]");
        defs["vector4"] = Floats(4, 4, "[x, y, z, w]");
        defs["quaternion"] = Floats(3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        defs["color"] = new JsonObject
        {
            ["description"] = "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "string", ["pattern"] = "^#[0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?$" },
                Floats(3, 4, "[r, g, b(, a)]")),
        };
        defs["object"] = ObjectSchema();
        defs["behaviour"] = TypedEntry(writer, types.Behaviours, "behaviour.", ["id", "enabled"], requireName: false);
        defs["asset"] = TypedEntry(writer, types.Assets, "asset.", [], requireName: true);

        // Unknown top-level keys are rejected. The "not" clause fails only when "scene" and
        // "template" are both present, so a file with neither, such as an asset library, still
        // passes it.
        var root = new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "Vexo level file (scene, template or asset library)",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["scene"] = NamedString("the scene's name; loads and reloads use it"),
                ["template"] = NamedString("the template's name; fields and instances refer to it"),
                ["include"] = new JsonObject
                {
                    ["description"] = "template and asset files this file uses, relative to it",
                    ["type"] = "array",
                    ["items"] = new JsonObject { ["type"] = "string", ["pattern"] = "\\.json$" },
                },
                ["assets"] = new JsonObject { ["type"] = "array", ["items"] = Ref("asset") },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
                ["root"] = Ref("object"),
            },
            ["additionalProperties"] = false,
            ["not"] = new JsonObject { ["required"] = new JsonArray("scene", "template") },
            ["$defs"] = defs,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// Nests through "children", which refers back to this same definition. The "anyOf" asks for a
    /// name or an instance and also accepts both; a name may not contain "/".
    /// </summary>
    private static JsonObject ObjectSchema() => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["name"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[^/]+$" },
            ["id"] = NamedString("referred to as \"#id\" from this file"),
            ["active"] = new JsonObject { ["type"] = "boolean" },
            ["position"] = Ref("vector3"),
            ["rotation"] = Ref("quaternion"),
            ["scale"] = Ref("vector3"),
            ["behaviours"] = new JsonObject { ["type"] = "array", ["items"] = Ref("behaviour") },
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            ["instance"] = NamedString("builds a copy of this template here"),
        },
        ["additionalProperties"] = false,
        ["anyOf"] = new JsonArray(
            new JsonObject { ["required"] = new JsonArray("name") },
            new JsonObject { ["required"] = new JsonArray("instance") }),
    };

    /// <summary>A behaviour or asset entry: "type" picks which fields "fields" may hold.</summary>
    private static JsonObject TypedEntry(Writer writer, IReadOnlyList<Type> candidates, string prefix, string[] extraKeys, bool requireName)
    {
        // Filled in step: each type adds its name to the enum and one if/then case that ties that
        // name to its own fields.
        var names = new JsonArray();
        var cases = new JsonArray();
        foreach (var type in candidates)
        {
            string name = writer.Types.NameOf(type);
            names.Add(name);
            string key = prefix + Sanitize(name);
            // Fields may add record definitions to the same Defs while it runs, so this call can
            // write more than the one key.
            writer.Defs[key] = writer.Fields(type);
            // The "if" must require "type" as well: "properties" alone also passes when the key is
            // absent, and an entry without a type would then be held to every type's fields at
            // once.
            cases.Add(new JsonObject
            {
                ["if"] = new JsonObject
                {
                    ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = name } },
                    ["required"] = new JsonArray("type"),
                },
                ["then"] = Then(key, HasRequiredField(type)),
            });
        }

        var properties = new JsonObject { ["type"] = new JsonObject { ["enum"] = names } };
        if (requireName)
        {
            properties["name"] = NamedString("referred to by this name from fields");
        }

        // Only "enabled" is a boolean; any other extra key becomes a non-empty id string, so a new
        // key of another kind needs its own case here.
        foreach (string extra in extraKeys)
        {
            properties[extra] = extra == "enabled" ? new JsonObject { ["type"] = "boolean" } : NamedString("referred to as \"#id\" from this file");
        }

        // "additionalProperties": false sees only the properties declared beside it, not those in
        // the "allOf" cases. Without this loose declaration "fields" would be rejected as unknown;
        // the matching case narrows it.
        properties["fields"] = new JsonObject { ["type"] = "object" };
        var required = requireName ? new JsonArray("name", "type") : new JsonArray("type");
        var entry = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = properties,
            ["required"] = required,
            ["additionalProperties"] = false,
        };
        // JSON Schema does not allow an empty "allOf", so the key is left out when there are no
        // candidates.
        if (cases.Count > 0)
        {
            entry["allOf"] = cases;
        }

        return entry;
    }

    /// <summary>
    /// The required list inside a fields definition is checked only when "fields" is present. With
    /// fieldsRequired set, the entry must have "fields" at all, so leaving it out cannot skip that
    /// check.
    /// </summary>
    private static JsonObject Then(string fieldsKey, bool fieldsRequired)
    {
        var then = new JsonObject { ["properties"] = new JsonObject { ["fields"] = Ref(fieldsKey) } };
        if (fieldsRequired)
        {
            then["required"] = new JsonArray("fields");
        }

        return then;
    }

    private static bool HasRequiredField(Type type)
    {
        foreach (var field in LevelField.Of(type))
        {
            if (field.IsRequired)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An array of min to max numbers, each within plus or minus LoadSession.MaxNumberMagnitude.
    /// Equal bounds fix the length; 3 and 4 let a quaternion be written either way.
    /// </summary>
    private static JsonObject Floats(int min, int max, string description) => new()
    {
        ["description"] = description,
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number", ["minimum"] = -LoadSession.MaxNumberMagnitude, ["maximum"] = LoadSession.MaxNumberMagnitude },
        ["minItems"] = min,
        ["maxItems"] = max,
    };

    private static JsonObject NamedString(string description) => new() { ["type"] = "string", ["minLength"] = 1, ["description"] = description };

    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    /// <summary>
    /// Makes a name fit for a "$defs" key and the "#/$defs/" reference to it: a nested type's
    /// "Door+State" becomes "Door_State". Different names can give the same result, which Record
    /// allows for.
    /// </summary>
    private static string Sanitize(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Holds what the recursive walk shares: the definitions written so far and the key already
    /// given to each record type.
    /// </summary>
    private sealed class Writer(LevelTypes types, JsonObject defs, Dictionary<Type, string> records)
    {
        public LevelTypes Types { get; } = types;

        public JsonObject Defs { get; } = defs;

        /// <summary>An object schema whose properties are the type's settable fields.</summary>
        public JsonObject Fields(Type type)
        {
            var properties = new JsonObject();
            var required = new JsonArray();
            foreach (var field in LevelField.Of(type))
            {
                if (field.IsRequired)
                {
                    required.Add(field.Name);
                }

                // A field without a range gets the schema of its shape. One with a range takes the
                // other path, because its limits belong to this field and cannot go into a shared
                // definition such as "vector3".
                var schema = field.Range == NumberRange.Any ? Value(field.Shape) : Bounded(field.Shape, field.Range);
                // A reference is left bare, without the field's description or limits. The type
                // test also passes over the plain false that Value gives for a shape it does not
                // handle.
                if (schema is JsonObject o && !o.ContainsKey("$ref"))
                {
                    // A description that Value has set, such as the one for templates, is kept;
                    // otherwise the shape's display name is used.
                    o["description"] ??= field.Shape.DisplayName;
                    AddLimits(o, field.Limits);
                }

                properties[field.Name] = schema;
            }

            var fields = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = properties,
                ["additionalProperties"] = false,
            };
            if (required.Count > 0)
            {
                fields["required"] = required;
            }

            return fields;
        }

        /// <summary>A number, or a vector of numbers, limited to the field's range.</summary>
        private static JsonObject Bounded(FieldShape shape, NumberRange range)
        {
            var number = new JsonObject { ["type"] = "number" };
            // A positive range shuts out 0 itself, while the other range that gets here allows it:
            // 0 fails the first and passes the second, and 0.5 passes both.
            number[range == NumberRange.Positive ? "exclusiveMinimum" : "minimum"] = 0;
            number["maximum"] = LoadSession.MaxNumberMagnitude;
            int components = shape.Kind switch
            {
                ShapeKind.Vector2 => 2,
                ShapeKind.Vector3 => 3,
                ShapeKind.Vector4 => 4,
                _ => 0,
            };
            // Zero components means a single number. A vector applies the same bounds to each
            // component and fixes the length, so a Vector3 needs exactly 3 items.
            return components == 0
                ? number
                : new JsonObject { ["type"] = "array", ["items"] = number, ["minItems"] = components, ["maxItems"] = components };
        }

        /// <summary>
        /// Works from the outside in through Element: a list of Vector3 becomes an array whose
        /// items refer to "vector3". Nullable and reactive shapes add no layer and give their
        /// element's schema. An unhandled shape gives false, a schema no value matches.
        /// </summary>
        private JsonNode Value(FieldShape shape)
        {
            JsonNode schema = shape.Kind switch
            {
                ShapeKind.Bool => new JsonObject { ["type"] = "boolean" },
                ShapeKind.Int => Integer(int.MinValue, int.MaxValue),
                ShapeKind.Long => Integer(long.MinValue, long.MaxValue),
                ShapeKind.Float or ShapeKind.Double => new JsonObject { ["type"] = "number", ["minimum"] = -LoadSession.MaxNumberMagnitude, ["maximum"] = LoadSession.MaxNumberMagnitude },
                ShapeKind.String => new JsonObject { ["type"] = "string" },
                ShapeKind.Enum => EnumSchema(shape.Type),
                ShapeKind.Vector2 => Ref("vector2"),
                ShapeKind.Vector3 => Ref("vector3"),
                ShapeKind.Vector4 => Ref("vector4"),
                ShapeKind.Quaternion => Ref("quaternion"),
                ShapeKind.Color => Ref("color"),
                ShapeKind.Array or ShapeKind.List => new JsonObject { ["type"] = "array", ["items"] = Value(shape.Element!) },
                ShapeKind.Dictionary => new JsonObject { ["type"] = "object", ["additionalProperties"] = Value(shape.Element!) },
                ShapeKind.Nullable => Value(shape.Element!),
                ShapeKind.Reactive => Value(shape.Element!),
                ShapeKind.Record => Ref(Record(shape.Type)),
                ShapeKind.SceneObject or ShapeKind.Transform or ShapeKind.Behaviour =>
                    new JsonObject { ["type"] = "string", ["minLength"] = 1, ["description"] = $"{shape.DisplayName}: an object path in this file, \".\" or \"./Child\" from this object, or \"#id\"" },
                ShapeKind.Template => new JsonObject { ["type"] = "string", ["description"] = "a template name" },
                ShapeKind.Asset => new JsonObject { ["type"] = "string", ["description"] = $"the name of a {shape.Type.Name} asset" },
                _ => false,
            };

            // Null is added here for whatever shape accepts it, by wrapping the finished schema. A
            // limit that Fields later puts on the wrapper does not affect null, since such
            // keywords test only numbers or strings.
            return shape.AcceptsNull ? new JsonObject { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) } : schema;
        }

        /// <summary>
        /// NaN means no maximum and a length of 0 or less means no length limit. NaN never equals
        /// itself, so it has to be tested with IsNaN.
        /// </summary>
        private static void AddLimits(JsonObject schema, Core.LevelFieldAttribute limits)
        {
            if (!double.IsNaN(limits.ExclusiveMaximum))
            {
                schema["exclusiveMaximum"] = limits.ExclusiveMaximum;
            }

            if (limits.MaxLength > 0)
            {
                schema["maxLength"] = limits.MaxLength;
            }
        }

        private static JsonObject Integer(long min, long max) => new() { ["type"] = "integer", ["minimum"] = min, ["maximum"] = max };

        // Records get one definition each, written once, so a record that nests itself does not recurse forever.
        private string Record(Type type)
        {
            // This also finds a record whose fields are still being written, which is where a
            // self-nesting record stops.
            if (records.TryGetValue(type, out string? key))
            {
                return key;
            }

            key = "record." + Sanitize(type.FullName ?? type.Name);
            // Two types can reduce to one key: "A+B" and "A_B" both give "record.A_B", so the
            // second becomes "record.A_B_".
            while (Defs.ContainsKey(key))
            {
                key += "_";
            }

            // The key must be known before Fields runs, or a record that contains itself would
            // come back here without end. The empty object holds the key meanwhile, so a nested
            // record with a clashing name picks another.
            records[type] = key;
            Defs[key] = new JsonObject();
            Defs[key] = Fields(type);
            return key;
        }
    }

    /// <summary>
    /// A plain enum takes one of its names. A flags enum takes a name or a list of names, so both
    /// "A" and ["A", "B"] pass; the copy is needed because single already has a parent in the
    /// "anyOf".
    /// </summary>
    private static JsonObject EnumSchema(Type type)
    {
        var single = new JsonObject { ["enum"] = new JsonArray([.. Enum.GetNames(type).Select(static n => (JsonNode)n)]) };
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            return single;
        }

        var list = new JsonObject { ["type"] = "array", ["items"] = single.DeepClone() };
        return new JsonObject { ["anyOf"] = new JsonArray(single, list) };
    }
}
