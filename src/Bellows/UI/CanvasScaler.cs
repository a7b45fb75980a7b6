using System.Numerics;

namespace Bellows.UI;

/// <summary>Picks the canvas scale: fixed, or following the screen against a reference resolution.</summary>
public class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    [SerializeField] private ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private Vector2 _referenceResolution = new(800f, 600f);
    [SerializeField] private float _matchWidthOrHeight;
    [SerializeField] private bool _fitWidthWhenNarrower;

    public ScaleMode uiScaleMode
    {
        get => _uiScaleMode;
        set { if (_uiScaleMode != value) { _uiScaleMode = value; Changed(); } }
    }

    /// <summary>The scale used by ConstantPixelSize.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set { value = MathF.Max(0.01f, value); if (_scaleFactor != value) { _scaleFactor = value; Changed(); } }
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { if (_referenceResolution != value) { _referenceResolution = value; Changed(); } }
    }

    /// <summary>0 follows the width, 1 the height, in between blends the two.</summary>
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { value = Maths.Clamp01(value); if (_matchWidthOrHeight != value) { _matchWidthOrHeight = value; Changed(); } }
    }

    /// <summary>
    /// On a screen narrower than the reference's shape, scale by width alone, whatever the match, so the
    /// reference's whole width always fits; a screen of the reference's shape or wider matches as set.
    /// </summary>
    public bool fitWidthWhenNarrower
    {
        get => _fitWidthWhenNarrower;
        set { if (_fitWidthWhenNarrower != value) { _fitWidthWhenNarrower = value; Changed(); } }
    }

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return MathF.Max(0.01f, _scaleFactor);
        float refW = MathF.Max(1f, _referenceResolution.X);
        float refH = MathF.Max(1f, _referenceResolution.Y);
        if (_fitWidthWhenNarrower && MathF.Max(1, screenWidth) * refH < MathF.Max(1, screenHeight) * refW)
            return MathF.Max(1, screenWidth) / refW;
        // Blending in log space makes a screen twice as wide and half as tall come out at 1 with match 0.5,
        // which a straight average would not.
        float logWidth = MathF.Log2(MathF.Max(1, screenWidth) / refW);
        float logHeight = MathF.Log2(MathF.Max(1, screenHeight) / refH);
        float blended = logWidth + (logHeight - logWidth) * Maths.Clamp01(_matchWidthOrHeight);
        return MathF.Pow(2f, blended);
    }

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private static void Changed() => UiSystem.Find()?.MarkLayoutDirty();
}
