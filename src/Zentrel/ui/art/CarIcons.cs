using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Templates;

namespace Zentrel;

/// <summary>
/// The car-icon atlas: a picture of every vehicle model, rendered from the model's own mesh at start-up, and of
/// every parking-space skin, cut from the skin's own texture. Car icons are named after the model's template
/// ("CarModel_Taxi"), skin icons after the skin's first texture ("ParkingSpace_Classic_Red").
/// </summary>
/// <remarks>
/// The models are drawn by a small software rasteriser rather than the window's renderer: the icons must exist
/// headless (tests, the solve mode) exactly as in the window, and a few hundred flat-shaded triangles per model in
/// a 256-pixel square take well under a millisecond each. Three-quarter view from the front right, lit from the
/// upper left, four samples per pixel, a soft ink outline as the interface icons have.
/// </remarks>
public static class CarIcons
{
    /// <summary>Side of one icon, pixels.</summary>
    public const int IconSize = 160;

    const int Super = 2;
    const int Columns = 12;

    static readonly object cacheLock = new();
    static (string Key, SpriteAtlas Atlas)? cache;

    /// <summary>The atlas of every vehicle model and no skins (built on first use).</summary>
    public static SpriteAtlas Atlas => For(Array.Empty<(string, Texture2D)>());

    /// <summary>
    /// The atlas of every vehicle model and the given skins (each icon named after the skin's texture). Built once
    /// per process for one skin list, and safe to build on a worker thread.
    /// </summary>
    public static SpriteAtlas For(IReadOnlyList<(string Name, Texture2D Texture)> skinTextures)
    {
        var key = string.Join('|', skinTextures.Select(s => s.Name));
        lock (cacheLock)
        {
            if (cache is { } c && (c.Key == key || skinTextures.Count == 0)) return c.Atlas;
            // The models and the skins' textures are the game's code; the recipe adds which skins the content lists.
            var built = AtlasCache.Load("car icons", key, () => Build(skinTextures));
            cache = (key, built);
            return built;
        }
    }

    static SpriteAtlas Build(IReadOnlyList<(string Name, Texture2D Texture)> skins)
    {
        var designs = VehicleTemplates.Designs;
        int count = designs.Count + skins.Count;
        int rows = (count + Columns - 1) / Columns;
        var texture = new UITexture("car icons", Columns * IconSize, rows * IconSize);
        var result = new SpriteAtlas("car icons", texture);
        var pictures = new byte[count][];
        Parallel.For(0, count, i =>
        {
            pictures[i] = i < designs.Count ? RenderCar(designs[i]) : RenderSkin(skins[i - designs.Count].Texture);
        });
        for (int i = 0; i < count; i++)
        {
            int x = i % Columns * IconSize, y = i / Columns * IconSize;
            for (int row = 0; row < IconSize; row++)
                Buffer.BlockCopy(pictures[i], row * IconSize * 4, texture.Pixels, ((y + row) * texture.Width + x) * 4, IconSize * 4);
            string name = i < designs.Count ? designs[i].Template : skins[i - designs.Count].Name;
            result.Add(name, new Rect(x, y, IconSize, IconSize));
        }
        texture.MarkChanged();
        return result;
    }

    // ----- Cars -----

