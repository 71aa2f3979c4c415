namespace Zentrel.Engine.UI;

/// <summary>
/// Stands in for the window's rasteriser headless (tests, benchmarks, tools): every glyph becomes an empty bitmap of
/// its ink box, so atlas places and quads are what the window would make, without the native library.
/// </summary>
public sealed class BoxGlyphRasterizer : IGlyphRasterizer
{
    public RasterGlyph[] Rasterize(TrueTypeFile font, int pixelHeight, int[] codepoints)
    {
        var metrics = new Font(font, "boxes", pixelHeight);
        var list = new List<RasterGlyph>(codepoints.Length);
        foreach (var cp in codepoints)
        {
            var m = metrics.GetMetrics(cp);
            if (!m.HasInk || !font.HasGlyph(cp)) continue;
            int w = m.X1 - m.X0, h = m.Y1 - m.Y0;
            list.Add(new RasterGlyph(cp, w, h, m.X0, m.Y0, new byte[w * h]));
        }
        return list.ToArray();
    }
}
