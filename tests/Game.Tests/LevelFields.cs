/*
 * Finds a field by name through reflection and writes or reads it, failing loudly when the name is
 * wrong or the field lacks the LevelField attribute.
 */
using System.Reflection;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;

namespace Vexo.Game.Tests;

/// <summary>Sets and reads [LevelField] values the way a level file would, for scenes built in code.</summary>
internal static class LevelFields
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var f = Find(target.GetType(), field);
        // A plain value for a ReactiveValue field goes into the existing instance's Value, so 5
        // for a ReactiveValue<int> keeps the object itself; the field must already hold one. Null
        // or a ready-made ReactiveValue replaces the field's content.
        if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(ReactiveValue<>) && value is not null && !f.FieldType.IsInstanceOfType(value))
        {
            // A level file gives a reactive value its starting value.
            f.FieldType.GetProperty(nameof(ReactiveValue<int>.Value))!.SetValue(f.GetValue(target), value);
        }
        else
        {
            f.SetValue(target, value);
        }

        return target;
    }

    /// <summary>
    /// Returns the field's raw content, so a reactive field must be read as its ReactiveValue type.
    /// </summary>
    public static TValue Get<TValue>(object target, string field) => (TValue)Find(target.GetType(), field).GetValue(target)!;

    private static FieldInfo Find(Type type, string field)
    {
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is searched in turn, the most derived first.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                if (f.GetCustomAttribute<LevelFieldAttribute>() is null)
                {
                    throw new InvalidOperationException($"{type.Name}.{field} is not a level field.");
                }

                return f;
            }
        }

        throw new InvalidOperationException($"{type.Name} has no field {field}.");
    }
}
