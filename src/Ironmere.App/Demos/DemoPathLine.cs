/*
 * Samples the path once, in Start, and hands the points to the line renderer, so later changes to
 * the path are not drawn.
 */
using System.Numerics;
using Bellows;
using Bellows.Paths;
using Bellows.Rendering;

namespace Ironmere.App.Demos;

/// <summary>Draws a path with the line renderer beside it, sampled evenly along its length.</summary>
public sealed class DemoPathLine : Behaviour
{
    [SerializeField] private int _samples = 96;
    [SerializeField] private Vector3 _offset = new(0f, -0.25f, 0f);

    protected override void Start()
    {
        var path = GetComponent<PathSpline>();
        var line = GetComponent<LineRenderer>();
        if (path is null || line is null || _samples < 2) return;
        var points = new Vector3[_samples];
        for (int i = 0; i < _samples; i++)
        {
            // The last sample is 95/96 with the default count; on a closed path the loop segment
            // covers the rest.
            points[i] = path.GetPositionAtPercent(i / (float)_samples) + _offset;
        }
        line.loop = path.closed;
        line.SetPositions(points);
    }
}
