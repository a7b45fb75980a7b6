/*
 * Stores a listener as plain data and calls it by name through MethodCache. Invoke lets mode
 * choose which argument field is read, and CloneRemapped copies the record for a copied set of
 * objects.
 */
namespace Bellows;

/// <summary>One authored listener: a target object or component, a method by name and an optional fixed argument.</summary>
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public PersistentListenerMode mode;
    public EngineObject? objectArgument;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;
    public bool boolArgument;

    /// <summary>
    /// References found in map switch to their copies; others are kept, so a listener aimed outside
    /// the copied set still reaches the same object.
    /// </summary>
    internal PersistentCall CloneRemapped(Dictionary<EngineObject, EngineObject> map) => new()
    {
        target = target is not null && map.TryGetValue(target, out var t) ? t : target,
        methodName = methodName,
        mode = mode,
        objectArgument = objectArgument is not null && map.TryGetValue(objectArgument, out var o) ? o : objectArgument,
        intArgument = intArgument,
        floatArgument = floatArgument,
        stringArgument = stringArgument,
        boolArgument = boolArgument,
    };

    internal void Invoke(object? eventArgument, bool eventHasArgument)
    {
        if (!EngineObject.IsAlive(target))
        {
            Log.Error($"An authored listener for '{methodName}' has no target.");
            return;
        }
        object? argument = mode switch
        {
            PersistentListenerMode.EventDefined => eventHasArgument ? eventArgument : null,
            PersistentListenerMode.Object => objectArgument,
            PersistentListenerMode.Int => intArgument,
            PersistentListenerMode.Float => floatArgument,
            PersistentListenerMode.String => stringArgument,
            PersistentListenerMode.Bool => boolArgument,
            _ => null,
        };
        // Covers both an unknown name and an argument that fits no overload. A method that throws
        // is reported inside TryCall and counts as called, so it adds no second error here.
        if (!MethodCache.TryCall(target, methodName, argument, out bool called) || !called)
        {
            Log.Error($"An authored listener could not call {target.GetType().Name}.{methodName}.", target);
        }
    }
}
