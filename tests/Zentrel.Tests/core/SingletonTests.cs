/*
 * Checks the life of a Singleton<T>: the first read of Instance finds a placed component or
 * creates a named object, later reads return the same one, and destroying it ends it for that
 * engine. Each test runs in its own HeadlessHost, and small service types stand in for real ones.
 */
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Core;

public sealed class ProbeService : Singleton<ProbeService>
{
    /// <summary>
    /// Counts Awake calls, so a second creation or a repeated wake-up would show.
    /// </summary>
    public int Awoken;
    protected override void Awake() => Awoken++;
}

public sealed class PlacedService : Singleton<PlacedService>;

public sealed class DoomedService : Singleton<DoomedService>;

public class SingletonTests
{
    [Fact]
    public void Instance_makes_one_named_object_that_survives_scene_changes()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => { });
        host.Engine.Scenes.Load("A");

        var first = ProbeService.Instance!;
        Assert.Equal("Zentrel.Tests.Core.ProbeService (Singleton)", first.Name);
        Assert.Same(first, ProbeService.Instance);
        Assert.Equal(1, first.Awoken);

        // Loading the scene again and running a frame would remove an object that belonged to it.
        host.Engine.Scenes.Load("A");
        host.Frames(1);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, ProbeService.Instance);
    }

    [Fact]
    public void Instance_finds_a_placed_inactive_component_and_does_not_mark_it()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ =>
        {
            var go = new GameObject("placed");
            go.AddComponent<PlacedService>();
            go.SetActive(false);
        });
        host.Engine.Scenes.Load("A");

        var found = PlacedService.Instance!;
        // The name without the "(Singleton)" ending and the unchanged scene show that the placed
        // object was used as it was, even though inactive.
        Assert.Equal("placed", found.Name);
        Assert.Equal("A", found.GameObject.Scene.Name);
    }

    [Fact]
    public void After_destruction_Instance_yields_nothing_and_creates_nothing()
    {
        using var host = new HeadlessHost();
        var s = DoomedService.Instance!;
        GameObject.Destroy(s.GameObject);
        // Destruction is complete only after a frame has run.
        host.Frames(1);
        Assert.Null(DoomedService.Instance);
        // Reading Instance above must not have made a replacement, so inactive objects are
        // searched too.
        Assert.Empty(GameObject.FindObjectsOfType<DoomedService>(includeInactive: true));
    }

    [Fact]
    public void A_new_engine_gets_its_own_instance()
    {
        ProbeService old;
        using (var host = new HeadlessHost()) old = ProbeService.Instance!;
        using var next = new HeadlessHost();
        // The old reference outlives its engine, but the new engine must not return it.
        Assert.NotSame(old, ProbeService.Instance);
    }
}
