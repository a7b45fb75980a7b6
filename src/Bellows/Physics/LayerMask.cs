namespace Bellows.Physics;

/// <summary>
/// A set of the 32 layers as bits. Layer names are per world: the built-in ones ("Default",
/// "TransparentFX", "Ignore Raycast", "Water", "UI" on 0, 1, 2, 4, 5) plus any the game defines with
/// <see cref="DefineLayer"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Count = 32;

    [SerializeField] private int _mask;

    public LayerMask(int mask) => _mask = mask;

    public int value
    {
        readonly get => _mask;
        set => _mask = value;
    }

    public readonly bool Contains(int layer) => (uint)layer < Count && (_mask & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask._mask;

    public static implicit operator LayerMask(int mask) => new(mask);

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string layerName) => LayerNames.Current.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" for an unnamed one.</summary>
    public static string LayerToName(int layer) => LayerNames.Current.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        var names = LayerNames.Current;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = names.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer of the running world (3 and 6 to 31 are free; built-in ones may be renamed too).</summary>
    public static void DefineLayer(int layer, string layerName)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        ArgumentNullException.ThrowIfNull(layerName);
        PhysicsWorld.For(World.Require()).Layers.Define(layer, layerName);
    }

    public readonly bool Equals(LayerMask other) => _mask == other._mask;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => _mask;

    public static bool operator ==(LayerMask a, LayerMask b) => a._mask == b._mask;

    public static bool operator !=(LayerMask a, LayerMask b) => a._mask != b._mask;

    public override readonly string ToString() => FormattableString.Invariant($"LayerMask({_mask})");
}
