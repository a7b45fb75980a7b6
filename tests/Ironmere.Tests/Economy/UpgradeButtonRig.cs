/*
 * Builds a playable scene of upgrade buttons from generated JSON and gives tests short ways to
 * read and drive it. The constructor puts a sound list and an animator controller in place; Load
 * then writes a new scene, loads it and runs a frame. Tests usually register the upgrade before
 * Load, as a button waits for its upgrade to be registered before it sets itself up. The static
 * readers look up the bank, buttons and saved values afresh on each call, so they stay valid after
 * another Load replaces the scene. The level and saved values outlast a Load, which is how tests
 * imitate repeated starts.
 */
using System.Text;
using Bellows;
using Bellows.Animation;
using Bellows.Audio;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Audio;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>
/// Scenes of upgrade buttons on a content folder of their own: a bank, an event system and a canvas
/// holding a row of buttons (optionally under a group), each with its texts, hint arrow, blocker,
/// press effect and an animator whose states are the button's, of known lengths.
/// </summary>
internal sealed class UpgradeButtonRig : IDisposable
{
    /// <summary>
    /// The scenes' buttons and Register share this id by default; a button whose id has no
    /// registered data stays shut.
    /// </summary>
    public const string UPGRADE = "smiths";
    /// <summary>
    /// These two lengths are written into the clips and also used by tests to decide how long to
    /// wait, so both follow one change.
    /// </summary>
    public const float SHAKE_LENGTH = 0.5f;
    public const float PRESSED_LENGTH = 0.3f;
    public const string UPGRADE_SOUND = "Upgrade";

    /// <summary>
    /// Numbers the scene files, so each Load writes and loads a name not used before by this rig:
    /// Buttons0, Buttons1 and so on.
    /// </summary>
    private int _scenes;

    public UpgradeButtonRig()
    {
        // The hub's audio manager with a sound list of its own, so the purchase sound can be counted.
        var sounds = new TestAudioSetup();
        sounds.SoundList.UpgradeButton = AudioRig.Ref(AudioRig.Tone(UPGRADE_SOUND, 0.2f));
        Lattice.Audio.m_audioManager.Initialise(sounds);
        Fx.Write("Resources/Animations/Button.json", $$"""
            { "$type": "AnimatorController", "defaultState": "UpgradeButton-Default", "states": [
              { "name": "UpgradeButton-Default", "clip": { "$type": "AnimationClip", "length": 0.2 }, "loop": "Once" },
              { "name": "UpgradeButton-Disabled", "clip": { "$type": "AnimationClip", "length": 0.2 }, "loop": "Once" },
              { "name": "UpgradeButton-Maxed", "clip": { "$type": "AnimationClip", "length": 0.2 }, "loop": "Once" },
              { "name": "UpgradeButton-RV", "clip": { "$type": "AnimationClip", "length": 1, "loop": true }, "loop": "Loop" },
              { "name": "UpgradeButton-Shake", "clip": { "$type": "AnimationClip", "length": {{SHAKE_LENGTH}} }, "loop": "Once" },
              { "name": "UpgradeButton-Pressed", "clip": { "$type": "AnimationClip", "length": {{PRESSED_LENGTH}} }, "loop": "Once" } ] }
            """);
    }

    /// <summary>
    /// Property initialisers run before the constructor's body, so the fixture is already there
    /// when the constructor writes content through it.
    /// </summary>
    public UpgradeFixture Fx { get; } = new(withPopUp: false);

    public TestWorld World => Fx.Sdk.World;

    /// <summary>
    /// Looked up at each use because a Load brings a new bank object; without a loaded scene it
    /// fails the test with a message rather than a null reference.
    /// </summary>
    public static BaseBank Bank => BaseBank.Instance ?? throw new Xunit.Sdk.XunitException("no bank");

    public static UpgradeManager Manager => UpgradeManager.Instance!;

    /// <summary>50, then 10 more per level; the hint comes back after <paramref name="hintAfter"/> affordable starts.</summary>
    public static UpgradeData Data(int hintAfter = 3, int maxLevel = 0, int order = -1, int freeChance = 0, bool forceOnHint = false)
    {
        // Level 0 costs 50 and is worth 2, level 1 costs 60 and is worth 3. A maxLevel of 0 means
        // no cap, since isCapped is derived from it.
        var data = UpgradeFixture.Data(
            cost: new UpgradeCost
            {
                initialValue = 50, increaseValue = 10, attemptsWhilstAvailableBeforeUpgradeHint = hintAfter,
                freeUpgradeAfterUpgradingChance = freeChance, forceUpgradeOnHint = forceOnHint,
            },
            value: new UpgradeValue { initialValue = 2, increaseValue = 1 },
            cap: new UpgradeLevelCap { isCapped = maxLevel > 0, maxLevel = maxLevel });
        data.SetOrder(order);
        return data;
    }

    /// <summary>
    /// Without an argument the default data is used: uncapped, no free upgrades, hint threshold 3.
    /// </summary>
    public static void Register(UpgradeData? data = null) => Manager.Register(UPGRADE, data ?? Data());

