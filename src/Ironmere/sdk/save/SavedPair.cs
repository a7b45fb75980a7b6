namespace VexaCore;

/// <summary>One dictionary entry as it is written in a save.</summary>
internal sealed class SavedPair<TKey, TValue>
{
    public TKey? key;
    public TValue? value;
}
