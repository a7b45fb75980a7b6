using VexaUserInterface;

namespace Ironmere.Tests.Flow;

/// <summary>A page that counts its lifecycle calls.</summary>
public sealed class TraceScreen : Screen
{
    public int Awakes, Enables, Disables, Starts, Destroys;

    protected override void Awake() => Awakes++;

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;

    protected override void Start() => Starts++;

    protected override void OnDestroy() => Destroys++;
}
