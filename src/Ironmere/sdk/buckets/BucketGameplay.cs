using VexaCore;

namespace VexaGameplay;

public sealed class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public static readonly IReadOnlyList<string> KEYS = ["sample_ley"];

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => AddKeys(keyBucketDict, KEYS);
}
