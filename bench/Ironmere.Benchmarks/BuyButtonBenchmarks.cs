/*
 * Times one engine step of a small world holding a bank, a one-slot belt, a blacksmith row and
 * either no buy buttons or sixteen. Setup builds that world and runs it until it settles, then
 * Frame moves the clock and steps the world. The difference between the two Buttons values is what
 * the buttons add to a frame.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Bellows;
using Bellows.Animation;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.UI;
using VexaCore;
using VexaGameplay;

namespace Ironmere.Benchmarks;

/// <summary>
/// A frame of the game screen's buy buttons watching the bank and the line: with nothing changing the
/// watch must cost a few reads per button and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BuyButtonBenchmarks : WorldBenchmark
{

    [Params(0, 16)]
    public int Buttons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartWorld();

        var config = new ConfigParams();
        config.AddIngotButtonData.IngotPrice = 25;
        config.AddBlacksmithButtonData.BlacksmithPrice = 60;
        config.Ingots = [new Ingot { name = "Sword", value = 40 }];
        ConfigParams.Instance = config;
        // 1000 covers both prices, 25 and 60, and the benchmark itself presses no button.
        new GameObject("Bank").AddComponent<LocalBank>().AddMoney(1000);

        var slot = new GameObject("Slot").AddComponent<IngotSlot>();
        var beltObject = new GameObject("Belt");
        // Inactive until the private slot list is set by reflection, so code that runs on
        // activation finds the slot.
        beltObject.SetActive(false);
        var belt = beltObject.AddComponent<ConveyorBeltController>();
        typeof(ConveyorBeltController).GetField("m_ingotSlots", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(belt, new List<IngotSlot> { slot });
        beltObject.SetActive(true);
        new GameObject("Row").AddComponent<BlacksmithManager>();

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var looks = new AnimatorController();
        foreach (var state in new[] { AddObjectButton.ANIM_UPGRADEBUTTON_DEFAULT, AddObjectButton.ANIM_UPGRADEBUTTON_DISABLED, AddObjectButton.ANIM_UPGRADEBUTTON_PRESSED })
            looks.AddState(state, new AnimationClip { length = 0.5f, name = state });
        var typeField = typeof(AddObjectButton).GetField("m_addObjectType", BindingFlags.Instance | BindingFlags.NonPublic)!;
        for (int i = 0; i < Buttons; i++)
        {
            var go = new GameObject("Buy " + i, typeof(RectTransform));
            go.SetActive(false);
            go.transform.SetParent(canvas.transform, false);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            go.AddComponent<Animator>().controller = looks;
            go.AddComponent<AnimatorHelper>();
            var button = go.AddComponent<AddObjectButton>();
            // Even indexes sell ingots and odd ones blacksmiths, so 16 buttons give eight of each;
            // the type is set before activation.
            typeField.SetValue(button, i % 2 == 0 ? AddObjectType.Ingot : AddObjectType.Blacksmith);
            go.SetActive(true);
        }
        // Two simulated seconds, longer than the 0.5 s clips, pass before measuring.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        Clock.Advance(1f / 60f);
        World.Step();
    }
}
