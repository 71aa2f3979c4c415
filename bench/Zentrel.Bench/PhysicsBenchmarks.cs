using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// One frame with exactly one physics step of a busy level: 8 driving cars (frozen bodies moved by their transform
/// every frame), 30 static obstacles, 2 dynamic crates and a mesh ground. The frame around the step costs next to
/// nothing with so few components (see <see cref="FrameBenchmarks"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PhysicsBenchmarks
{
    HeadlessHost host = null!;

    /// <summary>Drives along its lane and back, as a car follows its path.</summary>
    sealed class LaneDriver : Component
    {
        public Vector3 Origin;
        public float Phase;

        protected override void LateUpdate()
        {
            Phase += Time.DeltaTime;
            float z = MathF.Sin(Phase * 0.8f) * 8f;
            float yaw = MathF.Cos(Phase * 0.8f) * 20f;
            Transform.SetPositionAndRotation(Origin + new Vector3(0, 0, z), Mathx.Euler(new Vector3(0, yaw, 0)));
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        int movable = Layers.Define("Movable");
        var ground = new GameObject("ground");
        ground.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-40, 0, -40), new Vector3(-40, 0, 40), new Vector3(40, 0, 40), new Vector3(40, 0, -40) },
            new[] { 0, 1, 2, 0, 2, 3 });
        for (int i = 0; i < 30; i++)
        {
            var wall = new GameObject("wall" + i);
            wall.Transform.Position = new Vector3(-29 + (i % 10) * 6.4f + 2.2f, 0.5f, -20 + (i / 10) * 20);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        }
        for (int i = 0; i < 8; i++)
        {
            var car = new GameObject("car" + i);
            var start = new Vector3(-28 + i * 6.4f, 0, 0);
            car.Transform.Position = start;
            var rb = car.AddComponent<Rigidbody>();
            rb.Mass = 1000;
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeAll;
            var model = new GameObject("model", car.Transform) { Layer = movable };
            var box = model.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 1, 4);
            box.Center = new Vector3(0, 0.5f, 0);
            var d = car.AddComponent<LaneDriver>();
            d.Origin = start;
            d.Phase = i * 0.7f;
        }
        for (int i = 0; i < 2; i++)
        {
            var crate = new GameObject("crate" + i);
            crate.Transform.Position = new Vector3(10 * i - 5, 0.5f, 30);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 50;
        }
        host.Frames(120);
    }

    [Benchmark]
    public void FrameWithOnePhysicsStep_8Cars30Obstacles2Crates() => host.Frames(1);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
