using Bellows;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>Hands the view between two named cameras through the camera manager.</summary>
public sealed class DemoCameraSwitch : Behaviour
{
    [SerializeField] private string _first = "";
    [SerializeField] private string _second = "";

    private bool _onSecond;

    public void Switch()
    {
        _onSecond = !_onSecond;
        CameraManager.Instance?.ActivateCamera(_onSecond ? _second : _first);
    }
}
