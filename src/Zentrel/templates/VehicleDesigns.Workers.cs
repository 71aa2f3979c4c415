/*
 * Builds the two vans and the wheel loader as lists of parts handed to a VehicleKit. AddWorkers
 * appends one VehicleDesign for each, pairing a template and paint colour with a lambda that
 * places the parts in model space, where +z is the front. InPaint, InTrim and InGlow choose where
 * the parts that follow go, so the order of calls inside a lambda matters. Positions are plain
 * numbers that lean on each other: moving a body face means moving the decals, lights and bumpers
 * set against it.
 */
using System.Numerics;
using Zentrel.Engine;
using static Zentrel.Templates.VehicleKit;

namespace Zentrel.Templates;

// The vans that drive their own routes and the shovel that drives through boxes. The game does not tint these:
// the vans wear their livery texture, the shovel its own orange.
internal static partial class VehicleDesigns
{
    /// <summary>
    /// Both vans share this one array as MainTexture; PaintTexture is what gives each its own
    /// livery.
    /// </summary>
    static readonly string[] VanTextures = { TextureLibrary.VanLivery, TextureLibrary.Van3Livery };

    /// <summary>
    /// Make calls this last, and the order here (VanModel, Van3Model, ShovelModel) is the order All
    /// promises after the cars.
    /// </summary>
    static void AddWorkers(List<VehicleDesign> list)
    {
        // VanModel (groups Van1, Van2): a delivery van with a short nose.
        list.Add(new VehicleDesign("VanModel", VehicleTemplates.Van, Color.White, k =>
        {
            k.InPaint().Shell(0.54f, 0.08f, Paint, -1.24f, 0.16f, 1.22f, 0.16f, 1.26f, 0.36f, 1.16f, 0.54f, -1.24f, 0.56f, -1.27f, 0.36f);
            var cab = k.Cabin(0.55f, 1.18f, 0.53f, -1.24f, 0.95f, 0.5f, -1.2f, 0.62f, Paint);
            k.InTrim().Panel(cab, HullFace.Front, 0.08f, 0.92f, 0.12f, 0.9f, Glass);
            k.Panel(cab, HullFace.Right, 0.8f, 0.96f, 0.12f, 0.85f, Glass);
            k.Panel(cab, HullFace.Left, 0.8f, 0.96f, 0.12f, 0.85f, Glass);
            // The two rear panes mirror each other about 0.5 and stop at 0.48 and 0.52, leaving a
            // strip for the door seam drawn below at x ±0.008.
            k.Panel(cab, HullFace.Back, 0.06f, 0.48f, 0.35f, 0.85f, Glass);
            k.Panel(cab, HullFace.Back, 0.52f, 0.94f, 0.35f, 0.85f, Glass);
            // The seam stands at z -1.272, just outside the shell's rearmost point of -1.27, so
            // the body does not hide it.
            k.EndDecal(-0.008f, 0.008f, 0.2f, 1.15f, -1.272f, -1, Dark);
            k.SideDecal(0.7f, 0.72f, 0.2f, 1.05f, Dark, 0.542f);
            // Centre 1.2 less half of 0.04 gives 1.18, the cabin's roof height, so the rack rests
            // on the roof.
            k.InTrim().Box(new Vector3(0, 1.2f, -0.3f), new Vector3(0.8f, 0.04f, 1.4f), Chrome);
            k.Wheels(0.8f, -0.82f, 0.45f, 0.22f, 0.17f);
            k.Bumper(1.24f, 0.2f, 0.53f, 0.11f, 0.1f, Dark);
            k.Bumper(-1.265f, 0.2f, 0.53f, 0.11f, 0.07f, Dark);
            k.Lights(1.23f, 0.44f, 0.38f, HeadLight, 0.18f, 0.09f);
            k.Lights(-1.27f, 0.5f, 0.47f, TailLight, 0.07f, 0.2f);
            k.Mirrors(0.92f, 0.78f, 0.56f);
        })
        { MainTexture = VanTextures, PaintTexture = TextureLibrary.VanLivery });

        // Van3Model (group Van3): the big box truck, cab over the front axle, tandem rear wheels.
        list.Add(new VehicleDesign("Van3Model", VehicleTemplates.Van, Color.White, k =>
        {
            var cabin = k.InPaint().Cabin(0.2f, 1.0f, 0.54f, 0.66f, 1.25f, 0.52f, 0.72f, 1.17f, Paint);
            k.InTrim().Panel(cabin, HullFace.Front, 0.07f, 0.93f, 0.55f, 0.9f, Glass);
            k.Panel(cabin, HullFace.Right, 0.35f, 0.9f, 0.55f, 0.9f, Glass);
            k.Panel(cabin, HullFace.Left, 0.35f, 0.9f, 0.55f, 0.9f, Glass);
            k.EndDecal(-0.3f, 0.3f, 0.3f, 0.42f, 1.256f, 1, Dark);
            // Centre and size put the cargo box at z -1.27 to 0.63 and y 0.26 to 1.28. The rear
            // seam and tail lights at -1.275 and the roof decal at 1.285 clear those faces by
            // 0.005, so they must follow any resize.
            k.InPaint().Box(new Vector3(0, 0.77f, -0.32f), new Vector3(1.16f, 1.02f, 1.9f), Paint, 0.07f);
            k.InTrim().Box(new Vector3(0, 0.22f, -0.3f), new Vector3(0.7f, 0.1f, 1.9f), Dark);
            k.EndDecal(-0.01f, 0.01f, 0.32f, 1.22f, -1.275f, -1, Dark);
            k.TopDecal(-0.45f, 0.45f, -1.15f, 0.5f, 1.285f, Palette.White);
            // Spans y 1.0 to 1.12, starting exactly at the cabin roof.
            k.InPaint().Box(new Vector3(0, 1.06f, 0.95f), new Vector3(1.0f, 0.12f, 0.5f), PaintShade, 0.04f);
            // Three separate Axle calls, because Wheels takes only one front and one rear
            // position.
            k.Axle(0.95f, 0.45f, 0.22f, 0.17f);
            k.Axle(-0.55f, 0.45f, 0.22f, 0.17f);
            k.Axle(-1.02f, 0.45f, 0.22f, 0.17f);
            k.Bumper(1.25f, 0.22f, 0.54f, 0.12f, 0.06f, Dark);
            k.Lights(1.26f, 0.45f, 0.4f, HeadLight, 0.16f, 0.1f);
            k.Lights(-1.275f, 0.45f, 0.46f, TailLight, 0.1f, 0.14f);
            k.Mirrors(1.1f, 0.8f, 0.555f);
        })
        { MainTexture = VanTextures, PaintTexture = TextureLibrary.Van3Livery, GarageScale = 0.8f });

        // ShovelModel: a wheel loader with a big bucket on two arms; it drives through boxes.
        list.Add(new VehicleDesign("ShovelModel", VehicleTemplates.Shovel, Palette.Orange, k =>
        {
            k.InPaint().Shell(0.46f, 0.06f, Paint, -1.12f, 0.25f, 0.45f, 0.25f, 0.5f, 0.45f, 0.1f, 0.55f, -1.05f, 0.62f, -1.14f, 0.45f);
            var cab = k.Cabin(0.55f, 1.08f, 0.38f, -0.55f, 0.12f, 0.34f, -0.5f, 0.05f, Paint);
            k.InTrim().Windows(cab, 1, 0.08f);
            k.InPaint().Box(new Vector3(0, 1.1f, -0.22f), new Vector3(0.84f, 0.05f, 0.8f), PaintShade, 0.02f);
            // The pipe ends at 0.62 + 0.42 = 1.04; the Idle smoke starts at 1.05 over the same x
            // and z, so move both together.
            k.InTrim().Post(new Vector3(0.25f, 0.62f, -0.9f), 0.04f, 0.42f, Dark);
            k.Box(new Vector3(0, 0.64f, -1.02f), new Vector3(0.6f, 0.04f, 0.12f), Dark);
            // Arms from the cab to the bucket, and the bucket across the front.
            k.InPaint().TurnedBox(new Vector3(0.33f, 0.55f, 0.62f), new Vector3(20, 0, 0), new Vector3(0.08f, 0.1f, 0.7f), PaintShade, 0.02f);
            k.TurnedBox(new Vector3(-0.33f, 0.55f, 0.62f), new Vector3(20, 0, 0), new Vector3(0.08f, 0.1f, 0.7f), PaintShade, 0.02f);
            // Joins the arms near their lowered front ends: 0.76 wide, it reaches x ±0.38, just
            // past their outer faces at 0.33 + 0.04 = 0.37.
            k.InTrim().Rod(new Vector3(0, 0.42f, 0.9f), 0.04f, 0.76f, Dark);
            k.Builder.SubMesh = TrimMesh;
            // The side outline, as (z, y) points, is an L: a floor running forward to z 1.18 and a
            // back wall rising to 0.5, which leaves the bucket open at the front and top.
            k.Shell(new[] { new Vector2(0.86f, 0.06f), new Vector2(1.18f, 0.06f), new Vector2(1.18f, 0.12f), new Vector2(0.93f, 0.14f), new Vector2(0.91f, 0.5f), new Vector2(0.85f, 0.5f) },
                0.58f, 0.03f, Chrome);
            k.Box(new Vector3(0, 0.045f, 1.16f), new Vector3(1.12f, 0.04f, 0.06f), Dark);
            k.Wheels(0.22f, -0.72f, 0.44f, 0.26f, 0.2f, 10, Palette.Yellow);
            // The cab front leans back from z 0.12 at y 0.55 to 0.05 at 1.08, so at y 1.0 it lies
            // at about 0.06, where these lamps sit.
            k.Lights(0.06f, 1.0f, 0.3f, HeadLight, 0.08f, 0.06f);
            k.Lights(-1.14f, 0.5f, 0.32f, TailLight, 0.08f, 0.06f);
            // The beacon's underside at 1.115 sinks 0.01 into the roof plate, whose top is 1.125,
            // so no gap shows.
            k.InGlow().Box(new Vector3(0, 1.15f, -0.3f), new Vector3(0.12f, 0.07f, 0.12f), Palette.Orange, 0.02f);
        })
        { Idle = new VehicleEffect(new Vector3(0.25f, 1.05f, -0.9f), VehicleEffects.DieselSmoke) });
    }
}
