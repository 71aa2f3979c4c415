/*
 * Describes the everyday cars as recipes and appends them to a design list. Each recipe is a
 * lambda that receives a kit and builds the car from the body shell outwards: cabin, windows, then
 * wheels, bumpers, lights and other details. Positions are plain numbers with x across, y up and z
 * along the car, the front being positive. Parts do not adjust to one another, so a change to a
 * shell or cabin means checking whatever sits on it. Sedan and Taxi share SedanBody, while Wagon
 * and Minivan share TownCarDetails.
 */
using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

// Garage page 0 (bought with coins): the everyday cars.
internal static partial class VehicleDesigns
{
    static void AddEveryday(List<VehicleDesign> list)
    {
        // Compact: short and tall, a friendly bubble of a cabin.
        list.Add(Car("Compact", Palette.Red, k =>
        {
            // The numbers after Paint are pairs of z and height that trace the side outline: along
            // the floor to the front, up the nose, back over the top and down the tail. Keep them
            // in pairs and in order round the outline.
            k.InPaint().Shell(0.42f, 0.08f, Paint, -0.84f, 0.13f, 0.84f, 0.13f, 0.88f, 0.3f, 0.8f, 0.43f, -0.78f, 0.45f, -0.88f, 0.32f);
            // Windows needs the value returned here, so the cabin comes first. The windscreen
            // leans from z = 0.32 at the base to 0.02 at the roof, while the rear leans only from
            // -0.74 to -0.64.
            var cab = k.Cabin(0.44f, 0.8f, 0.39f, -0.74f, 0.32f, 0.33f, -0.64f, 0.02f, Paint);
            k.InTrim().Windows(cab, 2);
            k.Wheels(0.52f, -0.52f);
            k.Bumper(0.87f, 0.19f, 0.4f);
            k.Bumper(-0.87f, 0.19f, 0.4f);
            k.Lights(0.865f, 0.34f, 0.26f, HeadLight, 0.13f, 0.09f);
            k.Lights(-0.87f, 0.36f, 0.28f, TailLight, 0.1f, 0.08f);
            k.Mirrors(0.3f, 0.5f, 0.42f);
        }));

        // Hatchback: the cabin runs to a steep tail with a roof spoiler.
        list.Add(Car("Hatchback", Palette.Yellow, k =>
        {
            k.InPaint().Shell(0.42f, 0.07f, Paint, -0.9f, 0.13f, 0.9f, 0.13f, 0.93f, 0.3f, 0.84f, 0.42f, 0.2f, 0.47f, -0.88f, 0.47f, -0.93f, 0.3f);
            var cab = k.Cabin(0.46f, 0.8f, 0.39f, -0.88f, 0.2f, 0.34f, -0.82f, -0.1f, Paint);
            k.InTrim().Windows(cab, 2);
            // The spoiler spans z = -0.85 to -0.71, so it reaches 0.03 behind the roof's rear edge
            // at -0.82.
            k.InPaint().Box(new Vector3(0, 0.815f, -0.78f), new Vector3(0.64f, 0.035f, 0.14f), PaintShade, 0.012f);
            k.Wheels(0.56f, -0.58f);
            k.Bumper(0.92f, 0.18f, 0.41f);
            k.Bumper(-0.92f, 0.18f, 0.41f);
            k.LightSet(0.915f, 0.92f, 0.34f, 0.27f, 0.4f);
            k.Mirrors(0.2f, 0.5f, 0.43f);
        }));

        // Sedan: three boxes, hood, cabin and boot.
        list.Add(Car("Sedan", Palette.Blue, k => SedanBody(k)));

        // Wagon: the roof runs all the way back, with roof rails.
        list.Add(Car("Wagon", Palette.Green, k =>
        {
            k.InPaint().Shell(0.42f, 0.07f, Paint, -0.95f, 0.13f, 0.95f, 0.13f, 0.97f, 0.3f, 0.9f, 0.41f, 0.3f, 0.46f, -0.93f, 0.47f, -0.97f, 0.3f);
            var cab = k.Cabin(0.45f, 0.78f, 0.39f, -0.93f, 0.3f, 0.35f, -0.9f, 0.08f, Paint);
            k.InTrim().Windows(cab, 3);
            // The rails are centred at 0.8 and 0.04 high, so they stand on the roof at 0.78; raise
            // both together.
            k.InTrim().PairBox(new Vector3(0.27f, 0.8f, -0.42f), new Vector3(0.04f, 0.04f, 0.86f), Chrome);
            TownCarDetails(k, 0.55f, -0.6f);
        }));

        // Taxi: a saloon with its roof sign and a checker band.
        list.Add(Car("Taxi", Palette.Yellow, k =>
        {
            SedanBody(k);
            k.InTrim().Box(new Vector3(0, 0.775f, -0.16f), new Vector3(0.42f, 0.03f, 0.18f), Dark);
            // The sign's lower edge, 0.785, dips just under the top of its dark base at 0.79, so
            // no gap shows.
            k.InGlow().Box(new Vector3(0, 0.83f, -0.16f), new Vector3(0.34f, 0.09f, 0.12f), Palette.Cream, 0.02f);
            k.InTrim().SideDecal(-0.8f, 0.8f, 0.33f, 0.39f, White, 0.422f);
            // Stepping by two darkens every second 0.2 slot of the white band: -0.8 to -0.6, -0.4
            // to -0.2, 0 to 0.2 and 0.4 to 0.6. The offset of 0.424 against the band's 0.422 keeps
            // the squares in front of it.
            for (int i = 0; i < 8; i += 2) k.SideDecal(-0.8f + i * 0.2f, -0.6f + i * 0.2f, 0.33f, 0.39f, Dark, 0.424f);
        }));

        // Pickup: a short cab and an open bed.
        list.Add(Car("Pickup", Palette.Orange, k =>
        {
            k.InPaint().Shell(0.42f, 0.06f, Paint, -0.95f, 0.14f, 0.95f, 0.14f, 0.97f, 0.31f, 0.9f, 0.44f, -0.95f, 0.45f, -0.97f, 0.31f);
            var cab = k.Cabin(0.44f, 0.82f, 0.39f, -0.22f, 0.4f, 0.34f, -0.18f, 0.16f, Paint);
            k.InTrim().Windows(cab, 1);
            // The bed is not hollow: this dark decal lies 0.002 above the deck's highest point,
            // 0.45, and the walls and tailgate stand around it from 0.45 to 0.61.
            k.TopDecal(-0.36f, 0.36f, -0.9f, -0.27f, 0.452f, Interior);
            // The side walls run from z = -0.96 to -0.22, where they meet the back of the cab.
            k.InPaint().PairBox(new Vector3(0.39f, 0.53f, -0.59f), new Vector3(0.06f, 0.16f, 0.74f), Paint, 0.015f);
            k.Box(new Vector3(0, 0.53f, -0.93f), new Vector3(0.84f, 0.16f, 0.05f), PaintShade, 0.015f);
            k.InTrim().Box(new Vector3(0, 0.5f, -0.5f), new Vector3(0.5f, 0.08f, 0.3f), Palette.Wood, 0.02f);
            k.Wheels(0.58f, -0.6f, radius: 0.19f);
            k.Bumper(0.955f, 0.19f, 0.42f, 0.1f);
            k.Bumper(-0.96f, 0.19f, 0.42f, 0.1f, color: Dark);
            k.LightSet(0.95f, 0.955f, 0.36f, 0.27f, 0.5f);
            k.Mirrors(0.36f, 0.55f, 0.43f);
        }));

        // Minivan: one tall box with a long sloping windscreen.
        list.Add(Car("Minivan", Palette.Teal, k =>
        {
            k.InPaint().Shell(0.43f, 0.08f, Paint, -0.93f, 0.13f, 0.93f, 0.13f, 0.96f, 0.3f, 0.86f, 0.44f, -0.93f, 0.46f, -0.96f, 0.3f);
            var cab = k.Cabin(0.45f, 0.94f, 0.41f, -0.92f, 0.58f, 0.37f, -0.88f, 0.18f, Paint);
            k.InTrim().Windows(cab, 3, 0.09f);
            // A thin door line, set at 0.432 to clear the shell's side at 0.43.
            k.SideDecal(-0.1f, -0.08f, 0.2f, 0.44f, Dark, 0.432f);
            TownCarDetails(k, 0.58f, -0.6f, 0.55f);
        }));

        // Jeep: boxy and open, a roll bar, flared arches and a spare wheel on the back.
        list.Add(Car("Jeep", Palette.Green, k =>
        {
            k.InPaint().Shell(0.41f, 0.04f, Paint, -0.86f, 0.2f, 0.86f, 0.2f, 0.88f, 0.46f, 0.2f, 0.5f, -0.86f, 0.5f, -0.88f, 0.46f);
            k.Box(new Vector3(0, 0.66f, 0.17f), new Vector3(0.82f, 0.32f, 0.04f), Paint, 0.012f);
            // The windscreen frame's front face is at z = 0.19, so the glass sits 0.002 ahead of
            // it and leaves a painted border.
            k.InTrim().EndDecal(-0.35f, 0.35f, 0.53f, 0.79f, 0.192f, 1, Glass);
            k.PairBox(new Vector3(0.17f, 0.6f, -0.12f), new Vector3(0.24f, 0.22f, 0.22f), Interior, 0.03f);
            k.Box(new Vector3(0, 0.58f, -0.55f), new Vector3(0.7f, 0.14f, 0.3f), Interior, 0.03f);
            k.PairBox(new Vector3(0.36f, 0.72f, -0.38f), new Vector3(0.05f, 0.44f, 0.05f), Dark);
            // The bar's half width, 0.385, matches the outer edges of the posts, 0.36 + 0.025;
            // change them together.
            k.Box(new Vector3(0, 0.92f, -0.38f), new Vector3(0.77f, 0.05f, 0.05f), Dark);
            // The arches are centred on the axles at z = 0.55 and -0.55 and stick out past the
            // body side, so they must move with the wheels.
            k.PairBox(new Vector3(0.41f, 0.43f, 0.55f), new Vector3(0.1f, 0.05f, 0.48f), Dark, 0.015f);
            k.PairBox(new Vector3(0.41f, 0.43f, -0.55f), new Vector3(0.1f, 0.05f, 0.48f), Dark, 0.015f);
            k.SpareWheel(new Vector3(0, 0.5f, -0.93f), 0.17f, 0.1f);
            k.Wheels(0.55f, -0.55f, 0.37f, 0.21f, 0.16f);
            k.Bumper(0.9f, 0.24f, 0.44f, 0.1f, 0.06f, Dark);
            k.InTrim().EndDecal(-0.2f, 0.2f, 0.3f, 0.44f, 0.881f, 1, Dark);
            k.Lights(0.885f, 0.4f, 0.29f, HeadLight, 0.1f, 0.1f);
            k.Lights(-0.885f, 0.38f, 0.34f, TailLight, 0.06f, 0.1f);
        }));

        // Coupe: low, a long hood and a fastback with a ducktail.
        list.Add(Car("Coupe", Palette.Purple, k =>
        {
            k.InPaint().Shell(0.42f, 0.08f, Paint, -0.95f, 0.12f, 0.95f, 0.12f, 0.98f, 0.26f, 0.9f, 0.37f, 0.12f, 0.43f, -0.8f, 0.44f, -0.97f, 0.3f);
            // The rear slopes from z = -0.75 at the base to -0.45 at the roof, which gives the
            // fastback its long fall.
            var cab = k.Cabin(0.42f, 0.68f, 0.38f, -0.75f, 0.12f, 0.3f, -0.45f, -0.16f, Paint);
            k.InTrim().Windows(cab, 1);
            k.InPaint().Box(new Vector3(0, 0.46f, -0.88f), new Vector3(0.78f, 0.04f, 0.12f), PaintShade, 0.015f);
            k.Wheels(0.58f, -0.6f, radius: 0.18f);
            k.Bumper(0.95f, 0.16f, 0.4f, 0.07f);
            k.Bumper(-0.95f, 0.16f, 0.4f, 0.07f);
            k.InTrim().Tube(new Vector3(0.2f, 0.17f, -0.94f), 0.03f, 0.1f, Chrome);
            k.Tube(new Vector3(-0.2f, 0.17f, -0.94f), 0.03f, 0.1f, Chrome);
            k.Lights(0.955f, 0.31f, 0.28f, HeadLight, 0.18f, 0.05f);
            k.Lights(-0.96f, 0.34f, 0.24f, TailLight, 0.22f, 0.05f);
            k.Mirrors(0.12f, 0.47f, 0.42f);
        }));
    }
}
