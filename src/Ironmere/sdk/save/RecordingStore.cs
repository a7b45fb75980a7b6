using System.Text;
using Bellows;
using Bellows.Storage;

namespace VexaCore;

/// <summary>
/// Recordings the program makes while it runs (ghost runs and the like): text files in a folder of the
/// save folder, where the resource loader finds them as text resources. Names are checked before the
/// disk is touched, nothing is ever written outside the folder, and every write replaces the file whole.
/// </summary>
public static class RecordingStore
{
    /// <summary>The full path of a recording, or a reason it cannot have one.</summary>
    public static RecordingPath PathFor(string folder, string fileName, string extension)
    {
        if (SafeFileName.Problem(fileName) is { } problem) return RecordingPath.Refused($"The recording name is refused: {problem}.");
        var resource = folder.TrimEnd('/') + "/" + fileName;
        if (Resources.WritableTextFile(resource) is not { } path) return RecordingPath.Refused($"The recording folder '{folder}' is not a plain folder of the save folder.");
        var root = Path.GetFullPath(Path.Combine(Application.persistentDataPath, folder));
        path = Path.ChangeExtension(path, null) + extension;
        var full = Path.GetFullPath(path);
        // Belt and braces: whatever the name, the file must land inside the recordings folder.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return RecordingPath.Refused($"The recording '{fileName}' would land outside '{root}'.");
        return new RecordingPath(full, null);
    }

    /// <summary>Writes the UTF-8 text (no byte-order mark) over any older file of that name, atomically.</summary>
    public static AtomicWriteResult Write(string fullPath, string text)
        => AtomicFile.Write(fullPath, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));
}
