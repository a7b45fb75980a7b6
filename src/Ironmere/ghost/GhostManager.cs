/*
 * Samples a moving object's pose between StartRecording and FinishRecording, then writes the run
 * to the ghost store and reads stored runs back. The caller drives it: Record is called repeatedly
 * with the current pose, and events and keyed values wait in pending lists until the next sample
 * takes them. Finishing measures the time, picks the first free number for the level and reports
 * the outcome through LastSave and SaveFinished. Loading is separate: BuildFileNamesForLevel fills
 * one list, which GetGhostData and GetAndRemoveGhostData then read by index.
 */
using System.Numerics;
using Bellows;
using Bellows.Net;
using Bellows.Storage;
using VexaCore;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// Records one moving object's run as samples at a fixed rate with event bits and keyed values, saves
/// it as a numbered JSON file per level in the recordings folder, and loads, sorts and hands out the
/// stored runs of a level for playback.
/// </summary>
public partial class GhostManager : MonoSingleton<GhostManager>
{
    public const string FILE_EXTENSION = ".bytes";
    public const string STORE_PATH = "GhostData/";
    public const string RECORDING_FILE_NAME = "Track";

    /// <summary>An hour at the default rate; a recording left running stops growing here.</summary>
    public const int MAX_FRAMES = 108_000;

    // Numbers are probed one by one; a level never holds anywhere near this many runs.
    private const int MAX_GHOST_NUMBER = 10_000;

    [SerializeField] private float m_frameRate = 30f;
    [SerializeField] private bool m_useRubberBandingOnPlay;
    private bool m_record;
    private List<int> m_pendingEvents = new();
    private List<Metadata> m_pendingMetadata = new();
    private List<Frame>? m_ghostDataList;
    private float m_nextFrameTime;
    private float m_frameDuration;
    /// <summary>
    /// Seconds the last finished run lasted, pauses left out; -1 until a recording finishes.
    /// </summary>
    private float m_finishingTime = -1f;
    private float m_recordingStartTime;
    private List<GhostData> m_loadedGhostFiles = new();
    private bool m_paused;

    private float m_pauseStartTime;
    private bool m_capReported;
    // The sample list belongs to the saved run once a recording finishes; until then a restart reuses it.
    private bool m_samplesHandedOff = true;

    private static readonly Comparison<GhostData> s_byTime = (a, b) => a.m_recordingTime.CompareTo(b.m_recordingTime);
    private static readonly Comparison<GhostData> s_byFramesDescending = (a, b) => b.m_frames.Count.CompareTo(a.m_frames.Count);

    /// <summary>Raised after every save attempt at the end of a recording, saved or not.</summary>
    public event Action<GhostSaveResult>? SaveFinished;

    /// <summary>The last save attempt; Saved is false with no file before the first.</summary>
    public GhostSaveResult LastSave { get; private set; }

    /// <summary>
    /// Exist is asked first, so without a manager the answer is false and Instance is not touched.
    /// </summary>
    public static bool RubberBandingOnPlay => Exist && Instance!.m_useRubberBandingOnPlay;

    /// <summary>
    /// Stays true through a pause, at the sample cap and while FinishRecording raises SaveFinished.
    /// </summary>
    public bool IsRecording => m_record;

    public bool IsPaused => m_paused;

    public int RecordedFrameCount => m_ghostDataList?.Count ?? 0;

    /// <summary>
    /// Set this before StartRecording: the sample spacing is worked out there, while the rate
    /// stored with the run is read when it is saved.
    /// </summary>
    public float frameRate
    {
        get => m_frameRate;
        set => m_frameRate = value;
    }

    public bool useRubberBandingOnPlay
    {
        get => m_useRubberBandingOnPlay;
        set => m_useRubberBandingOnPlay = value;
    }

    protected override void Init() => m_record = false;

    // ---- recording ---------------------------------------------------------------------------

    public void StartRecording(Vector3 pos, Quaternion rot)
    {
        if (!float.IsFinite(m_frameRate) || m_frameRate <= 0f)
        {
            Log.Error($"A ghost cannot be recorded at {m_frameRate} samples a second; the frame rate must be above 0.");
            m_record = false;
            return;
        }
        if (m_samplesHandedOff || m_ghostDataList is null) m_ghostDataList = new List<Frame>(1024);
        else m_ghostDataList.Clear();
        m_samplesHandedOff = false;
        m_pendingEvents.Clear();
        m_pendingMetadata.Clear();
        m_frameDuration = 1f / m_frameRate;
        m_paused = false;
        m_capReported = false;
        // The first sample is taken at time 0 without events; the next is due one interval later.
        WriteFrame(pos, rot, 0);
        m_record = true;
        m_nextFrameTime = m_frameDuration;
        m_recordingStartTime = Time.timeSinceLevelLoad;
    }

