using Bellows;
using VexaCore.UI;

namespace VexaUserInterface;

/// <summary>The control that opens the settings pop-up.</summary>
public class SettingsButton : Behaviour
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PATH, null);
}
