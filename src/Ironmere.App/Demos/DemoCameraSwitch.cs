using Bellows;
using Bellows.Cameras;

namespace Ironmere.App.Demos;

/// <summary>Hands the view from one virtual camera to the other by swapping their priorities.</summary>
public sealed class DemoCameraSwitch : Behaviour
{
    [SerializeField] private VirtualCamera? _first = null;
    [SerializeField] private VirtualCamera? _second = null;

    public void Switch()
    {
        if (_first is null || _second is null) return;
        (_first.priority, _second.priority) = (_second.priority, _first.priority);
    }
}
