/*
 * Checks JSON values against the shape of the field they are meant for and converts them to plans.
 * ReadValue picks a reader by shape kind and is called again for list items, dictionary entries
 * and wrapped shapes; records go back through ReadFieldSet. A null plan means failure with the
 * error already recorded, so callers only pass it on. InRange and CountFits run afterwards, called
 * by ReadFieldSet for a field's whole value. Templates and assets are looked up at once and must
 * be registered first, while object references are queued in PendingReferences for
 * ResolveReferences.
 */
using System.Globalization;
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Levels;

internal sealed partial class LoadSession
{
    /// <summary>
    /// Largest magnitude a level's float or double may have. A value near the type's own limit is finite in the
    /// file but overflows to infinity as soon as the game scales, squares or adds it.
    /// </summary>
    public const double MaxNumberMagnitude = 1e9;

    /// <summary>Checks one value against its field's shape; null (with errors recorded) when it does not fit.</summary>
    private ValuePlan? ReadValue(LevelFile file, LevelJsonNode node, FieldShape shape, string path, string field, AssetDeclaration? asset)
    {
        // Unwrapped before the null test, so the inner shape decides whether null is allowed.
        if (shape.Kind == ShapeKind.Reactive)
        {
            var inner = ReadValue(file, node, shape.Element!, path, field, asset);
            return inner is null ? null : new ReactivePlan(inner);
        }

        // An accepted null is a constant holding null, unlike a null plan, which means failure. A
        // null the shape does not accept goes on to the reader for its kind, which reports it.
        if (node.Kind == LevelJsonKind.Null && shape.AcceptsNull)
        {
            return new ConstantPlan(null);
        }

        switch (shape.Kind)
        {
            case ShapeKind.Bool:
                return node.Kind is LevelJsonKind.True or LevelJsonKind.False
                    ? new ConstantPlan(node.Kind == LevelJsonKind.True)
                    : Fail(file, node, path, field, "true or false");
            case ShapeKind.Int:
                // The lambda boxes as the field's own type; a boxed long cannot be unboxed as an
                // int.
                return ReadInteger(file, node, path, field, int.MinValue, int.MaxValue, static v => (int)v);
            case ShapeKind.Long:
                return ReadInteger(file, node, path, field, long.MinValue, long.MaxValue, static v => v);
            case ShapeKind.Float:
                // The limit in ReadNumber is far below float's maximum, so the cast cannot give
                // infinity, though digits may be rounded.
                return ReadNumber(file, node, path, field, out double f) ? new ConstantPlan((float)f) : null;
            case ShapeKind.Double:
                return ReadNumber(file, node, path, field, out double d) ? new ConstantPlan(d) : null;
            case ShapeKind.String:
                return node.Kind == LevelJsonKind.String ? new ConstantPlan(node.Text) : Fail(file, node, path, field, "a string");
            case ShapeKind.Enum:
                return ReadEnum(file, node, shape.Type, path, field);
            case ShapeKind.Vector2:
                return ReadFloats(file, node, path, field, 2, 2, "[x, y]", out var v2) ? new ConstantPlan(new Vector2(v2[0], v2[1])) : null;
            case ShapeKind.Vector3:
                return ReadFloats(file, node, path, field, 3, 3, "[x, y, z]", out var v3) ? new ConstantPlan(new Vector3(v3[0], v3[1], v3[2])) : null;
            case ShapeKind.Vector4:
                return ReadFloats(file, node, path, field, 4, 4, "[x, y, z, w]", out var v4) ? new ConstantPlan(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
            case ShapeKind.Quaternion:
                return ReadQuaternion(file, node, path, field);
            case ShapeKind.Color:
                return ReadColor(file, node, path, field);
            case ShapeKind.Array:
            case ShapeKind.List:
                return ReadList(file, node, shape, path, field, asset);
            case ShapeKind.Dictionary:
                return ReadDictionary(file, node, shape, path, field, asset);
            case ShapeKind.Nullable:
                // A boxed T also unboxes to T?, so the inner shape's result is used as it is.
                return ReadValue(file, node, shape.Element!, path, field, asset);
            case ShapeKind.Record:
                return ReadRecord(file, node, shape, path, field, asset);
            case ShapeKind.SceneObject:
            case ShapeKind.Transform:
            case ShapeKind.Behaviour:
                return ReadObjectReference(file, node, shape, path, field, asset);
            case ShapeKind.Template:
                return ReadTemplateReference(file, node, path, field);
            case ShapeKind.Asset:
                return ReadAssetReference(file, node, shape, path, field, asset);
            default:
                Error(file, node, path, field, $"a field of type {shape.Type.Name} cannot be set from level data");
                return null;
        }
    }

    /// <summary>
    /// Checks a value against the bounds its field's <see cref="LevelFieldAttribute"/> sets: a number (or every
    /// component of a vector) against its range and upper bound, a string against its length.
    /// </summary>
    private bool InRange(LevelFile file, LevelJsonNode node, LevelFieldAttribute limits, ValuePlan plan, string path, string field)
    {
        // Lists, records and references are not constants, and a null has nothing to measure, so
        // they pass; a record's own fields were checked by ReadFieldSet when it was read.
        if (plan is not ConstantPlan { Value: { } value })
        {
            return true;
        }

        if (value is string text)
        {
            // A MaxLength of 0 means no limit. Length counts UTF-16 units, so an emoji outside the
            // basic plane counts as 2.
            if (limits.MaxLength > 0 && text.Length > limits.MaxLength)
            {
                Error(file, node, path, field, $"expected a string of at most {limits.MaxLength} characters, got one of {text.Length}");
                return false;
            }

            return true;
        }

        var range = limits.Range;
        // Vectors need every component in range: (1, 0, 2) fails Positive. Types not listed, such
        // as bool, colour or enum, have no range and pass.
        bool ok = value switch
        {
            float f => Fits(f, range),
            double d => Fits(d, range),
            int i => Fits(i, range),
            Vector2 v => Fits(v.X, range) && Fits(v.Y, range),
            Vector3 v => Fits(v.X, range) && Fits(v.Y, range) && Fits(v.Z, range),
            Vector4 v => Fits(v.X, range) && Fits(v.Y, range) && Fits(v.Z, range) && Fits(v.W, range),
            _ => true,
        };
        string subject = value is Vector2 or Vector3 or Vector4 ? "every component" : "a number";
        if (!ok)
        {
            string what = range == NumberRange.Positive ? "above 0" : "0 or more";
            Error(file, node, path, field, $"expected {subject} {what}, got {node.Describe()}");
            return false;
        }

        double below = limits.ExclusiveMaximum;
        // NaN means no maximum. The bound itself is refused: with a maximum of 1, 0.99 passes and
        // 1 fails. Only single float, double and int values are compared.
        if (!double.IsNaN(below) && value is float or double or int && Convert.ToDouble(value, CultureInfo.InvariantCulture) >= below)
        {
            Error(file, node, path, field, string.Create(CultureInfo.InvariantCulture, $"expected {subject} below {below}, got {node.Describe()}"));
            return false;
        }

        return true;
    }

    /// <summary>Checks a list's element count against the count check its field names, if any.</summary>
    private bool CountFits(LevelFile file, LevelJsonNode node, LevelField field, string path, string fieldPath)
    {
        // CountProblem returns the wording of the expected count, or null when the count fits.
        // Anything but a JSON array passes.
        if (node.Kind != LevelJsonKind.Array || field.CountProblem(node.Items.Count) is not { } expected)
        {
            return true;
        }

        Error(file, node, path, fieldPath, $"expected {expected}, got {node.Items.Count}");
        return false;
    }

    private static bool Fits(double value, NumberRange range) => range switch
    {
        NumberRange.Positive => value > 0,
        NumberRange.ZeroOrMore => value >= 0,
        _ => true,
    };

    /// <summary>
    /// Returns null typed as a plan, so a reader can record the error and leave in one expression.
    /// </summary>
    private ConstantPlan? Fail(LevelFile file, LevelJsonNode node, string path, string field, string expected)
    {
        Error(file, node, path, field, $"expected {expected}, got {node.Describe()}");
        return null;
    }

    private ConstantPlan? ReadInteger(LevelFile file, LevelJsonNode node, string path, string field, long min, long max, Func<long, object> box)
    {
        if (node.Kind != LevelJsonKind.Number)
        {
            return Fail(file, node, path, field, "an integer");
        }

        // Tried first because a long keeps all digits; going through double would round large
        // values. A value out of range, such as 3000000000 for an int, falls to the last error.
        if (long.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            if (value >= min && value <= max)
            {
                return new ConstantPlan(box(value));
            }
        }
        else if (double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && Math.Abs(d) < 9e15)
        {
            // 1.0 and 1e3 are integers as JSON Schema counts them.
            if (d != Math.Floor(d))
            {
                return Fail(file, node, path, field, "an integer");
            }

            // Doubles hold whole numbers exactly up to 2^53, about 9.007e15, and the test above
            // stops at 9e15, so the cast loses nothing: 2.5e3 becomes 2500. Larger forms such as
            // 1e20 skip this branch and get the range error.
            if (d >= min && d <= max)
            {
                return new ConstantPlan(box((long)d));
            }
        }

        return Fail(file, node, path, field, $"an integer from {min} to {max}");
    }

    private bool ReadNumber(LevelFile file, LevelJsonNode node, string path, string field, out double value)
    {
        value = 0;
        if (node.Kind != LevelJsonKind.Number)
        {
            Fail(file, node, path, field, "a number");
            return false;
        }

        // Text such as 1e400 can parse to infinity rather than fail, hence the finite test.
        // Exactly 1e9 passes.
        if (!double.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !double.IsFinite(value) || Math.Abs(value) > MaxNumberMagnitude)
        {
            Fail(file, node, path, field, "a number from -1e9 to 1e9");
            return false;
        }

        return true;
    }

    private ConstantPlan? ReadEnum(LevelFile file, LevelJsonNode node, Type type, string path, string field)
    {
        string[] names = Enum.GetNames(type);
        // Names are compared exactly, case included, before parsing, because Enum.Parse alone
        // would also accept numbers such as "2" and comma lists.
        if (node.Kind == LevelJsonKind.String && Array.IndexOf(names, node.Text) >= 0)
        {
            return new ConstantPlan(Enum.Parse(type, node.Text));
        }

        // A flags enum also takes a list of member names, combined.
        if (node.Kind == LevelJsonKind.Array && type.IsDefined(typeof(FlagsAttribute), inherit: false))
        {
            // Combines the members with a bitwise or: members worth 1 and 4 give 5, repeats change
            // nothing, and an empty list gives 0.
            ulong bits = 0;
            foreach (var item in node.Items)
            {
                if (item.Kind != LevelJsonKind.String || Array.IndexOf(names, item.Text) < 0)
                {
                    return Fail(file, item, path, field, $"one of {string.Join(", ", names)}");
                }

                bits |= Convert.ToUInt64(Enum.Parse(type, item.Text), CultureInfo.InvariantCulture);
            }

            return new ConstantPlan(Enum.ToObject(type, bits));
        }

        string expected = type.IsDefined(typeof(FlagsAttribute), inherit: false)
            ? $"one of {string.Join(", ", names)}, or a list of them"
            : $"one of {string.Join(", ", names)}";
        return Fail(file, node, path, field, expected);
    }

    private bool ReadFloats(LevelFile file, LevelJsonNode node, string path, string field, int min, int max, string form, out float[] values)
    {
        values = [];
        string count = min == max ? $"{min} numbers" : $"{min} or {max} numbers";
        if (node.Kind != LevelJsonKind.Array || node.Items.Count < min || node.Items.Count > max)
        {
            Fail(file, node, path, field, $"{form} ({count})");
            return false;
        }

        // Filled only as far as the reads succeed, so a caller may use the values only after a
        // true result.
        values = new float[node.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (!ReadNumber(file, node.Items[i], path, field, out double v))
            {
                return false;
            }

            values[i] = (float)v;
        }

        return true;
    }

    private ConstantPlan? ReadQuaternion(LevelFile file, LevelJsonNode node, string path, string field)
    {
        // Checked ahead of ReadFloats, so a wrong count gets a message that explains both forms.
        if (node.Kind != LevelJsonKind.Array || node.Items.Count is not (3 or 4))
        {
            return Fail(file, node, path, field, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
        }

        if (!ReadFloats(file, node, path, field, 3, 4, "[x, y, z] or [x, y, z, w]", out var v))
        {
            return null;
        }

        if (v.Length == 3)
        {
            return new ConstantPlan(Rotations.FromEuler(new Vector3(v[0], v[1], v[2])));
        }

        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        float length = q.Length();
        // Written as a negated comparison so that NaN is refused as well. A near-zero length has
        // no direction and would make Normalize divide by almost nothing.
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            return Fail(file, node, path, field, "a quaternion of non-zero length");
        }

        // The file need not hold a unit quaternion: [0, 0, 0, 2] is stored as (0, 0, 0, 1).
        return new ConstantPlan(Quaternion.Normalize(q));
    }

    private ConstantPlan? ReadColor(LevelFile file, LevelJsonNode node, string path, string field)
    {
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1";
        if (node.Kind == LevelJsonKind.String)
        {
            return Color.TryParseHex(node.Text, out var color) ? new ConstantPlan(color) : Fail(file, node, path, field, expected);
        }

        if (node.Kind != LevelJsonKind.Array || node.Items.Count is not (3 or 4))
        {
            return Fail(file, node, path, field, expected);
        }

        if (!ReadFloats(file, node, path, field, 3, 4, "[r, g, b(, a)]", out var c))
        {
            return null;
        }

        return new ConstantPlan(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f));
    }

