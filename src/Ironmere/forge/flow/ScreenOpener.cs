using Bellows;

namespace Ironmere.UI;

/// <summary>Puts an authored screen on top of the current one (a control's way to open, say, level select).</summary>
public class ScreenOpener : Behaviour
{
    [SerializeField] private GameScreenManager.ScreenID m_screen = GameScreenManager.ScreenID.NONE;

    public void Open()
    {
        if (m_screen == GameScreenManager.ScreenID.NONE) return;
        GameScreenManager.PushScreen(m_screen, false);
    }
}
