using System.Globalization;
using Bellows;
using VexaAnalytics.Analytics;
using VexaAudio;
using VexaCore;
using VexaHaptics.Haptics;

/// <summary>
/// The static facade over the service hub for the game's common cases: saved values, stage progress,
/// advertising (which in this program always succeeds at once without showing anything), use
/// statistics, the information pop-up, text, connectivity and delayed calls.
/// </summary>
public static class Vexa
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

    // ---- audio --------------------------------------------------------------------------------

    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => Lattice.Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = true, Action? callback = null,
        int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1f)
        => Lattice.Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void StopSFX(int channel = AudioManager.CHANNEL_SFX) => Lattice.Audio.Stop(channel);

    public static AudioChannel GetChannel(int channel) => Lattice.Audio.GetChannel(channel);

    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
        => Lattice.Audio.PlayOneShotSFX(clip, volume, channel, pitch);

    /// <summary>Plays one of the clips, drawn evenly.</summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volume = 1f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) return;
        Lattice.Audio.PlayOneShotSFX(clips[GameRandom.Shared.Range(0, clips.Length)], volume, channel, pitch);
    }

    /// <summary>
    /// Plays one of the clips, drawn evenly, at a volume and pitch drawn between the bounds (the clip
    /// first, then the volume, then the pitch). The bounds have no defaults here, so a call with a
    /// single volume always means the overload above.
    /// </summary>
    public static void PlayRandomOneShotSFX(AudioClipReference?[] clips, float volumeMin, float volumeMax, int channel = AudioManager.CHANNEL_SFX,
        float pitchMin = 0.5f, float pitchMax = 1f)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) return;
        var random = GameRandom.Shared;
        var clip = clips[random.Range(0, clips.Length)];
        float volume = random.Range(volumeMin, volumeMax);
        float pitch = random.Range(pitchMin, pitchMax);
        Lattice.Audio.PlayOneShotSFX(clip, volume, channel, pitch);
    }

    public static void SetChannelVolume(int channel, float volume) => Lattice.Audio.SetChannelVolume(channel, volume);

    public static void SetChannelVolumeInTime(int channel, float volume, float time) => Lattice.Audio.SetChannelVolumeInTime(channel, volume, time);

    // ---- haptics ------------------------------------------------------------------------------

    public static void TriggerHaptics(HapticsManager.HapticType type) => Lattice.Haptics.Trigger(type);

    public static void TriggerHapticsBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
        HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false, Action? onComplete = null)
        => Lattice.Haptics.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete);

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
