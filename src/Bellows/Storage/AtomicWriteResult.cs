namespace Bellows.Storage;

/// <summary>How an <see cref="AtomicFile"/> write went: written, or refused before or after the file was made.</summary>
public readonly record struct AtomicWriteResult(bool Ok, bool Created, string? Error)
{
    public static AtomicWriteResult Written => new(true, true, null);

    public static AtomicWriteResult CannotCreate(string error) => new(false, false, error);

    public static AtomicWriteResult CannotWrite(string error) => new(false, true, error);
}
