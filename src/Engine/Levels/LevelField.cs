using System.Collections.Concurrent;
using System.Reflection;
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>A field a level file may set: a [LevelField] instance field of the type or any of its bases.</summary>
internal sealed class LevelField(string name, FieldInfo field, LevelFieldAttribute attribute)
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, LevelField[]> Cache = new();

    /// <summary>The key in the level file: the field's own name, or the property's for an auto-property's backing field.</summary>
    public string Name { get; } = name;

    public FieldInfo Field { get; } = field;

    public FieldShape Shape => FieldShape.Of(Field.FieldType);

    /// <summary>The marking attribute, with the bounds a value must keep.</summary>
    public LevelFieldAttribute Limits { get; } = attribute;

    public NumberRange Range => Limits.Range;

    /// <summary>A level entry must set this field to a value other than null.</summary>
    public bool IsRequired => Limits.Required;

    /// <summary>
    /// What element counts the field takes when <paramref name="count"/> is not one of them (see
    /// <see cref="LevelFieldAttribute.CountCheck"/>); null when it is, or when the field names no check.
    /// </summary>
    public string? CountProblem(int count) => _countCheck?.Invoke(count);

    // Found with the field, so a check named wrongly fails as soon as its type's fields are listed, not only when a
    // level first writes the list.
    private readonly Func<int, string?>? _countCheck = FindCountCheck(field, attribute.CountCheck);

    private static Func<int, string?>? FindCountCheck(FieldInfo field, string? name)
    {
        if (name is null)
        {
            return null;
        }

        var owner = field.DeclaringType!;
        var method = owner.GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]);
        if (method is null || method.ReturnType != typeof(string))
        {
            throw new InvalidOperationException($"{owner.Name}.{field.Name}: its count check '{name}' is not a static method string? (int) of {owner.Name}");
        }

        return method.CreateDelegate<Func<int, string?>>();
    }

    /// <summary>Settable fields of <paramref name="type"/>, base classes' first; a derived field hides a base one of the same name.</summary>
    public static LevelField[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            chain.Add(c);
        }

        chain.Reverse();
        var result = new List<LevelField>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(Declared))
            {
                if (f.GetCustomAttribute<LevelFieldAttribute>(inherit: false) is not { } attribute)
                {
                    continue;
                }

                string name = KeyOf(f);
                result.RemoveAll(x => x.Name == name);
                result.Add(new LevelField(name, f, attribute));
            }
        }

        return [.. result];
    });

    public static LevelField? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    public static string ListNames(Type type)
    {
        var fields = Of(type);
        return fields.Length == 0 ? "none" : string.Join(", ", fields.Select(static f => f.Name));
    }

    private static string KeyOf(FieldInfo f)
    {
        // [field: LevelField] on an auto-property marks its hidden backing field "<Name>k__BackingField".
        const string suffix = ">k__BackingField";
        return f.Name.StartsWith('<') && f.Name.EndsWith(suffix, StringComparison.Ordinal) ? f.Name[1..^suffix.Length] : f.Name;
    }
}
