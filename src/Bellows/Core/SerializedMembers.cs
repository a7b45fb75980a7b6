/*
 * Selects by reflection the fields that count as authored content and caches them per type. Build
 * walks the inheritance chain and passes each declared field to IsSerialized, which checks
 * modifiers and attributes before handing the field's type to IsSerializableType. That method
 * calls itself on element types, so a container qualifies only when its contents do.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bellows;

/// <summary>
/// The authored fields of a type, in declared order (base class first): public fields and fields marked
/// [SerializeField], minus the non-serialised ones. Content loading and Instantiate both use this list.
/// </summary>
public static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> For(Type type) => s_cache.GetOrAdd(type, Build);

    private static FieldInfo[] Build(Type type)
    {
        var chain = new List<Type>();
        // Stopping at the engine's base types keeps their own fields out of the result.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Asset); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Metadata order is declaration order for the compilers we use.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (IsSerialized(f)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    private static bool IsSerialized(FieldInfo f)
    {
        // Readonly fields are refused here even when marked with SerializeField.
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NonSerializedFieldAttribute))) return false;
        bool marked = f.IsDefined(typeof(SerializeFieldAttribute));
        if (!f.IsPublic && !marked) return false;
        // A settable auto-property's backing field gets in only when the attribute is applied to
        // the field itself.
        if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !marked) return false;
        return IsSerializableType(f.FieldType);
    }

    /// <summary>Kinds of value that content can hold and Instantiate copies.</summary>
    public static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsPointer || t.IsByRef) return false;
        // Jagged arrays pass and multidimensional ones do not: int[][] is accepted, int[,] is
        // refused.
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializableType(t.GetGenericArguments()[0]);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            return args[0] == typeof(string) && IsSerializableType(args[1]);
        }
        // Must come before the value-type rule below, which would accept int?.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsInterface) return false;
        // Structs pass without a look at their fields, and ahead of the namespace test, so
        // DateTime is accepted.
        if (t.IsValueType) return true;
        if (t.Namespace is { } ns && (ns.StartsWith("System", StringComparison.Ordinal) || ns.StartsWith("Microsoft", StringComparison.Ordinal))) return false;
        if (t.IsAbstract) return false;
        // Other classes need a parameterless constructor, public or not; EngineObject types
        // returned earlier and are exempt.
        return t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }
}
