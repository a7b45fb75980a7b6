namespace Bellows.Input;

/// <summary>
/// The silent rumble device of tests and headless runs: it has no pads until a test connects one, and
/// keeps every vibration asked of it.
/// </summary>
public sealed class RecordingRumbleDevice : IRumbleDevice
{
    private readonly HashSet<int> _connected = new();
    private readonly List<RumbleRecord> _records = new();

    public IReadOnlyList<RumbleRecord> Records => _records;

    /// <summary>How many records are kept; beyond it the oldest goes, so a long headless run stays small.</summary>
    public int MaxRecords { get; set; } = 1024;

    public void Connect(int gamepad) => _connected.Add(gamepad);

    public void Disconnect(int gamepad) => _connected.Remove(gamepad);

    public void Clear() => _records.Clear();

    public bool IsGamepadConnected(int gamepad) => _connected.Contains(gamepad);

    public void SetVibration(int gamepad, float lowFrequency, float highFrequency, float seconds)
    {
        if (_records.Count >= MaxRecords && _records.Count > 0) _records.RemoveAt(0);
        _records.Add(new RumbleRecord(gamepad, lowFrequency, highFrequency, seconds, World.Current?.Time.unscaledTimeAsDouble ?? 0.0));
    }
}
