using System.Numerics;
using Bellows.Animation;

namespace Bellows.Rendering;

/// <summary>
/// A ribbon through a list of points, facing the camera, drawn with its material's texture and colour
/// times a colour running from <see cref="startColor"/> to <see cref="endColor"/> (or along
/// <see cref="colorGradient"/>). The width at a point
/// is <see cref="widthCurve"/> at that point's share of the line's length (or start to end width when
/// there is no curve), times <see cref="widthMultiplier"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] _positions = [];
    [SerializeField] private bool _useWorldSpace = true;
    [SerializeField] private bool _loop;
    [SerializeField] private float _startWidth = 0.1f;
    [SerializeField] private float _endWidth = 0.1f;
    [SerializeField] private float _widthMultiplier = 1f;
    [SerializeField] private AnimationCurve? _widthCurve;
    [SerializeField] private Color _startColor = Color.white;
    [SerializeField] private Color _endColor = Color.white;
    [SerializeField] private Gradient? _colorGradient;

    private int _version;

    /// <summary>Points are world positions; otherwise they are in the object's own space and move with it.</summary>
    public bool useWorldSpace
    {
        get => _useWorldSpace;
        set { _useWorldSpace = value; _version++; }
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get => _loop; set => _loop = value; }

    public float startWidth { get => _startWidth; set { _startWidth = value; _version++; } }

    public float endWidth { get => _endWidth; set { _endWidth = value; _version++; } }

    public float widthMultiplier { get => _widthMultiplier; set { _widthMultiplier = value; _version++; } }

    public AnimationCurve? widthCurve { get => _widthCurve; set { _widthCurve = value; _version++; } }

    public Color startColor { get => _startColor; set => _startColor = value; }

    public Color endColor { get => _endColor; set => _endColor = value; }

    /// <summary>The colour along the line's length; when set it replaces the start and end colours.</summary>
    public Gradient? colorGradient { get => _colorGradient; set => _colorGradient = value; }

    public int positionCount
    {
        get => _positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == _positions.Length) return;
            Array.Resize(ref _positions, value);
            _version++;
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{name}' has {_positions.Length} points; there is no point {index}.");
        _positions[index] = position;
        _version++;
    }

    /// <summary>Replaces all points (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        if (_positions.Length != positions.Length) _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions, 0);
        _version++;
    }

    /// <summary>Copies the points into <paramref name="into"/>; the number copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, _positions.Length);
        Array.Copy(_positions, into, n);
        return n;
    }

    internal ReadOnlySpan<Vector3> Points => _positions;

    /// <summary>The width at <paramref name="t"/> (0 at the first point, 1 at the last).</summary>
    public float WidthAt(float t) => (_widthCurve is { length: > 0 } curve ? curve.Evaluate(t) : _startWidth + (_endWidth - _startWidth) * t) * _widthMultiplier;

    public Color ColorAt(float t) => _colorGradient is { } g ? g.Evaluate(t) : Color.LerpUnclamped(_startColor, _endColor, Maths.Clamp01(t));

    internal override Mesh? RenderedMesh => null;

    public override Bounds localBounds
    {
        get
        {
            if (_positions.Length == 0) return default;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var toLocal = _useWorldSpace && IsAttached ? transform.worldToLocalMatrix : Matrix4x4.Identity;
            foreach (var p in _positions)
            {
                var q = Vector3.Transform(p, toLocal);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            float w = 0f;
            if (_widthCurve is { length: > 0 } curve)
            {
                // Keys bound a curve closely enough for culling; overshoot between keys is small.
                for (int i = 0; i < curve.length; i++) w = MathF.Max(w, MathF.Abs(curve[i].value * _widthMultiplier));
            }
            else
            {
                w = MathF.Max(MathF.Abs(_startWidth), MathF.Abs(_endWidth)) * MathF.Abs(_widthMultiplier);
            }
            var pad = new Vector3(w * 0.5f);
            return new Bounds((min + max) * 0.5f, max - min + pad * 2f);
        }
    }

    // A world-space line's local box depends on where the object stands, so the transform counts too.
    private protected override (object? source, int version) BoundsSource
        => (this, _useWorldSpace && IsAttached ? HashCode.Combine(_version, transform.Version) : _version);
}
