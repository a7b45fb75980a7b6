/*
 * Pins down when a renderer shares a material and when it owns a copy. Reading material or
 * materials copies what is in the slots and stores the copies there, whereas sharedMaterial and
 * sharedMaterials show the slots as they are. The tests therefore mind the order of reads, since a
 * read of material changes what sharedMaterial returns afterwards. The last test looks at Material
 * alone: named properties, their shortcuts and the copy constructor.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

public class MaterialInstancingTests
{
    private static Material Belt() => new(Material.Scroll) { name = "Belt", color = Color.gray, vectors = { ["speed"] = new Vector4(0f, 1f, 0f, 0f) } };

    [Fact]
    public void The_renderer_material_is_its_own_copy_and_the_shared_one_is_untouched()
    {
        using var tw = new TestWorld();
        var shared = Belt();
        var a = tw.Create<MeshRenderer>("A");
        var b = tw.Create<MeshRenderer>("B");
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // This first read makes the copy and puts it in A's slot, so later reads of material and
        // sharedMaterial both return it.
        var own = a.material;
        own.SetVector("speed", Vector4.Zero);
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), shared.GetVector("speed"));
        Assert.Equal(Color.gray, shared.color);
        Assert.Equal(Material.Scroll, own.shader);
    }

    [Fact]
    public void Replacing_the_shared_material_makes_the_next_copy_from_the_new_one()
    {
        using var tw = new TestWorld();
        var r = tw.Create<MeshRenderer>();
        r.sharedMaterial = Belt();
        var first = r.material;

        var other = new Material(Material.Unlit) { color = Color.blue };
        // Assigning the slot ends the hold of the earlier copy, so the next read of material must
        // copy again, this time from the blue one.
        r.sharedMaterial = other;
        var second = r.material;

        Assert.NotSame(first, second);
        Assert.NotSame(other, second);
        Assert.Equal(Color.blue, second.color);
    }

    [Fact]
    public void Materials_copies_every_slot_and_assigning_them_uses_them_as_given()
    {
        using var tw = new TestWorld();
        var r = tw.Create<SkinnedMeshRenderer>();
        var m0 = Belt();
        var m1 = new Material { name = "Iron" };
        r.sharedMaterials = [m0, m1];

        var copies = r.materials;
        Assert.Equal(2, copies.Length);
        Assert.NotSame(m0, copies[0]);
        Assert.NotSame(m1, copies[1]);
        // Compared slot by slot: a second read must give the copies already made, not a fresh set.
        Assert.Equal(copies, r.materials);

        var hot = new Material { name = "Hot" };
        // The setter takes these as the renderer's own, so reading them back makes no copies. It
        // also sets the slot count, here from 2 to 4.
        r.materials = [hot, hot, hot, hot];
        Assert.Equal(4, r.materialCount);
        Assert.All(r.materials, m => Assert.Same(hot, m));

        // The same in place, without an array: every slot this renderer's own, nothing allocated once sized.
        var cold = new Material { name = "Cold" };
        // This call stays outside the measurement because it may still have to size storage; the
        // two measured calls keep the count at 4.
        r.SetAllMaterials(cold, 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.SetAllMaterials(hot, 4);
        r.SetAllMaterials(cold, 4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, r.materialCount);
        Assert.All(r.materials, m => Assert.Same(cold, m));
        Assert.All(r.sharedMaterials, m => Assert.Same(cold, m));
    }

    [Fact]
    public void A_renderer_without_materials_gets_a_default_copy()
    {
        using var tw = new TestWorld();
        var r = tw.Create<MeshRenderer>();
        // Must come before the read of material, which fills the empty slot.
        Assert.Null(r.sharedMaterial);
        var m = r.material;
        Assert.Same(m, r.sharedMaterial);
        Assert.Equal(Material.Lit, m.shader);
    }

    [Fact]
    public void Instantiated_objects_start_from_the_original_material_and_copy_on_their_own()
    {
        using var tw = new TestWorld();
        var r = tw.Create<MeshRenderer>("Original");
        r.sharedMaterial = Belt();
        // Gives the original a copy of its own before cloning, so the test can tell whether
        // ownership is cloned along with the slot.
        var originalOwn = r.material;

        var clone = EngineObject.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;
        // The clone's slot refers to the same material but does not own it, so the next line's
        // read of material has to make a copy.
        Assert.Same(originalOwn, clone.sharedMaterial);
        Assert.NotSame(originalOwn, clone.material);
    }

    [Fact]
    public void Properties_are_kept_by_name_and_copies_do_not_share_tables()
    {
        var m = new Material();
        m.SetFloat("stripes", 6f);
        // Named entries and shortcuts meet: "_Color" is read back through color and "_MainTex"
        // through mainTexture.
        m.SetColor("_Color", Color.green);
        m.SetColor("_EmissionColor", Color.yellow);
        var tex = new Texture2D(2, 2);
        m.SetTexture("_MainTex", tex);

        Assert.Equal(6f, m.GetFloat("stripes"));
        // A name that was not set reads as 0 instead of throwing; HasProperty is what tells the
        // two apart.
        Assert.Equal(0f, m.GetFloat("missing"));
        Assert.Equal(Color.green, m.color);
        Assert.Equal(Color.yellow, m.GetColor("_EmissionColor"));
        Assert.Same(tex, m.mainTexture);
        Assert.True(m.HasProperty("stripes"));
        Assert.False(m.HasProperty("speed"));
        Assert.True(Belt().HasProperty("speed"));

        var copy = new Material(m);
        // Changing the copy must leave the source at 6, which fails if both refer to one table.
        copy.SetFloat("stripes", 2f);
        Assert.Equal(6f, m.GetFloat("stripes"));
    }
}
