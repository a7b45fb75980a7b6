using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bellows;

/// <summary>
/// Makes a world's components of one type side by side in memory. The memory of several components
/// of a type is taken at once, and each is constructed only when it is added, so its constructor and
/// field initialisers run at the same moment and in the same order as with a plain <c>new</c>. A pass
/// that calls many behaviours of a type then walks them in a few neighbouring lines instead of
/// between their game objects and transforms.
/// </summary>
internal sealed class ComponentReserve
{
    // The batch grows with the number of its type made, so a type added once or twice costs no more
    // than before and one added by the thousand is laid out in runs of this many.
    private const int MaxBatch = 64;

    private sealed class Kind(ConstructorInfo? constructor)
    {
        public readonly ConstructorInfo? Constructor = constructor;
        public object[] Spare = [];
        public int SpareCount;
        public int Made;
    }

    private readonly Dictionary<Type, Kind> _kinds = new();

    /// <summary>A new component of <paramref name="type"/>: from the running world's reserve, or made on its own while none runs.</summary>
    public static Component Make(Type type)
    {
        var world = World.Current;
        return world is null ? (Component)Activator.CreateInstance(type, nonPublic: true)! : world.ComponentReserve.Create(type);
    }

    public static T Make<T>() where T : Component => (T)Make(typeof(T));

    /// <summary>A new component of <paramref name="type"/>, as <c>Activator.CreateInstance(type, nonPublic: true)</c> makes it.</summary>
    public Component Create(Type type)
    {
        if (!_kinds.TryGetValue(type, out var kind))
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // A type with a finaliser is made on its own: memory set aside and never used would still be finalised.
            kind = new Kind(ctor is null || type.ContainsGenericParameters || HasFinalizer(type) ? null : ctor);
            _kinds.Add(type, kind);
        }
        if (kind.Constructor is null) return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        if (kind.SpareCount == 0) Refill(type, kind);
        var component = kind.Spare[--kind.SpareCount];
        kind.Spare[kind.SpareCount] = null!;
        kind.Made++;
        // Runs the constructor on the memory set aside; a throwing constructor is reported the way
        // Activator reports it.
        kind.Constructor.Invoke(component, null);
        return (Component)component;
    }

    private static bool HasFinalizer(Type type)
    {
        var finalize = type.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return finalize is not null && finalize.DeclaringType != typeof(object);
    }

    private static void Refill(Type type, Kind kind)
    {
        int batch = Math.Clamp(kind.Made, 1, MaxBatch);
        if (kind.Spare.Length < batch) kind.Spare = new object[batch];
        // Taken in reverse so that the components handed out in turn lie in rising order.
        for (int i = batch - 1; i >= 0; i--) kind.Spare[i] = RuntimeHelpers.GetUninitializedObject(type);
        kind.SpareCount = batch;
    }
}
