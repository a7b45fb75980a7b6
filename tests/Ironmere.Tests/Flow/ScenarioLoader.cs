using Bellows;
using VexaGameplay;

namespace Ironmere.Tests.Flow;

/// <summary>Asks for a scenario from its first Update, the way game code does mid-frame.</summary>
public sealed class ScenarioLoader : Behaviour
{
    public string Key = "";
    public string[] Scenes = [];
    public Action? Loaded;
    private bool _asked;

    protected override void Update()
    {
        if (_asked) return;
        _asked = true;
        SceneHandler.Instance!.LoadScenario(Key, Scenes, Loaded);
    }
}
