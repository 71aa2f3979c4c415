/*
 * Checks the rotation conventions, transforms, object lookups, scene loading and layers of the
 * engine's object model. The rotation tests call the maths helpers directly and compare vectors
 * within a small tolerance, which pins the axis directions the transform test builds on. The
 * others set up small hierarchies and read the result at once: no test here runs a frame, so
 * activation, reparenting and scene changes have to take effect within the call itself.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Scene;

public sealed class SceneObjectTests : EngineTest
{
    /// <summary>
    /// Has no behaviour; it only gives lookups and activation checks a component type to find.
    /// </summary>
    sealed class Marker : Component { }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // +90° yaw takes +x to −z
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]  // and +z to +x
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // pitch tips the nose down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]  // roll
    public void Euler_RotatesAxesAsTheWorldConventionSays(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var r = Vector3.Transform(new Vector3(vx, vy, vz), Mathx.Euler(ex, ey, ez));
        Assert.True(Vector3.Distance(new Vector3(rx, ry, rz), r) < 1e-5f, r.ToString());
    }

    /// <summary>
    /// Rotations are compared, not the angles, because different triples can describe the same
    /// rotation: a pitch of -45 may come back as 315 and still be right.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 270f, 5f)]
    [InlineData(80f, 359f, 181f)]
    [InlineData(0f, 45f, 0f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        Assert.True(Mathx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Transform_WorldAndLocal_AgreeThroughAParent()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then position: local (1, 0, 0) doubles to (2, 0, 0), the 90° yaw
        // turns it to (0, 0, -2), and the parent's position makes it (10, 0, -2).
        Assert.True(Vector3.Distance(new Vector3(10, 0, -2), child.Transform.Position) < 1e-4f);
        // The same way backwards: (10, 4, 0) less the parent's position is (0, 4, 0), yaw leaves y
        // alone, and halving gives a local (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), child.Transform.LocalPosition) < 1e-4f);
        Assert.True(Vector3.Distance(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition)) < 1e-4f);

        // To look the same without its parent, the child must take over the parent's scale, so its
        // local scale goes from 1 to 2.
        child.Transform.SetParent(null, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(10, 4, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 2), child.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void LookRotation_TakesForwardToTheDirection_KeepingUpUp()
    {
        // Halfway between +z and +x, which under the yaw convention is a turn of 45°. Being
        // horizontal, it lets up stay exactly up.
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        var q = Mathx.LookRotation(dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        Assert.Equal(45f, Mathx.ToEuler(q).Y, 3);
    }

    [Fact]
    public void ComponentLookups_HonourInactiveObjects()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", a.Transform);
        b.AddComponent<Marker>();
        // Only a is switched off, so b is inactive through its parent while its own flag stays on.
        // Lookups must judge the whole chain, not b's flag alone.
        a.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Empty(GameObject.FindObjectsOfType<Marker>());
        Assert.Single(GameObject.FindObjectsOfType<Marker>(includeInactive: true));
        Assert.Null(GameObject.Find("b"));
        Assert.Same(b, GameObject.Find("b", includeInactive: true));
        // A path lookup through the transform reaches inactive children without being asked to,
        // unlike the search by name above.
        Assert.Same(b, root.Transform.Find("a/b")!.GameObject);
        // The search upwards begins at the object itself, so b finds its own component.
        Assert.Same(b.GetComponent<Marker>(), b.GetComponentInParent<Marker>());
    }

    [Fact]
    public void SceneLoad_DestroysObjects_ExceptSurvivors()
    {
        Engine.Scenes.Register("one", _ => new GameObject("fromOne"));
        Engine.Scenes.Register("two", _ => new GameObject("fromTwo"));
        Engine.Scenes.Load("one");
        // Made while scene "one" is active, so only the DontDestroyOnLoad call sets it apart from
        // the objects that go when "two" loads.
        var keeper = new GameObject("keeper");
        keeper.DontDestroyOnLoad();
        // Held before the switch, as a destroyed object can no longer be looked up but its
        // IsDestroyed can still be read.
        var loser = GameObject.Find("fromOne")!;

        Engine.Scenes.Load("two");
        Assert.True(loser.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("fromTwo"));
        Assert.Equal("two", Engine.Scenes.ActiveScene.Name);

        Engine.Scenes.Unload("two");
        Assert.Null(GameObject.Find("fromTwo"));
    }

    [Fact]
    public void Reparenting_UnderAnInactiveParent_DisablesTheObject()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("go");
        // The component itself is not switched here; IsActiveAndEnabled follows the chain of
        // parents and turns true again once the object has none.
        var m = go.AddComponent<Marker>();
        go.Transform.SetParent(hidden.Transform);
        Assert.False(m.IsActiveAndEnabled);
        go.Transform.SetParent(null);
        Assert.True(m.IsActiveAndEnabled);
    }

    [Fact]
    public void Layers_DefineOnce_AndMasksCombine()
    {
        int movable = Layers.Define("TestMovable");
        Assert.Equal(movable, Layers.Define("TestMovable"));
        int start = Layers.Define("TestStartPoint");
        // A layer's number is its bit position, so layers 8 and 9 would give 256 | 512 = 768. A
        // name that was not defined adds no bit and raises no error.
        Assert.Equal((1 << movable) | (1 << start), Layers.GetMask("TestMovable", "TestStartPoint", "Unknown"));
        Assert.Equal("TestMovable", Layers.LayerToName(movable));
    }
}
