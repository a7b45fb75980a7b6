using VexaCore;

namespace VexaGameplay;

/// <summary>The tournament keys. The project does not register this bucket, so these values are never stored.</summary>
public sealed class BucketTournaments : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_TOURNAMENT";

    public static readonly IReadOnlyList<string> KEYS =
    [
        "CURRENT_TOURNAMENT_INDEX",
        "HIGHEST_BEATEN_TOURNAMENT_INDEX",
        "CURRENT_TOURNAMENT_TITLE",
        "CURRENT_TOURNAMENT_ELIMINATION_AMOUNT",
        "CURRENT_TOURNAMENT_CURRENT_ROUND",
        "CURRENT_TOURNAMENT_FINAL_ROUND",
        "CURRENT_TOURNAMENT_COMPETITORS",
    ];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => AddKeys(keyBucketDict, KEYS);
}
