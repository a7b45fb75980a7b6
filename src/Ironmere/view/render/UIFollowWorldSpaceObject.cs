/*
 * Keeps a UI element over a world target by converting the target's position through the main
 * camera to canvas units and adding the offset. Start finds a canvas and places the element once,
 * even with following off; LateUpdate repeats the placement while following is on.
 */
using System.Numerics;
using Bellows;
using Bellows.UI;
using VexaUserInterface;

/// <summary>A UI element that sits over a world object, at an offset in canvas units.</summary>
public class UIFollowWorldSpaceObject : Behaviour
{
    [SerializeField] private Transform? m_followTarget = null;
    [SerializeField] private Canvas? m_canvas = null;
    [SerializeField] private bool m_follow = true;
    [SerializeField] private Vector2 m_offset = Vector2.Zero;

    public Transform? FollowTarget => m_followTarget;

    public bool Follow
    {
        get => m_follow;
        set => m_follow = value;
    }

    public Vector2 Offset
    {
        get => m_offset;
        set => m_offset = value;
    }

    public void SetCanvas(Canvas canvas) => m_canvas = canvas;

    public void SetTarget(Transform trans) => m_followTarget = trans;

    protected override void Start()
    {
        // A canvas already assigned wins, then the screen manager's, then the root canvas above
        // this element.
        if (!IsAlive(m_canvas) && ScreenManager.Exist) m_canvas = ScreenManager.Instance!.GetCanvas();
        // Without a screen stack the canvas it sits in serves.
        if (!IsAlive(m_canvas)) m_canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        Place();
    }

    protected override void LateUpdate()
    {
        if (m_follow) Place();
    }

    private void Place()
    {
        if (!IsAlive(m_followTarget) || !IsAlive(m_canvas)) return;
        // The result is measured from the canvas centre but assigned as a local position, so the
        // parent's origin needs to lie at that centre.
        transform.localPosition = CanvasPositioningExtensions.WorldToCanvasPosition(m_canvas, m_followTarget.position) + new Vector3(m_offset, 0f);
    }
}
