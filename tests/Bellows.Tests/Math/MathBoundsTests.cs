/*
 * Checks the axis-aligned box type: its size and corners, growing, overlap, ray hits, closest
 * point and text form. The cases lean on a cube of size 2 at the origin, which spans -1 to 1 on
 * each axis, so expected values can be worked out by hand.
 */
using System.Numerics;

namespace Bellows.Tests;

public class MathBoundsTests
{
    private static Bounds Box(float x, float y, float z, float size) => new(new Vector3(x, y, z), new Vector3(size));

    [Fact]
    public void Size_min_and_max_stay_consistent()
    {
        var b = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(1f, 2f, 3f), b.extents);
        Assert.Equal(new Vector3(0f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 4f, 6f), b.max);

        // Setting max keeps min and moves the centre instead: on x, (0 + 4) / 2 = 2.
        b.max = new Vector3(4f, 4f, 6f);
        Assert.Equal(new Vector3(0f, 0f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 2f, 3f), b.center);

        b.SetMinMax(new Vector3(-1f), new Vector3(1f));
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2f)), b);

        // The amount is added to the full size, 1 on each side, so a size of 2 becomes 4.
        b.Expand(2f);
        Assert.Equal(new Vector3(4f), b.size);
        Assert.Equal(Vector3.Zero, b.center);
    }

    [Fact]
    public void Encapsulate_grows_only_as_needed()
    {
        var b = Box(0f, 0f, 0f, 2f);
        b.Encapsulate(new Vector3(0.5f, 0.5f, 0.5f));
        Assert.Equal(Box(0f, 0f, 0f, 2f), b);

        b.Encapsulate(new Vector3(3f, -2f, 0f));
        Assert.Equal(new Vector3(-1f, -2f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);

        // This box spans 9 to 11 on z and lies within the current x and y ranges, so max.z is the
        // one value that changes.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 2f)));
        Assert.Equal(new Vector3(-1f, -2f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 11f), b.max);
        Assert.True(b.Contains(new Vector3(3f, 1f, 11f)));
        Assert.False(b.Contains(new Vector3(3.01f, 0f, 0f)));
    }

    /// <summary>
    /// Both cubes reach 1 from their centres, so they touch at a distance of 2 and part at 2.01. A
    /// gap on one axis is enough to separate them, as with 2.1 on y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.5f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1.9f, 1.9f, 1.9f, true)]
    [InlineData(1.9f, 2.1f, 0f, false)]
    [InlineData(0f, 0f, -2.5f, false)]
    public void Intersects_includes_touching_faces(float x, float y, float z, bool expected)
    {
        var a = Box(0f, 0f, 0f, 2f);
        var b = Box(x, y, z, 2f);
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    /// <summary>
    /// Distance is in world units whatever the direction's length: 1 and 10 both give 4. The
    /// diagonal runs from (5, 5) to (1, 1), which is 4 times the root of 2. An origin inside gives
    /// 0, a ray sliding along the face x = -1 still hits, and a zero direction misses.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(-5f, 0f, 0f, 10f, 0f, 0f, true, 4f)]
    [InlineData(-5f, 0f, 0f, -1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-5f, 0.5f, 0f, 1f, 0f, 0f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)]
    [InlineData(5f, 5f, 0f, -1f, -1f, 0f, true, 5.656854f)]
    [InlineData(5f, 5f, 0f, -1f, -0.5f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 4f)]
    [InlineData(-1f, 5f, 0f, 0f, -1f, 0f, true, 4f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, false, 0f)]
    public void IntersectRay_slab_test(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float distance)
    {
        var b = Box(0f, 0f, 0f, 2f);
        bool result = b.IntersectRay(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out float d);
        Assert.Equal(hit, result);
        if (hit)
        {
            MathAssert.Near(distance, d, 1e-4f);
        }
    }

    /// <summary>
    /// Each axis is clamped to -1..1 by itself: (-3, 4, 0.5) becomes (-1, 1, 0.5), with a squared
    /// distance of 4 + 9 = 13.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(-3f, 4f, 0.5f, -1f, 1f, 0.5f)]
    public void ClosestPoint_and_SqrDistance(float px, float py, float pz, float cx, float cy, float cz)
    {
        var b = Box(0f, 0f, 0f, 2f);
        var p = new Vector3(px, py, pz);
        var closest = new Vector3(cx, cy, cz);
        Assert.Equal(closest, b.ClosestPoint(p));
        MathAssert.Near(Vector3.DistanceSquared(p, closest), b.SqrDistance(p), 1e-5f);
    }

    [Fact]
    public void ToString_is_culture_invariant()
    {
        // Extents are half the size, so a box of size 1 prints 0.50.
        Assert.Equal("Center: (1.00, -2.50, 0.00), Extents: (0.50, 0.50, 0.50)", Box(1f, -2.5f, 0f, 1f).ToString());
    }
}
