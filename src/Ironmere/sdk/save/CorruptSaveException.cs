namespace VexaCore;

/// <summary>The save file opened but failed its integrity check.</summary>
internal sealed class CorruptSaveException : Exception
{
    public CorruptSaveException(string message) : base(message) { }
}
