using System.Globalization;
using Bellows;
using VexaAnalytics.Analytics;
using VexaCore;

/// <summary>
/// The static facade over the service hub for the game's common cases: saved values, stage progress,
/// advertising (which in this program always succeeds at once without showing anything), use
/// statistics, the information pop-up, text, connectivity and delayed calls. Its audio and haptics
/// rows are declared with those services (services/audio, services/haptics).
/// </summary>
public static partial class Vexa
{
    // ---- saved values ------------------------------------------------------------------------

    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) => Lattice.Core.GetInt(bucketKey, defaultValue, subKey);
    public static void SetInt(string bucketKey, int value, string? subKey = null) => Lattice.Core.SetInt(bucketKey, value, subKey);

    /// <summary>Reads (with <paramref name="defaultValue"/>), adds <paramref name="increment"/>, writes the sum back and returns it.</summary>
    public static int IncrementAndSetInt(string bucketKey, int defaultValue = 0, string? subKey = null, int increment = 1)
    {
        int sum = unchecked(Lattice.Core.GetInt(bucketKey, defaultValue, subKey) + increment);
        Lattice.Core.SetInt(bucketKey, sum, subKey);
        return sum;
    }

    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) => Lattice.Core.GetFloat(bucketKey, defaultValue, subKey);
    public static void SetFloat(string bucketKey, float value, string? subKey = null) => Lattice.Core.SetFloat(bucketKey, value, subKey);

    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) => Lattice.Core.GetBool(bucketKey, defaultValue, subKey);
    public static void SetBool(string bucketKey, bool value, string? subKey = null) => Lattice.Core.SetBool(bucketKey, value, subKey);

    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) => Lattice.Core.GetLong(bucketKey, defaultValue, subKey);
    public static void SetLong(string bucketKey, long value, string? subKey = null) => Lattice.Core.SetLong(bucketKey, value, subKey);

    public static string GetString(string bucketKey, string defaultValue, string? subKey = null) => Lattice.Core.GetString(bucketKey, defaultValue, subKey);
    public static void SetString(string bucketKey, string? value, string? subKey = null) => Lattice.Core.SetString(bucketKey, value, subKey);

    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Lattice.Core.GetList<T>(bucketKey, subKey);
    public static void SetList<T>(string bucketKey, List<T>? value, string? subKey = null) => Lattice.Core.SetList(bucketKey, value, subKey);

    public static Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null) where TKey : notnull
        => Lattice.Core.GetDictionary<TKey, TValue>(bucketKey, subKey);
    public static void SetDictionary<TKey, TValue>(string bucketKey, Dictionary<TKey, TValue>? value, string? subKey = null) where TKey : notnull
        => Lattice.Core.SetDictionary(bucketKey, value, subKey);

    public static void Save() => Lattice.Core.SaveBucketData();

    // ---- stage progress ----------------------------------------------------------------------

    public static void StartStage(int stageNumber = -1) => Lattice.GameCore.ProgressManager.StartStage(stageNumber);

    public static void FailStage(int score = -1, int stageNumber = -1) => Lattice.GameCore.ProgressManager.FailStage(score, stageNumber);

    public static void CompleteStage(int levelSize = 1, int score = -1, int stageNumber = -1)
        => Lattice.GameCore.ProgressManager.CompleteStage(levelSize, score, stageNumber);

    public static int CurrentLevel => Lattice.GameCore.ProgressManager.GetCurrentLevel();

    public static int CurrentStage => Lattice.GameCore.ProgressManager.GetCurrentStage();

    // ---- advertising: nothing is shown, every request succeeds at once -----------------------

    public static void EnableBannerAds(bool enabled) { }

    public static void ShowRewardAd(string location, Action? success, Action? fail = null) => success?.Invoke();

    public static void ShowInterstitialAd(string location, Action? finished = null) => finished?.Invoke();

    public static void IncreaseRewardAdOfferedCount() => Lattice.Analytics.GetOrJoinEvent<RewardAdOfferedSchema>().OfferedCount++;

    // ---- device and player -------------------------------------------------------------------

    public static void RecordNewPlay() => Lattice.Core.m_useStatsManager.RecordANewPlay();

    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => Lattice.Core.ShowPopUpInfo(closedCallback, overrideBodyText);

    public static void ShowRateUs() { }

    public static string GetLocalisedText(string key) => key;

    /// <summary>The key as a composite format of the arguments; a key that is not a valid format for them comes back unchanged.</summary>
    public static string GetLocalisedText(string key, params object?[]? formatting)
    {
        if (formatting is null || formatting.Length == 0) return key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, key, formatting);
        }
        catch (FormatException)
        {
            return key;
        }
    }

    public static bool IsInAirplaneMode() => Lattice.Core.IsAirplaneMode();

    public static bool CheckCanPlay(Action? closeCallback = null) => Lattice.Core.CheckForConnectionToPlay(closeCallback);

    // ---- delayed calls on the service layer's persistent host -----------------------------------

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public static Routine Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        return LatticeHost.Instance?.RunInvoke(action, delay) ?? default;
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds and then every
    /// <paramref name="repeatRate"/> seconds, <paramref name="repetitions"/> times in all (0 or less: until stopped).
    /// </summary>
    public static Routine InvokeRepeating(Action action, float delay, float repeatRate, int repetitions = -1)
    {
        ArgumentNullException.ThrowIfNull(action);
        return LatticeHost.Instance?.RunInvokeRepeating(action, delay, repeatRate, repetitions) ?? default;
    }
}
