using System.Collections.Concurrent;
using System.Reflection;

namespace Bellows.Content;

/// <summary>
/// The type names one content folder may use: every type of the engine assembly and of the assemblies its
/// provider was given, whatever namespace the type lives in, and no other. A name is the full one (nested
/// types with '.' or '+') or the simple one when only one listed type has it.
/// </summary>
internal sealed class ContentTypes
{
    // What an assembly offers does not change while it is loaded: each is indexed once, for every provider.
    private static readonly ConcurrentDictionary<Assembly, AssemblyTypes> s_indexed = new();

    private readonly AssemblyTypes[] _types;

    public ContentTypes(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var list = new List<Assembly> { typeof(ContentTypes).Assembly };
        foreach (var assembly in assemblies)
        {
            ArgumentNullException.ThrowIfNull(assembly, nameof(assemblies));
            if (!list.Contains(assembly)) list.Add(assembly);
        }
        Assemblies = list;
        _types = list.Select(a => s_indexed.GetOrAdd(a, static a => new AssemblyTypes(a))).ToArray();
    }

    /// <summary>The engine's assembly first, then the given ones in their order, each once.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>The type named in content, or a content error naming the site.</summary>
    public Type Resolve(string name, ContentSite site)
    {
        if (TryResolve(name, out var type, out var problem)) return type!;
        throw site.Error(problem!);
    }

    public bool TryResolve(string name, out Type? type, out string? problem)
    {
        problem = null;
        foreach (var types in _types)
        {
            if (types.ByFullName.TryGetValue(name, out type)) return true;
        }
        List<Type>? candidates = null;
        foreach (var types in _types)
        {
            if (!types.BySimpleName.TryGetValue(name, out var found)) continue;
            candidates ??= new List<Type>(found.Count);
            candidates.AddRange(found);
        }
        if (candidates is { Count: 1 })
        {
            type = candidates[0];
            return true;
        }
        type = null;
        if (candidates is not null)
        {
            var names = string.Join(", ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal));
            problem = $"type name '{ContentJson.Clip(name)}' is ambiguous ({names}); write the full name";
            return false;
        }
        problem = $"unknown type '{ContentJson.Clip(name)}' (only types of the content's assemblies can be named: {string.Join(", ", Assemblies.Select(a => a.GetName().Name))})";
        return false;
    }

    private sealed class AssemblyTypes
    {
        public readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);

        public AssemblyTypes(Assembly assembly)
        {
            foreach (var t in TypesOf(assembly))
            {
                if (t.IsGenericTypeDefinition || t.Name.Contains('<') || t.FullName is null) continue;
                ByFullName.TryAdd(t.FullName, t);
                if (t.IsNested) ByFullName.TryAdd(t.FullName.Replace('+', '.'), t);
                if (!BySimpleName.TryGetValue(t.Name, out var list)) BySimpleName[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }

        private static IEnumerable<Type> TypesOf(Assembly assembly)
        {
            try
            {
                return assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // A missing optional dependency hides some types, not the whole assembly.
                return e.Types.Where(t => t is not null)!;
            }
        }
    }
}
