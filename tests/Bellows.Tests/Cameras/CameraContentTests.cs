/*
 * Writes a small content folder to the temp directory, loads its scene through a TestWorld and
 * checks that the JSON reached the camera components. One step after loading lets the brain pick
 * Wide and move the real camera, so most checks look at the result on screen and not at the parsed
 * fields. Dispose removes the folder.
 */
using System.Numerics;
using Bellows.Cameras;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Cameras;

public sealed class CameraContentTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each instance keeps runs from sharing files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bellows-camera-content", Guid.NewGuid().ToString("n"));

    [Fact]
    public void Brains_and_virtual_cameras_are_written_in_scenes()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        // The build list is empty, yet Cams loads by name from the Scenes folder.
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": [] }""");
        File.WriteAllText(Path.Combine(_root, "Scenes/Cams.scene.json"), """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [
                { "type": "Camera" },
                { "type": "CameraBrain", "defaultBlend": { "style": "Linear", "time": 0.5 },
                  "customBlends": [ { "from": "Wide", "to": "Close", "blend": { "style": "EaseIn", "time": 1.5 } } ], "ignoreTimeScale": true }
              ] },
              { "name": "Hero", "transform": { "position": [4, 0, 0] } },
              { "name": "Wide", "components": [ { "type": "VirtualCamera", "priority": 10, "lens": { "fieldOfView": 35 },
                  "follow": "#Hero", "followOffset": [0, 5, -10], "lookAt": "#Hero" } ] },
              { "name": "Close", "components": [ { "type": "VirtualCamera", "priority": 0 } ] }
            ] }
            """);
        using var tw = TestContent.CreateWorld(_root);
        Assert.NotNull(tw.LoadScene("Cams"));
        tw.Step();

        var camera = Camera.main!;
        var brain = camera.GetComponent<CameraBrain>()!;
        Assert.Equal("Wide", brain.ActiveVirtualCamera!.name);
        // Hero at (4, 0, 0) plus the follow offset (0, 5, -10).
        Assert.Equal(new Vector3(4f, 5f, -10f), camera.transform.position);
        Assert.Equal(35f, camera.fieldOfView);
        // The lens in the JSON sets only the field of view, so the near plane comes from the
        // defaults.
        Assert.Equal(0.3f, camera.nearClipPlane);
        var close = GameObject.Find("Close")!.GetComponent<VirtualCamera>()!;
        // Close has never been shown; BlendFor works from the two names alone. 1.5 is the custom
        // Wide to Close time, where the default blend would give 0.5.
        Assert.Equal(1.5f, brain.BlendFor(brain.ActiveVirtualCamera, close).time);
        Assert.True(brain.ignoreTimeScale);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
    }
}
