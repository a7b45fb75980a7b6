using Bellows;
using Bellows.Input;

namespace VexaGameplay;

/// <summary>
/// Escape asks before it quits: it opens a small "Quit?" panel over everything, whose Yes quits (and so
/// saves, as closing the window does) and whose No, or Escape again, closes it.
/// </summary>
public class QuitConfirm : Behaviour
{
    [SerializeField] private GameObject? m_panel = null;

    public bool IsOpen => IsAlive(m_panel) && m_panel!.activeSelf;

    protected override void Awake()
    {
        if (IsAlive(m_panel)) m_panel!.SetActive(false);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (IsOpen) Cancel();
        else Open();
    }

    public void Open()
    {
        if (IsAlive(m_panel)) m_panel!.SetActive(true);
    }

    /// <summary>Bound to No.</summary>
    public void Cancel()
    {
        if (IsAlive(m_panel)) m_panel!.SetActive(false);
    }

    /// <summary>Bound to Yes.</summary>
    public void Confirm()
    {
        Cancel();
        Application.Quit();
    }
}
