namespace Bellows.UI;

/// <summary>Sizes its own rectangle to what its content prefers: a label that grows with its text, a panel with its list.</summary>
public class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    [SerializeField] private FitMode _horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set { if (_horizontalFit != value) { _horizontalFit = value; Changed(); } }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set { if (_verticalFit != value) { _verticalFit = value; Changed(); } }
    }

    internal FitMode Fit(int axis) => axis == 0 ? _horizontalFit : _verticalFit;

    protected override void OnEnable() => Changed();

    protected override void OnDisable() => Changed();

    private static void Changed() => UiSystem.Find()?.MarkLayoutDirty();
}
