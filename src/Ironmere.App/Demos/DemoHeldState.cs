using Bellows;
using Bellows.UI;

namespace Ironmere.App.Demos;

/// <summary>Keeps a sample control showing one state, as if a pointer were over it or pressing it.</summary>
public sealed class DemoHeldState : Behaviour
{
    // A pointer id no real pointer uses.
    private const int SamplePointer = 97;

    [SerializeField] private bool _pressed = false;

    protected override void Start()
    {
        if (GetComponent<Selectable>() is not { } control) return;
        var pointer = new PointerEventData(SamplePointer);
        control.OnPointerEnter(pointer);
        if (_pressed) control.OnPointerDown(pointer);
    }
}
