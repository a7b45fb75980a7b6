/*
 * Pairs two events with public methods that append their name and argument to Calls, so the list
 * shows which ran, in what order and with what value.
 */
namespace Bellows.Tests.Content;

/// <summary>Authored listener lists and methods for them to call; each call is recorded.</summary>
public class FixtureListener : Behaviour
{
    public EngineEvent onFire = new();
    public EngineEvent<int> onValue = new();

    public List<string> Calls { get; } = new();

    public void SetLabel(string text) => Calls.Add($"SetLabel:{text}");

    public void SetCount(int value) => Calls.Add($"SetCount:{value}");

    /// <summary>
    /// Invariant culture keeps the decimal point the same everywhere: 1.5f gives "SetSpeed:1.5".
    /// </summary>
    public void SetSpeed(float value) => Calls.Add($"SetSpeed:{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void SetFlag(bool value) => Calls.Add($"SetFlag:{value}");

    public void Receive(GameObject go) => Calls.Add($"Receive:{go.name}");

    public void Ping() => Calls.Add("Ping");

    public void Take(int value) => Calls.Add($"Take:{value}");
}
