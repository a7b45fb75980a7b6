/*
 * Builds a small scene of upgrade buttons and a coin display, then measures the cost of one world
 * step over it. Setup starts the world through the base class, registers the bank and upgrade data
 * the widgets use, assembles the canvas and runs it until it has settled. Both benchmarks advance
 * the manual clock by a sixtieth of a second and step the same world; one of them first adds
 * money. State carries over between invocations, so the balance keeps growing during a run.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Animation;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// Upgrade buttons (each with its blacksmith gate watching the row, under a shaking group) and a coin
/// widget: a frame with nothing changing must allocate nothing; a frame with a change of the balance
/// refreshes every button and takes a tally step, which costs the new texts.
/// </summary>
[MemoryDiagnoser]
public class UpgradeWidgetBenchmarks : WorldBenchmark
{
    private BaseBank _bank = null!;

    /// <summary>
    /// Setup reads this when it builds the row, so each value gets a scene of its own: one button,
    /// then sixteen.
    /// </summary>
    [Params(1, 16)]
    public int Buttons { get; set; }

    /// <summary>
    /// Writes a non-public instance field by name through reflection. The lookup uses the target's
    /// runtime type and does not find private fields declared on a base class. A renamed field
    /// gives a null lookup, which fails in setup rather than in the measurement.
    /// </summary>
    private static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(target, value);

    [GlobalSetup]
    public void Setup()
    {
        StartWorld();

        var bankObject = new GameObject("Bank");
        _bank = bankObject.AddComponent<LocalBank>();
        _bank.AddMoney(1_000_000);
        var data = new UpgradeData();
        data.SetUpgradeCostObject(new UpgradeCost { initialValue = 100, increaseValue = 1.45f, exponential = true, attemptsWhilstAvailableBeforeUpgradeHint = 3 });
        UpgradeManager.Instance!.Register(ProjectUpgrades.UPGRADE_BLACKSMITHS, data);
        // A row with nobody bought: every gate is shut and keeps watching it.
        new GameObject("Row").AddComponent<BlacksmithManager>();

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var looks = new AnimatorController();
        foreach (var state in new[] { UpgradeButton.ANIM_UPGRADEBUTTON_DEFAULT, UpgradeButton.ANIM_UPGRADEBUTTON_DISABLED, UpgradeButton.ANIM_UPGRADEBUTTON_MAXED,
                     UpgradeButton.ANIM_UPGRADEBUTTON_SHAKE, UpgradeButton.ANIM_UPGRADEBUTTON_PRESSED })
            looks.AddState(state, new AnimationClip { length = 0.5f, name = state });

        var group = new GameObject("Group", typeof(RectTransform));
        // The group stays inactive until its buttons have their private fields set, so it is
        // switched on only once complete. The coin widget below follows the same order.
        group.SetActive(false);
        group.transform.SetParent(canvas.transform, false);
        group.AddComponent<UpgradeButtonGroup>();
        for (int i = 0; i < Buttons; i++)
        {
            var go = new GameObject("Upgrade " + i, typeof(RectTransform));
            go.transform.SetParent(group.transform, false);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            go.AddComponent<Animator>().controller = looks;
            go.AddComponent<AnimatorHelper>();
            var button = go.AddComponent<UpgradeButton>();
            Set(button, "m_upgradeType", ProjectUpgrades.UPGRADE_BLACKSMITHS);
            Set(button, "m_costText", Label(go, "Cost"));
            Set(button, "m_levelText", Label(go, "Level"));
            go.AddComponent<BlacksmithUpgradeGate>();
        }
        group.SetActive(true);

        var coins = new GameObject("Coins", typeof(RectTransform));
        coins.SetActive(false);
        coins.transform.SetParent(canvas.transform, false);
        coins.AddComponent<Text>();
        var widget = coins.AddComponent<CoinWidget>();
        Set(widget, "m_currentMoney", coins);
        Set(widget, "m_currencyPrefix", "$");
        coins.SetActive(true);

        // 600 steps of 1/60 s are ten seconds of world time, run so that start-up work is not
        // measured.
        for (int i = 0; i < 600; i++) IdleFrame();
    }

    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    [Benchmark]
    public void IdleFrame()
    {
        Clock.Advance(1f / 60f);
        World.Step();
    }

    [Benchmark]
    public void FrameWithABalanceChange()
    {
        // The money goes in before the step, so the measured frame is the one that meets the new
        // balance.
        _bank.AddMoney(1);
        Clock.Advance(1f / 60f);
        World.Step();
    }
}
