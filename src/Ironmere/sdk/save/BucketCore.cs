namespace VexaCore;

/// <summary>The service layer's own keys: the audio and haptics switches, stage progress and use statistics.</summary>
public sealed class BucketCore : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_CORE";

    public static readonly IReadOnlyList<string> KEYS =
    [
        "MUSIC_ENABLED",
        "SFX_ENABLED",
        "haptic_enabled",
        ProgressManagerAccess.LEVEL_INDEX_KEY,
        ProgressManagerAccess.STAGE_INDEX_KEY,
        UseStatsManager.PLAY_COUNT_KEY,
    ];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => AddKeys(keyBucketDict, KEYS);
}
