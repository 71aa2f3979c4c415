/*
 * Checks which parts of the picture SceneDamage reports for redrawing between two calls of
 * Collect. Lot builds the scene and offers Covers, for areas that must be redrawn, and Touches,
 * for areas that must not. The first Collect reports the whole picture, so a test calls it once
 * before making its change, and the next call then reports the difference. Other tests cover areas
 * hidden under the interface, particles, the merging of rectangles and the splitting of the
 * uncovered picture.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.Rendering;

/// <summary>
/// The kept picture of the scene redraws only what <see cref="SceneDamage"/> reports, so a change it misses stays on
/// the screen as a ghost. A small lot: a ground slab, a car-sized box standing on it (it casts a blob shadow) and a
/// bystander box far from it, seen by a tilted camera.
/// </summary>
public class SceneDamageTests
{
    const int W = 720, H = 1280;

    /// <summary>
    /// Owns the engine host and disposes of it, so each test creates its own lot in a using
    /// statement. Damage remembers the last picture from one Collect to the next, so the order of
    /// the calls matters.
    /// </summary>
    sealed class Lot : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RenderWorld World;
        public readonly Camera Camera;
        public readonly Light Sun;
        public readonly MeshRenderer Ground, Car, Bystander;
        public readonly List<Camera> Cameras = new();
        public readonly SceneDamage Damage = new();

        public Lot()
        {
            Host.Engine.Input.ScreenSize = new Vector2(W, H);
            World = RenderWorld.For(Host.Engine);
            Camera = new GameObject("Camera").AddComponent<Camera>();
            Camera.FieldOfView = 40;
            Camera.Transform.Position = new Vector3(0, 20, -12);
            Camera.Transform.LookAt(Vector3.Zero);
            Cameras.Add(Camera);
            Sun = new GameObject("Sun").AddComponent<Light>();
            Sun.Transform.EulerAngles = new Vector3(50, 30, 0);
            Ground = Box("Ground", new Vector3(0, -0.25f, 0), new Vector3(16, 0.5f, 24));
            Car = Box("Car", new Vector3(-3, 0.6f, -2), new Vector3(1.8f, 1.2f, 3.6f));
            // Set well away from the car on both x and z, so the area of one does not reach the
            // other on the screen. Moving either of them closer would break the checks that the
            // bystander is left alone.
            Bystander = Box("Bystander", new Vector3(5, 0.5f, 8), new Vector3(1, 1, 1));
        }

        /// <summary>
        /// The mesh is built round the origin and placed by the transform. Each box gets a material
        /// of its own, so changing one box's colour does not damage the others.
        /// </summary>
        public MeshRenderer Box(string name, Vector3 at, Vector3 size)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            go.AddComponent<MeshFilter>().SharedMesh = new MeshBuilder().Box(Vector3.Zero, size, Color.White).ToMesh(name);
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(name);
            return r;
        }

        /// <summary>
        /// The rectangle the renderer takes up now, with its shadow. It has to be read before a
        /// change to know the old place, because afterwards it gives the new one.
        /// </summary>
        public PixelRect Area(Renderer r) => SceneDamage.ScreenArea(r, World, Cameras, W, H);

        /// <summary>
        /// The size can be given to act out a change of the picture's size. Otherwise it stays the
        /// same from call to call.
        /// </summary>
        public void Collect(int w = W, int h = H) => Damage.Collect(World, Cameras, w, h);

        /// <summary>True when every pixel of <paramref name="area"/> lies in one of the damaged rectangles.</summary>
        public bool Covers(PixelRect area)
        {
            // A full redraw covers any area, and an area without pixels has nothing to miss.
            if (Damage.Full || area.IsEmpty) return true;
            // Looks at every second pixel in both directions, a quarter of them all. Rectangles
            // include their X0 and Y0 but not X1 and Y1.
            for (int y = area.Y0; y < area.Y1; y += 2)
                for (int x = area.X0; x < area.X1; x += 2)
                {
                    // The area may be covered by several rectangles together, so each pixel is
                    // looked up in all of them and not the area as a whole.
                    bool inside = false;
                    foreach (var r in Damage.Rects) inside |= x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1;
                    if (!inside) return false;
                }
            return true;
        }

        /// <summary>
        /// Overlapping a single rectangle is enough, so this is the strict check for things that
        /// should be left alone.
        /// </summary>
        public bool Touches(PixelRect area)
        {
            if (Damage.Full) return true;
            foreach (var r in Damage.Rects) if (r.Overlaps(area)) return true;
            return false;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The names are matched by the switch in the test below, so a new entry needs a case of the
    /// same text. Without one nothing would change and the test would fail for want of damage.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        // what changes, whether it redraws the whole picture
        { "car moves", false },
        { "car turns", false },
        { "car hidden", false },
        { "car's object switched off", false },
        { "car destroyed", false },
        { "new box appears", false },
        { "car's colour", false },
        { "car's texture changes", false },
        { "car's mesh edited", false },
        { "car lifted (its shadow moves and fades)", false },
        { "car's shadow switched off", false },
        { "car's layer leaves the camera's mask", true },
        { "camera moves", true },
        { "camera's field of view", true },
        { "sun turns", true },
        { "sun's colour", true },
        { "shadow strength", true },
        { "sky colour", true },
        { "quality level", true },
        { "picture size", true },
    };

    /// <summary>
    /// Runs in four steps: two calls of Collect to reach a quiet state, one change, a Collect that
    /// must report it, and another that must report nothing. Changes to the camera, light, settings
    /// or size can alter any pixel and expect a full redraw, while changes to the car expect
    /// rectangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_damages_where_its_object_was_and_is_and_nothing_far_from_it(string change, bool full)
    {
        using var lot = new Lot();
        var tex = new Texture2D(4, 4, "Paint");
        // The texture is in place before the first Collect, so the later case changes its pixels
        // and not the material's reference to it.
        lot.Car.SharedMaterial!.MainTexture = tex;
        lot.Collect();
        Assert.True(lot.Damage.Full, "the first picture is drawn whole");
        lot.Collect();
        Assert.False(lot.Damage.Full);
        Assert.True(lot.Damage.Rects.IsEmpty, "nothing changed, nothing to redraw");

        // Taken before the change, as a moved, hidden or destroyed car can no longer tell where it
        // was.
        var before = lot.Area(lot.Car);
        MeshRenderer? added = null;
        int w = W;
        switch (change)
        {
            case "car moves": lot.Car.Transform.Position += new Vector3(2.5f, 0, 1); break;
            case "car turns": lot.Car.Transform.EulerAngles = new Vector3(0, 40, 0); break;
            case "car hidden": lot.Car.Enabled = false; break;
            case "car's object switched off": lot.Car.GameObject.SetActive(false); break;
            // Destroyed at once, because no frame is run between the change and the next Collect.
            case "car destroyed": GameObject.DestroyImmediate(lot.Car.GameObject); break;
            case "new box appears": added = lot.Box("Cone", new Vector3(2, 0.5f, -6), new Vector3(0.6f, 1, 0.6f)); break;
            case "car's colour": lot.Car.SharedMaterial!.Color = Color.FromHex("#FF0000"); break;
            case "car's texture changes": tex.SetPixel(0, 0, Color.FromHex("#00FF00")); tex.Apply(); break;
            case "car's mesh edited":
                // The new mesh is twice as tall, 2.4 against 1.2, so the car's area grows and its
                // new outline has to be covered as well as the old one.
                lot.Car.Filter!.SharedMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(1.8f, 2.4f, 3.6f), Color.White).ToMesh("Taller");
                break;
            case "car lifted (its shadow moves and fades)": lot.Car.Transform.Position += new Vector3(0, 1.5f, 0); break;
            case "car's shadow switched off": lot.Car.CastShadows = false; break;
            // The mask lets through all layers but 3, and the car is moved to layer 3. The altered
            // mask is a change to the camera, which is why the whole picture is expected.
            case "car's layer leaves the camera's mask": lot.Camera.CullingMask = ~(1 << 3); lot.Car.GameObject.Layer = 3; break;
            case "camera moves": lot.Camera.Transform.Position += new Vector3(0, 0, 0.1f); break;
            case "camera's field of view": lot.Camera.FieldOfView = 41; break;
            case "sun turns": lot.Sun.Transform.EulerAngles = new Vector3(55, 30, 0); break;
            case "sun's colour": lot.Sun.Color = Color.FromHex("#FFEECC"); break;
            case "shadow strength": lot.World.Settings.ShadowStrength = 0.4f; break;
            case "sky colour": lot.World.Settings.SkyTop = Color.FromHex("#3080C0"); break;
            case "quality level": lot.World.Quality.Level = 0; break;
            // Takes effect through the argument of Collect below, 700 wide instead of 720.
            case "picture size": w = 700; break;
        }
        lot.Collect(w);
        Assert.Equal(full, lot.Damage.Full);
        // A full redraw takes in the bystander as well, so the checks on single areas do not apply
        // to it.
        if (full) return;

        // A new box has no earlier place, so its present area is checked. In the other cases it is
        // the place the car had before.
        if (added != null) Assert.True(lot.Covers(lot.Area(added)), $"{change}: the new box is not redrawn");
        else Assert.True(lot.Covers(before), $"{change}: where the car was is not all redrawn");
        // A hidden, switched off or destroyed car has no present place, so this check is left out
        // for them.
        if (added == null && lot.Car.IsActiveAndEnabled) Assert.True(lot.Covers(lot.Area(lot.Car)), $"{change}: where the car is now is not all redrawn");
        Assert.False(lot.Touches(lot.Area(lot.Bystander)), $"{change}: the bystander far away is redrawn too");

        // The next frame, with nothing changed, redraws nothing.
        lot.Collect(w);
        Assert.True(lot.Damage.Rects.IsEmpty && !lot.Damage.Full, $"{change}: damage left over a frame later");
    }

    [Fact]
    public void A_shadow_is_part_of_its_casters_area_and_a_still_object_set_in_place_again_damages_nothing()
    {
        using var lot = new Lot();
        var withShadow = lot.Area(lot.Car);
        // The car stays where it is, so any difference between the two areas is the shadow's.
        lot.Car.CastShadows = false;
        var bodyOnly = lot.Area(lot.Car);
        // The blob reaches past the body on the ground (it is 1.2 times the footprint and slides away from the sun).
        Assert.True(withShadow.Width * withShadow.Height > bodyOnly.Width * bodyOnly.Height, $"{withShadow} vs {bodyOnly}");
        // Switched back on before the first Collect, so the shadow is not a change that the second
        // one could report.
        lot.Car.CastShadows = true;

        lot.Collect();
        var at = lot.Car.Transform.Position;
        lot.Car.Transform.Position = at; // the transform's version moves, its placement does not
        lot.Car.Transform.EulerAngles = lot.Car.Transform.EulerAngles;
        lot.Collect();
        Assert.True(lot.Damage.Rects.IsEmpty && !lot.Damage.Full);
    }

    [Fact]
    public void Damage_under_an_opaque_interface_area_waits_until_the_area_is_uncovered()
    {
        using var lot = new Lot();
        var car = lot.Area(lot.Car);
        // A dialog whose opaque inside covers the car and a margin round it.
        var dialog = new[] { PixelRect.Intersect(new PixelRect(car.X0 - 60, car.Y0 - 60, car.X1 + 60, car.Y1 + 60), new PixelRect(0, 0, W, H)) };
        // This first call with the dialog takes the full redraw, so the next one shows how the
        // car's changes are handled.
        lot.Damage.Collect(lot.World, lot.Cameras, W, H, dialog);
        // A small step that keeps the car within the 60 pixel margin, so both its old and its new
        // place are under the dialog.
        lot.Car.Transform.Position += new Vector3(0.3f, 0, 0);
        lot.Car.SharedMaterial!.Color = Color.FromHex("#FF0000");
        lot.Damage.Collect(lot.World, lot.Cameras, W, H, dialog);
        Assert.True(lot.Damage.Rects.IsEmpty && !lot.Damage.Full, "damage under the dialog is drawn though nothing of it shows");

        // The dialog shrinks to its lower half, then closes: what it no longer covers is drawn again.
        var half = new[] { dialog[0] with { Y1 = (dialog[0].Y0 + dialog[0].Y1) / 2 } };
        // The lower half is still covered and its damage goes on waiting. The upper half has just
        // come into view and must be redrawn, whether or not anything changed there.
        lot.Damage.Collect(lot.World, lot.Cameras, W, H, half);
        Assert.True(lot.Covers(dialog[0] with { Y0 = half[0].Y1 }), "the uncovered upper half is not redrawn");
        // No covered areas at all: the dialog is closed, and its remaining half comes into view.
        lot.Damage.Collect(lot.World, lot.Cameras, W, H, default);
        Assert.True(lot.Covers(half[0]), "the area the closed dialog covered is not redrawn");
        Assert.False(lot.Touches(lot.Area(lot.Bystander)));
        lot.Collect();
        // What was held back has been reported by now and must not come up a second time.
        Assert.True(lot.Damage.Rects.IsEmpty);
    }

    /// <summary>
    /// Four numbers make one rectangle. The cases include none at all, rectangles that touch, ones
    /// that reach past the picture and one that fills it.
    /// </summary>
    public static TheoryData<string, int[]> Covers => new()
    {
        // name, covered rectangles as x0, y0, x1, y1 in a 40 × 30 picture
        { "nothing covered", new int[0] },
        { "a dialog in the middle", new[] { 10, 8, 30, 22 } },
        { "a bar along the top and one along the bottom", new[] { 0, 26, 40, 30, 0, 0, 40, 4 } },
        { "two cards side by side", new[] { 4, 10, 18, 20, 22, 10, 36, 20 } },
        { "cards in steps", new[] { 2, 2, 12, 12, 12, 6, 22, 16, 22, 12, 32, 28 } },
        { "reaching past the picture's edges", new[] { -5, -5, 10, 10, 35, 25, 50, 40 } },
        { "everything", new[] { 0, 0, 40, 30 } },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_picture_outside_the_covered_areas_is_every_uncovered_pixel_once(string name, int[] corners)
    {
        const int w = 40, h = 30;
        var covered = new PixelRect[corners.Length / 4];
        for (int i = 0; i < covered.Length; i++) covered[i] = new PixelRect(corners[4 * i], corners[4 * i + 1], corners[4 * i + 2], corners[4 * i + 3]);
        // Sixteen places are enough: the largest case has three rectangles, and by the limit
        // checked below they leave at most 3 × 3 + 1 = 10.
        var into = new PixelRect[16];
        Assert.True(SceneDamage.Outside(covered, w, h, into, out int count), name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int inCover = covered.Count(c => x >= c.X0 && x < c.X1 && y >= c.Y0 && y < c.Y1);
                int outside = into.Take(count).Count(r => x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1);
                // A pixel outside the covers must be in exactly one rectangle. In none it would
                // not be drawn, and in two it would be drawn twice.
                Assert.True(outside == (inCover > 0 ? 0 : 1), $"{name}: pixel ({x}, {y}) is in {outside} of the outside rectangles");
            }
        // One rectangle in the middle leaves four pieces, below, above, left and right, which is 3
        // × 1 + 1. With nothing covered the limit is 1, the whole picture.
        Assert.True(count <= 3 * covered.Length + 1, $"{name}: {count} rectangles");
    }

    [Fact]
    public void Living_particles_damage_where_they_are_and_were_every_frame_until_they_are_gone()
    {
        using var lot = new Lot();
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0;
        ps.Loop = false;
        // A life of 0.2 s is 12 frames, so the particles outlast the three frames of the loop and
        // are gone after the 30 that follow.
        ps.StartLifetime = 0.2f;
        ps.StartSize = 0.5f;
        ps.Bursts = new[] { new ParticleBurst(0f, 8) };
        ps.Transform.Position = new Vector3(4, 1, -4);
        // Takes the full redraw of the first picture before the effect starts, so that the loop
        // sees the particles' damage alone.
        lot.Collect();
        ps.Play();
        for (int frame = 0; frame < 3; frame++)
        {
            lot.Collect();
            Assert.False(lot.Damage.Full);
            Assert.False(lot.Damage.Rects.IsEmpty, $"frame {frame}: living particles damage nothing");
            // Stepped after the checks, so each pass of the loop sees the particles one frame
            // further on.
            lot.Host.Frames(1);
        }
        lot.Host.Frames(30); // all dead
        Assert.Equal(0, ps.ParticleCount);
        // Nothing is alive any more, but the picture still shows the particles of the last
        // Collect. Their place has to be reported once more to clear them.
        lot.Collect();
        Assert.False(lot.Damage.Rects.IsEmpty, "where the last particles were is not cleared");
        lot.Collect();
        Assert.True(lot.Damage.Rects.IsEmpty, "damage goes on after the particles are gone");
    }

    [Fact]
    public void Many_small_changes_merge_into_a_few_rectangles_and_a_large_share_redraws_everything()
    {
        using var lot = new Lot();
        var boxes = new List<MeshRenderer>();
        // Six columns 2.8 apart and four rows 5.5 apart spread the 24 crates over the ground, so
        // their areas do not fall into one small patch.
        for (int i = 0; i < 24; i++) boxes.Add(lot.Box("Crate" + i, new Vector3(-7 + (i % 6) * 2.8f, 0.2f, -9 + (i / 6) * 5.5f), new Vector3(0.4f, 0.4f, 0.4f)));
        lot.Collect();
        // A new colour moves nothing, so the areas measured here still hold after the change.
        var areas = boxes.Select(b => lot.Area(b)).ToList();
        foreach (var b in boxes) b.SharedMaterial!.Color = Color.FromHex("#FFAA00");
        lot.Collect();
        Assert.False(lot.Damage.Full);
        // There are more changed crates than the list may have rectangles, so some have to be
        // merged. None of them may be lost on the way, which the next check makes sure of.
        Assert.InRange(lot.Damage.Rects.Length, 1, SceneDamage.MaxRects);
        foreach (var a in areas) Assert.True(lot.Covers(a), $"{a} left out when the rectangles were merged");
        var rects = lot.Damage.Rects.ToArray();
        // Compares each pair once, as j starts after i.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++) Assert.False(rects[i].Overlaps(rects[j]), "overlapping rectangles draw their overlap twice");

        // The ground under the whole view changing is most of the picture: drawn whole.
        lot.Ground.SharedMaterial!.Color = Color.FromHex("#336633");
        lot.Collect();
        Assert.True(lot.Damage.Full);
    }
}
