/*
 * Goes through the object's PatternMovement components in Start and gives each POSITION one a
 * child line, cloned from the prefab if there is one and otherwise built from scratch. The lines
 * are not updated afterwards, so later changes to a movement's ends do not show.
 */
using Bellows;
using Bellows.Animation;
using Bellows.Rendering;

namespace VexaGameplay;

/// <summary>Draws a straight line from start to end for every position step of its object, once, before the first frame.</summary>
public class PatternDrawer : Behaviour
{
    public const string LINE_RENDER_NAME = "LineRender";

    [SerializeField] private GameObject? m_lineRenderPrefab = null;
    [SerializeField] private Material? m_lineMat = null;
    [SerializeField] private AnimationCurve? m_lineCurve = null;

    protected override void Start()
    {
        foreach (var movement in GetComponents<PatternMovement>())
        {
            if (movement.PatternType != PatternMovement.TYPE.POSITION) continue;
            if (m_lineRenderPrefab is not null)
            {
                // A cloned line keeps the prefab's own look; m_lineMat and m_lineCurve apply only
                // to lines built below. A prefab without a LineRenderer is still cloned, but gets
                // no points.
                var copy = Instantiate(m_lineRenderPrefab, transform);
                if (copy.GetComponent<LineRenderer>() is { } templateLine) SetLine(templateLine, movement);
                continue;
            }
            var go = new GameObject(LINE_RENDER_NAME);
            go.transform.SetParent(transform, false);
            var line = go.AddComponent<LineRenderer>();
            SetLine(line, movement);
            if (m_lineMat is not null) line.sharedMaterial = m_lineMat;
            line.widthCurve = m_lineCurve;
        }
    }

    private static void SetLine(LineRenderer line, PatternMovement movement)
    {
        // The count comes first so that indices 0 and 1 exist when they are set.
        line.positionCount = 2;
        line.SetPosition(0, movement.Initial);
        line.SetPosition(1, movement.End);
    }
}
