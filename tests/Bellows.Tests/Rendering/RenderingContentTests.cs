/*
 * Runs rendering content through the real loading path and checks the objects that come out. One
 * test loads the Sandbox scene and inspects its camera, light, meshes and materials; the others
 * write a small mesh file into a scratch content folder, open a world on it and load the mesh by
 * path. The scratch folder belongs to the test instance and is released in Dispose.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

/// <summary>Rendering components and assets as content authors write them.</summary>
public sealed class RenderingContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a mesh file written by one test is not left
    /// for another.
    /// </summary>
    private readonly ScratchContent _content = new("bellows-render-content");

    [Fact]
    public void The_sandbox_scene_wires_its_camera_light_and_renderers()
    {
        using var tw = TestContent.CreateWorld();
        Assert.NotNull(tw.LoadScene("Sandbox"));
        var registry = RenderRegistry.For(tw.World);

        var camera = Assert.IsType<Camera>(Camera.main);
        Assert.Equal(50f, camera.fieldOfView);
        Assert.Equal(LightType.Directional, registry.MainLight?.type);
        Assert.Equal(5, registry.Renderers.Count);

        // Builtin paths give one shared mesh per world; inline materials are each their own.
        var cube = GameObject.Find("Cube")!.GetComponent<MeshFilter>()!.sharedMesh;
        var belt = GameObject.Find("Belt")!.GetComponent<MeshRenderer>()!;
        // Same instance, not just equal data: the cube and the belt name the same builtin path.
        Assert.Same(cube, belt.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(Material.Scroll, belt.sharedMaterial!.shader);
        Assert.Equal(new Vector4(0f, 0.08f, 0f, 0f), belt.sharedMaterial.GetVector("speed"));

        foreach (var name in new[] { "Cube", "Sphere", "Cylinder" })
        {
            Assert.True(GameObject.Find(name)!.GetComponent<MeshRenderer>()!.isVisible, $"{name} is outside the camera's view");
        }
    }

    [Fact]
    public void An_authored_mesh_gets_normals_bounds_and_one_sub_mesh_when_loaded()
    {
        // The file gives positions and indices only. The edges (0, 1, 0) and (1, 0, 0) cross to
        // (0, 0, -1), hence the -Z normals, and the flat triangle has a box with no depth.
        _content.Write("Resources/Meshes/Tri.json", """
            { "$type": "Mesh", "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2] }
            """);
        using var tw = _content.CreateWorld();

        var mesh = Resources.Load<Mesh>("Meshes/Tri");
        Assert.NotNull(mesh);
        Assert.Equal(1, mesh.subMeshCount);
        Assert.All(mesh.normals, n => MathAssert.Near(-Vector3.UnitZ, n));
        MathAssert.Near(new Vector3(1f, 1f, 0f), mesh.bounds.size);
    }

    [Fact]
    public void An_authored_mesh_with_an_index_past_its_vertices_is_refused_with_its_name()
    {
        // Three vertices allow indices 0 to 2. The 3 is the third entry of the list, which the
        // message reports as position 2, counted from zero.
        _content.Write("Resources/Meshes/Broken.json", """
            { "$type": "Mesh", "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 3] }
            """);
        using var tw = _content.CreateWorld();

        // A bad mesh comes back as null with one logged error instead of an exception, so the log
        // is where an author learns which asset and index failed.
        Assert.Null(Resources.Load<Mesh>("Meshes/Broken"));
        var error = Assert.Single(tw.LogCapture.Errors);
        Assert.Contains("Resources/Meshes/Broken", error.Message);
        Assert.Contains("index 3 at 2 is outside the 3 vertices", error.Message);
    }

    public void Dispose() => _content.Dispose();
}
