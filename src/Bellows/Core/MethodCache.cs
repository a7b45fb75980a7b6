/*
 * Resolves a method name on a type to compiled delegates and calls through them. Resolve caches
 * what Build returns, including null for a name that matches nothing, and the query methods and
 * TryCall all go through it. An entry holds a parameterless method, a one-argument method or both,
 * and TryCall chooses by the argument it gets.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Bellows;

/// <summary>
/// Calls methods by name (messages, delayed calls, animation events, authored listeners). Each
/// (type, name) pair is resolved once into compiled delegates, so a call costs no reflection.
/// </summary>
internal static class MethodCache
{
    private sealed class Entry
    {
        public Action<object>? NoArg;
        public Action<object, object?>? OneArg;
        public Type? ParameterType;
    }

    private static readonly ConcurrentDictionary<(Type, string), Entry?> s_cache = new();

    public static bool HasParameterless(Type type, string name) => Resolve(type, name)?.NoArg is not null;

    public static bool HasMethod(Type type, string name) => Resolve(type, name) is not null;

    public static Type? ParameterTypeOf(Type type, string name) => Resolve(type, name)?.ParameterType;

    /// <summary>Calls <paramref name="name"/> on <paramref name="target"/>; false when the type has no such method.</summary>
    public static bool TryCall(object target, string name, object? argument, out bool called)
    {
        called = false;
        var entry = Resolve(target.GetType(), name);
        if (entry is null) return false;
        try
        {
            // A non-null argument must be an instance of the parameter type; no numeric conversion
            // happens. Given Hit() and Hit(int), 5 reaches Hit(int), while null or a string falls
            // through to Hit().
            if (entry.OneArg is not null && (argument is not null ? entry.ParameterType!.IsInstanceOfType(argument) : entry.NoArg is null && !entry.ParameterType!.IsValueType))
            {
                // Set before the call, so a method that throws still counts as called.
                called = true;
                entry.OneArg(target, argument);
            }
            else if (entry.NoArg is not null)
            {
                called = true;
                entry.NoArg(target);
            }
            else if (entry.OneArg is not null && argument is null)
            {
                called = true;
                // Null cannot be unboxed to a value type, so the default is passed instead, such
                // as 0 for an int.
                entry.OneArg(target, Activator.CreateInstance(entry.ParameterType!));
            }
        }
        catch (Exception e)
        {
            if (target is Component c) World.Report(e, c, name);
            else Log.Error($"{name} on {target} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        // True means only that the name was found; called stays false when the argument suits
        // neither delegate.
        return true;
    }

    private static Entry? Resolve(Type type, string name) => s_cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static Entry? Build(Type type, string name)
    {
        MethodInfo? none = null, one = null;
        // Going from the derived type upwards and keeping the first match lets a derived method
        // win over a base one. Reading each level's declared methods also finds private methods of
        // base classes.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
        }
        if (none is null && one is null) return null;
        var entry = new Entry();
        var target = Expression.Parameter(typeof(object), "target");
        if (none is not null)
        {
            var call = Expression.Call(Expression.Convert(target, none.DeclaringType!), none);
            entry.NoArg = Expression.Lambda<Action<object>>(call, target).Compile();
        }
        if (one is not null)
        {
            var arg = Expression.Parameter(typeof(object), "argument");
            var pt = one.GetParameters()[0].ParameterType;
            var call = Expression.Call(Expression.Convert(target, one.DeclaringType!), one, Expression.Convert(arg, pt));
            entry.OneArg = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
            entry.ParameterType = pt;
        }
        return entry;
    }
}
