using VexaCore;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>The showcase keeps its tournament between runs: it hands the save service the tournament bucket the game leaves out.</summary>
public sealed class TournamentDemoSaveData : ProjectSaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        base.CreateProjectBuckets(bucketsToAdd);
        bucketsToAdd.Add(new BucketTournaments());
    }
}
