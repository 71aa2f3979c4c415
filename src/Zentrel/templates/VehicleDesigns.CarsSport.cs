/*
 * Draws road cars and emergency vehicles, mostly from a painted side-outline shell, a cabin and
 * thin decals laid on top. The hull returned by Cabin is kept just long enough to place glass on
 * it through Windows or Panel. Details such as stripes, doors and crosses are flat decals whose
 * distance from the body decides which one is seen, so their third decimals matter. The kit object
 * k holds the current submesh between calls, and a recipe switches it before adding parts of
 * another kind. Police and Cabrio hand part of the work to the helpers SedanBody and
 * TownCarDetails.
 */
using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

// Garage page 1 (coins, also the chest): sporty cars and cars with a job.
internal static partial class VehicleDesigns
{
    /// <summary>
    /// Extends the list it is given, one design per block, and leaves earlier entries alone. The
    /// list must exist already, as a null one fails at the first Add.
    /// </summary>
    static void AddSport(List<VehicleDesign> list)
    {
        // Roadster: an open two-seater, long hood, windscreen and two headrests.
        list.Add(Car("Roadster", Palette.Red, k =>
        {
            k.InPaint().Shell(0.42f, 0.09f, Paint, -0.92f, 0.12f, 0.92f, 0.12f, 0.96f, 0.26f, 0.86f, 0.36f, 0.1f, 0.44f, -0.7f, 0.45f, -0.94f, 0.32f);
            // The open cockpit is a flat patch in the interior colour close to the body's top.
            // Nothing is cut out of the shell, so the seats simply stand on it.
            k.InTrim().TopDecal(-0.32f, 0.32f, -0.55f, 0.02f, 0.448f, Interior);
            k.PairBox(new Vector3(0.16f, 0.53f, -0.32f), new Vector3(0.22f, 0.16f, 0.08f), Dark, 0.03f);
            // The turn of -30 degrees about x leans the windscreen's top towards the tail.
            k.TurnedBox(new Vector3(0, 0.55f, 0.1f), new Vector3(-30, 0, 0), new Vector3(0.7f, 0.2f, 0.02f), Glass);
            k.Box(new Vector3(0, 0.5f, -0.1f), new Vector3(0.12f, 0.05f, 0.05f), Dark);
            k.Wheels(0.58f, -0.58f, radius: 0.17f);
            k.Bumper(0.95f, 0.15f, 0.38f, 0.06f);
            k.Bumper(-0.93f, 0.16f, 0.38f, 0.06f);
            k.Lights(0.93f, 0.3f, 0.27f, HeadLight, 0.14f, 0.05f);
            k.Lights(-0.935f, 0.34f, 0.27f, TailLight, 0.14f, 0.05f);
            k.Mirrors(0.1f, 0.48f, 0.43f);
        }));

        // Muscle: long and broad, twin stripes over the top, a hood scoop, fat rear tyres.
        list.Add(Car("Muscle", Palette.Orange, k =>
        {
            k.InPaint().Shell(0.43f, 0.06f, Paint, -0.96f, 0.13f, 0.96f, 0.13f, 0.98f, 0.32f, 0.92f, 0.43f, 0.2f, 0.46f, -0.55f, 0.47f, -0.94f, 0.45f, -0.98f, 0.32f);
            // The cabin starts at 0.45, below the hood's 0.46 and the deck's 0.47, so its foot is
            // buried in the body and no seam opens between them. The numbers after the lower
            // half-width are the rear and front z at the foot; the last three give the same
            // measures for the narrower roof.
            var cab = k.Cabin(0.45f, 0.72f, 0.39f, -0.55f, 0.2f, 0.32f, -0.38f, 0.02f, Paint);
            k.InTrim().Windows(cab, 1);
            k.Box(new Vector3(0, 0.49f, 0.55f), new Vector3(0.26f, 0.07f, 0.3f), Dark, 0.02f);
            // Two stripes 0.08 wide run over the car, centred 0.09 to either side of the middle,
            // which leaves a gap of 0.1 between them.
            foreach (float x in new[] { -0.09f, 0.09f })
            {
                // A stripe is three pieces because hood, roof and rear deck have different
                // heights: 0.462 over the hood's 0.46, 0.726 over the roof's 0.72 and 0.472 over
                // the deck's 0.47. The z ranges stop at the cabin's foot and roof edges, so the
                // sloping glass stays clear.
                k.TopDecal(x - 0.04f, x + 0.04f, 0.2f, 0.92f, 0.462f, White);
                k.TopDecal(x - 0.04f, x + 0.04f, -0.38f, 0.02f, 0.726f, White);
                k.TopDecal(x - 0.04f, x + 0.04f, -0.94f, -0.55f, 0.472f, White);
            }
            k.Box(new Vector3(0, 0.5f, -0.88f), new Vector3(0.8f, 0.04f, 0.1f), Dark);
            k.Axle(0.6f, 0.36f, 0.17f, 0.14f);
            k.Axle(-0.6f, 0.37f, 0.2f, 0.18f);
            k.Bumper(0.965f, 0.2f, 0.42f, 0.08f, 0.05f);
            k.Bumper(-0.965f, 0.2f, 0.42f, 0.08f, 0.05f);
            k.InTrim().EndDecal(-0.3f, 0.3f, 0.27f, 0.38f, 0.982f, 1, Dark);
            k.Lights(0.975f, 0.33f, 0.33f, HeadLight, 0.08f, 0.07f);
            k.Lights(-0.975f, 0.37f, 0.25f, TailLight, 0.26f, 0.05f);
            // Trim is picked again here, so the chrome pipes do not depend on what Lights leaves
            // selected. They reach z -0.99, just past the body's rear end at -0.98.
            k.InTrim().Tube(new Vector3(0.3f, 0.15f, -0.93f), 0.035f, 0.12f, Chrome);
            k.Tube(new Vector3(-0.3f, 0.15f, -0.93f), 0.035f, 0.12f, Chrome);
        }));

        // Rally: a hatch with a big wing, a roof scoop, a lamp pod and racing numbers.
        list.Add(Car("Rally", Palette.Blue, k =>
        {
            k.InPaint().Shell(0.42f, 0.07f, Paint, -0.88f, 0.16f, 0.88f, 0.16f, 0.92f, 0.32f, 0.84f, 0.44f, 0.22f, 0.48f, -0.86f, 0.48f, -0.9f, 0.32f);
            var cab = k.Cabin(0.47f, 0.8f, 0.39f, -0.85f, 0.22f, 0.34f, -0.78f, -0.1f, Paint);
            k.InTrim().Windows(cab, 2);
            k.Box(new Vector3(0, 0.83f, -0.3f), new Vector3(0.16f, 0.06f, 0.22f), Dark, 0.02f);
            // The struts reach y 0.97, the middle of the wing's thickness, so they end inside it.
            k.PairBox(new Vector3(0.28f, 0.9f, -0.78f), new Vector3(0.04f, 0.14f, 0.08f), Dark);
            k.InPaint().Box(new Vector3(0, 0.97f, -0.8f), new Vector3(0.82f, 0.04f, 0.18f), PaintShade, 0.015f);
            k.InTrim().SideDecal(-0.35f, -0.05f, 0.26f, 0.42f, White, 0.422f);
            // The number plate is built in layers: body side at 0.42, white field at 0.422 and
            // dark mark at 0.424. With equal depths the white and dark would flicker where they
            // overlap. The hood plate below keeps the same 0.002 step.
            k.SideDecal(-0.25f, -0.15f, 0.29f, 0.39f, Dark, 0.424f);
            k.TopDecal(-0.18f, 0.18f, 0.4f, 0.7f, 0.466f, White);
            k.TopDecal(-0.05f, 0.05f, 0.45f, 0.65f, 0.468f, Dark);
            k.Box(new Vector3(0, 0.47f, 0.8f), new Vector3(0.5f, 0.05f, 0.06f), Dark);
            // Four lamps stand at x -0.18, -0.06, 0.06 and 0.18, so the row is centred. They are
            // 0.08 wide, which leaves gaps of 0.04. InGlow moves them off the trim submesh used
            // for their bar.
            for (int i = 0; i < 4; i++) k.InGlow().Box(new Vector3(-0.18f + i * 0.12f, 0.52f, 0.8f), new Vector3(0.08f, 0.07f, 0.04f), HeadLight);
            // The mud flaps cover z -0.79 to -0.77. The rear tyre ends at -0.56 - 0.19 = -0.75, so
            // a larger wheel or a shifted axle can run into them.
            k.InTrim().PairBox(new Vector3(0.34f, 0.1f, -0.78f), new Vector3(0.12f, 0.12f, 0.02f), Dark);
            k.Wheels(0.54f, -0.56f, 0.37f, 0.19f, 0.16f);
            k.Bumper(0.91f, 0.22f, 0.42f, 0.1f, 0.06f, Dark);
            k.Bumper(-0.895f, 0.22f, 0.42f, 0.1f, 0.05f, Dark);
            k.Lights(-0.905f, 0.4f, 0.3f, TailLight, 0.12f, 0.06f);
        }));

        // Cabrio: a four-seat convertible with its soft top folded behind the rear seats.
        list.Add(Car("Cabrio", Palette.Pink, k =>
        {
            k.InPaint().Shell(0.42f, 0.08f, Paint, -0.94f, 0.13f, 0.94f, 0.13f, 0.96f, 0.3f, 0.88f, 0.41f, 0.25f, 0.46f, -0.94f, 0.47f, -0.97f, 0.32f);
            k.InTrim().TopDecal(-0.33f, 0.33f, -0.62f, 0.12f, 0.472f, Interior);
            k.PairBox(new Vector3(0.16f, 0.54f, -0.05f), new Vector3(0.22f, 0.14f, 0.07f), Interior, 0.02f);
            k.PairBox(new Vector3(0.16f, 0.54f, -0.48f), new Vector3(0.22f, 0.14f, 0.07f), Interior, 0.02f);
            k.Box(new Vector3(0, 0.52f, -0.76f), new Vector3(0.74f, 0.11f, 0.22f), Dark, 0.05f);
            k.TurnedBox(new Vector3(0, 0.56f, 0.24f), new Vector3(-35, 0, 0), new Vector3(0.74f, 0.22f, 0.02f), Glass);
            // This recipe has no Wheels, Bumper or Lights calls of its own and ends with this
            // helper instead.
            TownCarDetails(k, 0.56f, -0.58f, 0.22f);
        }));

        // Limousine: the longest car, low, chrome and four windows a side.
        list.Add(Car("Limousine", Palette.Purple, k =>
        {
            k.InPaint().Shell(0.41f, 0.06f, Paint, -0.98f, 0.12f, 0.98f, 0.12f, 0.99f, 0.28f, 0.93f, 0.38f, 0.48f, 0.42f, -0.7f, 0.43f, -0.96f, 0.4f, -0.99f, 0.28f);
            var cab = k.Cabin(0.41f, 0.66f, 0.38f, -0.72f, 0.48f, 0.33f, -0.6f, 0.32f, Paint);
            // Windows splits the side glass of the cabin hull into four here, so a change to the
            // cabin's size carries over to the glass without new numbers.
            k.InTrim().Windows(cab, 4, 0.08f);
            k.SideDecal(-0.96f, 0.96f, 0.26f, 0.285f, Chrome, 0.412f);
            // The nose ends at z 0.99, and the grille sits 0.002 in front of it.
            k.EndDecal(-0.16f, 0.16f, 0.22f, 0.33f, 0.992f, 1, Chrome);
            k.Box(new Vector3(0, 0.44f, 0.95f), new Vector3(0.04f, 0.06f, 0.04f), Chrome);
            k.Wheels(0.68f, -0.7f, 0.36f, 0.16f, 0.14f);
            k.Bumper(0.98f, 0.16f, 0.4f, 0.07f, 0.04f);
            k.Bumper(-0.98f, 0.16f, 0.4f, 0.07f, 0.04f);
            k.Lights(0.975f, 0.31f, 0.3f, HeadLight, 0.14f, 0.05f);
            k.Lights(-0.975f, 0.33f, 0.3f, TailLight, 0.12f, 0.05f);
            k.Mirrors(0.5f, 0.45f, 0.42f);
        }, garageScale: 0.9f));

        // Buggy: a small tub in an open tube frame, big bare wheels, the engine out back.
        list.Add(Car("Buggy", Palette.Yellow, k =>
        {
            k.InPaint().Shell(0.3f, 0.06f, Paint, -0.7f, 0.2f, 0.62f, 0.2f, 0.86f, 0.34f, 0.8f, 0.42f, 0.3f, 0.44f, -0.7f, 0.42f);
            k.InTrim().PairBox(new Vector3(0.13f, 0.52f, -0.2f), new Vector3(0.18f, 0.16f, 0.2f), Interior, 0.03f);
            // One pass builds the tubes of one side. Their x of 0.3 plus half a tube, 0.02, gives
            // 0.32, which is half the 0.64 width of the cross bars below, so the corners close
            // flush.
            foreach (float x in new[] { -0.3f, 0.3f })
            {
                k.TurnedBox(new Vector3(x, 0.66f, 0.12f), new Vector3(-35, 0, 0), new Vector3(0.04f, 0.04f, 0.5f), Dark);
                k.Box(new Vector3(x, 0.88f, -0.25f), new Vector3(0.04f, 0.04f, 0.5f), Dark);
                k.Box(new Vector3(x, 0.66f, -0.5f), new Vector3(0.04f, 0.46f, 0.04f), Dark);
            }
            // The cross bars sit at z -0.5 and 0, the two ends of the 0.5 long roof tubes centred
            // at -0.25.
            k.Box(new Vector3(0, 0.88f, -0.5f), new Vector3(0.64f, 0.04f, 0.04f), Dark);
            k.Box(new Vector3(0, 0.88f, 0f), new Vector3(0.64f, 0.04f, 0.04f), Dark);
            k.Box(new Vector3(0, 0.5f, -0.82f), new Vector3(0.34f, 0.2f, 0.24f), Chrome, 0.03f);
            k.Tube(new Vector3(0.12f, 0.62f, -0.9f), 0.03f, 0.14f, Dark);
            k.Axle(0.56f, 0.36f, 0.2f, 0.16f, 8);
            k.Axle(-0.58f, 0.34f, 0.24f, 0.22f, 8);
            k.Bumper(0.92f, 0.3f, 0.22f, 0.05f, 0.04f, Dark);
            k.Lights(0.86f, 0.42f, 0.14f, HeadLight, 0.08f, 0.08f);
        }, move: new VehicleEffect(new Vector3(0, 0.05f, -0.8f), VehicleEffects.MudClouds)));

        // Police: a saloon with white doors, a light bar and a push bar; its lights flash while it waits.
        list.Add(Car("Police", Palette.Blue, k =>
        {
            // SedanBody draws the base car first, and the decals and light bar after it use fixed
            // positions on that body. If its roof or sides move, numbers such as 0.765 and 0.422
            // have to follow.
            SedanBody(k);
            k.InTrim().SideDecal(-0.5f, 0.3f, 0.17f, 0.44f, White, 0.422f);
            k.TopDecal(-0.26f, 0.26f, -0.35f, 0.05f, 0.765f, White);
            k.Box(new Vector3(0, 0.775f, -0.15f), new Vector3(0.56f, 0.03f, 0.12f), Dark);
            // Red and blue lamps cover x 0.02 to 0.26 on either side, leaving a gap of 0.04 in the
            // middle. They start at y 0.78, inside the dark base that ends at 0.79, and the siren
            // effect sits just above their tops at 0.84.
            k.InGlow().Box(new Vector3(0.14f, 0.81f, -0.15f), new Vector3(0.24f, 0.06f, 0.1f), Palette.Red);
            k.Box(new Vector3(-0.14f, 0.81f, -0.15f), new Vector3(0.24f, 0.06f, 0.1f), Palette.Blue);
            k.InTrim().Box(new Vector3(0, 0.24f, 0.99f), new Vector3(0.5f, 0.14f, 0.02f), Dark);
        }, idle: new VehicleEffect(new Vector3(0, 0.86f, -0.15f), VehicleEffects.SirenFlash)));

        // Ambulance: a cab and a tall box with a red cross on white.
        list.Add(Car("Ambulance", Palette.White, k =>
        {
            k.InPaint().Shell(0.42f, 0.06f, Paint, -0.96f, 0.14f, 0.96f, 0.14f, 0.98f, 0.32f, 0.9f, 0.46f, 0.45f, 0.5f, -0.96f, 0.5f, -0.98f, 0.32f);
            var cab = k.Cabin(0.49f, 0.8f, 0.4f, 0.1f, 0.5f, 0.36f, 0.15f, 0.32f, Paint);
            // The glass is placed panel by panel instead of with Windows. The side panes start at
            // 0.3 of the face's length, so a wide strip of the cab stays painted.
            k.InTrim().Panel(cab, HullFace.Front, 0.08f, 0.92f, 0.15f, 0.88f, Glass);
            k.Panel(cab, HullFace.Right, 0.3f, 0.92f, 0.2f, 0.85f, Glass);
            k.Panel(cab, HullFace.Left, 0.3f, 0.92f, 0.2f, 0.85f, Glass);
            k.InPaint().Box(new Vector3(0, 0.72f, -0.44f), new Vector3(0.84f, 0.52f, 1.04f), PaintPale, 0.05f);
            k.InTrim().SideDecal(-0.75f, -0.13f, 0.6f, 0.84f, White, 0.421f);
            // The cross is two overlapping bars, both centred at z -0.44 and y 0.72, the middle of
            // the box's side. They share one colour and one depth, so no seam shows, and they lie
            // 0.002 outside the white field.
            k.SideDecal(-0.5f, -0.38f, 0.62f, 0.82f, Palette.Red, 0.423f);
            k.SideDecal(-0.6f, -0.28f, 0.68f, 0.76f, Palette.Red, 0.423f);
            k.TopDecal(-0.25f, 0.25f, -0.7f, -0.2f, 0.982f, White);
            // The roof cross works the same way: the box's top is at 0.72 + 0.26 = 0.98, the white
            // field at 0.982 and the red bars at 0.984.
            k.TopDecal(-0.07f, 0.07f, -0.64f, -0.26f, 0.984f, Palette.Red);
            k.TopDecal(-0.19f, 0.19f, -0.52f, -0.38f, 0.984f, Palette.Red);
            k.InGlow().Box(new Vector3(0.15f, 0.82f, 0.3f), new Vector3(0.16f, 0.05f, 0.08f), Palette.Red);
            k.Box(new Vector3(-0.15f, 0.82f, 0.3f), new Vector3(0.16f, 0.05f, 0.08f), Palette.Blue);
            k.Wheels(0.6f, -0.6f, radius: 0.18f);
            k.Bumper(0.97f, 0.19f, 0.41f, 0.09f, 0.05f, Dark);
            k.Bumper(-0.97f, 0.19f, 0.41f, 0.09f, 0.05f, Dark);
            k.Lights(0.955f, 0.38f, 0.28f, HeadLight, 0.14f, 0.07f);
            k.Lights(-0.97f, 0.56f, 0.34f, TailLight, 0.08f, 0.14f);
        }, idle: new VehicleEffect(new Vector3(0, 0.86f, 0.3f), VehicleEffects.SirenFlash)));

        // FireTruck: a long cab-forward truck with a ladder on top and a hose reel.
        list.Add(Car("FireTruck", Palette.Red, k =>
        {
            // Here the cabin hull is the whole cab, from y 0.14 to 0.82, not just a glass house on
            // a body. The panels below therefore start at 0.55 of the face height, which is 0.14 +
            // 0.68 × 0.55, or about 0.51.
            var cab = k.InPaint().Cabin(0.14f, 0.82f, 0.43f, 0.45f, 0.98f, 0.41f, 0.5f, 0.88f, Paint);
            k.InTrim().Panel(cab, HullFace.Front, 0.08f, 0.92f, 0.55f, 0.9f, Glass);
            k.Panel(cab, HullFace.Right, 0.15f, 0.85f, 0.55f, 0.9f, Glass);
            k.Panel(cab, HullFace.Left, 0.15f, 0.85f, 0.55f, 0.9f, Glass);
            k.InPaint().Box(new Vector3(0, 0.42f, -0.3f), new Vector3(0.84f, 0.56f, 1.36f), Paint, 0.04f);
            k.InTrim().SideDecal(-0.96f, 0.96f, 0.3f, 0.34f, White, 0.43f);
            // Three locker doors are 0.36 long and start 0.42 apart, so gaps of 0.06 remain. The
            // last one ends at z 0.3, before the body's front end at 0.38.
            for (int i = 0; i < 3; i++) k.SideDecal(-0.9f + i * 0.42f, -0.54f + i * 0.42f, 0.42f, 0.64f, Chrome, 0.422f);
            k.PairBox(new Vector3(0.18f, 0.78f, -0.2f), new Vector3(0.04f, 0.04f, 1.5f), Chrome);
            // Seven rungs step by 0.23 from z -0.88 to 0.5, inside the rails, which run from -0.95
            // to 0.55. Their 0.36 length spans exactly from the centre of one rail to the other.
            for (int i = 0; i < 7; i++) k.Box(new Vector3(0, 0.78f, -0.88f + i * 0.23f), new Vector3(0.36f, 0.025f, 0.025f), Chrome);
            k.PairBox(new Vector3(0.18f, 0.74f, -0.75f), new Vector3(0.04f, 0.06f, 0.04f), Dark);
            k.Rod(new Vector3(0, 0.76f, -0.55f), 0.08f, 0.24f, Palette.Yellow, 8);
            k.Wheels(0.7f, -0.62f, 0.37f, 0.17f, 0.15f);
            k.Bumper(0.975f, 0.2f, 0.43f, 0.1f, 0.03f, Chrome);
            k.Lights(0.975f, 0.34f, 0.3f, HeadLight, 0.12f, 0.07f);
            k.Lights(-0.975f, 0.3f, 0.32f, TailLight, 0.1f, 0.08f);
            k.InGlow().Box(new Vector3(0, 0.85f, 0.7f), new Vector3(0.5f, 0.05f, 0.08f), Palette.Red);
            // The blue lamp overlaps the top of the red bar, 0.86 against 0.875, so it stands on
            // it without a gap. The siren effect starts at 0.9, its upper edge.
            k.Box(new Vector3(0, 0.88f, 0.7f), new Vector3(0.16f, 0.04f, 0.06f), Palette.Blue);
        }, idle: new VehicleEffect(new Vector3(0, 0.9f, 0.7f), VehicleEffects.SirenFlash)));
    }
}
