using System.Text;
using System.Text.Json;
using Bellows;
using VexaAnalytics.Analytics;

namespace VexaCore;

/// <summary>
/// The analytics transport: events are turned into JSON lines when they are sent (so later changes to
/// the object cannot alter them) and appended to a local file at each save point.
/// </summary>
public sealed class AnalyticsTransport
{
    public const string FileName = "analytics.jsonl";

    // Bounds the memory a run without a writable folder can hold; the oldest lines go first.
    private const int MaxQueued = 10_000;

    private readonly Queue<string> m_queue = new();
    private readonly string m_path;
    private readonly Func<DateTime> m_now;
    private bool m_reportedDrop;
    private bool m_reportedWriteFailure;

    public AnalyticsTransport(string folder, Func<DateTime>? utcNow = null)
    {
        m_path = Path.Combine(folder, FileName);
        m_now = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath => m_path;

    public int QueuedCount => m_queue.Count;

    public void Enqueue(AnalyticsSchema e)
    {
        if (m_queue.Count >= MaxQueued)
        {
            m_queue.Dequeue();
            if (!m_reportedDrop) Log.Warning($"Analytics events could not be written to '{m_path}'; the oldest are being dropped.");
            m_reportedDrop = true;
        }
        m_queue.Enqueue(ToLine(e));
    }

    /// <summary>Appends every queued line in one write; on failure they stay queued for the next flush.</summary>
    public void Flush()
    {
        if (m_queue.Count == 0) return;
        var text = new StringBuilder();
        foreach (var line in m_queue) text.Append(line).Append('\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_path)!);
            File.AppendAllText(m_path, text.ToString());
            m_queue.Clear();
            m_reportedWriteFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per failing spell, not at every autosave.
            if (!m_reportedWriteFailure) Log.Error($"Analytics events could not be written to '{m_path}': {e.Message}");
            m_reportedWriteFailure = true;
        }
    }

    private string ToLine(AnalyticsSchema e)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("time", m_now().ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("event", e.EventName);
            e.WriteFields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