    private ValuePlan? ReadList(LevelFile file, LevelJsonNode node, FieldShape shape, string path, string field, AssetDeclaration? asset)
    {
        if (node.Kind != LevelJsonKind.Array)
        {
            return Fail(file, node, path, field, $"a list of {shape.Element!.DisplayName}");
        }

        var items = new ValuePlan[node.Items.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            var item = ReadValue(file, node.Items[i], shape.Element!, path, $"{field}[{i}]", asset);
            // The loop goes on after a bad item, so each one is reported under its index, such as
            // "Points[2]". The null stored for it is not used, since the method then returns null.
            ok &= item is not null;
            items[i] = item!;
        }

        if (!ok)
        {
            return null;
        }

        return shape.Kind == ShapeKind.Array ? new ArrayPlan(shape.Element!.Type, items) : new ListPlan(shape.Type, items);
    }

    private DictionaryPlan? ReadDictionary(LevelFile file, LevelJsonNode node, FieldShape shape, string path, string field, AssetDeclaration? asset)
    {
        if (node.Kind != LevelJsonKind.Object)
        {
            Fail(file, node, path, field, $"an object mapping names to {shape.Element!.DisplayName}");
            return null;
        }

        var entries = new KeyValuePair<string, ValuePlan>[node.Properties.Count];
        bool ok = true;
        for (int i = 0; i < entries.Length; i++)
        {
            var p = node.Properties[i];
            // Entries keep file order and are reported as the field plus the name: "Prices" and
            // "Sword" give "Prices.Sword". As in ReadList, one bad entry refuses the whole value.
            var item = ReadValue(file, p.Value, shape.Element!, path, field + "." + p.Name, asset);
            ok &= item is not null;
            entries[i] = new KeyValuePair<string, ValuePlan>(p.Name, item!);
        }

        return ok ? new DictionaryPlan(shape.Type, entries) : null;
    }

