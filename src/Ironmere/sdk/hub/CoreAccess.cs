/*
 * Puts saved values, the information pop-up, connectivity questions and pointer input behind one
 * hub service. The typed getters and setters forward to the shared SaveDataManager, and
 * SaveBucketData asks it to save. Pointer queries look for a touch with the requested finger index
 * first and ask the mouse button of that number when no touch matches.
 */
using Bellows;
using VexaCore.UI;
using Input = Bellows.Input.Input;

namespace VexaCore;

/// <summary>The hub's core service: saved values, the information pop-up, connectivity and pointer state.</summary>
public sealed class CoreAccess
{
    /// <summary>
    /// Start-up gives this same manager to ProgressManagerAccess, so both work on one set of
    /// values. LatticeHost disposes it through this field after its last save, so nothing may use
    /// it later than that.
    /// </summary>
    public readonly SaveDataManager m_saveDataManager;
    public readonly UseStatsManager m_useStatsManager;

    public CoreAccess(SaveDataManager saveDataManager, UseStatsManager useStatsManager)
    {
        m_saveDataManager = saveDataManager;
        m_useStatsManager = useStatsManager;
    }

    /// <summary>
    /// Despite its name, bucketKey is the key of a saved value, such as "best_score", and not a
    /// bucket's own BUCKET_KEY.
    /// </summary>
    public int GetInt(string bucketKey, int defaultValue, string? subKey = null) => m_saveDataManager.GetInt(bucketKey, defaultValue, subKey);
    public long GetLong(string bucketKey, long defaultValue, string? subKey = null) => m_saveDataManager.GetLong(bucketKey, defaultValue, subKey);
    public float GetFloat(string bucketKey, float defaultValue, string? subKey = null) => m_saveDataManager.GetFloat(bucketKey, defaultValue, subKey);
    public bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => m_saveDataManager.GetBool(bucketKey, defaultValue, subKey);
    public string GetString(string bucketKey, string defaultValue, string? subKey = null) => m_saveDataManager.GetString(bucketKey, defaultValue, subKey);

    /// <summary>
    /// None of these setters calls Save here. LatticeHost saves every 30 seconds and at pause, quit
    /// and teardown, so a value that can't wait needs a SaveBucketData call after it.
    /// </summary>
    public void SetInt(string bucketKey, int value, string? subKey = null) => m_saveDataManager.SetInt(bucketKey, value, subKey);
    public void SetLong(string bucketKey, long value, string? subKey = null) => m_saveDataManager.SetLong(bucketKey, value, subKey);
    public void SetFloat(string bucketKey, float value, string? subKey = null) => m_saveDataManager.SetFloat(bucketKey, value, subKey);
    public void SetBool(string bucketKey, bool value, string? subKey = null) => m_saveDataManager.SetBool(bucketKey, value, subKey);
    public void SetString(string bucketKey, string? value, string? subKey = null) => m_saveDataManager.SetString(bucketKey, value, subKey);

    public List<T> GetList<T>(string bucketKey, string? subKey = null) => m_saveDataManager.GetList<T>(bucketKey, subKey);
    public void SetList<T>(string bucketKey, List<T>? list, string? subKey = null) => m_saveDataManager.SetList(bucketKey, list, subKey);

    public Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null) where TKey : notnull
        => m_saveDataManager.GetDictionary<TKey, TValue>(bucketKey, subKey);
    public void SetDictionary<TKey, TValue>(string bucketKey, Dictionary<TKey, TValue>? dict, string? subKey = null) where TKey : notnull
        => m_saveDataManager.SetDictionary(bucketKey, dict, subKey);

    public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager.DeleteKey(bucketKey, subKey);

    /// <summary>Every changed value is on disk when this returns (unless the log says it could not be).</summary>
    public void SaveBucketData() => m_saveDataManager.Save();

    public void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => PopUpInfo.Show(closedCallback, overrideBodyText);

    /// <summary>The desktop has no advertising-tracking prompt: the caller goes on at once.</summary>
    public void TryShowIDFAUsingTimeBomb(Action? callback = null) => callback?.Invoke();

    /// <summary>The game plays offline, so any connection will do; no pop-up is needed.</summary>
    public bool CheckForConnectionToPlay(Action? closedCallback = null) => true;

    /// <summary>A desktop has no airplane switch; no network at all is the nearest thing to it.</summary>
    public bool IsAirplaneMode() => Application.internetReachability == NetworkReachability.NotReachable;

    /// <summary>
    /// A null from the helper means no touch has this index, and only then is the mouse asked.
    /// False is a real answer: while finger 0 merely rests on the screen, the result is false and
    /// the mouse is not read.
    /// </summary>
    public bool GetMouseButtonDown(int fingerIndex) => PointerPhase(fingerIndex, Bellows.Input.TouchPhase.Began) ?? Input.GetMouseButtonDown(fingerIndex);

    public bool GetMouseButton(int fingerIndex) => PointerHeld(fingerIndex) ?? Input.GetMouseButton(fingerIndex);

    /// <summary>
    /// PointerPhase also accepts Canceled when asked for Ended, so a touch that is cancelled still
    /// gets its up and a drag waiting for it can finish.
    /// </summary>
    public bool GetMouseButtonUp(int fingerIndex) => PointerPhase(fingerIndex, Bellows.Input.TouchPhase.Ended) ?? Input.GetMouseButtonUp(fingerIndex);

    // Fingers first (the mouse is finger 0 too); without any touch the mouse button of that index answers.
    private static bool? PointerPhase(int fingerIndex, Bellows.Input.TouchPhase phase)
    {
        if (Input.touchCount == 0) return null;
        // Touches are matched by fingerId because the list position can differ: with only finger 1
        // down, that touch sits at position 0.
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId == fingerIndex)
                return t.phase == phase || (phase == Bellows.Input.TouchPhase.Ended && t.phase == Bellows.Input.TouchPhase.Canceled);
        }
        // Other fingers are down but not this one, so the mouse still answers: with only finger 0
        // touching, a query for index 1 reads mouse button 1.
        return null;
    }

    private static bool? PointerHeld(int fingerIndex)
    {
        if (Input.touchCount == 0) return null;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            // True from the frame the finger lands, false on the frame it lifts or is cancelled,
            // so one touch never counts as held and up at once.
            if (t.fingerId == fingerIndex) return t.phase is not (Bellows.Input.TouchPhase.Ended or Bellows.Input.TouchPhase.Canceled);
        }
        return null;
    }
}
