/*
 * Checks that physics components, layers and masks written as JSON reach the running world with
 * the right values. Tests write prefab and scene files into a scratch content folder, create a
 * world from it and load the scene by name. They then inspect the components, run a step, or look
 * for an error in the captured log. Layer names are also tested directly through LayerMask,
 * without content files.
 */
using System.Numerics;
using Bellows.Physics;
using Bellows.Testing;
using static Bellows.Tests.Physics.PhysicsFixture;

namespace Bellows.Tests.Physics;

/// <summary>A behaviour with an authored mask, as a ground-snapping tool keeps one.</summary>
public sealed class MaskHolder : Behaviour
{
    /// <summary>
    /// Private, yet filled from the JSON member of the same name, so renaming the field breaks the
    /// scenes below that use it.
    /// </summary>
    [SerializeField] private LayerMask m_groundLayer = 0;

    public LayerMask Ground => m_groundLayer;
}

/// <summary>Colliders, bodies, layers and masks as content authors write them.</summary>
public sealed class PhysicsContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so files written by one test go to
    /// that instance's own content object, which Dispose releases.
    /// </summary>
    private readonly ScratchContent _content = new("bellows-physics-content");

    [Fact]
    public void An_authored_slot_template_placed_twice_meets_an_authored_checker()
    {
        _content.Write("Resources/Slot.prefab.json", """
            {
              "tag": "IngotSlot",
              "layer": "Water",
              "components": [
                { "type": "BoxCollider", "center": [0, 0.25, 0], "size": [0.5, 0.5, 0.5] },
                { "type": "Rigidbody", "isKinematic": true, "useGravity": false, "constraints": "FreezeRotation|FreezePositionY", "mass": 3 },
                { "type": "ContactProbe" }
              ]
            }
            """);
        // Layers are given in both forms, by name in the template and by number here, and the mask
        // array mixes the two.
        _content.Write("Scenes/Line.scene.json", """
            {
              "objects": [
                { "template": "Slot", "name": "Slot A", "transform": { "position": [0, 0, 0] } },
                { "template": "Slot", "name": "Slot B", "transform": { "position": [5, 0, 0] } },
                {
                  "name": "Checker", "layer": 8,
                  "components": [
                    { "type": "SphereCollider", "isTrigger": true, "radius": 0.75 },
                    { "type": "CapsuleCollider", "enabled": false, "height": 3, "direction": 2 },
                    { "type": "ContactProbe" },
                    { "type": "MaskHolder", "m_groundLayer": ["Default", 8] }
                  ]
                }
              ]
            }
            """);
        using var tw = _content.CreateWorld();
        Assert.NotNull(tw.LoadScene("Line"));

        var slot = GameObject.Find("Slot A")!;
        var box = slot.GetComponent<BoxCollider>()!;
        var body = slot.GetComponent<Rigidbody>()!;
        // "Water" in the template resolves to the built-in layer 4.
        Assert.Equal(4, slot.layer);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), box.size);
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.Equal(3f, body.mass);
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, body.constraints);
        var checker = GameObject.Find("Checker")!;
        Assert.False(checker.GetComponent<CapsuleCollider>()!.enabled);
        Assert.Equal(0.75f, checker.GetComponent<SphereCollider>()!.radius);
        // Entries of the array become bits: "Default" is bit 0 and 8 is bit 8, together 257.
        Assert.Equal((1 << 0) | (1 << 8), checker.GetComponent<MaskHolder>()!.Ground.value);

        tw.Steps();

        // Slot A's box lies around the origin within the checker's 0.75 radius, while Slot B is 5
        // units away and must stay silent.
        Assert.Equal(["TriggerEnter Slot A"], checker.GetComponent<ContactProbe>()!.Changes);
        Assert.Empty(GameObject.Find("Slot B")!.GetComponent<ContactProbe>()!.Log);
        Assert.Equal(2, PhysicsWorld.For(tw.World).Bodies.Count);
        Assert.Equal(3, PhysicsWorld.For(tw.World).Colliders.Count); // the disabled capsule is not in
    }

    [Theory]
    [InlineData("\"layer\": \"Nowhere\"", "there is no layer named \"Nowhere\"")]
    [InlineData("\"layer\": 40", "layer 40 is outside 0 to 31")]
    [InlineData("\"components\": [{ \"type\": \"MaskHolder\", \"m_groundLayer\": [\"Nowhere\"] }]", "m_groundLayer[0]")]
    public void Unknown_layers_are_content_errors(string member, string message)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay literal
        // JSON and the member is pasted in as raw text.
        _content.Write("Scenes/Bad.scene.json", $$"""{ "objects": [ { "name": "Thing", {{member}} } ] }""");
        using var tw = _content.CreateWorld();

        Assert.Null(tw.LoadScene("Bad"));
        Assert.Contains(tw.LogCapture.Entries, e => e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Layer_names_are_built_in_or_defined_per_world()
    {
        using (var tw = new TestWorld())
        {
            Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
            Assert.Equal("UI", LayerMask.LayerToName(5));
            Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
            LayerMask.DefineLayer(8, "Ground");
            Assert.Equal(8, LayerMask.NameToLayer("Ground"));
            // An unknown name adds no bit: 256 for "Ground" plus 1 for "Default" gives 257.
            Assert.Equal((1 << 8) | 1, LayerMask.GetMask("Ground", "Default", "Nowhere"));
            // Reading an index outside 0 to 31 gives an empty string, whereas defining one throws.
            Assert.Equal("", LayerMask.LayerToName(40));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.DefineLayer(32, "Far"));
        }
        using (new TestWorld())
        {
            // The name defined in the previous world must not carry over into a new one.
            Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
        }
    }

    public void Dispose() => _content.Dispose();
}
