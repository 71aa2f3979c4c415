using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Physics;

/// <summary>Scene pieces for physics tests: ground, walls, cars as the game builds them, and hook recorders.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected static readonly int Movable = Layers.Define("Movable");
    protected static readonly int MapLayer = Layers.Define("Map");
    protected static readonly int Wall = Layers.Define("Wall");

    /// <summary>A car-game world: bodies grip, so a thrown car skids to a stop within a few car lengths.</summary>
    public const float CarFriction = 0.6f;

    protected PhysicsTest() => Engine.Physics.Friction = CarFriction;

    /// <summary>Records every contact and trigger hook of its object.</summary>
    protected sealed class Recorder : Component
    {
        public readonly List<Collision> Collisions = new();
        public readonly List<string> Log = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            Collisions.Add(collision);
            Log.Add("collide " + collision.Collider.Name);
        }

        protected override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);

        public int CollisionsWith(string name) => Collisions.Count(c => c.Collider.Name == name);
    }

    /// <summary>Moves its object by setting the transform each frame, as driving does after the updates.</summary>
    protected sealed class Driver : Component
    {
        public Vector3 Velocity;
        protected override void LateUpdate() => Transform.Position += Velocity * Time.DeltaTime;
    }

    /// <summary>A flat two-triangle ground of <paramref name="half"/> × 2 units a side, top at y = 0.</summary>
    protected static MeshCollider Ground(float half = 50)
    {
        var go = new GameObject("ground") { Layer = MapLayer };
        var mesh = go.AddComponent<MeshCollider>();
        // Clockwise seen from above: the front faces up.
        mesh.SetMesh(
            new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
            new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    protected static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A vehicle as driving sets it up: the body on the root, the box on a model child on "Movable", every axis frozen.</summary>
    protected static (Rigidbody Body, Recorder Recorder, Driver Driver) Car(string name, Vector3 position, Vector3 velocity, bool kinematic = false)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1000;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        rb.IsKinematic = kinematic;
        var model = new GameObject(name + "-model", root.Transform) { Layer = Movable };
        var box = model.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 4);
        box.Center = new Vector3(0, 0.5f, 0);
        var driver = root.AddComponent<Driver>();
        driver.Velocity = velocity;
        return (rb, root.AddComponent<Recorder>(), driver);
    }

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
    }
}
