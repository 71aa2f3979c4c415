namespace Zentrel.Engine.UI;

/// <summary>
/// Finds the large interface quads whose texels are all one colour (the stretched middle of a sliced panel, a card, a
/// button) so the interface pass can draw them as plain colour: the same pixels, without a texture fetch for each.
/// Under llvmpipe the fetch with its filtering was about half the cost of every textured interface pixel, and these
/// middles cover most of a dialog. A quad qualifies when it is axis-aligned, not shrunk (so no smaller mipmap level
/// with the border's colours blended in is read), at least <see cref="MinArea"/> pixels, and every texel its filter
/// can reach has one colour. Answers are kept per texture version and texel region. Window thread.
/// </summary>
public sealed class FlatTexels
{
    /// <summary>Smaller quads are drawn as they are: their fetches cost little and the look-up would not pay.</summary>
    public const float MinArea = 64 * 64;

    /// <summary>Regions remembered before the memory is emptied (textures that keep changing would fill it).</summary>
    const int MaxEntries = 1024;

    readonly record struct Region(UITexture Texture, int Version, int X0, int Y0, int X1, int Y1);

    /// <summary>The region's colour (RGBA packed in the low 32 bits), or <see cref="Mixed"/>.</summary>
    readonly Dictionary<Region, ulong> answers = new();

    const ulong Mixed = ulong.MaxValue;

    /// <summary>True with the one colour of every texel the quad samples (see the class remarks).</summary>
    public bool TryGetColor(in UIDrawCommand c, UITexture tex, out Color32 color)
    {
        color = default;
        if (tex.Width <= 2 || tex.Height <= 2) return false;
        // Corners bottom-left, top-left, top-right, bottom-right, on screen and in the texture.
        if (!UIDamage.IsUpright(c)) return false;
        if (c.T0.X != c.T1.X || c.T1.Y != c.T2.Y || c.T2.X != c.T3.X || c.T3.Y != c.T0.Y) return false;
        float w = MathF.Abs(c.P3.X - c.P0.X), h = MathF.Abs(c.P1.Y - c.P0.Y);
        if (w * h < MinArea) return false;
        float u0 = MathF.Min(c.T0.X, c.T2.X) * tex.Width, u1 = MathF.Max(c.T0.X, c.T2.X) * tex.Width;
        float v0 = MathF.Min(c.T0.Y, c.T2.Y) * tex.Height, v1 = MathF.Max(c.T0.Y, c.T2.Y) * tex.Height;
        if (u1 - u0 > w || v1 - v0 > h) return false;
        // Bilinear filtering weighs the texel pairs round each sample point (texel centres at n + 0.5), and the sample
        // points lie strictly inside the region: these are the first and last texels with any weight.
        int x0 = (int)MathF.Floor(u0 - 0.5f), x1 = (int)MathF.Ceiling(u1 - 0.5f);
        int y0 = (int)MathF.Floor(v0 - 0.5f), y1 = (int)MathF.Ceiling(v1 - 0.5f);
        // At the texture's edge the sampler would wrap round to the far side: leave those alone.
        if (x0 < 0 || y0 < 0 || x1 >= tex.Width || y1 >= tex.Height) return false;
        var key = new Region(tex, tex.Version, x0, y0, x1, y1);
        if (!answers.TryGetValue(key, out ulong packed))
        {
            if (answers.Count >= MaxEntries) answers.Clear();
            packed = Scan(tex, x0, y0, x1, y1);
            answers[key] = packed;
        }
        if (packed == Mixed) return false;
        color = new Color32((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
        return true;
    }

    static uint Texel(byte[] p, int i) => (uint)(p[i] | p[i + 1] << 8 | p[i + 2] << 16 | p[i + 3] << 24);

    static ulong Scan(UITexture tex, int x0, int y0, int x1, int y1)
    {
        var p = tex.Pixels;
        uint first = Texel(p, (y0 * tex.Width + x0) * 4);
        for (int y = y0; y <= y1; y++)
        {
            int row = y * tex.Width;
            for (int x = x0; x <= x1; x++)
                if (Texel(p, (row + x) * 4) != first) return Mixed;
        }
        return first;
    }

    /// <summary>The colour the texel times the vertex colour gives, rounded as the rasterizer rounds it.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) => new(Mul(a.R, b.R), Mul(a.G, b.G), Mul(a.B, b.B), Mul(a.A, b.A));

    static byte Mul(byte a, byte b) => (byte)((a * b + 127) / 255);
}
