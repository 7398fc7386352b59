/*
 * Builds a tree of object and behaviour descriptions from a scene or template file, without
 * creating any scene object. ReadObjects hands each root to ReadObject, which recurses through
 * children and passes behaviours to ReadBehaviour; ReadFieldSet turns their fields into assignment
 * plans. Template and asset names are looked up during this pass, so they must be registered
 * before it, while references to objects are only queued, with _referrer telling which object they
 * start from. A bad entry is recorded through Error and reading goes on, so one pass can report
 * many problems.
 */
using System.Numerics;

namespace Vexo.Engine.Levels;

internal sealed partial class LoadSession
{
    private static readonly string[] ObjectKeys = ["name", "id", "active", "position", "rotation", "scale", "behaviours", "children", "instance"];
    private static readonly string[] BehaviourKeys = ["type", "id", "enabled", "fields"];

    private void ReadObjects(LevelFile file)
    {
        var root = file.Root;
        if (root.Kind != LevelJsonKind.Object)
        {
            return;
        }

        if (file.Kind == LevelFileKind.Scene)
        {
            if (root.Find("objects") is { } objects && ExpectArray(file, objects.Value, string.Empty, "objects", "a list of objects"))
            {
                foreach (var node in objects.Value.Items)
                {
                    AddRoot(file, ReadObject(file, node, string.Empty, null));
                }
            }
        }
        else if (file.Kind == LevelFileKind.Template)
        {
            if (root.Find("root") is { } rootObject)
            {
                AddRoot(file, ReadObject(file, rootObject.Value, string.Empty, null));
            }
            else
            {
                Error(file, root, string.Empty, "root", "a template needs a \"root\" object");
            }

            if (file.Template is not null)
            {
                // Runs even when the root could not be read; Roots is then empty, a case Attach
                // allows for.
                file.Template.Tree = file.Tree;
            }
        }
    }

    private static void AddRoot(LevelFile file, ObjectDescription? description)
    {
        if (description is not null)
        {
            file.Tree.Roots.Add(description);
        }
    }

    /// <param name="mirroredBy">The path of the nearest ancestor scaled negatively, or null.</param>
    private ObjectDescription? ReadObject(LevelFile file, LevelJsonNode node, string parentPath, string? mirroredBy)
    {
        if (node.Kind != LevelJsonKind.Object)
        {
            Error(file, node, parentPath, string.Empty, $"expected an object {{ \"name\", ... }}, got {node.Describe()}");
            return null;
        }

        var instance = node.Find("instance");
        // Stays null for an instance that is not a string, so such an entry still needs its own
        // name; ReadInstance reports the wrong kind.
        string? templateName = instance is { Value.Kind: LevelJsonKind.String } ? instance.Value.Text : null;
        string? name = null;
        if (node.Find("name") is { } nameProperty)
        {
            // A slash is refused because FindPath splits paths on it, so such a name could never
            // be matched.
            if (nameProperty.Value.Kind != LevelJsonKind.String || nameProperty.Value.Text.Length == 0 || nameProperty.Value.Text.Contains('/', StringComparison.Ordinal))
            {
                Error(file, nameProperty.Value, parentPath, "name", $"expected an object name without '/', got {nameProperty.Value.Describe()}");
            }
            else
            {
                name = nameProperty.Value.Text;
            }
        }
        else if (templateName is null)
        {
            Error(file, node, parentPath, string.Empty, "an object needs a \"name\"");
        }

        // A template instance is named after its template unless it says otherwise.
        name ??= templateName ?? "?";
        // A child "Wheel" of "Car" gets "Car/Wheel". Siblings of the same name share a path, so it
        // locates errors but is no unique key.
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // Numbers objects parent first, in document order: the first root gets 0, its first child
        // 1, and that child's own children come before its siblings.
        var description = new ObjectDescription(name, path, file.Tree.ObjectCount++);
        CheckKeys(file, node, ObjectKeys, path, "key");

        if (node.Find("id") is { } id)
        {
            RegisterId(file, id, path, description, null);
        }

        if (node.Find("active") is { } active)
        {
            description.Active = ReadBool(file, active, path) ?? true;
        }

        if (node.Find("position") is { } position)
        {
            // A failed read gives null, which leaves the position unset; rotation and scale work
            // alike.
            description.Position = (Vector3?)ReadConstant(file, position, path, typeof(Vector3));
        }

        if (node.Find("rotation") is { } rotation)
        {
            description.Rotation = (Quaternion?)ReadConstant(file, rotation, path, typeof(Quaternion));
        }

        if (node.Find("scale") is { } scale)
        {
            description.Scale = (Vector3?)ReadConstant(file, scale, path, typeof(Vector3));
            // Zero passes; one negative axis is enough. The first negative scale on the way down
            // is kept: with both "A" and "A/B" negative, objects under B are told "A". Signs are
            // not multiplied, so two negatives still count as mirrored.
            if (description.Scale is { } s && (s.X < 0f || s.Y < 0f || s.Z < 0f))
            {
                mirroredBy ??= path;
            }
        }

        // An instance gets its behaviours and children from the template, so reading ends here,
        // after the placement it sets for itself.
        if (instance is not null)
        {
            ReadInstance(file, instance, node, path, description);
            return description;
        }

        if (node.Find("behaviours") is { } behaviours && ExpectArray(file, behaviours.Value, path, "behaviours", "a list of behaviours"))
        {
            foreach (var b in behaviours.Value.Items)
            {
                ReadBehaviour(file, b, path, description);
            }

            // Must follow the loop, since it searches the behaviours just added to the
            // description.
            CheckColliderScale(file, node, path, mirroredBy, description);
        }

        if (node.Find("children") is { } children && ExpectArray(file, children.Value, path, "children", "a list of objects"))
        {
            foreach (var c in children.Value.Items)
            {
                if (ReadObject(file, c, path, mirroredBy) is { } child)
                {
                    description.Children.Add(child);
                }
            }
        }

        return description;
    }

