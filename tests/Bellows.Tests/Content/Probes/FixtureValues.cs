/*
 * Offers the value tests their targets, which are looked up by name through reflection, so a
 * renamed field must be renamed in the test table too.
 */
using System.Numerics;

namespace Bellows.Tests.Content;

/// <summary>One field per kind of value the loader can fill.</summary>
public class FixtureValues : Behaviour
{
    public int count;
    public long big;
    public byte small;
    public float ratio;
    public double precise;
    public bool flag;
    /// <summary>
    /// Starts non-null so that a loaded null differs from an untouched field.
    /// </summary>
    public string? label = "default";
    public char letter;
    public FixtureMode mode;
    public FixtureFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector3 v3Object;
    public Vector4 v4;
    public Quaternion euler;
    public Quaternion raw;
    public Color hex;
    public Color rgb;
    public Color rgbaObject;
    public int[] numbers = [];
    public List<string> words = new();
    public Dictionary<string, int> scores = new();
    public FixtureRange range;
    /// <summary>
    /// Starts at 5, not the class default of 10, to show which initialiser survived.
    /// </summary>
    public FixtureStats stats = new() { hp = 5 };
    public List<FixtureStats> waves = new();
    [SerializeField] private int _secret = -1;

    public int Secret => _secret;
}
