/*
 * Hands its background and handle to the scene's virtual joystick while enabled and takes them
 * back when disabled. Each frame it also sets its own size from the joystick's settings and the
 * width of the canvas above it. Without a joystick it does nothing.
 */
using System.Numerics;
using Bellows;
using Bellows.UI;
using VexaGameplay;

/// <summary>The joystick's on-screen base and handle; it keeps itself the size of the joystick's reach.</summary>
public class JoystickWidget : Behaviour
{
    [SerializeField] private GameObject? m_background = null;
    [SerializeField] private GameObject? m_handle = null;
    private Canvas? m_canvas;
    private VexaVirtualJoystick? m_virtualJoystick;
    private RectTransform? m_rectTransform;
    private RectTransform? m_parentCanvasTransform;

    protected override void OnEnable()
    {
        m_parentCanvasTransform = GetComponentInParent<Canvas>()?.rectTransform;
        m_rectTransform = transform as RectTransform;
        m_virtualJoystick = FindObjectOfType<VexaVirtualJoystick>();
        if (m_virtualJoystick is null) return;
        m_canvas = FirstRootCanvas() ?? GetComponentInParent<Canvas>();
        m_virtualJoystick.RegisterUIVisuals(m_background, m_handle, m_canvas);
    }

    protected override void OnDisable()
    {
        // The joystick may already be destroyed when the widget goes, so it is told to drop the
        // visuals only while alive.
        if (m_virtualJoystick is not null && IsAlive(m_virtualJoystick)) m_virtualJoystick.RegisterUIVisuals(null, null, null);
    }

    protected override void Update()
    {
        if (m_virtualJoystick is null || !IsAlive(m_virtualJoystick) || m_rectTransform is null || m_parentCanvasTransform is null) return;
        // joystickSize is a share of the canvas width: 0.25 on a canvas 1000 wide gives 250 on
        // both axes.
        float size = m_virtualJoystick.Settings.joystickSize * m_parentCanvasTransform.rect.width;
        var wanted = new Vector2(size, size);
        if (m_rectTransform.sizeDelta != wanted) m_rectTransform.sizeDelta = wanted;
    }

    // The first canvas under the roots of this widget's scene.
    private Canvas? FirstRootCanvas()
    {
        foreach (var root in gameObject.scene.GetRootGameObjects())
        {
            if (root.GetComponentInChildren<Canvas>() is { } canvas) return canvas;
        }
        return null;
    }
}
