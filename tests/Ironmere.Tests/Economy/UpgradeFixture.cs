using Bellows;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>
/// A service-layer world on a content folder of its own (with the offline earnings pop-up template
/// unless told otherwise), a wall clock the test sets, and helpers that build upgrade assets.
/// </summary>
internal sealed class UpgradeFixture : IDisposable
{
    private int _assets;

    public UpgradeFixture(bool withPopUp = true)
    {
        ContentRoot = Path.Combine(Path.GetTempPath(), "ironmere-upgrades", Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "Resources", "Upgrades"));
        File.WriteAllText(Path.Combine(ContentRoot, "build.json"), "{ \"scenes\": [] }");
        if (withPopUp)
        {
            Write(ShippedGame.PopUps.TemplateFile(OfflineEarningsPopUp.TEMPLATE_PATH), """
                { "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1] },
                    { "type": "OfflineEarningsPopUp" } ] }
                """);
        }
        Sdk = new SdkFixture(content: TestGameContent.Provider(ContentRoot));
        UseClock();
    }

    public string ContentRoot { get; }

    public SdkFixture Sdk { get; }

    /// <summary>Whole seconds since 1970 that the world's wall clock reads.</summary>
    public long NowSeconds { get; set; } = 1_800_000_000;

    public UpgradeManager Manager => UpgradeManager.Instance!;

    public void Write(string relative, string text)
    {
        var path = Path.Combine(ContentRoot, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes the JSON as an upgrade asset and loads it.</summary>
    public UpgradeData Asset(string json)
    {
        string name = "Upgrade" + _assets++;
        Write($"Resources/Upgrades/{name}.json", json);
        return Resources.Load<UpgradeData>("Upgrades/" + name) ?? throw new Xunit.Sdk.XunitException($"{name} did not load");
    }

    /// <summary>Quits the run and starts another on the same save folder and clock.</summary>
    public void Restart()
    {
        Sdk.Restart();
        UseClock();
    }

    public static UpgradeData Data(UpgradeCost? cost = null, UpgradeValue? value = null, UpgradeLevelCap? cap = null, UpgradeDecayData? decay = null)
    {
        var data = new UpgradeData();
        if (cost is not null) data.SetUpgradeCostObject(cost);
        if (value is not null) data.SetUpgradeValueObject(value);
        if (cap is not null) data.SetUpgradeLevelCapObject(cap);
        data.SetDecaySettings(decay);
        return data;
    }

    private void UseClock() => TimeUtils.SetEpochClock(() => NowSeconds * 1000 + 999);

    public void Dispose()
    {
        Sdk.Dispose();
        try { Directory.Delete(ContentRoot, recursive: true); } catch (IOException) { }
    }
}
