/*
 * Sorts a CLR type into the shape that says how its value appears in level data. Of is the way in:
 * it looks in a shared cache and, on a miss, runs Create, which tests the type from the most
 * specific match down to the record rule. Types that wrap another go through Collection, which
 * calls Of again for the inner type, so shapes form a chain linked by Element. A type that matches
 * nothing still gets a shape, with kind Unsupported, so callers must check Kind.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Levels;

internal enum ShapeKind
{
    Bool,
    Int,
    Long,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Array,
    List,
    Dictionary,
    Nullable,
    Reactive,
    Record,
    SceneObject,
    Transform,
    Behaviour,
    Template,
    Asset,
    Unsupported,
}

/// <summary>How a field's type is written in level data; one shape per CLR type.</summary>
internal sealed class FieldShape
{
    private static readonly ConcurrentDictionary<Type, FieldShape> Cache = new();

    /// <summary>
    /// Array, List, Dictionary, Nullable and Reactive shapes must be given an element, since
    /// DisplayName and AcceptsNull read it for these kinds without a null check. Other kinds leave
    /// it null.
    /// </summary>
    private FieldShape(ShapeKind kind, Type type, FieldShape? element = null)
    {
        Kind = kind;
        Type = type;
        Element = element;
    }

    public ShapeKind Kind { get; }

    public Type Type { get; }

    /// <summary>The item shape of arrays, lists and dictionaries, the inner shape of a nullable value.</summary>
    public FieldShape? Element { get; }

    /// <summary>Null is a valid value: reference types and nullable values.</summary>
    public bool AcceptsNull => Kind switch
    {
        ShapeKind.Nullable => true,
        ShapeKind.Reactive => Element!.AcceptsNull,
        _ => !Type.IsValueType && Kind != ShapeKind.Unsupported,
    };

    /// <summary>
    /// Concerns scene objects and their parts, not CLR reference types: a string, template or asset
    /// gives false here.
    /// </summary>
    public bool IsReference => Kind is ShapeKind.SceneObject or ShapeKind.Transform or ShapeKind.Behaviour;

    /// <summary>A short name for messages and schema descriptions ("float", "list of DropEntry").</summary>
    public string DisplayName => Kind switch
    {
        ShapeKind.Bool => "bool",
        ShapeKind.Int => "int",
        ShapeKind.Long => "long",
        ShapeKind.Float => "float",
        ShapeKind.Double => "double",
        ShapeKind.String => "string",
        ShapeKind.Array or ShapeKind.List => "list of " + Element!.DisplayName,
        ShapeKind.Dictionary => "map of " + Element!.DisplayName,
        ShapeKind.Nullable => Element!.DisplayName + " or null",
        ShapeKind.Reactive => Element!.DisplayName,
        ShapeKind.Template => "template",
        _ => Type.Name,
    };

    /// <summary>
    /// Threads that race on a new type may each run Create, but they all receive the one stored
    /// shape. The factory runs outside the dictionary's locks, so Create may call back into Of.
    /// </summary>
    public static FieldShape Of(Type type) => Cache.GetOrAdd(type, Create);

    private static FieldShape Create(Type t)
    {
        if (t == typeof(bool))
        {
            return new FieldShape(ShapeKind.Bool, t);
        }

        if (t == typeof(int))
        {
            return new FieldShape(ShapeKind.Int, t);
        }

        if (t == typeof(long))
        {
            return new FieldShape(ShapeKind.Long, t);
        }

        if (t == typeof(float))
        {
            return new FieldShape(ShapeKind.Float, t);
        }

        if (t == typeof(double))
        {
            return new FieldShape(ShapeKind.Double, t);
        }

        if (t == typeof(string))
        {
            return new FieldShape(ShapeKind.String, t);
        }

        if (t.IsEnum)
        {
            return new FieldShape(ShapeKind.Enum, t);
        }

        if (t == typeof(Vector2))
        {
            return new FieldShape(ShapeKind.Vector2, t);
        }

        if (t == typeof(Vector3))
        {
            return new FieldShape(ShapeKind.Vector3, t);
        }

        if (t == typeof(Vector4))
        {
            return new FieldShape(ShapeKind.Vector4, t);
        }

        if (t == typeof(Quaternion))
        {
            return new FieldShape(ShapeKind.Quaternion, t);
        }

        if (t == typeof(Color))
        {
            return new FieldShape(ShapeKind.Color, t);
        }

        if (t == typeof(SceneObject))
        {
            return new FieldShape(ShapeKind.SceneObject, t);
        }

        if (t == typeof(Transform))
        {
            return new FieldShape(ShapeKind.Transform, t);
        }

        // Takes in derived classes, unlike the exact matches for SceneObject and Transform, and
        // Type keeps the concrete class.
        if (typeof(Behaviour).IsAssignableFrom(t))
        {
            return new FieldShape(ShapeKind.Behaviour, t);
        }

        // A field of a base type that level templates derive from is set by template name.
        if (t.IsAssignableFrom(typeof(LevelTemplate)) && typeof(ObjectTemplate).IsAssignableFrom(t))
        {
            return new FieldShape(ShapeKind.Template, t);
        }

        if (typeof(Asset).IsAssignableFrom(t))
        {
            return new FieldShape(ShapeKind.Asset, t);
        }

        // Rank 1 includes jagged arrays, so int[][] becomes a list of list of int, while int[,]
        // falls through to Unsupported.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return Collection(ShapeKind.Array, t, t.GetElementType()!);
        }

        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>))
            {
                return Collection(ShapeKind.List, t, args[0]);
            }

            // Only string keys match; Dictionary<int, string> goes on to the record test, has no
            // [LevelField] fields and ends as Unsupported.
            if (def == typeof(Dictionary<,>) && args[0] == typeof(string))
            {
                return Collection(ShapeKind.Dictionary, t, args[1]);
            }

            if (def == typeof(Nullable<>))
            {
                return Collection(ShapeKind.Nullable, t, args[0]);
            }

            // A model's reactive value is written as its plain starting value.
            if (def == typeof(Reactive.ReactiveValue<>))
            {
                // For this kind AcceptsNull asks the element, so a reactive int refuses null and a
                // reactive string takes it.
                return Collection(ShapeKind.Reactive, t, args[0]);
            }
        }

        if (IsRecord(t))
        {
            return new FieldShape(ShapeKind.Record, t);
        }

        return new FieldShape(ShapeKind.Unsupported, t);
    }

    /// <summary>
    /// An unsupported element makes the whole type unsupported, at any depth, and the result then
    /// has no Element.
    /// </summary>
    private static FieldShape Collection(ShapeKind kind, Type t, Type element)
    {
        var inner = Of(element);
        return inner.Kind == ShapeKind.Unsupported ? new FieldShape(ShapeKind.Unsupported, t) : new FieldShape(kind, t, inner);
    }

    // One rule for nested data as for behaviours: a concrete class or struct whose settable fields are [LevelField].
    private static bool IsRecord(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.IsPrimitive || t.ContainsGenericParameters || t.IsPointer || t.IsByRef)
        {
            return false;
        }

        // Structs skip this test because they can be created without a declared constructor, and
        // reflection would return null for them. A private parameterless constructor is enough for
        // a class.
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            return false;
        }

        // Counts inherited fields too, but does not resolve their shapes, so a record holding a
        // list of its own type does not recurse endlessly.
        return LevelField.Of(t).Length > 0;
    }
}
