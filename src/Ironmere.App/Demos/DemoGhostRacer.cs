using System.Numerics;
using Bellows;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>A translucent runner replaying an earlier lap: it moves where the ghost went and lights the pads it crossed.</summary>
public sealed class DemoGhostRacer : Behaviour, IGhostPlayer
{
    private DemoRace? _race;
    private GhostPlayer? _player;

    public GhostManager.GhostData? ghost { get; private set; }

    public bool finished { get; private set; }

    public int eventsSeen { get; private set; }

    public void Begin(DemoRace race, GhostManager.GhostData data)
    {
        _race = race;
        ghost = data;
        _player = GetComponent<GhostPlayer>();
        _player?.RegisterAIController(this);
    }

    /// <summary>Lines the ghost up at the start of its lap, from wherever it stands now.</summary>
    public void Restart()
    {
        if (_player is null || ghost is null) return;
        finished = false;
        gameObject.SetActive(true);
        _player.StartPlayback(ghost);
    }

    public void SetRecordData(Vector3 position, Quaternion rotation, List<GhostManager.Metadata>? metadata)
    {
        transform.position = position;
        transform.rotation = rotation;
    }

    public void TriggerEvent(int recordedEvent, List<GhostManager.Metadata>? metadata)
    {
        eventsSeen++;
        _race?.GhostEvent(recordedEvent);
    }

    public void Finish() => finished = true;

    public bool IsMoving() => _race is { lapRunning: true };

    // Far behind the runner, the ghost hurries to stay in the race.
    public float RubberBandingValue() => _race is not null && _race.GapBehindRunner(transform.position) > _race.catchUpGap ? _race.catchUpFactor : 1f;
}
