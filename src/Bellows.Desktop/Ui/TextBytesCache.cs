/*
 * Caches the zero-terminated UTF-8 text of each graphic for native drawing calls. BeginFrame
 * advances the frame counter and now and then drops old entries; Get stamps the entry with that
 * counter and calls Encode only when SameLines or the string reference shows a change. Entries and
 * their arrays are reused, so a result holds only until the next Get for the same graphic.
 */
using System.Text;
using Bellows.UI;

namespace Bellows.Desktop.Ui;

/// <summary>
/// The UTF-8 bytes raylib draws, one zero-terminated run per laid-out line, kept per text component.
/// They are encoded again only when the component's string instance or its line breaks change, so an
/// unchanged label costs no encoding and no allocation.
/// </summary>
internal sealed class TextBytesCache
{
    internal sealed class Entry
    {
        public string? Text;
        /// <summary>
        /// Starts, Lengths and Offsets run in parallel, and only their first LineCount items are
        /// meaningful. Starts and Lengths count chars in Text; Offsets count bytes in Bytes.
        /// </summary>
        public int[] Starts = new int[4];
        public int[] Lengths = new int[4];
        public int[] Offsets = new int[4];
        public int LineCount;
        public byte[] Bytes = new byte[64];
        public int LastFrame;
    }

    private const int KeepFrames = 300;

    /// <summary>
    /// Keys compare by identity, whatever equality a graphic type may define.
    /// </summary>
    private readonly Dictionary<Graphic, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        // Removing while enumerating is allowed for Dictionary and allocates nothing.
        foreach (var (graphic, entry) in _entries)
        {
            // The sweep at frame 600 drops an entry last used at 299 (301 frames ago) but keeps
            // one used at 300.
            if (graphic.IsDestroyed || _frame - entry.LastFrame > KeepFrames) _entries.Remove(graphic);
        }
    }

    public Entry Get(Graphic graphic, string text, ReadOnlySpan<TextLine> lines)
    {
        if (!_entries.TryGetValue(graphic, out var entry))
        {
            entry = new Entry();
            _entries[graphic] = entry;
        }
        entry.LastFrame = _frame;
        // Comparing references avoids reading the text; an equal string in another instance is
        // simply encoded again.
        if (!ReferenceEquals(entry.Text, text) || !SameLines(entry, lines)) Encode(entry, text, lines);
        return entry;
    }

    private static bool SameLines(Entry entry, ReadOnlySpan<TextLine> lines)
    {
        if (entry.LineCount != lines.Length) return false;
        for (int i = 0; i < lines.Length; i++)
        {
            if (entry.Starts[i] != lines[i].start || entry.Lengths[i] != lines[i].length) return false;
        }
        return true;
    }

    private static void Encode(Entry entry, string text, ReadOnlySpan<TextLine> lines)
    {
        int n = lines.Length;
        if (entry.Starts.Length < n)
        {
            // Doubling limits reallocations: five lines take the arrays from 4 to 8. Nothing is
            // copied across, as the loop below rewrites every line in use.
            int size = Math.Max(n, entry.Starts.Length * 2);
            entry.Starts = new int[size];
            entry.Lengths = new int[size];
            entry.Offsets = new int[size];
        }
        int total = 0;
        // The extra byte per line is its terminator: lines "Hi" and "é" need 3 + 3 = 6 bytes, at
        // offsets 0 and 3.
        for (int i = 0; i < n; i++) total += Encoding.UTF8.GetByteCount(text.AsSpan(lines[i].start, lines[i].length)) + 1;
        if (entry.Bytes.Length < total) entry.Bytes = new byte[Math.Max(total, entry.Bytes.Length * 2)];
        int offset = 0;
        for (int i = 0; i < n; i++)
        {
            entry.Starts[i] = lines[i].start;
            entry.Lengths[i] = lines[i].length;
            entry.Offsets[i] = offset;
            offset += Encoding.UTF8.GetBytes(text.AsSpan(lines[i].start, lines[i].length), entry.Bytes.AsSpan(offset));
            entry.Bytes[offset++] = 0;
        }
        entry.LineCount = n;
        entry.Text = text;
    }
}
