using System.Numerics;
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Demo;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_runs_headless_with_its_camera_lights_effects_and_growing_path_line()
    {
        using var host = new HeadlessHost();
        DemoScene.Build(host.Engine);
        host.Frames(90);
        var world = RenderWorld.For(host.Engine);
        var cam = Camera.Main;
        Assert.NotNull(cam);
        Assert.Equal(2, world.ActiveLights.Count);
        Assert.True(world.ActiveParticleSystems.Count >= 2);
        Assert.True(world.ActiveParticleSystems[^1].ParticleCount > 0);
        // The path line grew one quad a frame from the second frame.
        var line = GameObject.Find("Path Line")!.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.Equal(4 * 89, line.VertexCount);
        // The tweened car drives up towards its space, and shows on the left half of the screen.
        var car = GameObject.Find("Car")!;
        Assert.True(car.Transform.Position.Z > -3.2f);
        Assert.True(cam!.WorldToScreenPoint(car.Transform.Position).X < cam.PixelWidth / 2f);
        // The demo's level screenshot is written headless too (the render target holds the clear colour).
        Assert.True(File.Exists(Path.Combine(host.DataFolder, "ScreenShotDemo.png")));
    }
}
