using System.Numerics;
using Bellows;
using Bellows.Input;
using Bellows.Paths;
using Bellows.Rendering;

namespace Ironmere.App.Demos;

/// <summary>A click on the runner sends it onto the road at the nearest point; R puts it back where it stood.</summary>
public sealed class DemoRunner : Behaviour
{
    [SerializeField] private PathSpline? _road = null;
    [SerializeField] private float _pickPixels = 45f;

    private Vector3 _home;
    private Quaternion _homeRotation;

    /// <summary>Joins asked for by a click, and joins that reached the road.</summary>
    public int Joins { get; private set; }

    public int Arrivals { get; private set; }

    protected override void Awake()
    {
        _home = transform.position;
        _homeRotation = transform.rotation;
    }

    protected override void Update()
    {
        if (_road is null) return;
        if (Input.GetKeyDown(Key.R)) GoHome();
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(transform.position);
        var mouse = Input.mousePosition;
        if (screen.Z <= 0f || Vector2.Distance(new Vector2(screen.X, screen.Y), new Vector2(mouse.X, mouse.Y)) > _pickPixels) return;
        Joins++;
        GetComponent<SplineFollower>()?.JoinSpline(_road, () => Arrivals++);
    }

    private void GoHome()
    {
        if (GetComponent<PathFollower>() is { } follower)
        {
            follower.enabled = false;
            follower.path = null;
        }
        transform.SetPositionAndRotation(_home, _homeRotation);
    }
}
