using Bellows;
using Bellows.Rendering;

namespace Ironmere.App.Demos;

/// <summary>Widens the camera's vertical view on a tall screen so the same width of the scene stays in sight.</summary>
public sealed class DemoKeepSceneWidth : Behaviour
{
    [SerializeField] private float _horizontalFieldOfView = 70f;
    [SerializeField] private float _minVerticalFieldOfView = 45f;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null || Display.height <= 0) return;
        float aspect = Display.width / (float)Display.height;
        float half = _horizontalFieldOfView * 0.5f * MathF.PI / 180f;
        float vertical = 2f * MathF.Atan(MathF.Tan(half) / aspect) * 180f / MathF.PI;
        camera.fieldOfView = MathF.Max(_minVerticalFieldOfView, MathF.Min(vertical, 110f));
    }
}
