/*
 * Maps layer numbers to names and back through an array indexed by layer, with one shared built-in
 * table for when no world runs.
 */
namespace Bellows.Physics;

/// <summary>The layer names of one world.</summary>
internal sealed class LayerNames
{
    private static readonly LayerNames s_builtIn = new();

    private readonly string[] _names = new string[LayerMask.Count];

    public LayerNames()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>The running world's names, or the built-in ones when no world runs.</summary>
    public static LayerNames Current => World.Current is { } w ? PhysicsWorld.For(w).Layers : s_builtIn;

    /// <summary>
    /// Does no range check; LayerMask.DefineLayer rejects layers outside 0 to 31 before calling.
    /// </summary>
    public void Define(int layer, string name) => _names[layer] = name;

    /// <summary>
    /// Case-sensitive and searched from layer 0 up, so a name given to two layers finds the lower.
    /// </summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < _names.Length; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public string LayerToName(int layer) => (uint)layer < LayerMask.Count ? _names[layer] : "";
}
