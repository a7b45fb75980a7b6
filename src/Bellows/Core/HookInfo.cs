/*
 * Finds by reflection which hooks a type overrides below Behaviour, so that Lifecycle lists a
 * behaviour only for the per-frame calls it handles. For answers from a process-wide cache and
 * runs Build on a miss. Build passes each hook name to Overrides and folds related hooks into one
 * flag, so a type with only OnTriggerExit still gets Trigger.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bellows;

/// <summary>Which hooks a behaviour type overrides, worked out once per type.</summary>
internal sealed class HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> s_cache = new();

    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool Start { get; private init; }
    public bool Trigger { get; private init; }
    public bool Collision { get; private init; }
    public bool ApplicationHooks { get; private init; }

    public static HookInfo For(Type type) => s_cache.GetOrAdd(type, Build);

    private static HookInfo Build(Type type) => new()
    {
        Update = Overrides(type, "Update"),
        LateUpdate = Overrides(type, "LateUpdate"),
        FixedUpdate = Overrides(type, "FixedUpdate"),
        Start = Overrides(type, "Start"),
        Trigger = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"),
        Collision = Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit"),
        ApplicationHooks = Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit"),
    };

    private static bool Overrides(Type type, string hook)
    {
        // The walk ends before Behaviour because its own declarations would match the test below
        // and make each hook look overridden.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // GetBaseDefinition traces an override back to its first declaration, so an
                // unrelated method that only shares the name does not count.
                if (m.Name == hook && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
