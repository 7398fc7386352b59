using System.Collections;
using System.Reflection;
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// A checked field value from a level file. Each build creates fresh lists and records from it, so copies of a
/// template never share mutable values; references resolve to the objects of the build in progress.
/// </summary>
internal abstract class ValuePlan
{
    /// <param name="context">The build in progress; null for asset fields, which cannot reference objects.</param>
    public abstract object? Create(BuildContext? context);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Create(BuildContext? context) => Value;
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(BuildContext? context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Create(context), i);
        }

        return array;
    }

    /// <summary>Writes the items into <paramref name="array"/> as <see cref="Create"/> would; false when it does not fit.</summary>
    public bool Refill(Array array, BuildContext? context)
    {
        if (array.Length != items.Length || array.GetType().GetElementType() != elementType)
        {
            return false;
        }

        for (int i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Create(context), i);
        }

        return true;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Create(BuildContext? context)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
        {
            list.Add(item.Create(context));
        }

        return list;
    }
}

internal sealed class DictionaryPlan(Type dictionaryType, KeyValuePair<string, ValuePlan>[] entries) : ValuePlan
{
    public override object? Create(BuildContext? context)
    {
        var map = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var (key, plan) in entries)
        {
            map[key] = plan.Create(context);
        }

        return map;
    }
}

/// <summary>A nested record: created with its parameterless constructor (defaults stay), then its listed fields set.</summary>
internal sealed class RecordPlan(Type type, FieldAssignment[] fields) : ValuePlan
{
    // A struct of constants comes out the same in every build: boxed once, and copied out wherever it is stored.
    private readonly bool _isConstantStruct = type.IsValueType && Array.TrueForAll(fields, static f => f.Plan is ConstantPlan);
    private object? _constant;

    public override object? Create(BuildContext? context)
    {
        if (_isConstantStruct && _constant is { } constant)
        {
            return constant;
        }

        var record = Activator.CreateInstance(type, nonPublic: true)!;
        FieldAssignment.Apply(record, fields, context);
        if (_isConstantStruct)
        {
            _constant = record;
        }

        return record;
    }
}

/// <summary>A reference to an object of the same file, or to one of its behaviours; its target is filled in once the whole file is read.</summary>
internal sealed class ObjectReferencePlan(ShapeKind kind, Type wantedType) : ValuePlan
{
    public ShapeKind Kind { get; } = kind;

    public Type WantedType { get; } = wantedType;

    public ObjectDescription? Target { get; set; }

    /// <summary>The exact behaviour, when known from the file; otherwise the first of the wanted type on the built object.</summary>
    public BehaviourDescription? Behaviour { get; set; }

    public override object? Create(BuildContext? context)
    {
        var obj = context!.Objects[Target!.Index];
        if (Kind == ShapeKind.SceneObject)
        {
            return obj;
        }

        if (Kind == ShapeKind.Transform)
        {
            return obj.Transform;
        }

        if (Behaviour is not null)
        {
            return context.Behaviours[Behaviour.Index];
        }

        foreach (var b in obj.Behaviours)
        {
            if (WantedType.IsInstanceOfType(b))
            {
                return b;
            }
        }

        return null;
    }
}

/// <summary>
/// The starting value of a reactive value field. The constructor's instance is kept and its value set, since a
/// model may already have handed out its read-only view; a field left null gets a fresh instance.
/// </summary>
internal sealed class ReactivePlan(ValuePlan inner) : ValuePlan
{
    public override object? Create(BuildContext? context) => inner.Create(context);

    public void ApplyTo(object target, FieldInfo field, BuildContext? context)
    {
        object? value = inner.Create(context);
        var existing = field.GetValue(target);
        if (existing is null)
        {
            field.SetValue(target, Activator.CreateInstance(field.FieldType, value, null));
            return;
        }

        field.FieldType.GetProperty("Value")!.SetValue(existing, value);
    }
}

internal readonly record struct FieldAssignment(FieldInfo Field, ValuePlan Plan)
{
    /// <summary>A private array of a behaviour: each copy keeps its own across lives (see <see cref="LevelFieldAttribute.PrivateArray"/>).</summary>
    public bool KeepsArray { get; } = Plan is ArrayPlan && Field.GetCustomAttribute<LevelFieldAttribute>() is { PrivateArray: true };

    /// <param name="behaviour">The behaviour's index in <paramref name="context"/>'s build, where it has one.</param>
    public static void Apply(object target, FieldAssignment[] fields, BuildContext? context, int behaviour = -1)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Plan is ReactivePlan reactive)
            {
                reactive.ApplyTo(target, f.Field, context);
                continue;
            }

            f.Field.SetValue(target, f.KeepsArray && context is not null && behaviour >= 0
                ? context.ArrayFor(behaviour, i, (ArrayPlan)f.Plan)
                : f.Plan.Create(context));
        }
    }
}

/// <summary>The objects and behaviours of one build of a tree, indexed as their descriptions are.</summary>
internal sealed class BuildContext(ObjectTree tree)
{
    public SceneObject[] Objects { get; } = new SceneObject[tree.ObjectCount];

    public Behaviour[] Behaviours { get; } = new Behaviour[tree.Behaviours.Count];

    // Private arrays of this build's behaviours, by behaviour and field, refilled when the copy is reused.
    private Dictionary<(int Behaviour, int Field), Array>? _arrays;

    /// <summary>The behaviour's own array for the field: the one made in an earlier life, refilled, or a new one.</summary>
    public Array ArrayFor(int behaviour, int field, ArrayPlan plan)
    {
        _arrays ??= [];
        if (_arrays.TryGetValue((behaviour, field), out var kept) && plan.Refill(kept, this))
        {
            return kept;
        }

        var made = (Array)plan.Create(this)!;
        _arrays[(behaviour, field)] = made;
        return made;
    }

    public bool Fits(ObjectTree tree) => Objects.Length == tree.ObjectCount && Behaviours.Length == tree.Behaviours.Count;

    /// <summary>Lets go of the finished build's objects, so a kept context holds nothing alive.</summary>
    public void Clear()
    {
        Array.Clear(Objects);
        Array.Clear(Behaviours);

        // A context shared by the template's next builds hands no array on to another copy.
        _arrays?.Clear();
    }
}
