/*
 * Edits a Bezier spline with mouse and keys, showing a knob for each control point and two handle
 * lines for each curve. Points run anchor, handle, handle, anchor, so point i is an anchor when i
 * % 3 is 0, and joint j is point 3 * j. Update takes the keys first, then press, drag and release,
 * and collects whether anything changed. If so, a single Rebuild brings knobs, lines, markers and
 * status text back in step with the spline.
 */
using System.Numerics;
using Bellows;
using Bellows.Input;
using Bellows.Rendering;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>
/// Shapes a Bezier spline with the mouse: every anchor and handle shows as a knob that a press picks
/// and a drag moves over the ground plane at the knob's height. Keys 1, 2 and 3 set the selected
/// joint's mode, L toggles the loop and I inserts a joint after the selected one; the placer's markers
/// are placed again after every edit.
/// </summary>
public sealed class DemoSplineEditor : Behaviour
{
    [SerializeField] private Spline? _spline = null;
    [SerializeField] private SplinePlacer? _placer = null;
    [SerializeField] private GameObject? _knobTemplate = null;
    [SerializeField] private Text? _status = null;
    [SerializeField] private float _pickPixels = 28f;
    [SerializeField] private Color _anchorColour = new(0.95f, 0.8f, 0.3f);
    [SerializeField] private Color _handleColour = new(0.4f, 0.75f, 1f);
    [SerializeField] private Color _selectedColour = new(1f, 1f, 1f);

    private readonly List<GameObject> _knobs = new();
    private readonly List<LineRenderer> _handleLines = new();
    private int _dragging = -1;
    /// <summary>
    /// A joint number, not a point index: joint 2 is control point 6.
    /// </summary>
    private int _selectedJoint;

    /// <summary>The control point being dragged, or −1.</summary>
    public int Dragging => _dragging;

    public int SelectedJoint => _selectedJoint;

    /// <summary>How many edits have reached the spline (drags count once per frame they move a point).</summary>
    public int Edits { get; private set; }

    public IReadOnlyList<GameObject> Knobs => _knobs;

    protected override void Start() => Rebuild();

    protected override void Update()
    {
        if (_spline is null) return;
        bool changed = HandleKeys();
        var camera = Camera.main;
        if (camera is not null)
        {
            var mouse = Input.mousePosition;
            // A press that misses returns -1, so no drag starts, and the selected joint is kept.
            if (Input.GetMouseButtonDown(0)) _dragging = Pick(camera, new Vector2(mouse.X, mouse.Y));
            // The non-short-circuit |= still calls Drag when a key has already changed the spline
            // this frame.
            if (_dragging >= 0 && Input.GetMouseButton(0)) changed |= Drag(camera, mouse);
            if (Input.GetMouseButtonUp(0)) _dragging = -1;
        }
        if (changed) Rebuild();
    }

    /// <summary>
    /// Handles at most one key a frame, the first that matches, and returns whether the spline
    /// needs a Rebuild.
    /// </summary>
    private bool HandleKeys()
    {
        var spline = _spline!;
        int anchor = _selectedJoint * 3;
        if (Input.GetKeyDown(Key.Alpha1)) return SetMode(anchor, Spline.BezierControlPointMode.Free);
        if (Input.GetKeyDown(Key.Alpha2)) return SetMode(anchor, Spline.BezierControlPointMode.Aligned);
        if (Input.GetKeyDown(Key.Alpha3)) return SetMode(anchor, Spline.BezierControlPointMode.Mirrored);
        if (Input.GetKeyDown(Key.L))
        {
            spline.Loop = !spline.Loop;
            return true;
        }
        if (Input.GetKeyDown(Key.I))
        {
            // After the last joint there is no curve to split: the new joint goes before it.
            int joint = Math.Min(_selectedJoint + 1, spline.CurveCount);
            // With 3 curves the joints are 0 to 3: from joint 1 the index is 2, and from joint 3
            // it is min(4, 3) = 3. The new joint is then selected.
            spline.AddPointAtIndex(joint);
            _selectedJoint = joint;
            return true;
        }
        return false;
    }

    /// <summary>
    /// The last anchor has no outgoing handle, so the index is clamped: with 10 points, anchor 9
    /// gives min(10, 9) = 9. Returns true even if the mode was already set.
    /// </summary>
    private bool SetMode(int anchor, Spline.BezierControlPointMode mode)
    {
        // Enforcing from the outgoing handle keeps the incoming one: the curve bends the way it arrives.
        _spline!.SetControlPointMode(Math.Min(anchor + 1, _spline.ControlPointCount - 1), mode);
        return true;
    }

    private int Pick(Camera camera, Vector2 mouse)
    {
        int best = -1;
        // Distances are compared squared, so the default reach of 28 pixels becomes 784.
        float bestDistance = _pickPixels * _pickPixels;
        for (int i = 0; i < _knobs.Count; i++)
        {
            var screen = camera.WorldToScreenPoint(_knobs[i].transform.position);
            // Points behind the camera still project to screen coordinates, so they must be left
            // out.
            if (screen.Z <= 0f) continue;
            float d = Vector2.DistanceSquared(new Vector2(screen.X, screen.Y), mouse);
            // Anchors win a tie with their handles, so a joint can always be caught.
            if (d < bestDistance || (d <= bestDistance && i % 3 == 0))
            {
                bestDistance = d;
                best = i;
            }
        }
        // Gives a handle to its nearest anchor: points 2, 3 and 4 all yield joint 1, and points 0
        // and 1 yield joint 0.
        if (best >= 0) _selectedJoint = (best + 1) / 3;
        return best;
    }

