/*
 * Draws a group of unusual vehicles, and shows how the kit copes with shapes beyond a plain car:
 * tracks, a floating pod, a flat frame and a box with a hand-made window frame. The callbacks add
 * parts to k, whose chosen submesh carries over from call to call until InPaint, InTrim or InGlow
 * changes it. Many positions are worked out from a neighbouring part, such as a smoke effect just
 * above its stack, and nothing links the two numbers, so both must be edited together.
 */
using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

// Garage page 3 (level progress board): the odd ones, machines and big ones.
internal static partial class VehicleDesigns
{
    /// <summary>
    /// Adds its designs to the given list in source order and keeps no reference to it. Besides the
    /// drawing callback, a design may name a garage scale and effects; those left out fall back on
    /// the defaults of Car.
    /// </summary>
    static void AddSpecial(List<VehicleDesign> list)
    {
        // Rocket: a round fuselage with a nose cone, three fins and a glowing nozzle; flames when it goes.
        list.Add(Car("Rocket", Palette.Red, k =>
        {
            // The fuselage is 1.3 long around z -0.1, so it runs from -0.75 to 0.55. The nose cone
            // on the next line begins at that 0.55 and, turned 90 degrees about x to point
            // forward, ends at 0.97.
            k.InPaint().Tube(new Vector3(0, 0.4f, -0.1f), 0.26f, 1.3f, Paint, 10);
            k.TurnedCone(new Vector3(0, 0.4f, 0.55f), new Vector3(90, 0, 0), 0.26f, 0f, 0.42f, PaintPale, 10);
            k.InTrim().Tube(new Vector3(0, 0.4f, 0.5f), 0.265f, 0.06f, White, 10);
            k.Blob(new Vector3(0, 0.6f, 0.15f), new Vector3(0.15f, 0.1f, 0.22f), Glass, 8, 4);
            k.InPaint().PairBox(new Vector3(0.3f, 0.32f, -0.6f), new Vector3(0.22f, 0.03f, 0.3f), PaintShade, 0.01f);
            k.Box(new Vector3(0, 0.75f, -0.62f), new Vector3(0.03f, 0.28f, 0.3f), PaintShade, 0.01f);
            k.InTrim().Tube(new Vector3(0, 0.4f, -0.82f), 0.16f, 0.16f, Dark, 8, 0.2f);
            // The nozzle's rear end is at -0.82 - 0.08 = -0.9. This thin disc fills -0.91 to -0.9,
            // so it closes the nozzle with a glowing face, and both flame effects start at -0.92,
            // right behind it.
            k.InGlow().Tube(new Vector3(0, 0.4f, -0.905f), 0.15f, 0.01f, Palette.Orange, 8);
            // The disc above left the glow submesh selected, so trim is picked again before the
            // wheels are added.
            k.InTrim().Axle(0.45f, 0.32f, 0.12f, 0.1f, 8);
            k.Axle(-0.45f, 0.32f, 0.12f, 0.1f, 8);
        }, idle: new VehicleEffect(new Vector3(0, 0.4f, -0.92f), VehicleEffects.PilotFlame), move: new VehicleEffect(new Vector3(0, 0.4f, -0.92f), VehicleEffects.RocketFlame)));

        // Hover: a saucer pod floating on a glowing ring, no wheels at all.
        list.Add(Car("Hover", Palette.Teal, k =>
        {
            k.InPaint().Blob(new Vector3(0, 0.36f, 0), new Vector3(0.46f, 0.13f, 0.92f), Paint, 12, 6);
            k.Shell(0.44f, 0.06f, PaintShade, -0.9f, 0.28f, 0.9f, 0.28f, 0.95f, 0.34f, -0.95f, 0.36f);
            k.InTrim().Blob(new Vector3(0, 0.48f, -0.05f), new Vector3(0.28f, 0.2f, 0.42f), Glass, 10, 5);
            // Post takes the centre of its base, then radius and height, so a height of 0.04 gives
            // flat discs from y 0.12 to 0.16. The idle effect sits lower still, at 0.08.
            k.InGlow().Post(new Vector3(0, 0.12f, 0), 0.3f, 0.04f, Palette.Teal, 10);
            k.Post(new Vector3(0, 0.12f, 0.55f), 0.16f, 0.04f, Palette.Teal, 8);
            k.Post(new Vector3(0, 0.12f, -0.55f), 0.16f, 0.04f, Palette.Teal, 8);
            // Joins the pod to its glowing discs: the keel spans y 0.15 to 0.25, overlapping the
            // disc tops at 0.16 and the pod's lowest point at 0.36 - 0.13 = 0.23. Raising the pod
            // alone would open a gap.
            k.InTrim().Box(new Vector3(0, 0.2f, 0), new Vector3(0.3f, 0.1f, 1.2f), Dark, 0.03f);
            k.Lights(0.92f, 0.34f, 0.22f, HeadLight, 0.14f, 0.04f, 0.06f);
            k.Lights(-0.93f, 0.36f, 0.22f, TailLight, 0.14f, 0.04f, 0.06f);
        }, idle: new VehicleEffect(new Vector3(0, 0.08f, 0), VehicleEffects.HoverGlow), move: new VehicleEffect(new Vector3(0, 0.1f, -0.7f), VehicleEffects.HoverWake)));

        // Tank: tracks with road wheels, a sloped hull, a turret and its gun.
        list.Add(Car("Tank", Palette.Green, k =>
        {
            // The tracks are side outlines like the hull, placed off centre by the last argument.
            // With a half-width of 0.11 around x 0.36, a track covers 0.25 to 0.47.
            foreach (float x in new[] { 0.36f, -0.36f })
            {
                k.InTrim().Shell(new[] { new Vector2(-0.9f, 0.06f), new Vector2(0.82f, 0.06f), new Vector2(0.95f, 0.22f), new Vector2(0.88f, 0.32f), new Vector2(-0.92f, 0.32f), new Vector2(-0.96f, 0.18f) },
                    0.11f, 0.03f, Tyre, x);
                // The road wheels belong on the outer face of the track, so the offset takes the
                // sign of x: 0.36 becomes 0.47 and -0.36 becomes -0.47. They stand at z -0.6,
                // -0.2, 0.2 and 0.6.
                for (int i = 0; i < 4; i++) k.Rod(new Vector3(x > 0 ? x + 0.11f : x - 0.11f, 0.17f, -0.6f + i * 0.4f), 0.1f, 0.03f, Hub, 8);
            }
            // The half-width of 0.27 is slightly more than the tracks' inner face at 0.25, so hull
            // and tracks overlap and no slit shows between them.
            k.InPaint().Shell(0.27f, 0.04f, Paint, -0.86f, 0.26f, 0.86f, 0.26f, 0.9f, 0.36f, 0.6f, 0.46f, -0.86f, 0.46f);
            // The guards cover x 0.24 to 0.48, a little more than the track on both edges, and
            // start at y 0.325, just above the track's top at 0.32.
            k.PairBox(new Vector3(0.36f, 0.34f, 0), new Vector3(0.24f, 0.03f, 1.86f), PaintShade, 0.01f);
            var turret = k.Cabin(0.46f, 0.66f, 0.28f, -0.5f, 0.2f, 0.22f, -0.42f, 0.08f, Paint);
            // Panel places its rectangle in fractions of the chosen face of the turret hull, not
            // in car coordinates, so the hatch keeps its relative place when the turret is
            // resized.
            k.InTrim().Panel(turret, HullFace.Top, 0.6f, 0.9f, 0.2f, 0.5f, Dark);
            k.InPaint().Tube(new Vector3(0, 0.56f, 0.5f), 0.045f, 0.62f, PaintShade, 6);
            // The barrel ends at z 0.5 + 0.31 = 0.81 and this thicker ring covers 0.79 to 0.85,
            // hiding the joint. A longer barrel needs a new z here.
            k.InTrim().Tube(new Vector3(0, 0.56f, 0.82f), 0.06f, 0.06f, Dark, 6);
            k.Box(new Vector3(0.12f, 0.7f, -0.2f), new Vector3(0.12f, 0.06f, 0.12f), Dark);
            k.Lights(0.88f, 0.4f, 0.18f, HeadLight, 0.06f, 0.05f);
        }, idle: new VehicleEffect(new Vector3(0.2f, 0.48f, -0.86f), VehicleEffects.DieselSmoke), move: new VehicleEffect(new Vector3(0, 0.05f, -0.9f), VehicleEffects.MudClouds)));

        // Bulldozer: tracks, a caged cab, an exhaust stack and the big curved blade in front.
        list.Add(Car("Bulldozer", Palette.Yellow, k =>
        {
            foreach (float x in new[] { 0.36f, -0.36f })
            {
                k.InTrim().Shell(new[] { new Vector2(-0.8f, 0.06f), new Vector2(0.45f, 0.06f), new Vector2(0.58f, 0.2f), new Vector2(0.5f, 0.3f), new Vector2(-0.82f, 0.3f), new Vector2(-0.9f, 0.18f) },
                    0.1f, 0.03f, Tyre, x);
                k.Rod(new Vector3(x > 0 ? x + 0.1f : x - 0.1f, 0.17f, -0.2f), 0.12f, 0.03f, Hub, 8);
            }
            k.InPaint().Shell(0.28f, 0.04f, Paint, -0.8f, 0.28f, 0.5f, 0.28f, 0.52f, 0.52f, -0.1f, 0.56f, -0.8f, 0.56f);
            var cab = k.Cabin(0.56f, 0.98f, 0.3f, -0.75f, -0.2f, 0.28f, -0.72f, -0.26f, PaintShade);
            k.InTrim().Windows(cab, 1, 0.14f);
            k.InPaint().Box(new Vector3(0, 1.0f, -0.48f), new Vector3(0.68f, 0.04f, 0.66f), Paint, 0.015f);
            // The stack stands on the hood at 0.56 and is 0.4 tall, so it ends at 0.96. The smoke
            // effect starts at 0.98 with the same x and z.
            k.InTrim().Post(new Vector3(0.18f, 0.56f, 0.25f), 0.04f, 0.4f, Dark);
            k.TurnedBox(new Vector3(0.3f, 0.42f, 0.62f), new Vector3(-15, 0, 0), new Vector3(0.05f, 0.06f, 0.32f), Dark);
            k.TurnedBox(new Vector3(-0.3f, 0.42f, 0.62f), new Vector3(-15, 0, 0), new Vector3(0.05f, 0.06f, 0.32f), Dark);
            // The front points run from z 0.96 at the bottom back to 0.88 and out again to 0.94
            // near the top, which gives the blade its hollow face. Its half-width of 0.49 is more
            // than the tracks and their wheels take up, so it covers them from the front.
            k.InPaint().Shell(new[] { new Vector2(0.78f, 0.04f), new Vector2(0.96f, 0.04f), new Vector2(0.9f, 0.18f), new Vector2(0.88f, 0.36f), new Vector2(0.94f, 0.52f), new Vector2(0.86f, 0.54f), new Vector2(0.8f, 0.36f), new Vector2(0.81f, 0.18f) },
                0.49f, 0.03f, PaintDeep);
            // The cutting edge spans y 0.02 to 0.05 and overlaps the blade's lower rim at 0.04. It
            // is 0.96 wide, so it stops 0.01 short of the blade at both ends.
            k.InTrim().Box(new Vector3(0, 0.035f, 0.92f), new Vector3(0.96f, 0.03f, 0.06f), Chrome);
            k.Lights(0.53f, 0.46f, 0.18f, HeadLight, 0.06f, 0.05f);
            k.InGlow().Box(new Vector3(0, 1.04f, -0.5f), new Vector3(0.1f, 0.06f, 0.1f), Palette.Orange);
        }, idle: new VehicleEffect(new Vector3(0.18f, 0.98f, 0.25f), VehicleEffects.DieselSmoke)));

        // GolfCart: a little open cart, a white canopy on four posts, and a golf bag at the back.
        list.Add(Car("GolfCart", Palette.Blue, k =>
        {
            k.InPaint().Shell(0.38f, 0.08f, Paint, -0.8f, 0.16f, 0.78f, 0.16f, 0.84f, 0.3f, 0.74f, 0.42f, 0.42f, 0.44f, -0.8f, 0.34f);
            k.InTrim().Box(new Vector3(0, 0.44f, -0.15f), new Vector3(0.64f, 0.1f, 0.32f), Palette.Cream, 0.04f);
            k.Box(new Vector3(0, 0.6f, -0.3f), new Vector3(0.64f, 0.24f, 0.06f), Palette.Cream, 0.03f);
            // Front and rear posts differ in centre and length but share one top: 0.72 + 0.3 and
            // 0.68 + 0.34 both give 1.02, the canopy's underside. The lower ends differ because
            // the deck falls towards the back.
            k.PairBox(new Vector3(0.33f, 0.72f, 0.38f), new Vector3(0.03f, 0.6f, 0.03f), Chrome);
            k.PairBox(new Vector3(0.33f, 0.68f, -0.55f), new Vector3(0.03f, 0.68f, 0.03f), Chrome);
            k.Box(new Vector3(0, 1.04f, -0.08f), new Vector3(0.8f, 0.04f, 1.1f), White, 0.015f);
            k.TurnedBox(new Vector3(0, 0.78f, 0.4f), new Vector3(-12, 0, 0), new Vector3(0.6f, 0.38f, 0.02f), GlassLight);
            k.Box(new Vector3(0, 0.6f, 0.32f), new Vector3(0.1f, 0.04f, 0.04f), Dark);
            k.Tube(new Vector3(0.12f, 0.55f, -0.72f), 0.09f, 0.2f, Palette.Red, 6);
            k.TurnedBox(new Vector3(0.12f, 0.66f, -0.72f), new Vector3(-70, 0, 0), new Vector3(0.14f, 0.03f, 0.1f), Palette.Red);
            // The clubs start at y 0.6, inside the bag, whose top is at 0.55 + 0.09 = 0.64, so
            // they seem to stick out of it. Their unequal heights end at 0.88 and 0.84.
            k.Post(new Vector3(0.1f, 0.6f, -0.76f), 0.015f, 0.28f, Chrome, 4);
            k.Post(new Vector3(0.15f, 0.6f, -0.7f), 0.015f, 0.24f, Chrome, 4);
            k.Wheels(0.55f, -0.55f, 0.33f, 0.14f, 0.12f);
            k.Lights(0.83f, 0.32f, 0.22f, HeadLight, 0.08f, 0.05f);
            k.Lights(-0.805f, 0.26f, 0.28f, TailLight, 0.06f, 0.05f);
        }));

        // Tractor: huge rear wheels, small front ones, a long hood, a glazed cab and a smoke stack.
        list.Add(Car("Tractor", Palette.Red, k =>
        {
            k.InPaint().Shell(0.2f, 0.05f, Paint, -0.3f, 0.28f, 0.86f, 0.28f, 0.9f, 0.5f, 0.8f, 0.58f, -0.3f, 0.6f);
            k.InTrim().EndDecal(-0.14f, 0.14f, 0.32f, 0.54f, 0.9f, 1, Dark);
            var cab = k.Cabin(0.5f, 1.05f, 0.3f, -0.85f, -0.3f, 0.3f, -0.8f, -0.35f, Paint);
            k.InTrim().Windows(cab, 1, 0.08f, GlassLight);
            k.InPaint().Box(new Vector3(0, 1.07f, -0.58f), new Vector3(0.7f, 0.05f, 0.7f), PaintShade, 0.015f);
            // Base 0.6 plus height 0.36 puts the stack's mouth at 0.96, and the smoke effect waits
            // 0.02 above it.
            k.InTrim().Post(new Vector3(0.12f, 0.6f, 0.55f), 0.035f, 0.36f, Dark);
            k.Axle(-0.55f, 0.34f, 0.32f, 0.2f, 12, Palette.Yellow);
            k.Axle(0.62f, 0.3f, 0.17f, 0.12f, 8, Palette.Yellow);
            // The rear tyre's radius is 0.32, so its top is at 0.64, and the mudguard's underside
            // is at 0.66 - 0.015 = 0.645. Bigger rear wheels would push through it.
            k.InPaint().PairBox(new Vector3(0.34f, 0.66f, -0.55f), new Vector3(0.24f, 0.03f, 0.7f), PaintShade, 0.01f);
            k.Lights(0.89f, 0.47f, 0.1f, HeadLight, 0.06f, 0.05f);
            k.Lights(-0.86f, 0.6f, 0.26f, TailLight, 0.05f, 0.06f);
        }, idle: new VehicleEffect(new Vector3(0.12f, 0.98f, 0.55f), VehicleEffects.DieselSmoke)));

        // Bus: the full length, tall, a row of windows, a door and a roof unit.
        list.Add(Car("Bus", Palette.Orange, k =>
        {
            k.InPaint().Box(new Vector3(0, 0.55f, 0), new Vector3(0.86f, 0.82f, 1.96f), Paint, 0.07f);
            // This hull is not drawn; it is a frame for placing glass on the upper part of the box
            // above. The first four corners form the floor at y 0.6 and the last four the top at
            // 0.88, in the same order. Its sides match the box's half-width of 0.43 and
            // half-length of 0.98, so a new box size needs new corners.
            var upper = new Hull(new Vector3(-0.43f, 0.6f, -0.98f), new Vector3(0.43f, 0.6f, -0.98f), new Vector3(0.43f, 0.6f, 0.98f), new Vector3(-0.43f, 0.6f, 0.98f),
                new Vector3(-0.43f, 0.88f, -0.98f), new Vector3(0.43f, 0.88f, -0.98f), new Vector3(0.43f, 0.88f, 0.98f), new Vector3(-0.43f, 0.88f, 0.98f));
            // Picked once ahead of the loop, since the panels and decals that follow name no
            // submesh themselves.
            k.InTrim();
            for (int i = 0; i < 5; i++)
            {
                // Windows are 0.14 of the face long and start 0.17 apart, which leaves pillars of
                // 0.03. The fifth one runs from 0.72 to 0.86, so part of the side stays free of
                // windows.
                float u0 = 0.04f + i * 0.17f;
                k.Panel(upper, HullFace.Right, u0, u0 + 0.14f, 0.05f, 0.95f, Glass);
                k.Panel(upper, HullFace.Left, u0, u0 + 0.14f, 0.05f, 0.95f, Glass);
            }
            // Fractions may go outside 0 to 1. The frame is 0.28 high, so -0.3 puts the
            // windscreen's lower edge at 0.6 - 0.084 = 0.516, below the side windows.
            k.Panel(upper, HullFace.Front, 0.08f, 0.92f, -0.3f, 0.95f, Glass);
            k.Panel(upper, HullFace.Back, 0.1f, 0.9f, 0.1f, 0.9f, Glass);
            k.SideDecal(0.78f, 0.92f, 0.2f, 0.8f, Glass, 0.432f);
            // The stripe lies at 0.431 and the door glass at 0.432, so where the two cross, the
            // door covers the stripe.
            k.SideDecal(-0.96f, 0.96f, 0.5f, 0.54f, White, 0.431f);
            k.Box(new Vector3(0, 0.98f, -0.2f), new Vector3(0.5f, 0.06f, 0.5f), Chrome, 0.02f);
            k.Axle(0.62f, 0.37f, 0.17f, 0.13f);
            k.Axle(-0.62f, 0.37f, 0.17f, 0.13f);
            k.Bumper(0.98f, 0.17f, 0.43f, 0.08f, 0.03f, Dark);
            k.Bumper(-0.98f, 0.17f, 0.43f, 0.08f, 0.03f, Dark);
            k.Lights(0.982f, 0.28f, 0.3f, HeadLight, 0.12f, 0.06f, 0.02f);
            k.Lights(-0.982f, 0.3f, 0.32f, TailLight, 0.08f, 0.1f, 0.02f);
            k.InGlow().Box(new Vector3(0, 0.92f, 0.98f), new Vector3(0.4f, 0.06f, 0.02f), Palette.Orange);
        }, garageScale: 0.9f));

        // Kart: a low frame, a seat, a driver in a helmet and bare wheels; sparks fly when it goes.
        list.Add(Car("Kart", Palette.Red, k =>
        {
            // Slab differs from Shell: the first two numbers are the lower and upper y, and the
            // pairs are (x, z) points of an outline seen from above. Left and right points must be
            // edited together to keep the frame symmetric.
            k.InPaint().Slab(0.12f, 0.18f, Paint, -0.3f, -0.75f, 0.3f, -0.75f, 0.34f, 0.2f, 0.2f, 0.8f, -0.2f, 0.8f, -0.34f, 0.2f);
            k.Box(new Vector3(0, 0.24f, 0.68f), new Vector3(0.5f, 0.1f, 0.2f), PaintShade, 0.03f);
            k.PairBox(new Vector3(0.3f, 0.22f, 0), new Vector3(0.1f, 0.1f, 0.5f), PaintShade, 0.03f);
            k.InTrim().Box(new Vector3(0, 0.3f, -0.3f), new Vector3(0.3f, 0.22f, 0.26f), Interior, 0.04f);
            k.Box(new Vector3(0, 0.32f, -0.62f), new Vector3(0.26f, 0.16f, 0.18f), Chrome, 0.03f);
            k.Ball(new Vector3(0, 0.58f, -0.22f), 0.13f, Palette.White, 8, 5);
            k.TopDecal(-0.1f, 0.1f, -0.14f, -0.1f, 0.712f, Dark);
            k.EndDecal(-0.09f, 0.09f, 0.55f, 0.62f, -0.095f, 1, Glass);
            k.Box(new Vector3(0, 0.42f, 0.15f), new Vector3(0.2f, 0.03f, 0.03f), Dark);
            // The steering column stands on the frame's top at 0.18 and rises 0.24, ending at
            // 0.42, the height of the bar above.
            k.Post(new Vector3(0, 0.18f, 0.18f), 0.015f, 0.24f, Dark, 4);
            k.Axle(0.55f, 0.38f, 0.12f, 0.12f, 8);
            k.Axle(-0.55f, 0.37f, 0.14f, 0.16f, 8);
            k.Bumper(0.88f, 0.14f, 0.3f, 0.04f, 0.04f, Dark);
            k.Bumper(-0.86f, 0.14f, 0.4f, 0.04f, 0.04f, Dark);
        }, garageScale: 1.3f, move: new VehicleEffect(new Vector3(0, 0.06f, -0.8f), VehicleEffects.Sparks)));

        // Camper: a two-tone bus-van with round lamps and its pop-up tent roof raised.
        list.Add(Car("Camper", Palette.Teal, k =>
        {
            k.InPaint().Shell(0.43f, 0.09f, Paint, -0.92f, 0.14f, 0.9f, 0.14f, 0.95f, 0.3f, 0.92f, 0.5f, -0.95f, 0.5f, -0.97f, 0.3f);
            // The upper half starts at y 0.5, where the painted shell ends, and that line makes
            // the two tones. It goes into the trim submesh because its cream is a fixed colour and
            // not one of the paint shades.
            var cab = k.InTrim().Cabin(0.5f, 0.86f, 0.43f, -0.94f, 0.88f, 0.41f, -0.9f, 0.78f, Palette.Cream);
            k.InTrim().Windows(cab, 3, 0.1f);
            k.EndDecal(-0.08f, 0.08f, 0.2f, 0.46f, 0.955f, 1, White);
            // Selects the trim submesh directly on the builder, so the orange tent sides below
            // land there.
            k.Builder.SubMesh = TrimMesh;
            k.Shell(new[] { new Vector2(-0.85f, 0.86f), new Vector2(0.5f, 0.86f), new Vector2(0.45f, 1.12f), new Vector2(-0.8f, 0.96f) }, 0.36f, 0.02f, Palette.Orange);
            k.InPaint().Box(new Vector3(0, 1.12f, -0.15f), new Vector3(0.8f, 0.04f, 1.35f), Paint, 0.015f);
            // The white rim covers y 0.86 to 0.9, so it rests on the cabin's top at 0.86 and hides
            // the foot of the tent.
            k.InTrim().Box(new Vector3(0, 0.88f, -0.15f), new Vector3(0.84f, 0.04f, 1.5f), White, 0.015f);
            k.Wheels(0.6f, -0.62f, 0.37f, 0.17f, 0.14f, 8, White);
            k.Bumper(0.95f, 0.18f, 0.43f, 0.07f, 0.05f, White);
            k.Bumper(-0.97f, 0.18f, 0.43f, 0.07f, 0.05f, White);
            k.InGlow().Ball(new Vector3(0.28f, 0.4f, 0.94f), 0.065f, HeadLight, 6, 4);
            k.Ball(new Vector3(-0.28f, 0.4f, 0.94f), 0.065f, HeadLight, 6, 4);
            k.Lights(-0.97f, 0.36f, 0.32f, TailLight, 0.06f, 0.1f);
        }));
    }
}