    public void Record(Vector3 pos, Quaternion targetRotation)
    {
        if (!m_record || m_paused) return;
        float t = Time.timeSinceLevelLoad - m_recordingStartTime;
        if (!(m_nextFrameTime < t)) return;
        if (m_ghostDataList!.Count >= MAX_FRAMES)
        {
            if (!m_capReported) Log.Warning($"The ghost recording reached {MAX_FRAMES} samples; later movement is not recorded.");
            m_capReported = true;
            return;
        }
        WriteFrame(pos, targetRotation, EncodeEvents());
        // The due time moves on by one interval, not to the current time, so after a hitch each
        // call adds one sample until the count has caught up. At 30 a second, a first call at 0.1
        // s writes the sample due at 0.033 and leaves 0.067 due, which the next call writes at
        // once.
        m_nextFrameTime += m_frameDuration;
    }

    public void RecordEvent(int recordedEvent)
    {
        if (m_record) m_pendingEvents.Add(recordedEvent);
    }

    public void AddMetadata(int key, Vector3 value)
    {
        if (m_record) m_pendingMetadata.Add(new Metadata(key, value));
    }

    public void AddMetadata(int key, float value)
    {
        if (m_record) m_pendingMetadata.Add(new Metadata(key, value));
    }

    public void AddMetadata(int key, int value)
    {
        if (m_record) m_pendingMetadata.Add(new Metadata(key, value));
    }

    /// <summary>Stops sampling; the time until the resume counts neither as samples nor as recording time.</summary>
    public void PauseRecording()
    {
        // A second pause must not move the pause's start, or the time before it would count as
        // recorded.
        if (m_paused) return;
        m_paused = true;
        m_pauseStartTime = Time.timeSinceLevelLoad;
    }

    public void ResumeRecording()
    {
        if (!m_paused) return;
        m_paused = false;
        // Moving the start forward hides the pause from the clock: started at 10, paused at 12 and
        // resumed at 15, the start becomes 13 and the run goes on from 2 seconds.
        if (m_record) m_recordingStartTime += Time.timeSinceLevelLoad - m_pauseStartTime;
    }

    public void FinishRecording(string id)
    {
        if (!m_record) return;
        if (m_paused) ResumeRecording();
        m_finishingTime = Time.timeSinceLevelLoad - m_recordingStartTime;
        try
        {
            SaveGhostData(id);
        }
        finally
        {
            // The recording ends even if the save or a SaveFinished listener throws.
            m_record = false;
        }
    }

    /// <summary>
    /// Attaches all keyed values waiting since the last sample, then empties the list, so each
    /// value is stored with one sample only.
    /// </summary>
    private void WriteFrame(Vector3 pos, Quaternion rot, int fEvents)
    {
        var frame = new Frame(pos, rot, fEvents);
        for (int i = 0; i < m_pendingMetadata.Count; i++) frame.AddMetadata(m_pendingMetadata[i]);
        m_pendingMetadata.Clear();
        m_ghostDataList!.Add(frame);
    }

    private int EncodeEvents()
    {
        int mask = 0;
        // Each event sets one bit, so repeats within a sample merge: events 1, 3 and 3 give 2 | 8
        // = 10. The & 31 keeps the shift within an int, so 33 lands on the same bit as 1.
        for (int i = 0; i < m_pendingEvents.Count; i++) mask |= 1 << (m_pendingEvents[i] & 31);
        m_pendingEvents.Clear();
        return mask;
    }

    // ---- saving ------------------------------------------------------------------------------

    public void SaveGhostData(string id)
    {
        var frames = m_ghostDataList ?? new List<Frame>();
        // Checked before anything is built, because the id becomes part of a file name. A refusal
        // is reported like any other failed save.
        if (IdProblem(id) is { } refused)
        {
            Report(new GhostSaveResult(false, id ?? "", null, null, refused));
            return;
        }
        var data = new GhostData
        {
            m_recordingTime = m_finishingTime,
            m_frameRate = m_frameRate,
            m_frames = frames,
            m_fileName = NextFileName(id),
        };
        var where = RecordingStore.PathFor(STORE_PATH, data.m_fileName, FILE_EXTENSION);
        if (!where.Ok)
        {
            Report(new GhostSaveResult(false, id, data.m_fileName, null, where.Problem));
            return;
        }
        var path = where.FullPath!;
        Log.Info(path);
        var written = RecordingStore.Write(path, Json.ToJson(data));
        m_samplesHandedOff = true;
        if (written.Ok)
        {
            Report(new GhostSaveResult(true, id, data.m_fileName, path, null));
            return;
        }
        string error = written.Error + (written.Created ? "\n Cannot write to file." : "\n Cannot create file.");
        Report(new GhostSaveResult(false, id, data.m_fileName, path, error));
    }

    private void Report(GhostSaveResult result)
    {
        if (!result.Saved) Log.Error(result.Error ?? "The ghost was not saved.");
        // Set before the event, so a listener that reads LastSave sees this result.
        LastSave = result;
        SaveFinished?.Invoke(result);
    }

    /// <summary>Why a level id cannot name ghost files, or null when it can.</summary>
    public static string? IdProblem(string? id)
    {
        if (id is null) return "A ghost needs a level id; none was given.";
        if (SafeFileName.Problem(id) is { } problem) return $"The level id '{Shown(id)}' cannot name a ghost file: {problem}.";
        // Tests the name with the highest number that can be given, so an id that passes here is
        // not too long for a later run with more digits.
        if (SafeFileName.Problem(RECORDING_FILE_NAME + "_l" + id + "_g" + MAX_GHOST_NUMBER) is { } tooLong)
            return $"The level id '{Shown(id)}' cannot name a ghost file: {tooLong}.";
        return null;
    }

