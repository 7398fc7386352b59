using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Core;

/// <summary>
/// Puts a reused behaviour's own fields back to what its constructor gives, without allocating: values are
/// copied from a prototype made once per type, collections made in the constructor are cleared, the engine's
/// reactive values reset in place. A type with a field that cannot be put back this way (a non-empty
/// collection, an object made in the constructor and shared by nothing else) has no plan, and a template that
/// holds it is never reused.
/// </summary>
internal static class FreshState
{
    private static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    public static Plan For(Type behaviourType) => Plans.GetOrAdd(behaviourType, static t => Build(t));

    internal sealed class Plan(Action<object, object>? reset, object? prototype, string? refusal)
    {
        /// <summary>Why the type cannot be reset, or null when it can.</summary>
        public string? Refusal { get; } = refusal;

        public bool CanReset => Refusal is null;

        public void Reset(Behaviour behaviour) => reset?.Invoke(behaviour, prototype!);
    }

    private enum Kind
    {
        Copy,
        Keep,
        Clear,
        CopyArray,
        FillArray,
        ResetInPlace,
    }

    private static Plan Build(Type type)
    {
        object prototype;
        try
        {
            prototype = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            return new Plan(null, null, $"{type.Name} cannot be made without an object");
        }

        var fields = new List<(FieldInfo Field, Kind Kind)>();
        for (var c = type; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var kind = Classify(f, f.GetValue(prototype), prototype);
                if (kind is null)
                {
                    return new Plan(null, null, $"{c.Name}.{f.Name} holds state its constructor makes");
                }

                fields.Add((f, kind.Value));
            }
        }

        return new Plan(Emit(type, fields), prototype, null);
    }

    private static Kind? Classify(FieldInfo field, object? value, object prototype)
    {
        var type = field.FieldType;
        if (type.IsValueType)
        {
            return value is null || IsShareable(value, depth: 0) ? Kind.Copy : null;
        }

        if (value is null || value is string || value is Type)
        {
            return Kind.Copy;
        }

        if (value is Delegate d)
        {
            // A delegate the constructor bound to the new object itself: the reused object holds its own.
            if (d.Target is null)
            {
                return Kind.Copy;
            }

            return ReferenceEquals(d.Target, prototype) && field.IsInitOnly ? Kind.Keep : null;
        }

        if (!field.IsInitOnly)
        {
            // A writable field may by now hold someone else's object: only arrays are replaced on mismatch.
            return value is Array array && IsCopyableArray(type, array) ? Kind.CopyArray : null;
        }

        if (value is IFreshState)
        {
            return Kind.ResetInPlace;
        }

        if (value is Array readOnlyArray)
        {
            return IsCopyableArray(type, readOnlyArray) ? Kind.FillArray : null;
        }

        return IsEmptyCollection(type, value) ? Kind.Clear : null;
    }

    private static bool IsCopyableArray(Type fieldType, Array array)
    {
        if (!fieldType.IsSZArray)
        {
            return false;
        }

        var element = fieldType.GetElementType()!;
        if (element.IsValueType && !element.IsPrimitive && !element.IsEnum)
        {
            foreach (var item in array)
            {
                if (!IsShareable(item, 0))
                {
                    return false;
                }
            }

            return true;
        }

        if (element.IsValueType)
        {
            return true;
        }

        foreach (var item in array)
        {
            if (item is not null and not string)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsEmptyCollection(Type fieldType, object value) =>
        fieldType.GetMethod("Clear", Type.EmptyTypes) is not null
        && value.GetType().GetProperty("Count") is { } count
        && count.GetValue(value) is 0;

    /// <summary>A struct value that may be copied as it stands: every reference it holds is empty or immutable.</summary>
    private static bool IsShareable(object value, int depth)
    {
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }

        if (depth > 4)
        {
            return false;
        }

        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var inner = f.GetValue(value);
            if (inner is null || inner is string || inner is Type || inner is Delegate { Target: null })
            {
                continue;
            }

            if (!f.FieldType.IsValueType || !IsShareable(inner, depth + 1))
            {
                return false;
            }
        }

        return true;
    }

    private static Action<object, object>? Emit(Type type, List<(FieldInfo Field, Kind Kind)> fields)
    {
        if (fields.Count == 0)
        {
            return null;
        }

        var method = new DynamicMethod("ResetFresh_" + type.Name, null, [typeof(object), typeof(object)], type, skipVisibility: true);
        var il = method.GetILGenerator();
        var copyArray = typeof(FreshState).GetMethod(nameof(CopyArray), BindingFlags.Static | BindingFlags.NonPublic)!;
        var fillArray = typeof(FreshState).GetMethod(nameof(FillArray), BindingFlags.Static | BindingFlags.NonPublic)!;
        var resetInPlace = typeof(IFreshState).GetMethod(nameof(IFreshState.ResetFrom))!;
        foreach (var (field, kind) in fields)
        {
            var owner = field.DeclaringType!;
            switch (kind)
            {
                case Kind.Copy:
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Stfld, field);
                    break;
                case Kind.CopyArray or Kind.FillArray:
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldflda, field);
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Call, (kind == Kind.FillArray ? fillArray : copyArray).MakeGenericMethod(field.FieldType.GetElementType()!));
                    break;
                case Kind.Clear:
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Callvirt, field.FieldType.GetMethod("Clear", Type.EmptyTypes)!);
                    break;
                case Kind.ResetInPlace:
                    il.Emit(OpCodes.Ldarg_0);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Castclass, typeof(IFreshState));
                    il.Emit(OpCodes.Ldarg_1);
                    il.Emit(OpCodes.Castclass, owner);
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Callvirt, resetInPlace);
                    break;
                default:
                    break;
            }
        }

        il.Emit(OpCodes.Ret);
        return (Action<object, object>)method.CreateDelegate(typeof(Action<object, object>));
    }

    // A writable array field may hold an array someone else handed in: it is replaced, never written into. An
    // empty prototype array is shared, since nothing can change it.
    private static void CopyArray<T>(ref T[]? target, T[]? prototype) =>
        target = prototype is null || prototype.Length == 0 ? prototype : (T[])prototype.Clone();

    // A read-only array field holds the object's own array, made by its constructor: filled in place.
    private static void FillArray<T>(ref T[]? target, T[]? prototype)
    {
        if (target is not null && prototype is not null && target.Length == prototype.Length && !ReferenceEquals(target, prototype))
        {
            Array.Copy(prototype, target, prototype.Length);
            return;
        }

        target = prototype is null || prototype.Length == 0 ? prototype : (T[])prototype.Clone();
    }
}
