/*
 * Joins the global touch signal to a list of listeners, leaving the shape of the output to
 * subclasses. A press sets the shared press position and flag and starts the listeners; each frame
 * Update hands the pointer to UpdateControl, which can pass an output to TrySend; a release clears
 * the outputs and stops the listeners. Awake must run for touches to arrive, and ProcessInput
 * takes the same path without them.
 */
using System.Globalization;
using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// A control that listens to the touch area while a press lasts, turns the pointer into a 2D output
/// each frame, and passes start, change and stop to everything registered with it.
/// </summary>
public abstract class VexaControlBase : Behaviour
{
    /// <summary>
    /// Compared with a squared distance, so outputs closer than 0.00001 count as unchanged.
    /// </summary>
    private const float CHANGE_EPSILON = 1e-10f;

    protected readonly List<IVirtualControllable> m_controllables = new();
    protected bool m_mouseDown;
    protected Vector3 m_pressPosition;
    protected Vector2 m_rawOutput;
    protected Vector2 m_scaledOutput;

    private TouchArea.InputEvent? m_onInput;

    public IReadOnlyList<IVirtualControllable> Controllables => m_controllables;

    public Vector3 PressPosition => m_pressPosition;

    public bool IsPressed => m_mouseDown;

    public Vector2 RawOutput => m_rawOutput;

    public Vector2 ScaledOutput => m_scaledOutput;

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return "MouseDown: " + m_mouseDown + "\n"
            + "Press Position: " + m_pressPosition.ToString("0", c) + "\n"
            + "Raw Output: " + m_rawOutput.ToString(null, c) + "\n"
            + "Scaled Output: " + m_scaledOutput.ToString(null, c) + "\n"
            + "Output Magnitude: " + m_scaledOutput.Length().ToString("0.00", c);
    }

    /// <summary>
    /// Called every frame, pressed or not, so an implementation checks m_mouseDown itself if it
    /// needs a press.
    /// </summary>
    protected abstract void UpdateControl(Vector3 mousePosition, float screenWidth);

    protected override void Awake()
    {
        m_onInput = OnInput;
        TouchArea.Input += m_onInput;
    }

    protected override void OnDestroy()
    {
        if (m_onInput is not null) TouchArea.Input -= m_onInput;
        if (m_mouseDown)
        {
            // Listeners that were started get their stop even when the control is destroyed in
            // mid-press.
            m_mouseDown = false;
            Stop();
        }
    }

    protected virtual void DownActions(Vector3 mousePosition)
    {
        m_pressPosition = mousePosition;
        m_mouseDown = true;
        for (int i = 0; i < m_controllables.Count; i++) m_controllables[i].ControlStart();
    }

    protected virtual void UpActions()
    {
        m_mouseDown = false;
        Stop();
    }

    public void RegisterControllable(IVirtualControllable controllable)
    {
        if (m_controllables.Contains(controllable)) return;
        m_controllables.Add(controllable);
        // A listener that joins during a press has missed the start, so it gets one now.
        if (m_mouseDown) controllable.ControlStart();
    }

    public void DeregisterControllable(IVirtualControllable controllable)
    {
        controllable.ControlStop();
        m_controllables.Remove(controllable);
    }

    /// <summary>Feeds a press or a release by hand, at a given screen position.</summary>
    public void ProcessInput(TouchArea.PressType inputType, Vector3 mousePosition)
    {
        if (inputType == TouchArea.PressType.UP) UpActions();
        else DownActions(mousePosition);
    }

    protected override void Update() => UpdateControl(TouchArea.PointerPosition, Display.width);

    /// <summary>Sends a new output when it differs from the last one; the scaled form goes with the given scale.</summary>
    protected bool TrySend(Vector2 output, float outputScale, bool sendScaled = true)
    {
        // The raw output is compared, so a new scale alone sends nothing. Output (0.5, 0) with
        // scale 2 stores (1, 0) as scaled and sends that, or (0.5, 0) when sendScaled is false.
        if (Vector2.DistanceSquared(output, m_rawOutput) < CHANGE_EPSILON) return false;
        m_rawOutput = output;
        m_scaledOutput = output * outputScale;
        var sent = sendScaled ? m_scaledOutput : m_rawOutput;
        for (int i = 0; i < m_controllables.Count; i++) m_controllables[i].ControlChanged(sent);
        return true;
    }

    private void OnInput(TouchArea.PressType press)
    {
        if (press == TouchArea.PressType.UP) UpActions();
        else DownActions(TouchArea.PointerPosition);
    }

    private void Stop()
    {
        // Zeroed before the calls, so listeners read a zero output, and the next press is compared
        // with zero.
        m_rawOutput = Vector2.Zero;
        m_scaledOutput = Vector2.Zero;
        for (int i = 0; i < m_controllables.Count; i++) m_controllables[i].ControlStop();
    }
}
