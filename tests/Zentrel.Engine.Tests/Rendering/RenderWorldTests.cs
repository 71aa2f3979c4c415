/*
 * Checks that RenderWorld lists the active renderers in the order they were last switched on,
 * however the component, its object or a parent is toggled.
 */
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Rendering;

public class RenderWorldTests
{
    static MeshRenderer Renderer(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        go.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        return go.AddComponent<MeshRenderer>();
    }

    static string Listed(HeadlessHost host) => string.Join(" ", RenderWorld.For(host.Engine).ActiveRenderers.Select(r => r.Name));

    [Fact]
    public void The_world_lists_each_enabled_renderer_once_in_the_order_they_came_on()
    {
        using var host = new HeadlessHost();
        var group = new GameObject("Group");
        var a = Renderer("a");
        var b = Renderer("b", group);
        var c = Renderer("c", group);
        var d = Renderer("d");
        Assert.Equal("a b c d", Listed(host));

        // The object, the component and a parent switched off and on again, some of them twice over.
        b.GameObject.SetActive(false);
        Assert.Equal("a c d", Listed(host));
        // Switching off twice must not upset the list, and coming back on puts the renderer at the
        // end.
        a.Enabled = false;
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal("c d a", Listed(host));
        group.SetActive(false);
        b.GameObject.SetActive(true); // its parent is still off
        Assert.Equal("d a", Listed(host));
        // Both b and c come back with their parent, after d and a, which stayed on.
        group.SetActive(true);
        Assert.Equal("d a b c", Listed(host));
        c.Enabled = false;
        c.GameObject.SetActive(false);
        // The component is enabled but its object is still off, so c has to wait for SetActive.
        c.Enabled = true;
        Assert.Equal("d a b", Listed(host));
        c.GameObject.SetActive(true);
        Assert.Equal("d a b c", Listed(host));

        GameObject.Destroy(d.GameObject);
        // Destroy takes effect by the end of the frame.
        host.Frames(1);
        Assert.Equal("a b c", Listed(host));
    }
}