    /// <summary>
    /// Writes and loads (single) a scene with <paramref name="buttons"/> buttons named "Upgrade 0", … under
    /// "Canvas/Row", and runs its first frame. <paramref name="leading"/> places a plain object before them.
    /// </summary>
    public void Load(int buttons = 1, bool group = false, bool gate = false, bool blocker = false, bool leading = false, string upgrade = UPGRADE)
    {
        // The JSON is put together in pieces: the first leaves Row's component list open so that a
        // group can be added to it, and the last closes the brackets still open.
        var sb = new StringBuilder();
        sb.Append("""
            { "objects": [
              { "name": "Bank", "components": [ { "type": "LocalBank" } ] },
              { "name": "EventSystem", "components": [ { "type": "EventSystem" } ] },
              { "name": "Canvas", "components": [ { "type": "RectTransform", "sizeDelta": [1200, 400] }, { "type": "Canvas" } ],
                "children": [
                  { "name": "Row", "components": [ { "type": "RectTransform", "sizeDelta": [1200, 200] }
            """);
        if (group) sb.Append(""", { "type": "UpgradeButtonGroup" }""");
        sb.Append(" ], \"children\": [");
        var entries = new List<string>();
        // The spacer takes sibling index 0, so a button that moves itself to the front can be told
        // from one that was there already.
        if (leading) entries.Add("""{ "name": "Spacer", "components": [ { "type": "RectTransform" } ] }""");
        for (int i = 0; i < buttons; i++) entries.Add(Button(i, gate, blocker, upgrade));
        sb.Append(string.Join(",", entries));
        sb.Append("] } ] } ] }");

        string name = "Buttons" + _scenes++;
        Fx.Write($"Scenes/{name}.scene.json", sb.ToString());
        // A scene that fails to load stops the test here instead of in a later lookup.
        Assert.NotNull(World.LoadScene(name));
        World.Step();
    }

    private static string Button(int i, bool gate, bool blocker, string upgrade)
    {
        string p = $"#Canvas/Row/Upgrade {i}";
        // Starts with a comma because it is appended after the last component in the button's
        // list.
        string gateJson = gate ? """, { "type": "SwitchGate" }""" : "";
        // With no blocker asked for, the field is left out and the button has no reference to it;
        // the Blocker child exists either way.
        string blockerField = blocker ? $", \"m_uiBlocker\": \"{p}/Blocker\"" : "";
        // Buttons are 240 wide and 300 apart, so three sit at -300, 0 and 300 without overlapping.
        // The texts are not raycast targets, which leaves the button's own image to take a click.
        // The onClick entry calls OnPressed, so a simulated click and onClick.Invoke end in the
        // same method.
        return $$"""
            { "name": "Upgrade {{i}}",
              "components": [
                { "type": "RectTransform", "anchoredPosition": [{{i * 300 - 300}}, 0], "sizeDelta": [240, 120] },
                { "type": "Image" },
                { "type": "Button", "transition": "None", "onClick": [ { "target": "{{p}}:UpgradeButton", "method": "OnPressed" } ] },
                { "type": "Animator", "controller": "@Animations/Button" },
                { "type": "AnimatorHelper" },
                { "type": "UpgradeButton", "m_upgradeType": "{{upgrade}}", "m_costText": "{{p}}/Cost", "m_nameText": "{{p}}/Name",
                  "m_levelText": "{{p}}/Level", "m_valueText": "{{p}}/Value", "m_FTUEUpgradeArrow": "{{p}}/Arrow",
                  "m_onPressVFX": "{{p}}/Burst", "m_currencyDescription": "upgrade", "m_currencyID": ""{{blockerField}} }{{gateJson}} ],
              "children": [
                { "name": "Name", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] },
                { "name": "Cost", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] },
                { "name": "Level", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] },
                { "name": "Value", "components": [ { "type": "RectTransform" }, { "type": "Text", "raycastTarget": false } ] },
                { "name": "Arrow", "active": false, "components": [ { "type": "RectTransform" } ] },
                { "name": "Blocker", "active": false, "components": [ { "type": "RectTransform" } ] },
                { "name": "Burst", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image", "raycastTarget": false } ] } ] }
            """;
    }

    public static string PathOf(int i = 0) => $"Canvas/Row/Upgrade {i}";

    /// <summary>
    /// Finds the button by its full path and names that path in the failure, so a wrong index is
    /// easy to spot.
    /// </summary>
    public static GameObject Object(int i = 0) => GameObject.Find(PathOf(i)) ?? throw new Xunit.Sdk.XunitException($"no {PathOf(i)}");

    public static UpgradeButton Component(int i = 0) => Object(i).GetComponent<UpgradeButton>()!;

    public static Button Button(int i = 0) => Object(i).GetComponent<Button>()!;

    /// <summary>
    /// Reads the text the button has written to one of its children, named Name, Cost, Level or
    /// Value.
    /// </summary>
    public static string Label(string child, int i = 0) => Object(i).transform.Find(child)!.GetComponent<Text>()!.text;

    /// <summary>
    /// The search goes through the transform because the arrow starts inactive and has to be found
    /// in that state as well.
    /// </summary>
    public static bool ArrowShown(int i = 0) => Object(i).transform.Find("Arrow")!.gameObject.activeSelf;

    public static bool BlockerShown(int i = 0) => Object(i).transform.Find("Blocker")!.gameObject.activeSelf;

    public static string State(int i = 0)
    {
        // The name is that of the state playing on layer 0, so a shake or press in progress hides
        // the look beneath it.
        var info = Object(i).GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        return info.name;
    }

    /// <summary>
    /// Reads the saved value, not a field of the button, so it can be checked across loads and
    /// restarts. A value never saved also reads 0; a test that must tell the two apart passes
    /// another default.
    /// </summary>
    public static int Counter => Vexa.GetInt(UpgradeButton.AFFORD_COST_KEY, 0, UPGRADE);

    public static bool Purchased => Vexa.GetBool(UpgradeButton.PURCHASED_KEY, false, UPGRADE);

    /// <summary>Starts of the upgrade sound the world's silent device saw.</summary>
    public AudioPlayRecord[] UpgradeSounds
        => AudioSystem.For(World.World).recorder!.Plays.Where(p => p.ClipName == UPGRADE_SOUND).ToArray();

    public void Dispose() => Fx.Dispose();
}