    static byte[] RenderCar(VehicleDesign design)
    {
        const int N = IconSize * Super;
        var mesh = VehicleTemplates.MeshOf(design).Mesh;
        var v = mesh.VertexSpan;
        var colors = mesh.ColorSpan;

        // Turn the model (facing +z) to show its front and right side, then tilt it towards the viewer.
        var turn = Matrix4x4.CreateRotationY(-145f * MathF.PI / 180f) * Matrix4x4.CreateRotationX(-30f * MathF.PI / 180f);
        var pv = new Vector3[v.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(v[i], turn);
            pv[i] = p;
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var extent = max - min;
        float scale = (N * 0.86f) / MathF.Max(extent.X, extent.Y);
        var centre = (min + max) * 0.5f;
        for (int i = 0; i < pv.Length; i++)
            pv[i] = new Vector3((pv[i].X - centre.X) * scale + N * 0.5f, N * 0.5f - (pv[i].Y - centre.Y) * scale, pv[i].Z);

        var color = new Vector3[N * N];
        var alpha = new float[N * N];
        var depth = new float[N * N];
        Array.Fill(depth, float.MaxValue);
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.55f));
        var paint = design.Paint;

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndexSpan(s);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
                var a = pv[i0]; var b = pv[i1]; var c = pv[i2];
                // Face normal in the turned space (y up there: undo the screen flip for lighting).
                var wa = Vector3.Transform(v[i0], turn); var wb = Vector3.Transform(v[i1], turn); var wc = Vector3.Transform(v[i2], turn);
                var n = Vector3.Cross(wb - wa, wc - wa);
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                // Light the side that faces the viewer whatever the winding.
                if (n.Z > 0) n = -n;
                var baseColor = colors.Length > 0 ? colors[i0] : Color.White;
                if (s == 0) baseColor *= paint;
                float lit = s == 2 ? 1f : 0.58f + 0.5f * MathF.Max(0f, Vector3.Dot(n, light));
                var shaded = new Vector3(baseColor.R, baseColor.G, baseColor.B) * lit;
                Raster(a, b, c, shaded, N, color, alpha, depth);
            }
        }
        return Finish(color, alpha, N);
    }

    static void Raster(Vector3 a, Vector3 b, Vector3 c, Vector3 shade, int n, Vector3[] color, float[] alpha, float[] depth)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * n + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                color[i] = shade;
                alpha[i] = 1f;
            }
        }
    }

    /// <summary>Down-samples, then lays a soft shadow and an ink outline under the picture.</summary>
    static byte[] Finish(Vector3[] color, float[] alpha, int n)
    {
        int s = IconSize;
        var rgb = new Vector3[s * s];
        var a = new float[s * s];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            var sum = Vector3.Zero;
            float cover = 0;
            for (int dy = 0; dy < Super; dy++)
            for (int dx = 0; dx < Super; dx++)
            {
                int i = (y * Super + dy) * n + x * Super + dx;
                sum += color[i] * alpha[i];
                cover += alpha[i];
            }
            int j = y * s + x;
            a[j] = cover / (Super * Super);
            rgb[j] = cover > 0 ? sum / cover : Vector3.Zero;
        }
        var ink = UIArt.Palette.Ink;
        var outline = Dilate(a, s, 3);
        var shadow = Dilate(a, s, 5);
        var result = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            int j = y * s + x;
            // Shadow: the outline's shape moved down, faint.
            int sy = y - 5;
            float sh = sy >= 0 ? shadow[sy * s + x] * 0.22f : 0f;
            var back = new Vector3(0.1f, 0.15f, 0.3f);
            float backA = sh;
            // Outline over the shadow.
            float o = outline[j];
            back = Vector3.Lerp(back, new Vector3(ink.R, ink.G, ink.B), o);
            backA = o + backA * (1 - o);
            // Picture over both.
            float fa = a[j];
            var c = Vector3.Lerp(back, rgb[j], fa);
            float ca = fa + backA * (1 - fa);
            result[j * 4] = B(c.X);
            result[j * 4 + 1] = B(c.Y);
            result[j * 4 + 2] = B(c.Z);
            result[j * 4 + 3] = B(ca);
        }
        return result;
    }

    static float[] Dilate(float[] a, int s, int r)
    {
        var result = new float[a.Length];
        for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float m = 0;
            for (int dy = -r; dy <= r; dy++)
            {
                int yy = y + dy;
                if (yy < 0 || yy >= s) continue;
                for (int dx = -r; dx <= r; dx++)
                {
                    int xx = x + dx;
                    if (xx < 0 || xx >= s || dx * dx + dy * dy > r * r) continue;
                    m = MathF.Max(m, a[yy * s + xx]);
                }
            }
            result[y * s + x] = m;
        }
        return result;
    }

    // ----- Skins -----

    static byte[] RenderSkin(Texture2D tex)
    {
        int s = IconSize;
        var painter = new ShapePainter(s, s);
        var tile = Shapes.RoundBox(new Vector2(s / 2f, s / 2f), new Vector2(s * 0.38f, s * 0.44f), 18);
        painter.Shadow(tile.Translate(new Vector2(0, 5)), new Color(0.1f, 0.15f, 0.3f, 0.3f), 5);
        painter.Fill(tile.Grow(5), UIArt.Palette.Ink);
        float left = s * 0.12f, top = s * 0.06f, w = s * 0.76f, h = s * 0.88f;
        painter.Fill(tile, p => tex.GetPixelBilinear((p.X - left) / w, 1f - (p.Y - top) / h));
        var tmp = new UITexture("skin", s, s);
        painter.CopyTo(tmp, 0, 0);
        return tmp.Pixels;
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
