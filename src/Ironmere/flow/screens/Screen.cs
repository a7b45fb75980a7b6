using Bellows;

namespace VexaUserInterface;

/// <summary>A full-screen page of the interface; every page lives on the <see cref="ScreenManager"/> stack.</summary>
public class Screen : Behaviour
{
    /// <summary>Pops the current screen (bound to a back control in a screen template).</summary>
    public virtual void OnBackPressed() => throw new NotImplementedException();

    /// <summary>Pops the current screen (bound to the black backdrop behind a screen's content).</summary>
    public virtual void OnBlackClicked() => throw new NotImplementedException();
}