    private RecordPlan? ReadRecord(LevelFile file, LevelJsonNode node, FieldShape shape, string path, string field, AssetDeclaration? asset)
    {
        // The field name becomes the prefix for nested fields, and ReadFieldSet applies each
        // nested field's own limits.
        var fields = ReadFieldSet(file, node, shape.Type, path, field, asset);
        return fields is null ? null : new RecordPlan(shape.Type, fields);
    }

    private ObjectReferencePlan? ReadObjectReference(LevelFile file, LevelJsonNode node, FieldShape shape, string path, string field, AssetDeclaration? asset)
    {
        // A bare "#" has no id after the mark, so it is refused here and not looked up.
        if (node.Kind != LevelJsonKind.String || node.Text.Length == 0 || node.Text == "#")
        {
            Fail(file, node, path, field, $"a path of an object in this file or \"#id\" ({shape.DisplayName})");
            return null;
        }

        // The asset argument is set only while an asset's fields are read, at any depth of
        // nesting, so this also stops references inside its lists and records.
        if (asset is not null)
        {
            Error(file, node, path, field, "an asset cannot reference scene objects");
            return null;
        }

        var plan = new ObjectReferencePlan(shape.Kind, shape.Type);
        // The same plan object goes into the queue and back to the caller, so when
        // ResolveReferences later sets its target, the field's assignment sees it. _referrer must
        // be saved now, as ReadBehaviour clears it.
        file.PendingReferences.Add(new PendingReference(plan, node, path, field, _referrer));
        return plan;
    }