    /// <summary>A collider under a negative scale is turned inside out: bodies fall through it. Refuse it here.</summary>
    private void CheckColliderScale(LevelFile file, LevelJsonNode node, string path, string? mirroredBy, ObjectDescription description)
    {
        if (mirroredBy is null)
        {
            return;
        }

        foreach (var b in description.Behaviours)
        {
            if (b.Type.IsAssignableTo(typeof(Physics.Collider)))
            {
                // A descendant's path is longer than its ancestor's, so equal paths mean the
                // object's own scale, and the error points at that value. Otherwise it points at
                // the whole object, as the scale is written elsewhere.
                var at = mirroredBy == path ? node.Find("scale")!.Value : node;
                string whose = mirroredBy == path ? "its scale" : $"the scale of '{mirroredBy}'";
                Error(file, at, path, "scale", $"expected a scale of 0 or more on every axis for an object with a {_types.NameOf(b.Type)}; {whose} is negative");
                return;
            }
        }
    }

    private void ReadInstance(LevelFile file, LevelJsonProperty instance, LevelJsonNode node, string path, ObjectDescription description)
    {
        if (instance.Value.Kind != LevelJsonKind.String)
        {
            Error(file, instance.Value, path, "instance", $"expected a template name, got {instance.Value.Describe()}");
        }
        else if (_templates.TryGetValue(instance.Value.Text, out var entry))
        {
            description.Instance = entry.Template;
            // Visit walks this list to find templates that contain themselves.
            file.Instances.Add((entry.Template, instance.Value, path));
        }
        else
        {
            Error(file, instance.Value, path, "instance", $"no template named '{instance.Value.Text}'{KnownTemplates()}");
        }

        // Checked even when the template is unknown, so both mistakes show at once.
        foreach (string key in (ReadOnlySpan<string>)["behaviours", "children"])
        {
            if (node.Find(key) is { } extra)
            {
                Error(file, extra, path, key, "a template instance takes its behaviours and children from the template");
            }
        }
    }

    private void ReadBehaviour(LevelFile file, LevelJsonNode node, string path, ObjectDescription owner)
    {
        if (node.Kind != LevelJsonKind.Object)
        {
            Error(file, node, path, "behaviours", $"expected a behaviour {{ \"type\", \"fields\" }}, got {node.Describe()}");
            return;
        }

        CheckKeys(file, node, BehaviourKeys, path, "key");
        var type = ReadType(file, node, path, asset: false);

        // Without a type there is nothing to check the fields against; the type error says enough.
        if (type is null)
        {
            return;
        }

        // The count before adding is the index, so behaviours are numbered from 0 across the file,
        // not per object.
        var description = new BehaviourDescription(type, file.Tree.Behaviours.Count);
        file.Tree.Behaviours.Add(description);
        owner.Behaviours.Add(description);
        if (node.Find("id") is { } id)
        {
            RegisterId(file, id, path, owner, description);
        }

        if (node.Find("enabled") is { } enabled)
        {
            description.Enabled = ReadBool(file, enabled, path) ?? true;
        }

        // Object references queued while these fields are read take this owner as the start of "."
        // and "./" paths, so it must be set before ReadFieldSet and cleared after.
        _referrer = owner;
        // One bad field makes ReadFieldSet return null, and the behaviour then keeps no fields at
        // all; the errors are already recorded.
        description.Fields = ReadFieldSet(file, node.Find("fields")?.Value, type, path, string.Empty, null) ?? [];
        // Looks at the JSON, not at the converted fields, so a required field with a bad value
        // gets its own error without a second one saying it is not set.
        CheckRequiredFields(file, node, type, path);
        _referrer = null;
    }

