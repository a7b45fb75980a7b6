namespace Bellows.Storage;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file in the same folder, are flushed to the disk
/// and then renamed over the old file, so a crash at any moment leaves the old file or the new one,
/// never a part of either.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes the file; an input/output or permission error is reported, never thrown.</summary>
    public static AtomicWriteResult Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full, temp;
        FileStream stream;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder.");
            Directory.CreateDirectory(folder);
            // Same folder, so the rename never crosses a file system; a leading dot keeps it out of listings.
            temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():n}{TempSuffix}");
            stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return AtomicWriteResult.CannotCreate(e.Message);
        }
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return AtomicWriteResult.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return AtomicWriteResult.CannotWrite(e.Message);
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
