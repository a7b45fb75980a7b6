using System.Numerics;

namespace VexaGameplay;

/// <summary>What a replayed ghost drives: it gets the poses and events and says whether the clock may run.</summary>
public interface IGhostPlayer
{
    void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata);

    void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata);

    void Finish();

    bool IsMoving();

    float RubberBandingValue();
}
