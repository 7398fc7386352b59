/*
 * Collects the types by reflection once and then translates between types and the names written in
 * level files. FromAssemblies is the way to get an instance: it filters and sorts the types, then
 * fills the name tables. NameOf goes from type to name, and the two resolve methods go from name
 * to type through Resolve. A failed lookup gives null and an error text instead of throwing.
 */
using System.Reflection;
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// The behaviour and asset types a level file may name, found in a set of assemblies. A type is named by its
/// short class name ("Health") or, where two assemblies share a short name, by its full name.
/// </summary>
public sealed class LevelTypes
{
    /// <summary>
    /// Short name to the types that bear it; more than one in a list makes that short name
    /// ambiguous.
    /// </summary>
    private readonly Dictionary<string, List<Type>> _behaviours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds behaviours and assets together, so a lookup here must still check the kind.
    /// </summary>
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    private LevelTypes()
    {
    }

    /// <summary>Concrete behaviour types (with a public parameterless constructor), ordered by full name.</summary>
    public IReadOnlyList<Type> Behaviours { get; private set; } = [];

    /// <summary>Concrete asset types (with a parameterless constructor), ordered by full name.</summary>
    public IReadOnlyList<Type> Assets { get; private set; } = [];

    public static LevelTypes FromAssemblies(params Assembly[] assemblies)
    {
        var types = new LevelTypes();
        var behaviours = new List<Type>();
        var assets = new List<Type>();
        // An assembly passed twice would list its types twice and make each of their short names
        // ambiguous.
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var t in LoadableTypes(assembly))
            {
                // These cannot be constructed from a name: abstract classes, interfaces and open
                // generic types.
                if (t.IsAbstract || t.ContainsGenericParameters || t.FullName is null)
                {
                    continue;
                }

                // Behaviours need a public constructor, while assets may have a non-public one. A
                // type without a fitting constructor is left out with no error.
                if (typeof(Behaviour).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                {
                    behaviours.Add(t);
                }
                else if (typeof(Asset).IsAssignableFrom(t) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
                {
                    assets.Add(t);
                }
            }
        }

        // Sorting before the tables are filled makes the public lists and the order of names in an
        // ambiguity message independent of assembly order and culture.
        behaviours.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        assets.Sort(static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        foreach (var t in behaviours)
        {
            Add(types._behaviours, t);
            types._byFullName[t.FullName!] = t;
        }

        foreach (var t in assets)
        {
            Add(types._assets, t);
            types._byFullName[t.FullName!] = t;
        }

        types.Behaviours = behaviours;
        types.Assets = assets;
        return types;
    }

    /// <summary>The name a level file uses for <paramref name="type"/>: its short name unless another type shares it.</summary>
    public string NameOf(Type type)
    {
        var table = typeof(Behaviour).IsAssignableFrom(type) ? _behaviours : typeof(Asset).IsAssignableFrom(type) ? _assets : null;
        // If A.Door and B.Door are both behaviours, each gets its full name; a lone Door stays
        // "Door". A type that is neither behaviour nor asset gets its short name.
        return table is null || (table.TryGetValue(type.Name, out var list) && list.Count == 1) ? type.Name : type.FullName!;
    }

    internal string NameOfAny(Type type) => NameOf(type);

    internal Type? ResolveBehaviour(string name, out string? error) => Resolve(_behaviours, typeof(Behaviour), "behaviour", name, out error);

    internal Type? ResolveAsset(string name, out string? error) => Resolve(_assets, typeof(Asset), "asset", name, out error);

    /// <summary>
    /// Tries the short name, then the full name, then looks for a similar short name to suggest.
    /// The error is null exactly when a type is returned.
    /// </summary>
    private Type? Resolve(Dictionary<string, List<Type>> table, Type baseType, string kind, string name, out string? error)
    {
        error = null;
        if (table.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                return list[0];
            }

            error = $"{kind} type '{name}' is ambiguous: {string.Join(" or ", list.Select(static t => t.FullName))}; write the full name";
            return null;
        }

        // The kind check stops an asset's full name from being accepted where a behaviour is
        // expected, and the reverse.
        if (_byFullName.TryGetValue(name, out var t) && baseType.IsAssignableFrom(t))
        {
            return t;
        }

        string? near = Suggestions.Closest(name, table.Keys);
        error = near is null ? $"unknown {kind} type '{name}'" : $"unknown {kind} type '{name}'; did you mean '{near}'?";
        return null;
    }

    private static void Add(Dictionary<string, List<Type>> table, Type t)
    {
        if (!table.TryGetValue(t.Name, out var list))
        {
            table[t.Name] = list = [];
        }

        list.Add(t);
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // When some types fail to load, the exception still carries the others, with null in
            // place of each failure. Those that did load stay usable.
            return ex.Types.Where(static t => t is not null)!;
        }
    }
}
