/*
 * Builds one group of car models in code, pairing a name and a colour with a callback that draws
 * the car through the kit object k. InPaint, InTrim and InGlow pick the submesh that later calls
 * add to, and the pick holds until the next one, so the order of calls matters. Across the car is
 * x, up from the ground is y, and the nose points to positive z. A recipe tends to start with the
 * body, then use the hull returned by Cabin to place windows, and finish with wheels and lamps.
 * Effect positions use the same coordinates and must move with their parts.
 */
using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

// Garage page 2 (lottery): racers, classics and characters.
internal static partial class VehicleDesigns
{
    /// <summary>
    /// Appends to the caller's list and returns nothing, so these designs follow whatever the list
    /// already holds, in the order written here. Moving a block therefore changes its place in the
    /// list.
    /// </summary>
    static void AddFun(List<VehicleDesign> list)
    {
        // Racer: open wheels, a needle nose with a front wing, side pods, a driver's helmet and a tall rear wing.
        list.Add(Car("Racer", Palette.Red, k =>
        {
            // After the half-width, a second size and the colour, the loose numbers are (z, y)
            // pairs tracing the side outline. Here (-0.7, 0.1) is the low tail corner and (0.88,
            // 0.1) the low nose corner. Add or remove them two at a time, or the later points swap
            // their z and y.
            k.InPaint().Shell(0.12f, 0.04f, Paint, -0.7f, 0.1f, 0.88f, 0.1f, 0.9f, 0.16f, 0.2f, 0.34f, -0.3f, 0.4f, -0.7f, 0.38f);
            k.PairBox(new Vector3(0.2f, 0.2f, -0.25f), new Vector3(0.16f, 0.18f, 0.6f), PaintShade, 0.04f);
            k.Box(new Vector3(0, 0.08f, 0.86f), new Vector3(0.86f, 0.03f, 0.14f), Paint, 0.01f);
            // PairBox places a box at x and its mirror at -x. The plates are 0.02 wide and centred
            // at 0.42, so their outer faces reach 0.43, exactly half of the front wing's 0.86
            // width. A wider wing needs a new x here.
            k.PairBox(new Vector3(0.42f, 0.12f, 0.86f), new Vector3(0.02f, 0.09f, 0.14f), PaintShade);
            k.Box(new Vector3(0, 0.62f, -0.86f), new Vector3(0.8f, 0.03f, 0.16f), Paint, 0.01f);
            k.PairBox(new Vector3(0.39f, 0.54f, -0.86f), new Vector3(0.02f, 0.18f, 0.18f), PaintShade);
            // The post spans y 0.31 to 0.61, so its top ends inside the rear wing, which starts at
            // 0.605, and no gap shows between them.
            k.InTrim().Box(new Vector3(0, 0.46f, -0.84f), new Vector3(0.04f, 0.3f, 0.06f), Dark);
            k.Ball(new Vector3(0, 0.44f, -0.12f), 0.1f, Palette.Yellow, 8, 5);
            k.TopDecal(-0.06f, 0.06f, -0.08f, 0.0f, 0.52f, Dark);
            k.Axle(0.6f, 0.37f, 0.15f, 0.14f, 8);
            k.Axle(-0.6f, 0.36f, 0.18f, 0.2f, 8);
            k.Lights(-0.72f, 0.2f, 0f, TailLight, 0.06f, 0.05f);
        }, move: new VehicleEffect(new Vector3(0, 0.15f, -0.8f), VehicleEffects.StarTrail)));

        // Supercar: a low wedge, the cabin a small glass bubble, side intakes; it sparkles.
        list.Add(Car("Supercar", Palette.Yellow, k =>
        {
            k.InPaint().Shell(0.44f, 0.1f, Paint, -0.95f, 0.1f, 0.96f, 0.1f, 0.98f, 0.18f, 0.3f, 0.37f, -0.7f, 0.44f, -0.96f, 0.4f, -0.98f, 0.22f);
            var cab = k.Cabin(0.36f, 0.6f, 0.34f, -0.5f, 0.35f, 0.22f, -0.35f, 0.02f, Paint);
            k.InTrim().Windows(cab, 1, 0.06f);
            // The body's half-width is 0.44 and the decal sits at 0.442. That 0.002 keeps the two
            // surfaces from sharing a plane, where they would flicker against each other. Change
            // the body's width and this number has to change too.
            k.SideDecal(-0.5f, -0.15f, 0.2f, 0.34f, Dark, 0.442f);
            k.TopDecal(-0.3f, 0.3f, -0.85f, -0.55f, 0.43f, Dark);
            k.InPaint().Box(new Vector3(0, 0.5f, -0.9f), new Vector3(0.8f, 0.03f, 0.12f), PaintShade, 0.01f);
            k.InTrim().PairBox(new Vector3(0.25f, 0.46f, -0.88f), new Vector3(0.03f, 0.06f, 0.06f), Dark);
            k.Wheels(0.6f, -0.6f, 0.37f, 0.16f, 0.16f, 8, Dark);
            k.Lights(0.9f, 0.22f, 0.28f, HeadLight, 0.2f, 0.03f, 0.1f);
            k.Lights(-0.975f, 0.32f, 0.24f, TailLight, 0.3f, 0.04f);
        }, idle: new VehicleEffect(new Vector3(0, 0.3f, 0), VehicleEffects.Sparkles), move: new VehicleEffect(new Vector3(0, 0.2f, -0.9f), VehicleEffects.StarTrail)));

        // Hotrod: the chrome engine bare in front, big rear wheels, a chopped cabin; flames when it goes.
        list.Add(Car("Hotrod", Palette.Purple, k =>
        {
            k.InPaint().Shell(0.3f, 0.05f, Paint, -0.9f, 0.16f, 0.9f, 0.16f, 0.95f, 0.3f, 0.9f, 0.36f, -0.1f, 0.4f, -0.9f, 0.44f, -0.95f, 0.3f);
            var cab = k.Cabin(0.4f, 0.7f, 0.34f, -0.78f, -0.15f, 0.3f, -0.68f, -0.3f, Paint);
            k.InTrim().Windows(cab, 1, 0.1f);
            k.Box(new Vector3(0, 0.48f, 0.4f), new Vector3(0.32f, 0.16f, 0.5f), Chrome, 0.03f);
            // The engine is a stack whose parts start where the one below ends: the chrome block
            // tops out at 0.48 + 0.08 = 0.56, this box fills 0.56 to 0.64, and the cone stands at
            // 0.64. The cone's two radii are equal, so it comes out as a straight cylinder.
            k.Box(new Vector3(0, 0.6f, 0.4f), new Vector3(0.22f, 0.08f, 0.3f), Dark, 0.02f);
            k.Cone(new Vector3(0, 0.64f, 0.32f), 0.08f, 0.08f, 0.08f, Chrome, 6);
            k.EndDecal(-0.2f, 0.2f, 0.2f, 0.4f, 0.952f, 1, Chrome);
            // The pipe is 0.9 long around z -0.1, so its rear end lies at -0.55. The flame effect
            // of this design starts at -0.58, just behind it, and must be moved if the pipe is.
            k.Tube(new Vector3(0.33f, 0.26f, -0.1f), 0.03f, 0.9f, Chrome);
            k.Tube(new Vector3(-0.33f, 0.26f, -0.1f), 0.03f, 0.9f, Chrome);
            k.Axle(0.65f, 0.35f, 0.15f, 0.12f, 8);
            k.Axle(-0.6f, 0.34f, 0.24f, 0.2f, 10);
            k.Lights(0.88f, 0.42f, 0.24f, HeadLight, 0.08f, 0.08f);
            k.Lights(-0.95f, 0.36f, 0.2f, TailLight, 0.08f, 0.05f);
        }, move: new VehicleEffect(new Vector3(0.33f, 0.26f, -0.58f), VehicleEffects.PipeFlames)));

        // Vintage: separate sweeping fenders, running boards, an upright chrome grille, round lamps, a spare.
        list.Add(Car("Vintage", Palette.Green, k =>
        {
            k.InPaint().Shell(0.28f, 0.05f, Paint, -0.8f, 0.2f, 0.78f, 0.2f, 0.8f, 0.46f, 0.3f, 0.48f, -0.8f, 0.46f);
            var cab = k.Cabin(0.46f, 0.86f, 0.34f, -0.75f, 0.22f, 0.32f, -0.7f, 0.12f, Paint);
            k.InTrim().Windows(cab, 2, 0.12f);
            k.InPaint().Box(new Vector3(0, 0.88f, -0.29f), new Vector3(0.7f, 0.04f, 0.9f), PaintDeep, 0.015f);
            // Four fenders come from one outline shifted by z and x. The values ±0.56 and ±0.36
            // repeat the axle positions further down, so change both together. The last outline
            // point, (z, 0.36), pulls the underside up into an arch at the height of the tyre's
            // top, which is twice the 0.18 radius.
            foreach (float z in new[] { 0.56f, -0.56f })
                foreach (float x in new[] { 0.36f, -0.36f })
                    k.InPaint().Shell(new[] { new Vector2(z - 0.26f, 0.22f), new Vector2(z - 0.2f, 0.36f), new Vector2(z, 0.42f), new Vector2(z + 0.2f, 0.36f), new Vector2(z + 0.26f, 0.22f), new Vector2(z, 0.36f) },
                        0.09f, 0.03f, PaintDeep, x);
            k.InTrim().PairBox(new Vector3(0.36f, 0.22f, 0), new Vector3(0.16f, 0.03f, 0.62f), Dark);
            k.EndDecal(-0.16f, 0.16f, 0.22f, 0.44f, 0.801f, 1, Chrome);
            k.SpareWheel(new Vector3(0, 0.38f, -0.86f), 0.15f, 0.08f);
            k.Axle(0.56f, 0.36f, 0.18f, 0.12f, 10, Palette.Cream);
            k.Axle(-0.56f, 0.36f, 0.18f, 0.12f, 10, Palette.Cream);
            // InGlow stays in force for the second lamp on the next line, which is why that call
            // names no submesh.
            k.InGlow().Ball(new Vector3(0.24f, 0.48f, 0.8f), 0.06f, HeadLight, 6, 4);
            k.Ball(new Vector3(-0.24f, 0.48f, 0.8f), 0.06f, HeadLight, 6, 4);
            k.Lights(-0.8f, 0.4f, 0.22f, TailLight, 0.05f, 0.05f);
        }));

        // Beetle: all curves, a round body with round fenders.
        list.Add(Car("Beetle", Palette.Blue, k =>
        {
            k.InPaint().Blob(new Vector3(0, 0.38f, -0.05f), new Vector3(0.38f, 0.34f, 0.84f), Paint, 12, 7);
            // The windows are a band left between two domes. At y 0.58 the glass is 0.3 wide from
            // the centre while the painted roof dome has narrowed to about 0.25, so glass shows at
            // the sides. Higher up the roof wins, with its top at 0.78 against 0.75 for the glass.
            k.InTrim().Blob(new Vector3(0, 0.58f, -0.08f), new Vector3(0.3f, 0.17f, 0.44f), Glass, 10, 5);
            k.InPaint().Blob(new Vector3(0, 0.64f, -0.1f), new Vector3(0.28f, 0.14f, 0.32f), Paint, 10, 5);
            // One wide blob makes the fenders of both sides: it reaches x 0.43 while the body ends
            // at 0.38, so the middle is hidden inside the body. The z values match the wheels
            // below.
            foreach (float z in new[] { 0.52f, -0.56f })
                k.Blob(new Vector3(0, 0.27f, z), new Vector3(0.43f, 0.13f, 0.22f), PaintShade, 10, 4);
            k.Wheels(0.52f, -0.56f, 0.35f, 0.16f, 0.14f);
            k.Bumper(0.8f, 0.18f, 0.34f, 0.05f, 0.04f);
            k.Bumper(-0.9f, 0.18f, 0.34f, 0.05f, 0.04f);
            k.InGlow().Ball(new Vector3(0.22f, 0.36f, 0.66f), 0.06f, HeadLight, 6, 4);
            k.Ball(new Vector3(-0.22f, 0.36f, 0.66f), 0.06f, HeadLight, 6, 4);
            k.Lights(-0.82f, 0.33f, 0.24f, TailLight, 0.05f, 0.09f);
        }));

        // Microcar: tiny and tall, one door in its nose; shown larger in the garage.
        list.Add(Car("Microcar", Palette.Pink, k =>
        {
            k.InPaint().Shell(0.34f, 0.09f, Paint, -0.55f, 0.12f, 0.5f, 0.12f, 0.58f, 0.32f, 0.5f, 0.5f, 0.3f, 0.72f, 0.0f, 0.78f, -0.4f, 0.76f, -0.58f, 0.5f);
            // The negative turn about x leans the top of the pane back, close to the slope of the
            // shell between (0.5, 0.5) and (0.3, 0.72).
            k.InTrim().TurnedBox(new Vector3(0, 0.6f, 0.43f), new Vector3(-45, 0, 0), new Vector3(0.52f, 0.22f, 0.02f), Glass);
            k.SideDecal(-0.35f, 0.15f, 0.46f, 0.68f, Glass, 0.342f);
            // The sixth argument gives the way the decal faces: -1 for the tail, 1 for the nose as
            // on the door below.
            k.EndDecal(-0.2f, 0.2f, 0.5f, 0.66f, -0.552f, -1, Glass);
            k.EndDecal(-0.18f, 0.18f, 0.15f, 0.45f, 0.57f, 1, Dark);
            k.Box(new Vector3(0, 0.8f, -0.15f), new Vector3(0.4f, 0.03f, 0.3f), Dark);
            k.Axle(0.32f, 0.3f, 0.13f, 0.12f, 8);
            k.Axle(-0.38f, 0.3f, 0.13f, 0.12f, 8);
            k.Lights(0.56f, 0.35f, 0.24f, HeadLight, 0.08f, 0.08f);
            k.Lights(-0.57f, 0.35f, 0.25f, TailLight, 0.06f, 0.08f);
        }, garageScale: 1.35f));

        // MonsterTruck: a pickup riding high on huge wheels; it throws up mud.
        list.Add(Car("MonsterTruck", Palette.Green, k =>
        {
            k.InPaint().Shell(0.32f, 0.05f, Paint, -0.86f, 0.5f, 0.86f, 0.5f, 0.88f, 0.64f, 0.82f, 0.74f, -0.86f, 0.76f, -0.88f, 0.64f);
            var cab = k.Cabin(0.75f, 1.02f, 0.3f, -0.25f, 0.34f, 0.27f, -0.2f, 0.12f, Paint);
            k.InTrim().Windows(cab, 1);
            // The load bed is a dark patch 0.002 above the body's highest point of 0.76, not a
            // real hollow. It ends at z -0.3, short of the cab's rear edge at -0.25.
            k.TopDecal(-0.26f, 0.26f, -0.82f, -0.3f, 0.762f, Interior);
            k.InGlow().Box(new Vector3(0, 1.05f, 0.05f), new Vector3(0.4f, 0.05f, 0.05f), HeadLight);
            k.InTrim().Box(new Vector3(0, 0.4f, 0), new Vector3(0.16f, 0.14f, 1.4f), Dark);
            // The rods lie at the wheel radius of 0.3 and at the z of the two axles, so they run
            // through the wheel centres. A new wheel size means a new height here.
            k.Rod(new Vector3(0, 0.3f, 0.56f), 0.04f, 0.6f, Chrome);
            k.Rod(new Vector3(0, 0.3f, -0.56f), 0.04f, 0.6f, Chrome);
            k.Axle(0.56f, 0.35f, 0.3f, 0.26f, 10, Palette.Yellow);
            k.Axle(-0.56f, 0.35f, 0.3f, 0.26f, 10, Palette.Yellow);
            k.Lights(0.875f, 0.64f, 0.2f, HeadLight, 0.1f, 0.06f);
            k.Lights(-0.88f, 0.66f, 0.22f, TailLight, 0.08f, 0.06f);
        }, move: new VehicleEffect(new Vector3(0, 0.05f, -0.7f), VehicleEffects.MudClouds)));

        // IceCream: a van with a big cone on its roof, a serving hatch and an awning; sprinkles pop out.
        list.Add(Car("IceCream", Palette.Pink, k =>
        {
            k.InPaint().Shell(0.43f, 0.06f, Paint, -0.94f, 0.14f, 0.94f, 0.14f, 0.97f, 0.32f, 0.88f, 0.46f, 0.55f, 0.5f, 0.4f, 0.86f, -0.94f, 0.86f, -0.97f, 0.32f);
            k.InTrim().SideDecal(0.45f, 0.85f, 0.52f, 0.78f, Glass, 0.432f);
            k.EndDecal(-0.34f, 0.34f, 0.55f, 0.82f, 0.52f, 1, Glass);
            k.SideDecal(-0.7f, -0.05f, 0.5f, 0.76f, Palette.Cream, 0.432f);
            k.SideDecal(-0.7f, -0.05f, 0.4f, 0.44f, Palette.Pink, 0.433f);
            // Six slats start at z -0.68 and step by 0.12; being 0.06 long, they leave equal gaps
            // and cover -0.71 to -0.05, the length of the hatch decal. Even indexes are white and
            // odd ones pink.
            for (int i = 0; i < 6; i++) k.Box(new Vector3(0.45f, 0.8f, -0.68f + i * 0.12f), new Vector3(0.08f, 0.02f, 0.06f), i % 2 == 0 ? White : Palette.Pink);
            k.Box(new Vector3(-0.45f, 0.8f, -0.38f), new Vector3(0.06f, 0.02f, 0.7f), White);
            // The cone stands on the roof at 0.86 and widens from 0.03 to 0.15 at its top, y 1.16.
            // The first scoop has radius 0.16 and its centre at 1.2, so it covers that rim.
            k.Cone(new Vector3(0, 0.86f, -0.3f), 0.03f, 0.15f, 0.3f, Palette.Wood, 8);
            k.Ball(new Vector3(0, 1.2f, -0.3f), 0.16f, Palette.Pink, 8, 5);
            k.Ball(new Vector3(0, 1.33f, -0.3f), 0.11f, Palette.Cream, 8, 4);
            k.Ball(new Vector3(0.02f, 1.44f, -0.29f), 0.035f, Palette.Red, 6, 3);
            k.Wheels(0.6f, -0.6f, radius: 0.18f);
            k.Bumper(0.965f, 0.19f, 0.41f, 0.08f, 0.05f);
            k.Bumper(-0.965f, 0.19f, 0.41f, 0.08f, 0.05f);
            k.Lights(0.945f, 0.38f, 0.28f, HeadLight, 0.12f, 0.07f);
            k.Lights(-0.965f, 0.4f, 0.34f, TailLight, 0.08f, 0.12f);
        }, idle: new VehicleEffect(new Vector3(0, 1.35f, -0.3f), VehicleEffects.Sprinkles)));

        // Tuktuk: three wheels, a canopy on posts over an open cabin.
        list.Add(Car("Tuktuk", Palette.Yellow, k =>
        {
            k.InPaint().Shell(0.12f, 0.04f, Paint, 0.35f, 0.24f, 0.8f, 0.24f, 0.86f, 0.42f, 0.74f, 0.7f, 0.55f, 0.74f, 0.35f, 0.4f);
            k.Shell(0.38f, 0.05f, Paint, -0.8f, 0.18f, 0.4f, 0.18f, 0.4f, 0.42f, -0.8f, 0.45f);
            k.InTrim().PairBox(new Vector3(0.34f, 0.6f, -0.72f), new Vector3(0.04f, 0.4f, 0.04f), Dark);
            k.PairBox(new Vector3(0.34f, 0.72f, 0.3f), new Vector3(0.04f, 0.6f, 0.04f), Dark);
            // A shell can also be a thin slanting roof: the outline's lower edge climbs from 0.82
            // at the back to 0.98 at z 0.5, and the upper edge from 0.9 to 1.08.
            k.InPaint().Shell(0.42f, 0.05f, PaintShade, -0.88f, 0.82f, 0.5f, 0.98f, 0.68f, 1.04f, 0.55f, 1.08f, -0.88f, 0.9f);
            k.InTrim().Box(new Vector3(0, 0.55f, -0.45f), new Vector3(0.66f, 0.2f, 0.3f), Interior, 0.04f);
            k.Box(new Vector3(0, 0.55f, 0.2f), new Vector3(0.3f, 0.16f, 0.16f), Interior, 0.03f);
            k.TurnedBox(new Vector3(0, 0.86f, 0.5f), new Vector3(-25, 0, 0), new Vector3(0.5f, 0.22f, 0.02f), Glass);
            // A single wheel on the centre line takes its full position. Its y equals its radius,
            // 0.16, which puts the tyre's lowest point on the ground at y 0.
            k.Wheel(new Vector3(0, 0.16f, 0.72f), 0.16f, 0.12f);
            k.Axle(-0.55f, 0.36f, 0.16f, 0.13f);
            k.InGlow().Box(new Vector3(0, 0.55f, 0.86f), new Vector3(0.1f, 0.08f, 0.03f), HeadLight);
            k.Lights(-0.805f, 0.35f, 0.28f, TailLight, 0.06f, 0.06f);
        }));
    }
}
