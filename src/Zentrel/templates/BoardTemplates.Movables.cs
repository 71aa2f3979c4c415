using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    /// <summary>The movable roots content names (movables/*.json): the vehicle component on a rigid body; the model is added at set-up.</summary>
    public static readonly string[] MovableRoots = { "VehicleCar", "VehicleVan", "VehicleShovel" };

    static void RegisterMovables(TemplateStore t)
    {
        foreach (var name in MovableRoots)
        {
            t.Register(name, go =>
            {
                var rb = go.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.Mass = MovableController.CrashMass;
                rb.Constraints = RigidbodyConstraints.FreezeAll;
                go.AddComponent<MovableController>();
            });
        }
    }
}
