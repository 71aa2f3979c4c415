/*
 * Checks what triggers report and what ray queries find while colliders are switched off, moved,
 * resized, re-parented or given new meshes. The tests build scenes from the PhysicsTest helpers,
 * step them with Host.Frames, and compare the Recorder logs or the ray hits with positions worked
 * out by hand. Several queries run straight after a change with no frame between, and that gap is
 * part of what they test. The static queries are written with their full name because plain
 * Physics would mean this test namespace.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Physics;

public sealed class TriggerAndQueryTests : PhysicsTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CarThroughTrigger_EntersAndLeavesExactlyOnce(bool kinematic)
    {
        // The coin spans z 5.5 to 6.5 and the car reaches 2 units either way from its root, so
        // they overlap while the root is between z = 3.5 and 8.5. 120 frames carry it to z = 20,
        // well clear, so the exit is logged too.
        var coin = Box("coin", new Vector3(0, 0.5f, 6), new Vector3(1, 1, 1), trigger: true);
        var coinRec = coin.GameObject.AddComponent<Recorder>();
        var car = Car("car", Vector3.Zero, new Vector3(0, 0, 10), kinematic);
        Host.Frames(120);

        Assert.Equal(new[] { "enter car-model", "exit car-model" }, coinRec.Log);
        Assert.Equal(new[] { "enter coin", "exit coin" }, car.Recorder.Log);
        Assert.Empty(coinRec.Collisions);
        Near(new Vector3(0, 0, 20), car.Body.Transform.Position, 1e-3f);
    }

    [Fact]
    public void TriggerOnObjectMadeInactive_IsGoneForContactsAndRays_AndComesBack()
    {
        var coin = Box("coin", new Vector3(0, 0.5f, 6), Vector3.One, trigger: true);
        var coinRec = coin.GameObject.AddComponent<Recorder>();
        var ray = new Ray(new Vector3(0, 5, 6), -Vector3.UnitY);
        Assert.True(Zentrel.Engine.Physics.Raycast(ray, out _));

        coin.GameObject.SetActive(false);
        // No frame has run since SetActive, so the collider has to leave the world at once.
        Assert.False(Zentrel.Engine.Physics.Raycast(ray, out _));
        Assert.False(coin.Raycast(ray, out _, 100));
        Assert.False(coin.IsInWorld);
        var car = Car("car", Vector3.Zero, new Vector3(0, 0, 10));
        Host.Frames(120);
        Assert.Empty(car.Recorder.Log);

        coin.GameObject.SetActive(true);
        // The car stands at z = 20 after its first pass, so reversing takes it back through the
        // coin to z = 0. The log was still empty, so the pair of events below belongs to this pass
        // alone.
        car.Driver.Velocity = new Vector3(0, 0, -10);
        Host.Frames(120);
        Assert.Equal(new[] { "enter coin", "exit coin" }, car.Recorder.Log);

        coin.Enabled = false;
        Assert.False(Zentrel.Engine.Physics.Raycast(ray, out _));
        coin.Enabled = true;
        Assert.True(Zentrel.Engine.Physics.Raycast(ray, out _));
        GameObject.Destroy(coin.GameObject);
        // The ray is cast only after a frame has run, so the test does not ask for the collider to
        // vanish within the Destroy call itself.
        Host.Frames();
        Assert.False(Zentrel.Engine.Physics.Raycast(ray, out _));
    }

    [Fact]
    public void PreparedPickup_SwitchedOnWhereItNowIs_Collides_AndGoingOffAndOnMakesNothing()
    {
        var coin = Box("coin", new Vector3(0, 0.5f, 6), Vector3.One, trigger: true);
        coin.GameObject.SetActive(false);
        // Preparing must not put the collider into the world; the frame and the IsInWorld check
        // below make sure of that.
        Zentrel.Engine.Physics.PrepareColliders(coin.GameObject);
        Host.Frames();
        Assert.False(coin.IsInWorld);
        // Moved while it waits, as a pooled object is put where it is taken.
        coin.Transform.Position = new Vector3(3, 0.5f, 6);
        coin.GameObject.SetActive(true);
        // Cast before any frame runs: the collider has to come in at the position set while it was
        // off, and the next ray shows that nothing is left at x = 0.
        Assert.True(Zentrel.Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 6), -Vector3.UnitY), out var hit));
        Assert.Same(coin, hit.Collider);
        Assert.False(Zentrel.Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 6), -Vector3.UnitY), out _));
        var car = Car("car", new Vector3(3, 0, 0), new Vector3(0, 0, 10));
        Host.Frames(120);
        Assert.Equal(new[] { "enter coin", "exit coin" }, car.Recorder.Log);

        // The car is already past z = 20 and still driving away, so no trigger hook fires here and
        // adds log strings to the byte count.
        Assert.Equal(0, AllocationProbe.LeastBytes(() =>
        {
            coin.GameObject.SetActive(false);
            Host.Frames();
            coin.GameObject.SetActive(true);
            Host.Frames();
        }, 10));

        // Resized while off: it comes back at its new size.
        coin.GameObject.SetActive(false);
        Host.Frames();
        coin.Size = new Vector3(1, 1, 8);
        coin.GameObject.SetActive(true);
        // At length 8 around z = 6 the coin reaches z = 10, so a ray at 9.5 hits it; at the old
        // length of 1 it ended at 6.5 and the ray would miss.
        Assert.True(Zentrel.Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 9.5f), -Vector3.UnitY), out hit));
        Assert.Same(coin, hit.Collider);
    }

    public static TheoryData<string, float, bool, string?> RayCases => new()
    {
        // mask, max distance, triggers hit, expected nearest
        { "all", float.PositiveInfinity, true, "trigger" },
        { "all", float.PositiveInfinity, false, "near" },
        { "Wall", float.PositiveInfinity, true, "far" },
        { "Default", 2.5f, true, null },      // the trigger sits 3 units away
        { "Default", 3.5f, true, "trigger" },
        { "Map", 100f, true, "ground" },
        { "ignore-raycast-only", 100f, true, null }, // default mask skips "Ignore Raycast"
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void WorldRaycast_HonoursMaskDistanceAndTriggers(string mask, float maxDistance, bool hitTriggers, string? expected)
    {
        Ground();
        Box("trigger", new Vector3(0, 7, 0), new Vector3(2, 2, 2), trigger: true);          // top face at 8
        Box("near", new Vector3(0, 5, 0), new Vector3(2, 2, 2));                           // top face at 6
        Box("far", new Vector3(0, 2, 0), new Vector3(2, 2, 2), Wall);                      // top face at 3
        // This is the first box on the ray's path, so a query that failed to skip its layer would
        // return it instead of the expected collider.
        Box("hidden", new Vector3(0, 9.5f, 0), new Vector3(2, 0.2f, 2), layer: 2);         // on "Ignore Raycast", above all
        Engine.Physics.QueriesHitTriggers = hitTriggers;
        int layerMask = mask switch
        {
            "all" => Zentrel.Engine.Physics.DefaultRaycastLayers,
            "ignore-raycast-only" => Zentrel.Engine.Physics.DefaultRaycastLayers & (1 << 2),
            _ => Layers.GetMask(mask),
        };

        // The direction is 3 long on purpose: distances must still come out in world units. The
        // trigger's top at y = 8 is 11 - 8 = 3 away, not 1.
        bool hit = Zentrel.Engine.Physics.Raycast(new Vector3(0, 11, 0), new Vector3(0, -3, 0), out var h, maxDistance, layerMask);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(h.Collider.Transform, h.Transform);
        float top = expected switch { "trigger" => 8, "near" => 6, "far" => 3, _ => 0 };
        Assert.Equal(11 - top, h.Distance, 3);
        Near(new Vector3(0, top, 0), h.Point, 1e-3f);
        Near(Vector3.UnitY, h.Normal, 1e-3f);
    }

    [Fact]
    public void RaycastAll_ListsEachColliderOnce_NearestFirst()
    {
        // The ray at x = z = 0 falls on the diagonal shared by the two ground triangles, so the
        // ground must be merged into one hit. Expected distances are 4, 7 and 10.
        Ground();
        Box("a", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        Box("b", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        var hits = Zentrel.Engine.Physics.RaycastAll(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 100);
        Assert.Equal(new[] { "a", "b", "ground" }, hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void ColliderRaycast_TestsThatColliderAlone_AtItsCurrentPose()
    {
        // A turned, scaled box, with another box in front of it that a world ray would hit first.
        var box = Box("target", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.EulerAngles = new Vector3(0, 45, 0);
        Box("blocker", new Vector3(5, 0, 0), Vector3.One);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(box.Raycast(ray, out var hit, 100));
        Assert.Same(box, hit.Collider);
        // A unit cube scaled by 2 and turned 45°: its corner points at the origin, √2 from its centre.
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 3);
        // The corner is 10 - 1.414 = 8.586 away, so a limit of 8 stops short of it.
        Assert.False(box.Raycast(ray, out _, 8f));
        Assert.True(Zentrel.Engine.Physics.Raycast(ray, out var first, 100));
        Assert.Equal("blocker", first.Collider.Name);

        // Moved this frame: the next query sees it there.
        box.Transform.Position = new Vector3(20, 0, 0);
        Assert.True(box.Raycast(ray, out hit, 100));
        Assert.Equal(20 - MathF.Sqrt(2), hit.Distance, 3);
        var b = box.Bounds;
        Assert.Equal(20 - MathF.Sqrt(2), b.Min.X, 3);
        // Turning about Y widens the bounds in X and Z but leaves the height at the scaled 2.
        Assert.Equal(2, b.Size.Y, 3);
    }

    [Fact]
    public void ChildColliderMovedOnItsBody_IsFoundAtItsNewPlace()
    {
        // There is no ground in this scene, so a ray that misses the car hits nothing at all. The
        // collider sits on the child, yet the hit must name the body on the root.
        var car = Car("car", Vector3.Zero, Vector3.Zero);
        var model = car.Body.Transform.GetChild(0);
        var down = -Vector3.UnitY;
        Host.Frames(2);
        Assert.True(Zentrel.Engine.Physics.Raycast(new Vector3(0, 5, 0), down, out var hit));
        Assert.Same(car.Body, hit.Rigidbody);

        model.LocalPosition = new Vector3(5, 0, 0);
        Host.Frames(2);
        Assert.False(Zentrel.Engine.Physics.Raycast(new Vector3(0, 5, 0), down, out _));
        Assert.True(Zentrel.Engine.Physics.Raycast(new Vector3(5, 5, 0), down, out hit));
        // The car's box is 1 high from y = 0, so from y = 5 its top is 4 away.
        Assert.Equal(4, hit.Distance, 3);
    }

    [Fact]
    public void MeshBounds_FollowTheObjectItsParentAndANewMesh()
    {
        var parent = new GameObject("lot");
        var ground = Ground(2);
        // The parent is still at the origin without any turn, so attaching the ground does not
        // change where it lies.
        ground.Transform.SetParent(parent.Transform);
        Assert.Equal(new Vector3(4, 0, 4), ground.Bounds.Size);
        ground.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), ground.Bounds.Center);
        // Moving or turning the parent moves the box as well.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(10, 5, 0), ground.Bounds.Center);
        // A quarter turn about Y takes the ground's local offset (10, 0, 0) to (0, 0, -10).
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var turned = ground.Bounds.Center;
        Assert.Equal(0, turned.X, 3);
        Assert.Equal(-10, turned.Z, 3);
        // The bounds must shrink to the new one-unit triangle instead of keeping the old size of
        // 4.
        ground.SetMesh(new[] { Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0) }, new[] { 0, 1, 2 });
        Assert.Equal(1, ground.Bounds.Size.X, 3);
    }

    /// <summary>A lot of 12 × 12 unit cells (288 triangles) on a turned, lifted and mirrored object.</summary>
    static MeshCollider Lot()
    {
        var go = new GameObject("lot") { Layer = MapLayer };
        go.Transform.Position = new Vector3(3, 2, -4);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        // The negative X scale mirrors the mesh, which reverses the triangles' winding in world
        // space; the ray tests still expect the side facing local up to be the front.
        go.Transform.LocalScale = new Vector3(-1.5f, 1, 0.5f);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int z = 0; z <= 12; z++)
            for (int x = 0; x <= 12; x++)
                vertices.Add(new Vector3(x - 6, 0, z - 6));
        for (int z = 0; z < 12; z++)
            for (int x = 0; x < 12; x++)
            {
                // Each row has 13 vertices for 12 cells, so the next row is 13 further on: the
                // first cell uses a = 0, b = 1, c = 13, d = 14. Both triangles run clockwise seen
                // from above, as in Ground.
                int a = z * 13 + x, b = a + 1, c = a + 13, d = c + 1;
                indices.AddRange(new[] { a, c, d, a, d, b });
            }
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, indices);
        return mesh;
    }

    // Aimed at corners and edges the cells share (where only the edge slack catches a ray), cell middles and points
    // beyond the lot, from steep, slanting and axis-straight directions in the lot's own frame.
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0f, true)]
    [InlineData(-3f, 2f, 1f, 4f, 2f, true)]
    [InlineData(2.5f, -1f, -2f, 6f, 1f, true)]
    [InlineData(-6f, -6f, 0f, 3f, 0f, true)]
    [InlineData(6f, 6f, 1f, 2f, -1f, true)]
    [InlineData(1f, 4.5f, 0f, 7f, 0f, true)]
    [InlineData(0.5f, 0.5f, 3f, 1f, 3f, true)]
    [InlineData(6.5f, 0f, 0f, 5f, 0f, false)]
    [InlineData(0f, -7f, 1f, 3f, 0f, false)]
    public void MeshRaycast_FindsEveryCellCornerAndEdge_OfALargeTurnedMesh(float x, float z, float dx, float up, float dz, bool hits)
    {
        var lot = Lot();
        var tr = lot.Transform;
        // Target and origin are given in the lot's frame, with the target on its surface (y = 0)
        // and the origin above it. The lot spans -6 to 6, so x = 6.5 and z = -7 lie outside and
        // must miss.
        var target = tr.TransformPoint(new Vector3(x, 0, z));
        var origin = tr.TransformPoint(new Vector3(x + dx, up, z + dz));
        var ray = new Ray(origin, target - origin);

        Assert.Equal(hits, lot.Raycast(ray, out var hit, 100));
        Assert.Equal(hits, Zentrel.Engine.Physics.Raycast(ray, out var worldHit, 100));
        if (!hits) return;
        Near(target, hit.Point, 1e-3f);
        // The expected normal is the lot's own up direction in world space, which the mirroring
        // must not flip.
        Near(Vector3.Normalize(tr.TransformDirection(-Vector3.UnitY)) * -1, hit.Normal, 1e-3f);
        Assert.Equal(worldHit.Distance, hit.Distance, 3);
        // From behind, the same line passes through.
        Assert.False(lot.Raycast(new Ray(target * 2 - origin, origin - target), out _, 100));
    }

    [Fact]
    public void MeshRaycast_HitsTheFrontOnly_AndRejectsBrokenMeshes()
    {
        var ground = Ground(10);
        Assert.True(ground.Raycast(new Ray(new Vector3(1, 5, 1), -Vector3.UnitY), out var hit, 10));
        Assert.Equal(5, hit.Distance, 3);
        // From below, the ray meets the back of the triangles and must pass.
        Assert.False(ground.Raycast(new Ray(new Vector3(1, -5, 1), Vector3.UnitY), out _, 10));
        Assert.False(ground.Raycast(new Ray(new Vector3(1, 5, 1), -Vector3.UnitY), out _, 4));
        Assert.Equal(new Vector3(20, 0, 20), ground.Bounds.Size);

        // With one vertex the only valid index is 0, so the 1 at position 2 is out of range, and
        // the message has to name both position and value.
        var e = Assert.Throws<ArgumentException>(() => ground.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0, 1 }));
        Assert.Contains("index 2 is 1", e.Message);
        // Two indices do not make a whole triangle, so the count alone must be refused.
        Assert.Throws<ArgumentException>(() => ground.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0 }));
    }
}
