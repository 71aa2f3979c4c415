using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsTest
{
    [Fact]
    public void FrozenCar_IntoStaticWall_OneContactAtTheFace_AndNeverPushed()
    {
        Ground();
        var wall = Box("wall", new Vector3(0, 1, 10), new Vector3(10, 2, 1));
        var wallRec = wall.GameObject.AddComponent<Recorder>();
        var car = Car("car", Vector3.Zero, new Vector3(0, 0, 10));

        // 1.5 s at 10 units/s: the car's nose (z + 2) passes the wall face at 9.5 after about 0.75 s.
        Host.Frames(90);

        Assert.Equal(1, car.Recorder.CollisionsWith("wall"));
        var hit = car.Recorder.Collisions.First(c => c.Collider.Name == "wall");
        Assert.Same(wall, hit.Collider);
        Assert.Null(hit.Rigidbody);
        Assert.Same(wall.GameObject, hit.GameObject);
        var p = hit.GetContact(0);
        Assert.InRange(p.Point.Z, 9.2f, 9.8f);
        Near(new Vector3(0, 0, -1), p.Normal, 0.05f);

        // The wall hears of it once, with the car's own collider and body.
        Assert.Equal(1, wallRec.CollisionsWith("car-model"));
        var back = wallRec.Collisions.Single(c => c.Collider.Name == "car-model");
        Assert.Same(car.Body, back.Rigidbody);
        Assert.Same(car.Body.GameObject, back.GameObject);
        Near(new Vector3(0, 0, 1), back.GetContact(0).Normal, 0.05f);

        // Driven straight through: exactly where the game put it, never pushed back or sideways.
        var expected = new Vector3(0, 0, 10 * 90 / 60f);
        Near(expected, car.Body.Transform.Position, 1e-3f);
        Near(expected, car.Body.Position, 1e-3f);
        Assert.Equal(Quaternion.Identity, car.Body.Transform.Rotation);
    }

    [Fact]
    public void TwoFrozenCars_HeadOn_EachGetsOneContact_NeitherMoves()
    {
        var a = Car("a", new Vector3(0, 0, -6), new Vector3(0, 0, 5));
        var b = Car("b", new Vector3(0, 0, 6), new Vector3(0, 0, -5));
        Host.Frames(120);

        Assert.Equal(1, a.Recorder.CollisionsWith("b-model"));
        Assert.Equal(1, b.Recorder.CollisionsWith("a-model"));
        var pa = a.Recorder.Collisions.Single().GetContact(0);
        Assert.InRange(pa.Point.Z, -0.5f, 0.5f);
        Assert.True(pa.Normal.Z < -0.9f, $"normal {pa.Normal} should point back at a");
        Assert.Same(b.Body, a.Recorder.Collisions.Single().Rigidbody);
        Near(new Vector3(0, 0, 10), a.Recorder.Collisions.Single().RelativeVelocity * -1, 0.5f);

        Near(new Vector3(0, 0, -6 + 10), a.Body.Transform.Position, 1e-3f);
        Near(new Vector3(0, 0, 6 - 10), b.Body.Transform.Position, 1e-3f);
    }

    [Fact]
    public void KinematicCar_TouchesNoStatics_ButStillMeetsDynamicBodies()
    {
        Box("wall", new Vector3(0, 1, 10), new Vector3(10, 2, 1));
        var crate = Box("crate", new Vector3(0, 0.5f, 4), Vector3.One);
        var crateBody = crate.GameObject.AddComponent<Rigidbody>();
        crateBody.UseGravity = false;
        var car = Car("car", Vector3.Zero, new Vector3(0, 0, 10), kinematic: true);
        Host.Frames(90);

        Assert.Equal(0, car.Recorder.CollisionsWith("wall"));
        // The crate, pushed to the car's speed, may drift off and be met again: each meeting counts.
        Assert.True(car.Recorder.CollisionsWith("crate") >= 1);
        Assert.True(crateBody.Transform.Position.Z > 4.5f, "the kinematic car pushes the crate ahead of it");
    }

    [Fact]
    public void ContactOnce_PerBodyPair_EvenOverSeveralShapesAndWhileResting()
    {
        Ground();
        // A compound body: two boxes side by side, landing flat on two ground triangles at once.
        var root = new GameObject("crate");
        root.Transform.Position = new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        var rec = root.AddComponent<Recorder>();
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("part" + i, root.Transform);
            part.Transform.LocalPosition = new Vector3(i == 0 ? -0.6f : 0.6f, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        var partRecs = new[] { root.Transform.GetChild(0).GameObject.AddComponent<Recorder>(), root.Transform.GetChild(1).GameObject.AddComponent<Recorder>() };
        var groundRec = GameObject.Find("ground")!.AddComponent<Recorder>();

        Host.Seconds(4);

        // The body's object hears it once, and so does the one part whose collider made the first contact.
        Assert.Equal(1, rec.CollisionsWith("ground"));
        Assert.Equal(1, partRecs.Sum(r => r.CollisionsWith("ground")));
        var seen = Assert.Single(groundRec.Collisions);
        Assert.Same(rb, seen.Rigidbody);
        Assert.StartsWith("part", seen.Collider.Name);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    // Jitter hands shape pairs over in the order of its broad phase's hash set, which is seeded afresh in every process
    // and shifts with every object made before: spare boxes far away move the pairs to other slots.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(false, 4)]
    [InlineData(false, 9)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(true, 5)]
    [InlineData(true, 8)]
    public void Body_MeetingAnotherOnTwoCollidersAtOnce_IsReportedWithTheColliderMadeFirst(bool driven, int spares)
    {
        for (int i = 0; i < spares; i++) Box("spare" + i, new Vector3(200 + i * 3, 0, 200), Vector3.One);
        // A long static slab: a frozen body slides sideways into it, a dynamic one drops flat onto it.
        var slab = driven
            ? Box("slab", new Vector3(3, 1, 0), new Vector3(1, 2, 20))
            : Box("slab", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var slabRec = slab.GameObject.AddComponent<Recorder>();
        var root = new GameObject("body");
        root.Transform.Position = driven ? new Vector3(0, 0.5f, 0) : new Vector3(0, 1, 0);
        var rb = root.AddComponent<Rigidbody>();
        if (driven)
        {
            rb.Constraints = RigidbodyConstraints.FreezeAll;
            root.AddComponent<Driver>().Velocity = new Vector3(3, 0, 0);
        }
        var parts = new Recorder[2];
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("part" + i, root.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, i == 0 ? -1.5f : 1.5f);
            part.AddComponent<BoxCollider>();
            parts[i] = part.AddComponent<Recorder>();
        }

        Host.Seconds(2);

        var seen = Assert.Single(slabRec.Collisions);
        Assert.Same(rb, seen.Rigidbody);
        Assert.Equal("part0", seen.Collider.Name);
        Assert.Equal("part0", seen.GetContact(0).OtherCollider.Name);
        Assert.Equal(1, parts[0].CollisionsWith("slab"));
        Assert.Equal(0, parts[1].CollisionsWith("slab"));
        // Both parts did touch in that first step.
        Assert.Contains(Enumerable.Range(0, seen.ContactCount), k => seen.GetContact(k).OtherCollider.Name == "part1");
    }

    [Fact]
    public void BroadPhase_StartsSmall_AndGrowsForACrowdedLot_WhereContactsStillCome()
    {
        Assert.Equal(PhysicsWorld.PairSetSlots, Engine.Physics.BroadPhaseSlots);
        // Overlapping tiles: every neighbour is a candidate pair, far more than the small set holds.
        for (int x = 0; x < 24; x++)
            for (int z = 0; z < 24; z++)
                Box($"tile{x}-{z}", new Vector3(x * 0.8f, -0.5f, z * 0.8f), new Vector3(1.5f, 1, 1.5f));
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(9, 2, 9);
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        var rec = crate.AddComponent<Recorder>();

        Host.Seconds(2);

        Assert.True(Engine.Physics.BroadPhaseSlots > PhysicsWorld.PairSetSlots, $"{Engine.Physics.BroadPhaseSlots} slots");
        Assert.NotEmpty(rec.Collisions);
        Assert.All(rec.Collisions, c => Assert.StartsWith("tile", c.Collider.Name));
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredLayers_GiveNeitherContactsNorTriggers(bool trigger)
    {
        Engine.Physics.LayerCollisions.Ignore(Movable, Wall);
        Assert.True(Zentrel.Engine.Physics.GetIgnoreLayerCollision(Wall, Movable));
        var wall = Box("wall", new Vector3(0, 1, 10), new Vector3(10, 2, 1), Wall, trigger);
        var wallRec = wall.GameObject.AddComponent<Recorder>();
        var car = Car("car", Vector3.Zero, new Vector3(0, 0, 10));
        Host.Frames(120);

        Assert.Empty(car.Recorder.Log);
        Assert.Empty(wallRec.Log);

        // Collide again: the next pass through the wall is reported.
        Zentrel.Engine.Physics.IgnoreLayerCollision(Movable, Wall, false);
        car.Driver.Velocity = new Vector3(0, 0, -10);
        Host.Frames(120);
        Assert.NotEmpty(car.Recorder.Log);
    }

    [Fact]
    public void ReleasedCar_ThrownByImpulseWithSpin_LandsAndRestsOnTheMeshGround()
    {
        Ground();
        var car = Car("car", Vector3.Zero, Vector3.Zero);
        Host.Frames(5);

        // The crash: constraints released, gravity on, thrown with the game's hit force and a spin.
        car.Driver.Enabled = false;
        var rb = car.Body;
        rb.Mass = 40000;
        rb.UseGravity = true;
        rb.AngularDrag = 0;
        rb.Constraints = RigidbodyConstraints.None;
        var hitForce = new Vector3(400000, 30000, 400000);
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        rb.AddForce(new Vector3(dir.X * hitForce.X, hitForce.Y, dir.Z * hitForce.Z) * 1.2f, ForceMode.Impulse);
        rb.AngularVelocity = new Vector3(-15, 0, 15);
        Assert.True(rb.Velocity.Length() > 10, $"thrown at {rb.Velocity}");

        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            Host.Frames();
            lowest = MathF.Min(lowest, car.Recorder.GameObject.GetComponentInChildren<BoxCollider>()!.Bounds.Min.Y);
        }

        Assert.True(lowest > -0.3f, $"sank to {lowest}");
        var bounds = car.Recorder.GameObject.GetComponentInChildren<BoxCollider>()!.Bounds;
        Assert.InRange(bounds.Min.Y, -0.1f, 0.1f);
        Assert.True(rb.Velocity.Length() < 0.1f, $"still moving at {rb.Velocity}");
        Assert.True(car.Body.Transform.Position.X > 2, "thrown along the impulse");
    }

    /// <summary>Keeps nothing of a collision but what it read inside the hook.</summary>
    sealed class HitReader : Component
    {
        public int Hits;
        public float LastZ;
        public string LastOther = "";
        protected override void OnCollisionEnter(Collision collision)
        {
            Hits++;
            LastZ = collision.GetContact(0).Point.Z;
            LastOther = collision.Collider.Name;
        }
    }

    [Fact]
    public void Pooled_collisions_cost_no_collision_objects_and_each_hook_sees_its_own_hit()
    {
        Box("near", new Vector3(0, 1, 5), new Vector3(10, 2, 1));
        Box("far", new Vector3(0, 1, 12), new Vector3(10, 2, 1));
        var car = Car("car", Vector3.Zero, new Vector3(0, 0, 10));
        var reader = car.Body.GameObject.AddComponent<HitReader>();
        // The car's recorder keeps every hit in two lists: grown now, so their growing is not counted against a try.
        car.Recorder.Collisions.Capacity = 256;
        car.Recorder.Log.Capacity = 256;
        // Through both walls and back to the start, over and over: two fresh contacts a run.
        long Runs(bool reuse, int runs)
        {
            Host.Engine.Physics.ReuseCollisionCallbacks = reuse;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < runs; i++)
            {
                car.Body.Transform.Position = Vector3.Zero;
                Host.Frames(100);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Runs(false, 2);
        Runs(true, 2);
        Assert.Equal(8, reader.Hits);
        Assert.Equal("far", reader.LastOther);
        Assert.InRange(reader.LastZ, 11f, 12f); // the far wall's own point, not the near one's left in a reused object

        // Ten hits with a collision (and its points) made for each side, against ten with the pooled ones (the least
        // of three tries each, so a stray allocation elsewhere on the thread does not decide).
        long fresh = Math.Min(Runs(false, 5), Math.Min(Runs(false, 5), Runs(false, 5)));
        long pooled = Math.Min(Runs(true, 5), Math.Min(Runs(true, 5), Runs(true, 5)));
        Assert.Equal(68, reader.Hits);
        Assert.True(fresh - pooled >= 10 * 2 * 100, $"pooled hits saved only {fresh - pooled} bytes ({fresh} made fresh, {pooled} pooled)");
    }
}
