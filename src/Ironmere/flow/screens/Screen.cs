using Bellows;

namespace VexaUserInterface;

/// <summary>A full-screen page of the interface; every page lives on the <see cref="ScreenManager"/> stack.</summary>
public class Screen : Behaviour
{
    /// <summary>
    /// Bound to a back control in a screen template. Pops the top of the stack, which is not always
    /// this screen: one pushed behind it is the top while this one is drawn in front.
    /// </summary>
    public virtual void OnBackPressed() => ScreenManager.Instance?.PopScreen();

    /// <summary>Bound to the black backdrop behind a screen's content; pops like <see cref="OnBackPressed"/>.</summary>
    public virtual void OnBlackClicked() => ScreenManager.Instance?.PopScreen();
}