    /// <summary>
    /// Moves the point to where the mouse ray meets the horizontal plane at its present height, so
    /// a drag never changes Y. Returns false when the point stays where it is.
    /// </summary>
    private bool Drag(Camera camera, Vector3 mouse)
    {
        var spline = _spline!;
        if (_dragging >= spline.ControlPointCount) return false;
        var current = WorldPoint(_dragging);
        var ray = camera.ScreenPointToRay(mouse);
        // A ray almost level with the plane would divide by nearly zero and fling the point far
        // away.
        if (MathF.Abs(ray.direction.Y) < 1e-5f) return false;
        // From a camera height of 10 with direction Y -0.5 and a knob at height 0, along is -10 /
        // -0.5 = 20. Zero or less means the plane is not in front of the camera.
        float along = (current.Y - ray.origin.Y) / ray.direction.Y;
        if (along <= 0f) return false;
        var target = ray.origin + ray.direction * along;
        // Holding the mouse still counts as no edit and spares a Rebuild each frame.
        if (Vector3.DistanceSquared(target, current) < 1e-8f) return false;
        spline.SetControlPoint(_dragging, target);
        Edits++;
        return true;
    }

    private Vector3 WorldPoint(int index)
    {
        var p = _spline!.GetControlPoint(index);
        // Local points go through the spline's transform, so knobs, lines and drags all work in
        // world space.
        return _spline.IsInWorldSpace() ? p : _spline.transform.TransformPoint(p);
    }

    /// <summary>
    /// Reuses existing knobs and lines, adding or removing only the difference in count, then
    /// rewrites them all. List order matters: knob i must stand for control point i, because Pick
    /// returns the knob's index as the point to drag.
    /// </summary>
    private void Rebuild()
    {
        if (_spline is null) return;
        int count = _spline.ControlPointCount;
        while (_knobs.Count < count && _knobTemplate is not null) _knobs.Add(Instantiate(_knobTemplate, transform));
        while (_knobs.Count > count)
        {
            DestroyImmediate(_knobs[^1]);
            _knobs.RemoveAt(_knobs.Count - 1);
        }
        int lines = 2 * _spline.CurveCount;
        while (_handleLines.Count < lines) _handleLines.Add(NewHandleLine());
        while (_handleLines.Count > lines)
        {
            DestroyImmediate(_handleLines[^1].gameObject);
            _handleLines.RemoveAt(_handleLines.Count - 1);
        }
        // Loops over the knobs and not the points, as there are none without a template.
        for (int i = 0; i < _knobs.Count; i++)
        {
            var knob = _knobs[i].transform;
            bool isAnchor = i % 3 == 0;
            knob.position = WorldPoint(i);
            knob.localScale = Vector3.One * (isAnchor ? 0.5f : 0.32f);
            if (_knobs[i].GetComponentInChildren<MeshRenderer>() is { } renderer)
            {
                renderer.material.color = isAnchor && i / 3 == _selectedJoint ? _selectedColour : isAnchor ? _anchorColour : _handleColour;
            }
        }
        for (int c = 0; c < _spline.CurveCount; c++)
        {
            // Each line joins an anchor to its own handle: curve 1 uses points 3 to 6 and draws 3
            // to 4, then 6 to 5.
            SetLine(_handleLines[2 * c], WorldPoint(3 * c), WorldPoint(3 * c + 1));
            SetLine(_handleLines[2 * c + 1], WorldPoint(3 * c + 3), WorldPoint(3 * c + 2));
        }
        if (_placer is not null)
        {
            // Goes backwards because each removal shifts later children down. The removal must be
            // immediate, or the old markers would still be there when PlaceObjects runs.
            for (int i = _placer.transform.childCount - 1; i >= 0; i--) DestroyImmediate(_placer.transform.GetChild(i).gameObject);
            _placer.PlaceObjects();
        }
        if (_status is not null)
        {
            var mode = _spline.GetControlPointMode(_selectedJoint * 3);
            // A spline of n curves has n + 1 joints, numbered from 0, so the last of 4 reads
            // "joint 3 of 4".
            _status.text = $"joint {_selectedJoint} of {_spline.CurveCount + 1}: {mode}   loop {(_spline.Loop ? "on" : "off")}";
        }
    }

    private LineRenderer NewHandleLine()
    {
        var go = new GameObject("Handle Line");
        go.transform.SetParent(transform, false);
        var line = go.AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.06f;
        line.startColor = line.endColor = _handleColour;
        // SetLine writes positions 0 and 1, so both must exist first.
        line.positionCount = 2;
        return line;
    }

    private static void SetLine(LineRenderer line, Vector3 from, Vector3 to)
    {
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }
}