    private static string Shown(string id) => id.Length > 60 ? id[..60] + "…" : new string(id.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// Takes the first number with no stored run, so a gap is filled first: with 0, 1 and 3 stored,
    /// the next is 2.
    /// </summary>
    private string NextFileName(string id)
    {
        int n = 0;
        while (n < MAX_GHOST_NUMBER && GhostFileExists(id, n)) n++;
        return GhostFileName(id, n);
    }

    /// <summary>
    /// Counts up to the first missing number, so runs must be numbered from 0 without a gap for
    /// SortFiles to reach them.
    /// </summary>
    private int FileCount(string id)
    {
        int n = 0;
        while (n < MAX_GHOST_NUMBER && GhostFileExists(id, n)) n++;
        return n;
    }

    public static string GhostFileName(string id, int ghostNum)
    {
        // Level 5, run 0 gives Track_l5_g0. The culture is fixed so that the number is written the
        // same way everywhere.
        var name = RECORDING_FILE_NAME + "_l" + id + "_g" + ghostNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.Info(name);
        return name;
    }

    public static bool GhostFileExists(string id, int ghostNum)
    {
        var path = STORE_PATH + GhostFileName(id, ghostNum);
        Log.Info(path);
        return Resources.Load<TextAsset>(path) is not null;
    }

    // ---- loading -----------------------------------------------------------------------------

    public int BuildFileNamesForLevel(string levelID, CompareType compareType)
    {
        // The list is rebuilt from storage on every call, so runs taken out earlier come back. The
        // count returned leaves out damaged files.
        SortFiles(levelID, compareType);
        return m_loadedGhostFiles.Count;
    }

    public int GetNumLoadedRecordings() => m_loadedGhostFiles.Count;

    public GhostData? GetGhostData(int index)
        => index >= 0 && index < m_loadedGhostFiles.Count ? m_loadedGhostFiles[index] : null;

    public GhostData? GetAndRemoveGhostData(int index)
    {
        var found = GetGhostData(index);
        // Later runs move down one index, so indexes held by the caller go stale.
        if (found is not null) m_loadedGhostFiles.RemoveAt(index);
        return found;
    }

    public GhostData? LoadGhostData(string fileName) => RetrieveGhostData(fileName);

    private void SortFiles(string levelID, CompareType compareType)
    {
        m_loadedGhostFiles = new List<GhostData>();
        if (IdProblem(levelID) is { } refused)
        {
            Log.Error(refused);
            return;
        }
        int count = FileCount(levelID);
        for (int n = 0; n < count; n++)
        {
            if (RetrieveGhostData(GhostFileName(levelID, n)) is { } data) m_loadedGhostFiles.Add(data);
        }
        switch (compareType)
        {
            case CompareType.TIME:
                m_loadedGhostFiles.Sort(s_byTime);
                break;
            case CompareType.FRAMES:
                m_loadedGhostFiles.Sort(s_byFramesDescending);
                break;
            case CompareType.RANDOM:
                if (m_loadedGhostFiles.Count >= 2)
                {
                    // Swaps each place from the last down to the second with a random one at or
                    // before it, itself included. For three runs k is 2 then 1, drawing from
                    // Range(0, 3) and then Range(0, 2).
                    for (int k = m_loadedGhostFiles.Count - 1; k >= 1; k--)
                    {
                        int j = GameRandom.Shared.Range(0, k + 1);
                        (m_loadedGhostFiles[k], m_loadedGhostFiles[j]) = (m_loadedGhostFiles[j], m_loadedGhostFiles[k]);
                    }
                }
                break;
        }
    }

    private GhostData? RetrieveGhostData(string fileName)
    {
        var path = STORE_PATH + fileName;
        if (SafeFileName.Problem(fileName) is { } problem || Resources.Load<TextAsset>(path) is not { } text)
        {
            Log.Error(path + "\n Cannot open file.");
            return null;
        }
        GhostData data;
        try
        {
            data = Json.FromJson<GhostData>(text.text);
        }
        catch (Exception e) when (e is JsonFormatException or System.Text.Json.JsonException or FormatException or OverflowException or InvalidOperationException or InvalidCastException)
        {
            Log.Error($"{path}\n The ghost file is damaged ({e.Message}); it is skipped.");
            return null;
        }
        // Parsed data can still be unplayable: GhostPlayer multiplies its clock by the rate to
        // find a sample, so the rate must be finite and above 0, and there must be a sample to
        // show.
        if (!float.IsFinite(data.m_frameRate) || data.m_frameRate <= 0f || data.m_frames is null || data.m_frames.Count == 0)
        {
            Log.Error($"{path}\n The ghost file is damaged (frame rate {data.m_frameRate}, {data.m_frames?.Count ?? 0} samples); it is skipped.");
            return null;
        }
        return data;
    }
}
