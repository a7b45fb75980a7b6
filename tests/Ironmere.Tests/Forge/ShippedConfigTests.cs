/*
 * Checks the configuration that the shipped content produces, so that a slip in the authored data
 * fails here. The world built by the field initialiser loads that content, and each test then
 * reads the result through the static GenericConfig instance. One test looks for values left
 * unset, the others for records that must agree with one another.
 */
using System.Collections;
using Bellows.Testing;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using VexaGameplay;

namespace Ironmere.Tests.Forge;

public sealed class ShippedConfigTests : IDisposable
{
    private readonly TestWorld _world = ShippedGame.CreateWorld();

    public void Dispose() => _world.Dispose();

    private static ConfigParams Config => GenericConfig<ConfigParams>.Instance ?? throw new Xunit.Sdk.XunitException("ConfigParams did not load");

    [Fact]
    public void Every_record_is_authored_in_full()
    {
        var config = Config;
        Assert.Empty(_world.LogCapture.Errors);
        object[] records =
        [
            config.GeneralData, config.ConveyorData, config.IngotData, config.BlackSmithData,
            config.SoldierData, config.AddBlacksmithButtonData, config.AddIngotButtonData,
            .. config.Ingots,
        ];
        // A key left out of the file leaves its field at zero or empty, which no value here means on purpose.
        foreach (var record in records)
        {
            // GetFields returns public fields only, so a property or a private field added to a
            // record is not covered.
            foreach (var field in record.GetType().GetFields())
            {
                var value = field.GetValue(record);
                // The last arm compares with the default of the field's type, so a 0, a false or a
                // zero vector counts as unset.
                bool unset = value switch
                {
                    null => true,
                    string s => s.Length == 0,
                    ICollection c => c.Count == 0,
                    _ => value.Equals(Activator.CreateInstance(field.FieldType)),
                };
                Assert.False(unset, $"{record.GetType().Name}.{field.Name} is not authored");
            }
        }
    }

    [Fact]
    public void Ingot_kinds_point_at_templates_of_their_own_weapon()
    {
        // A prefab that did not load gives a null kind here, which fails the comparison below with
        // a readable difference.
        var kinds = Config.Ingots.Select(i => (i.name, i.IngotPrefab?.IngotType, i.value > 0)).ToArray();

        Assert.Equal([("Dagger", IngotType.DAGGER, true), ("Hammer", IngotType.HAMMER, true), ("Sword", IngotType.SWORD, true)], kinds);
    }

    [Fact]
    public void Every_hammer_level_keeps_an_ingot_within_the_hit_materials()
    {
        var config = Config;
        int weight = config.IngotData.MaxBlendShapeWeight;
        Assert.NotEmpty(config.BlackSmithData.HitPoints);
        Assert.All(config.IngotData.HitMaterials, Assert.NotNull);
        foreach (int hit in config.BlackSmithData.HitPoints)
        {
            Assert.True(hit > 0, $"a hit of {hit} never finishes an ingot");
            // ceil(weight / hit) hits: every one but the last moves one hit state on from state 0.
            int states = (weight + hit - 1) / hit;
            // With a weight of 100 and 40 points per hit, (100 + 39) / 40 gives 3 hits, so the
            // ingot passes through states 0, 1 and 2 and needs three materials.
            Assert.True(states <= config.IngotData.HitMaterials.Count, $"{hit} points per hit needs {states} hit materials");
        }
    }
}
