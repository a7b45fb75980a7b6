using System.Reflection;
using System.Runtime.Loader;

namespace Bellows.Content;

/// <summary>
/// The type names content may use: every type of the game and engine assemblies (those whose name starts
/// with "Bellows" or "Ironmere"), whatever namespace the type lives in. Built once, rebuilt when a name is
/// missing and more assemblies have been loaded since.
/// </summary>
internal static class ContentTypes
{
    private static readonly object s_gate = new();
    private static Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static Dictionary<string, List<Type>> s_bySimpleName = new(StringComparer.Ordinal);
    private static int s_scannedAssemblyCount = -1;
    private static bool s_probed;

    public static bool IsContentAssembly(Assembly assembly)
    {
        var name = assembly.GetName().Name;
        return name is not null && IsContentAssemblyName(name);
    }

    private static bool IsContentAssemblyName(string name)
        => name.StartsWith("Bellows", StringComparison.Ordinal) || name.StartsWith("Ironmere", StringComparison.Ordinal);

    /// <summary>The type named in content, or a content error naming the site.</summary>
    public static Type Resolve(string name, ContentSite site)
    {
        if (TryResolve(name, out var type, out var problem)) return type!;
        throw site.Error(problem!);
    }

    public static bool TryResolve(string name, out Type? type, out string? problem)
    {
        lock (s_gate)
        {
            if (s_scannedAssemblyCount < 0) Scan();
            if (Lookup(name, out type, out problem)) return true;
            // A game assembly may have been loaded after the first scan.
            if (AppDomain.CurrentDomain.GetAssemblies().Length != s_scannedAssemblyCount)
            {
                Scan();
                return Lookup(name, out type, out problem);
            }
            return false;
        }
    }

    private static bool Lookup(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (s_byFullName.TryGetValue(name, out type)) return true;
        if (s_bySimpleName.TryGetValue(name, out var candidates))
        {
            if (candidates.Count == 1)
            {
                type = candidates[0];
                return true;
            }
            var names = string.Join(", ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal));
            problem = $"type name '{ContentJson.Clip(name)}' is ambiguous ({names}); write the full name";
            return false;
        }
        type = null;
        problem = $"unknown type '{ContentJson.Clip(name)}' (only types of the game and engine assemblies can be named)";
        return false;
    }

    private static void Scan()
    {
        if (!s_probed)
        {
            s_probed = true;
            LoadUnloadedContentAssemblies();
        }
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            if (assembly.IsDynamic || !IsContentAssembly(assembly)) continue;
            if (!seen.Add(assembly.FullName ?? "")) continue;
            foreach (var t in TypesOf(assembly))
            {
                if (t.IsGenericTypeDefinition || t.Name.Contains('<') || t.FullName is null) continue;
                byFull.TryAdd(t.FullName, t);
                if (t.IsNested) byFull.TryAdd(t.FullName.Replace('+', '.'), t);
                if (!bySimple.TryGetValue(t.Name, out var list)) bySimple[t.Name] = list = new List<Type>(1);
                if (!list.Contains(t)) list.Add(t);
            }
        }
        s_byFullName = byFull;
        s_bySimpleName = bySimple;
        s_scannedAssemblyCount = assemblies.Length;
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

    // The runtime loads an assembly on first use, so a game type named only in content would otherwise be
    // invisible: pull in what the program references and what sits next to it.
    private static void LoadUnloadedContentAssemblies()
    {
        var loaded = new HashSet<string>(
            AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var pending = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && IsContentAssembly(a)));
        if (Assembly.GetEntryAssembly() is { } entry) pending.Enqueue(entry);
        while (pending.Count > 0)
        {
            var assembly = pending.Dequeue();
            AssemblyName[] references;
            try { references = assembly.GetReferencedAssemblies(); }
            catch (Exception e) when (e is NotSupportedException or BadImageFormatException) { continue; }
            foreach (var reference in references)
            {
                if (reference.Name is not { } name || !IsContentAssemblyName(name) || !loaded.Add(name)) continue;
                if (TryLoad(() => Assembly.Load(reference)) is { } found) pending.Enqueue(found);
            }
        }
        string baseDir = AppContext.BaseDirectory;
        if (!Directory.Exists(baseDir)) return;
        foreach (var file in Directory.EnumerateFiles(baseDir, "*.dll"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!IsContentAssemblyName(name) || loaded.Contains(name)) continue;
            loaded.Add(name);
            _ = TryLoad(() => AssemblyLoadContext.Default.LoadFromAssemblyName(AssemblyName.GetAssemblyName(file)))
                ?? TryLoad(() => AssemblyLoadContext.Default.LoadFromAssemblyPath(file));
        }
    }

    private static Assembly? TryLoad(Func<Assembly> load)
    {
        try { return load(); }
        catch (Exception e) when (e is IOException or BadImageFormatException or FileLoadException) { return null; }
    }
}