    /// <summary>Names each required field a behaviour entry leaves out or sets to null.</summary>
    private void CheckRequiredFields(LevelFile file, LevelJsonNode behaviour, Type type, string path)
    {
        var fields = behaviour.Find("fields")?.Value;
        if (fields is { Kind: not LevelJsonKind.Object })
        {
            // The fields error already says what is wrong.
            return;
        }

        foreach (var field in LevelField.Of(type))
        {
            if (!field.IsRequired)
            {
                continue;
            }

            var given = fields?.Find(field.Name);
            if (given is null)
            {
                Error(file, behaviour, path, field.Name, $"{_types.NameOfAny(type)} needs {field.Name} ({field.Shape.DisplayName}); it is not set");
            }
            else if (given.Value.Kind == LevelJsonKind.Null)
            {
                Error(file, given.Value, path, field.Name, $"{_types.NameOfAny(type)} needs {field.Name} ({field.Shape.DisplayName}); null leaves it unset");
            }
        }
    }

    /// <summary>Checks and converts the "fields" object of a behaviour, an asset or a nested record.</summary>
    private FieldAssignment[]? ReadFieldSet(LevelFile file, LevelJsonNode? node, Type type, string path, string fieldPrefix, AssetDeclaration? asset)
    {
        if (node is null)
        {
            // No fields is a success with nothing to assign; null is kept for failure.
            return [];
        }

        string where = fieldPrefix.Length == 0 ? "fields" : fieldPrefix;
        if (node.Kind != LevelJsonKind.Object)
        {
            Error(file, node, path, where, $"expected an object of {_types.NameOfAny(type)} fields, got {node.Describe()}");
            return null;
        }

        var result = new List<FieldAssignment>(node.Properties.Count);
        // Cleared by a bad field without ending the loop, so the remaining fields are still
        // checked before the whole set is refused.
        bool ok = true;
        foreach (var p in node.Properties)
        {
            // With the prefix "Stats" the property "Speed" is reported as "Stats.Speed".
            string fieldPath = fieldPrefix.Length == 0 ? p.Name : fieldPrefix + "." + p.Name;
            var field = LevelField.Find(type, p.Name);
            if (field is null)
            {
                string? near = Suggestions.Closest(p.Name, LevelField.Of(type).Select(static f => f.Name));
                string hint = near is null ? string.Empty : $"did you mean '{near}'? ";
                Error(file, p, path, fieldPath, $"unknown field of {_types.NameOfAny(type)}; {hint}settable fields: {LevelField.ListNames(type)}");
                ok = false;
                continue;
            }

            var shape = field.Shape;
            if (shape.Kind == ShapeKind.Unsupported)
            {
                Error(file, p, path, fieldPath, $"a field of type {shape.Type.Name} cannot be set from level data");
                ok = false;
                continue;
            }

            var plan = ReadValue(file, p.Value, shape, path, fieldPath, asset);
            // The checks stop at the first failure: InRange needs a converted plan, and a value
            // that did not convert should not also be reported as out of range.
            if (plan is null || !InRange(file, p.Value, field.Limits, plan, path, fieldPath) || !CountFits(file, p.Value, field, path, fieldPath))
            {
                ok = false;
                continue;
            }

            // Holds a plan, not a final value, because an object reference inside it is resolved
            // only later.
            result.Add(new FieldAssignment(field.Field, plan));
        }

        return ok ? [.. result] : null;
    }

    private void RegisterId(LevelFile file, LevelJsonProperty id, string path, ObjectDescription obj, BehaviourDescription? behaviour)
    {
        if (id.Value.Kind != LevelJsonKind.String || id.Value.Text.Length == 0)
        {
            Error(file, id.Value, path, "id", $"expected an id, got {id.Value.Describe()}");
            return;
        }

        // Ids are unique per file across objects and behaviours together; the first user keeps the
        // id. For an object's own id the behaviour is null, which ResolveId relies on.
        if (!file.Ids.TryAdd(id.Value.Text, (obj, behaviour)))
        {
            Error(file, id.Value, path, "id", $"id '{id.Value.Text}' is already used in this file by {file.Ids[id.Value.Text].Object.Path}");
        }
    }

    private bool? ReadBool(LevelFile file, LevelJsonProperty property, string path) =>
        (bool?)ReadConstant(file, property, path, typeof(bool));

    /// <summary>
    /// Reuses the field reader for an object's own keys, so the same formats and errors apply; no
    /// LevelField is involved, hence no range limits.
    /// </summary>
    private object? ReadConstant(LevelFile file, LevelJsonProperty property, string path, Type type) =>
        (ReadValue(file, property.Value, FieldShape.Of(type), path, property.Name, null) as ConstantPlan)?.Value;

    private string KnownTemplates() =>
        _templates.Count == 0 ? " (no templates are included)" : $" (known: {string.Join(", ", _templates.Keys.Order(StringComparer.Ordinal))})";
}
