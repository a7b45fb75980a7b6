using Bellows;
using VexaCore;

namespace VexaGameplay;

/// <summary>Hands the project's buckets to the save service. The tournament bucket is left out on purpose.</summary>
public class ProjectSaveDataInterface : Behaviour
{
    public virtual void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
    }
}
