/*
 * Lists the saved keys that belong to one bucket and carries two old progress values over to the
 * keys ProgressManagerAccess names. TransferAnyKeysToAnotherBucket copies the values and
 * RemoveAnyOldKeys deletes the old entries, so the copy must run first or the progress is lost.
 * Both work on the save manager passed in; the bucket keeps no state of its own.
 */
using VexaCore;

namespace VexaGameplay;

/// <summary>The gameplay kit's saved keys, and the move of the two old progress keys to the service's own.</summary>
public sealed class BucketGameplaySubmodule : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    private const string OLD_LEVEL_KEY = "progress_manager_level";
    private const string OLD_STAGE_KEY = "progress_manager_stage";

    public static readonly IReadOnlyList<string> KEYS =
    [
        "simple_bank_money",
        "best_score",
        "current_xp",
        "current_level",
        OLD_LEVEL_KEY,
        OLD_STAGE_KEY,
        "upgrade_manager_upgrade",
        "while_away_time_stamp",
        "upgrade_purchased",
        "upgrade_unafford_cost",
        "unlocked_items",
        "skipped_items",
        "equiped_items",
        "progress_reward_current_progress",
        "seen_cosmetics",
        "current_cosmetic",
        "double_button_ignore_count",
        "cosmetic_unlock_index",
        "upgrade_afford_cost",
        "upgrade_decay",
        "vexagameplay_object_customisation_unlocked_items",
        "vexagameplay_object_customisation_equipped_items",
        "object_customisation_random_unlock_index",
    ];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => AddKeys(keyBucketDict, KEYS);

    public override void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager)
    {
        Transfer(saveDataManager, OLD_LEVEL_KEY, ProgressManagerAccess.LEVEL_INDEX_KEY);
        Transfer(saveDataManager, OLD_STAGE_KEY, ProgressManagerAccess.STAGE_INDEX_KEY);
    }

    public override void RemoveAnyOldKeys(SaveDataManager saveDataManager)
    {
        // An old value that could not be read was not moved: it stays rather than be lost.
        if (!saveDataManager.HoldsUnreadable<int>(OLD_LEVEL_KEY)) saveDataManager.DeleteKey(OLD_LEVEL_KEY);
        // Each key is judged alone: an unreadable stage stays even when the level was deleted.
        if (!saveDataManager.HoldsUnreadable<int>(OLD_STAGE_KEY)) saveDataManager.DeleteKey(OLD_STAGE_KEY);
    }

    /// <summary>
    /// Overwrites whatever the new key holds, but leaves the old entry in place.
    /// </summary>
    private static void Transfer(SaveDataManager saveDataManager, string from, string to)
    {
        // -1 stands for "nothing to move", so 0 still counts as progress: a stored 0 is copied,
        // while a missing key reads as -1 and leaves the target untouched.
        int value = saveDataManager.GetInt(from, -1);
        if (value != -1) saveDataManager.SetInt(to, value);
    }
}
