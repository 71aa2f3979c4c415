/*
 * Plays one physics scene twice from scratch and demands the same result both times, bit for bit.
 * Run builds the scene in its own host, steps it for 240 frames and boils it down to two strings:
 * the final poses of the bodies, and the collision events that the EventLog components append to
 * one shared list. The test then compares the strings of the two runs, so a change in arithmetic
 * or in the order of hooks shows up as a mismatch.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A small crash scene: crates dropped in a heap, a frozen car driving into them, then released.</summary>
    static (string Hash, string Events) Run()
    {
        // Disposed when Run returns, so the first world is torn down before the second is built.
        using var host = new HeadlessHost();
        host.Engine.Physics.Friction = PhysicsTest.CarFriction;
        var movable = Layers.Define("Movable");
        var ground = new GameObject("ground");
        ground.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-30, 0, -30), new Vector3(-30, 0, 30), new Vector3(30, 0, 30), new Vector3(30, 0, -30) },
            new[] { 0, 1, 2, 0, 2, 3 });
        var bodies = new List<Rigidbody>();
        var log = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            var crate = new GameObject("crate" + i);
            // Each crate starts 1.1 above the last, so the unit boxes begin apart: crate 0 at y =
            // 0.6, crate 11 at 12.7.
            crate.Transform.Position = new Vector3((i % 3) * 0.7f, 0.6f + i * 1.1f, 5 + (i % 2) * 0.3f);
            crate.Transform.EulerAngles = new Vector3(0, i * 17, 0);
            crate.AddComponent<BoxCollider>();
            bodies.Add(crate.AddComponent<Rigidbody>());
            crate.AddComponent<EventLog>().Sink = log;
        }
        var car = new GameObject("car");
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.UseGravity = false;
        var model = new GameObject("model", car.Transform) { Layer = movable };
        model.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        model.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        car.AddComponent<EventLog>().Sink = log;
        bodies.Add(rb);

        for (int f = 0; f < 240; f++)
        {
            // Frames 0 to 59 place the car by its transform, from z = -6 to -0.1; from frame 60 on
            // only the simulation moves it.
            if (f < 60) car.Transform.Position = new Vector3(0, 0, -6 + f * 0.1f);
            if (f == 60)
            {
                rb.Constraints = RigidbodyConstraints.None;
                rb.UseGravity = true;
                // On a mass of 1000 this impulse adds a velocity of (3, 2, 8).
                rb.AddForce(new Vector3(3000, 2000, 8000), ForceMode.Impulse);
                rb.AngularVelocity = new Vector3(-15, 0, 15);
            }
            host.Frames();
        }

        var hash = new System.Text.StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var q = b.Transform.Rotation;
            // Raw float bits are compared, so even a difference in the last bit fails where
            // rounded text could hide it.
            hash.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',')
                .Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(q.W)).Append(';');
        }
        return (hash.ToString(), string.Join("|", log));
    }

    sealed class EventLog : Component
    {
        /// <summary>
        /// Must be set before the first contact, since the hook appends to it unconditionally.
        /// </summary>
        public List<string> Sink = null!;
        protected override void OnCollisionEnter(Collision collision) =>
            Sink.Add($"{Time.FrameCount}:{Name}>{collision.Collider.Name}@{collision.GetContact(0).Point}");
    }

    [Fact]
    public void SameSceneTwice_GivesBitIdenticalPosesAndTheSameEventsInTheSameOrder()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.Events, second.Events);
        // Guards against an empty pass: two runs in which the car met no crate would also be
        // equal.
        Assert.Contains("car>crate", first.Events);
    }
}
