namespace VexaCore;

/// <summary>
/// A named group of saved values. A bucket registers the plain keys (without sub-key) it owns; only
/// registered keys are stored. Migration hooks run once per start, after every bucket is registered.
/// </summary>
public abstract class BucketBase
{
    public abstract string GetBucketKey();

    /// <summary>Adds one entry key → this bucket for each key the bucket owns.</summary>
    public abstract void AddKeys(Dictionary<string, BucketBase> keyBucketDict);

    public virtual void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager) { }

    public virtual void RemoveAnyOldKeys(SaveDataManager saveDataManager) { }

    /// <summary>Helper for <see cref="AddKeys"/>: registers each key for this bucket.</summary>
    protected void AddKeys(Dictionary<string, BucketBase> keyBucketDict, IEnumerable<string> keys)
    {
        foreach (var key in keys) keyBucketDict[key] = this;
    }
}
