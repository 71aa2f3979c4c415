using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

public static partial class BoardTemplates
{
    /// <summary>
    /// Stand-in models under every vehicle model name the content uses (the 36 catalogue cars, the vans, the shovel)
    /// that no vehicle template has registered yet: a plain rounded car with a "maincolor" body and a box collider, so
    /// the board can be spawned and looked at before the real models exist. The vehicle templates replace them by
    /// registering under the same names (a later registration wins; these never overwrite one).
    /// </summary>
    public static void RegisterVehicleStandIns(GameEngine engine)
    {
        var t = engine.Templates;
        var names = new List<string>();
        for (int i = 0; i < 36; i++) names.Add("CarModel_" + StandInCarNames[i]);
        names.Add("VanModel");
        names.Add("Van3Model");
        names.Add("ShovelModel");
        foreach (var name in names)
        {
            if (t.Contains(name)) continue;
            bool van = name.StartsWith("Van", StringComparison.Ordinal), shovel = name == "ShovelModel";
            float width = van || shovel ? 1.15f : 0.95f, length = van ? 2.5f : shovel ? 2.3f : 1.9f;
            t.Register(name, go => BuildStandIn(go, width, length, shovel));
        }
    }

    static readonly string[] StandInCarNames =
    {
        "Compact", "Hatchback", "Sedan", "Wagon", "Taxi", "Pickup", "Minivan", "Jeep", "Coupe",
        "Roadster", "Muscle", "Rally", "Cabrio", "Limousine", "Buggy", "Police", "Ambulance", "FireTruck",
        "Racer", "Supercar", "Hotrod", "Vintage", "Beetle", "Microcar", "MonsterTruck", "IceCream", "Tuktuk",
        "Rocket", "Hover", "Tank", "Bulldozer", "GolfCart", "Tractor", "Bus", "Kart", "Camper",
    };

    static void BuildStandIn(GameObject go, float width, float length, bool shovel)
    {
        var body = new GameObject("Body", go.Transform);
        body.AddComponent<MeshFilter>().SharedMesh = CachedMesh("StandIn" + width + "x" + length + shovel, () =>
        {
            var b = new MeshBuilder();
            b.SubMesh = 0;
            b.BeveledBox(new Vector3(0, 0.38f, 0), new Vector3(width, 0.42f, length), 0.14f, Color.White);
            b.BeveledBox(new Vector3(0, 0.72f, -length * 0.08f), new Vector3(width * 0.8f, 0.34f, length * 0.5f), 0.12f, Color.White);
            b.SubMesh = 1;
            b.BeveledBox(new Vector3(0, 0.73f, -length * 0.08f), new Vector3(width * 0.84f, 0.22f, length * 0.36f), 0.05f, Palette.Glass);
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    b.At(new Vector3(sx * width * 0.46f, 0.22f, sz * length * 0.3f), new Vector3(0, 0, 90));
                    b.Cylinder(new Vector3(0, -0.09f, 0), 0.22f, 0.18f, 8, Palette.Tyre, Palette.Silver);
                }
            b.ResetTransform();
            b.Box(new Vector3(-width * 0.3f, 0.42f, length * 0.5f), new Vector3(0.2f, 0.1f, 0.04f), Palette.Cream);
            b.Box(new Vector3(width * 0.3f, 0.42f, length * 0.5f), new Vector3(0.2f, 0.1f, 0.04f), Palette.Cream);
            if (shovel)
            {
                b.Box(new Vector3(0, 0.3f, length * 0.5f + 0.25f), new Vector3(width * 1.05f, 0.4f, 0.12f), Palette.Metal);
                b.Box(new Vector3(0, 0.95f, 0), new Vector3(0.08f, 0.4f, 0.08f), Palette.Yellow);
            }
            return b;
        });
        var r = body.AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { new Material("Body_maincolor"), VertexMaterial };
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        box.Size = new Vector3(width, 0.9f, length);
    }
}
