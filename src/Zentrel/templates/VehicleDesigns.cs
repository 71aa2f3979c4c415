using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

/// <summary>
/// Every vehicle model, each a few lines of parts: the 36 catalogue cars (in garage order, one file per garage page)
/// and the vans and the shovel. Cars fit the car kind's 1 × 2 footprint facing +z with a little room to spare; the
/// shades of <see cref="VehicleKit.Paint"/> take the group colour in play.
/// </summary>
internal static partial class VehicleDesigns
{
    static IReadOnlyList<VehicleDesign>? all;

    /// <summary>The cars in catalogue order (ids 0–35), then "VanModel", "Van3Model", "ShovelModel".</summary>
    public static IReadOnlyList<VehicleDesign> All => all ??= Make();

    /// <summary>The catalogue's car names in id order (the model of car i is "CarModel_" + name).</summary>
    public static readonly string[] CarNames =
    {
        "Compact", "Hatchback", "Sedan", "Wagon", "Taxi", "Pickup", "Minivan", "Jeep", "Coupe",
        "Roadster", "Muscle", "Rally", "Cabrio", "Limousine", "Buggy", "Police", "Ambulance", "FireTruck",
        "Racer", "Supercar", "Hotrod", "Vintage", "Beetle", "Microcar", "MonsterTruck", "IceCream", "Tuktuk",
        "Rocket", "Hover", "Tank", "Bulldozer", "GolfCart", "Tractor", "Bus", "Kart", "Camper",
    };

    static IReadOnlyList<VehicleDesign> Make()
    {
        var list = new List<VehicleDesign>();
        AddEveryday(list);
        AddSport(list);
        AddFun(list);
        AddSpecial(list);
        AddWorkers(list);
        return list;
    }

    static VehicleDesign Car(string name, Color paint, Action<VehicleKit> build, float garageScale = 0f, VehicleEffect? idle = null, VehicleEffect? move = null) =>
        new("CarModel_" + name, VehicleTemplates.Car, paint, build) { GarageScale = garageScale, Idle = idle, Move = move };

    // ---- Parts several cars share ----

    /// <summary>The three-box saloon body most town cars start from.</summary>
    static Hull SedanBody(VehicleKit k, float roof = 0.76f)
    {
        k.InPaint().Shell(0.42f, 0.07f, Paint, -0.95f, 0.13f, 0.95f, 0.13f, 0.97f, 0.3f, 0.9f, 0.41f, 0.3f, 0.46f, -0.6f, 0.47f, -0.92f, 0.44f, -0.97f, 0.3f);
        var cab = k.Cabin(0.45f, roof, 0.39f, -0.6f, 0.3f, 0.33f, -0.42f, 0.1f, Paint);
        k.InTrim().Windows(cab, 2);
        TownCarDetails(k, 0.55f, -0.58f);
        return cab;
    }

    /// <summary>Wheels, bumpers, grille, lights and mirrors of an ordinary car.</summary>
    static void TownCarDetails(VehicleKit k, float frontAxle, float rearAxle, float mirrorZ = 0.3f)
    {
        k.Wheels(frontAxle, rearAxle);
        k.Bumper(0.955f, 0.18f, 0.41f);
        k.Bumper(-0.955f, 0.18f, 0.41f);
        k.InTrim().EndDecal(-0.15f, 0.15f, 0.25f, 0.33f, 0.972f, 1, Dark);
        k.LightSet(0.95f, 0.955f, 0.34f, 0.27f);
        k.Mirrors(mirrorZ, 0.5f, 0.43f);
    }
}