    private ConstantPlan? ReadTemplateReference(LevelFile file, LevelJsonNode node, string path, string field)
    {
        if (node.Kind != LevelJsonKind.String)
        {
            return Fail(file, node, path, field, "a template name");
        }

        // Only the name must be registered at this point; the template's tree may still be unread.
        if (_templates.TryGetValue(node.Text, out var entry))
        {
            return new ConstantPlan(entry.Template);
        }

        Error(file, node, path, field, $"no template named '{node.Text}'{KnownTemplates()}");
        return null;
    }

    private ConstantPlan? ReadAssetReference(LevelFile file, LevelJsonNode node, FieldShape shape, string path, string field, AssetDeclaration? asset)
    {
        if (node.Kind != LevelJsonKind.String)
        {
            return Fail(file, node, path, field, $"the name of a {shape.Type.Name} asset");
        }

        if (!_assets.TryGetValue(node.Text, out var declaration))
        {
            Error(file, node, path, field, $"no asset named '{node.Text}'");
            return null;
        }

        if (!shape.Type.IsInstanceOfType(declaration.Instance))
        {
            Error(file, node, path, field, $"asset '{node.Text}' is a {_types.NameOf(declaration.Instance.GetType())}, expected a {shape.Type.Name}");
            return null;
        }

        // Null for a behaviour's field, which needs no load order. For an asset this records the
        // edge LoadAsset follows, so the referenced asset is visited first.
        asset?.DependsOn.Add(declaration);
        // References to the same name share this one instance, whose fields may not have been
        // applied yet.
        return new ConstantPlan(declaration.Instance);
    }
}
