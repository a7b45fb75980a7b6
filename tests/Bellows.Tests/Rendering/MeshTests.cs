/*
 * Guards the rules a Mesh keeps around its arrays: index ranges per sub-mesh, refusal of bad
 * indices, a version that rises on change, and arrays that are handed out as copies. Most tests
 * start from the same two-triangle square, change it through one property or method, and read the
 * effect back through another. Normals and cloning are checked the same way, the clone by altering
 * it and looking at its source.
 */
using System.Numerics;
using Bellows.Rendering;

namespace Bellows.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A unit square in the XY plane whose two triangles share the edge between vertices 1 and 2.
    /// Valid indices are therefore 0 to 3.
    /// </summary>
    private static Mesh TwoTriangles() => new()
    {
        vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)],
        triangles = [0, 1, 2, 2, 1, 3],
    };

    [Fact]
    public void Sub_meshes_keep_their_own_index_ranges()
    {
        var mesh = TwoTriangles();
        Assert.Equal(1, mesh.subMeshCount);

        // Writing to index 1 of a mesh with one sub-mesh adds the second; its indices follow the
        // first's in the combined list.
        mesh.SetTriangles([0, 1, 3], 1);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([0, 1, 2, 2, 1, 3, 0, 1, 3], mesh.triangles);

        // Cutting sub-mesh 0 from six indices to three must move the start of sub-mesh 1 from 6 to
        // 3 without changing its contents.
        mesh.SetTriangles([2, 1, 0], 0);
        Assert.Equal(new SubMeshDescriptor(0, 3), mesh.GetSubMesh(0));
        Assert.Equal(new SubMeshDescriptor(3, 3), mesh.GetSubMesh(1));
        Assert.Equal([0, 1, 3], mesh.GetTriangles(1));

        mesh.subMeshCount = 1;
        Assert.Equal([2, 1, 0], mesh.triangles);
    }

    /// <summary>
    /// The cases are a length that is no multiple of three, an index past the four vertices, and a
    /// negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Bad_indices_are_refused(int[] indices)
    {
        var mesh = TwoTriangles();
        int version = mesh.Version;
        Assert.Throws<ArgumentException>(() => mesh.triangles = indices);
        // Validation has to finish before anything is stored, so a refused array leaves both the
        // version and the six old indices in place.
        Assert.Equal(version, mesh.Version);
        Assert.Equal(6, mesh.triangles.Length);
    }

    [Fact]
    public void Changes_bump_the_version_and_arrays_are_copies()
    {
        var mesh = TwoTriangles();
        int v0 = mesh.Version;
        var vertices = mesh.vertices;
        // This edits the caller's copy; the mesh changes once the array is assigned back, which
        // also refreshes its bounds.
        vertices[0] = new Vector3(9f);
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
        Assert.Equal(v0, mesh.Version);

        mesh.vertices = vertices;
        Assert.True(mesh.Version > v0);
        Assert.Equal(new Vector3(9f), mesh.bounds.max);

        int v1 = mesh.Version;
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > v1);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_clockwise_faces()
    {
        var cube = PrimitiveMeshes.Cube();
        var expected = cube.normals;
        // Clearing the normals first ensures the comparison sees computed values and not the ones
        // the cube came with.
        cube.normals = [];
        cube.RecalculateNormals();
        var got = cube.normals;
        for (int i = 0; i < got.Length; i++) MathAssert.Near(expected[i], got[i]);

        // Seen from -Z (a camera looking along +Z) these run clockwise, so the face looks back at it.
        var quad = TwoTriangles();
        quad.RecalculateNormals();
        Assert.All(quad.normals, n => MathAssert.Near(-Vector3.UnitZ, n));
    }

    [Fact]
    public void A_clone_shares_nothing_with_its_source()
    {
        var mesh = TwoTriangles();
        mesh.AddBlendShapeFrame("Flat", 100f, new Vector3[4]);
        var copy = (Mesh)mesh.CloneAsset();

        // Each edit goes to the copy through a different kind of data, so a shared index list,
        // vertex array or blend shape list would show up in the source.
        copy.SetTriangles([0, 1, 3], 1);
        copy.vertices = [new(5, 5, 5), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0)];
        copy.AddBlendShapeFrame("Tall", 100f, new Vector3[4]);

        Assert.Equal(1, mesh.subMeshCount);
        Assert.Equal(Vector3.Zero, mesh.vertices[0]);
        Assert.Equal(1, mesh.blendShapeCount);
        Assert.Equal(2, copy.blendShapeCount);
    }
}
