/*
 * Works out by reflection which Behaviour hooks a type overrides and packs the answer into one
 * byte. For builds the value on first request and serves it from a shared cache afterwards;
 * Lifecycle reads the flags to decide which update lists a behaviour joins and whether Start is
 * called.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Bellows;

/// <summary>
/// Which hooks a behaviour type overrides, worked out once per type. One byte, kept in each behaviour,
/// so that a behaviour's own fields start close to its header.
/// </summary>
internal readonly struct HookInfo
{
    private static readonly ConcurrentDictionary<Type, HookInfo> s_cache = new();

    [Flags]
    private enum Bits : byte
    {
        /// <summary>
        /// Each member needs its own bit, because Build combines them with OR: a type overriding
        /// Update and OnTriggerExit gets 1 + 16 = 17.
        /// </summary>
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        Start = 8,
        Trigger = 16,
        Collision = 32,
        ApplicationHooks = 64,
    }

    private readonly Bits _bits;

    private HookInfo(Bits bits) => _bits = bits;

    public bool Update => (_bits & Bits.Update) != 0;
    public bool LateUpdate => (_bits & Bits.LateUpdate) != 0;
    public bool FixedUpdate => (_bits & Bits.FixedUpdate) != 0;
    public bool Start => (_bits & Bits.Start) != 0;
    public bool Trigger => (_bits & Bits.Trigger) != 0;
    public bool Collision => (_bits & Bits.Collision) != 0;
    public bool ApplicationHooks => (_bits & Bits.ApplicationHooks) != 0;

    /// <summary>
    /// Threads that race on a new type may both run Build, which does no harm as the result depends
    /// only on the type.
    /// </summary>
    public static HookInfo For(Type type) => s_cache.GetOrAdd(type, Build);

    private static HookInfo Build(Type type)
    {
        Bits bits = 0;
        if (Overrides(type, "Update")) bits |= Bits.Update;
        if (Overrides(type, "LateUpdate")) bits |= Bits.LateUpdate;
        if (Overrides(type, "FixedUpdate")) bits |= Bits.FixedUpdate;
        if (Overrides(type, "Start")) bits |= Bits.Start;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit")) bits |= Bits.Trigger;
        if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit")) bits |= Bits.Collision;
        if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit")) bits |= Bits.ApplicationHooks;
        return new HookInfo(bits);
    }

    /// <summary>
    /// Climbs from the type to just below Behaviour, so an override inherited from an intermediate
    /// class counts too. The base definition must belong to Behaviour, which rules out a same-named
    /// overload or a method declared with new.
    /// </summary>
    private static bool Overrides(Type type, string hook)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == hook && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
