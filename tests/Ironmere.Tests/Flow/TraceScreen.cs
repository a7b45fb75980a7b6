using VexaUserInterface;

namespace Ironmere.Tests.Flow;

/// <summary>A page that counts its lifecycle calls.</summary>
public sealed class TraceScreen : Screen
{
    public int Awakes, Enables, Disables, Starts, Updates, Destroys;

    /// <summary>The top of the stack as this page first came alive, and whether it was switched on.</summary>
    public (Screen? Top, bool Active)? TopAtFirstEnable;

    protected override void Awake() => Awakes++;

    protected override void OnEnable()
    {
        if (Enables++ > 0) return;
        var top = ScreenManager.Instance?.GetCurrentScreen();
        TopAtFirstEnable = (top, top is not null && top.gameObject.activeSelf);
    }

    protected override void OnDisable() => Disables++;

    protected override void Start() => Starts++;

    protected override void Update() => Updates++;

    protected override void OnDestroy() => Destroys++;
}
