/*
 * Scans assemblies once, in the constructor, and sorts their concrete types into three maps keyed
 * by short name. The lookups then turn a name into a Type, or null if nothing matches. Short names
 * are tried first, then full names, and case counts in both.
 */
using System.Reflection;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Data;

/// <summary>Asset kinds and component types that data may name, by their short type names.</summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> assetKinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> records = new(StringComparer.Ordinal);
    /// <summary>
    /// One set serves the three maps, so a clash in one map also blocks that short name in the
    /// others.
    /// </summary>
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    public TypeRegistry(params Assembly[] assemblies)
    {
        // The engine's own assembly is scanned even when the caller passes none; Distinct drops a
        // repeat.
        foreach (var assembly in assemblies.Append(typeof(TypeRegistry).Assembly).Distinct())
        {
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition)
                    continue;
                // Order decides: an asset never reaches records, and only assets are taken without
                // a public parameterless constructor.
                if (typeof(DataAsset).IsAssignableFrom(t))
                    Add(assetKinds, t);
                else if (typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                    Add(components, t);
                else if (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null && !t.Name.Contains('<'))
                    Add(records, t);
            }
        }
    }

    private void Add(Dictionary<string, Type> map, Type t)
    {
        if (map.TryGetValue(t.Name, out var existing) && existing != t)
            ambiguous.Add(t.Name);
        map[t.Name] = t;
    }

    public IEnumerable<Type> AssetKinds => assetKinds.Values;

    public Type? AssetKind(string name) => Lookup(assetKinds, name);

    public Type? ComponentType(string name) => Lookup(components, name);

    /// <summary>A plain designer record type (for "$kind" inside a nested value).</summary>
    public Type? RecordType(string name) => Lookup(records, name) ?? Lookup(assetKinds, name);

    private Type? Lookup(Dictionary<string, Type> map, string name)
    {
        if (map.TryGetValue(name, out var t) && !ambiguous.Contains(name))
            return t;
        // Reached for an unknown or ambiguous short name; a linear scan, since the maps have no
        // full-name key.
        foreach (var candidate in map.Values)
        {
            if (candidate.FullName == name)
                return candidate;
        }

        return null;
    }
}
