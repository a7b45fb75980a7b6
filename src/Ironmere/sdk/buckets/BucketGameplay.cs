using VexaCore;

namespace VexaGameplay;

public sealed class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    // The forge line's own progress: whether this install has started the line, and the row of
    // blacksmiths (how many were bought, each one's level, where the upgrade order stands).
    public const string FORGE_LINE_STARTED = "forge_line_started";
    public const string FORGE_BLACKSMITHS_SPAWNED = "forge_blacksmiths_spawned";
    public const string FORGE_BLACKSMITH_LEVEL = "forge_blacksmith_level";
    public const string FORGE_UPGRADE_INDEX = "forge_upgrade_index";
    public const string FORGE_MAX_BLACKSMITH_LEVEL = "forge_max_blacksmith_level";

    // Where the first-run pointer stands: 0 Add Smith, 1 Add Ingot, 2 an upgrade, 3 done.
    public const string FIRST_RUN_GUIDE_STEP = "first_run_guide_step";

    public static readonly IReadOnlyList<string> KEYS =
    [
        "sample_ley",
        FORGE_LINE_STARTED,
        FORGE_BLACKSMITHS_SPAWNED,
        FORGE_BLACKSMITH_LEVEL,
        FORGE_UPGRADE_INDEX,
        FORGE_MAX_BLACKSMITH_LEVEL,
        FIRST_RUN_GUIDE_STEP,
    ];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => AddKeys(keyBucketDict, KEYS);
}
