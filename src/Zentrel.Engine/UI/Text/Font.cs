using System.Collections.Concurrent;

namespace Zentrel.Engine.UI;

/// <summary>
/// A typeface for interface text: metrics from <see cref="TrueTypeFile"/> (so layout works headless) and a glyph atlas
/// filled on demand. Glyphs are rasterised at <see cref="RasterSize"/> pixels and scaled to each text's size; a glyph
/// seen for the first time is queued and rasterised before the next drawing (<see cref="FlushMissing"/>), so any
/// character a player types appears one frame later at most, and the atlas is never rebuilt while nothing new appears.
/// One instance per engine (main thread); the parsed file is shared.
/// </summary>
/// <remarks>
/// "Size" throughout is the distance from the descender to the ascender, in canvas units (Raylib's convention for
/// font sizes); a line is that plus the font's line gap.
/// </remarks>
public sealed class Font
{
    static readonly ConcurrentDictionary<string, TrueTypeFile> Files = new(StringComparer.Ordinal);

    const int Padding = 2;
    readonly Dictionary<int, GlyphMetrics> metrics = new();
    readonly Dictionary<int, AtlasSlot> slots = new();
    readonly HashSet<int> missingSet = new();
    readonly List<int> missing = new();
    readonly float unitScale;
    int shelfX, shelfY, shelfHeight;

    /// <summary>A font from parsed data; <paramref name="rasterSize"/> is the atlas glyph height in pixels (16..256).</summary>
    public Font(TrueTypeFile file, string name, int rasterSize = 64)
    {
        File = file;
        Name = name;
        RasterSize = Math.Clamp(rasterSize, 16, 256);
        int height = Math.Max(1, file.Ascent - file.Descent);
        unitScale = 1f / height;
        Atlas = new UITexture(name + " glyphs", 1024, 1024);
    }

    /// <summary>Loads a .ttf (parsed once per process); throws <see cref="FormatException"/> or an IO error naming the file.</summary>
    public static Font Load(string path, int rasterSize = 64)
    {
        var full = Path.GetFullPath(path);
        var file = Files.GetOrAdd(full, static p => new TrueTypeFile(System.IO.File.ReadAllBytes(p), p));
        return new Font(file, Path.GetFileNameWithoutExtension(full), rasterSize);
    }

    public TrueTypeFile File { get; }
    public string Name { get; }

    /// <summary>Pixel height the atlas glyphs are drawn at.</summary>
    public int RasterSize { get; }

    /// <summary>The glyph atlas (white, coverage in alpha); grows when full.</summary>
    public UITexture Atlas { get; private set; }

    /// <summary>Increases whenever glyphs are added to or moved in the atlas; texts re-read their atlas places then.</summary>
    public int AtlasGeneration { get; private set; }

    /// <summary>Code points waiting to be rasterised.</summary>
    public int MissingCount => missing.Count;

    /// <summary>Ascender height for a text size, canvas units.</summary>
    public float Ascent(float size) => File.Ascent * unitScale * size;

    /// <summary>Descender depth for a text size, canvas units (negative).</summary>
    public float Descent(float size) => File.Descent * unitScale * size;

    /// <summary>Baseline-to-baseline distance for a text size, canvas units.</summary>
    public float LineHeight(float size) => (File.Ascent - File.Descent + File.LineGap) * unitScale * size;

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => File.HasGlyph(codepoint);

    /// <summary>Advance of a code point for a text size, canvas units.</summary>
    public float Advance(int codepoint, float size) => GetMetrics(codepoint).Advance * size;

    /// <summary>Width of a single-line string at a size, canvas units (no markup).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>Metrics of a code point (advance per unit size; ink box in raster pixels, y down from the baseline).</summary>
    public GlyphMetrics GetMetrics(int codepoint)
    {
        if (metrics.TryGetValue(codepoint, out var m)) return m;
        int glyph = File.GlyphIndex(codepoint);
        m.Advance = File.AdvanceWidth(glyph) * unitScale;
        float s = RasterSize * unitScale;
        if (File.GlyphBox(glyph, out int x0, out int y0, out int x1, out int y1))
        {
            // The same rounding as stb_truetype's bitmap box, so computed boxes and rasterised bitmaps agree.
            m.HasInk = true;
            m.X0 = (short)MathF.Floor(x0 * s);
            m.Y0 = (short)MathF.Floor(-y1 * s);
            m.X1 = (short)MathF.Ceiling(x1 * s);
            m.Y1 = (short)MathF.Ceiling(-y0 * s);
        }
        metrics[codepoint] = m;
        return m;
    }

    /// <summary>
    /// The atlas place of a code point's bitmap (pixels, origin top-left). False when it is not rasterised yet: it is
    /// then queued for <see cref="FlushMissing"/>.
    /// </summary>
    public bool TryGetAtlasSlot(int codepoint, out AtlasSlot slot)
    {
        if (slots.TryGetValue(codepoint, out slot)) return true;
        if (missingSet.Add(codepoint)) missing.Add(codepoint);
        return false;
    }

    /// <summary>Queues code points for rasterising (to warm the atlas with a known set).</summary>
    public void Preload(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp > ' ' && !slots.ContainsKey(cp) && missingSet.Add(cp)) missing.Add(cp);
        }
    }

    /// <summary>Rasterises the queued code points into the atlas; returns how many were added. Main thread.</summary>
    public int FlushMissing(IGlyphRasterizer rasterizer)
    {
        if (missing.Count == 0) return 0;
        var batch = missing.ToArray();
        missing.Clear();
        missingSet.Clear();
        var glyphs = rasterizer.Rasterize(File, RasterSize, batch);
        int added = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (slots.ContainsKey(g.Codepoint)) continue;
            if (!Place(g.Width, g.Height, out int x, out int y))
            {
                Grow();
                if (!Place(g.Width, g.Height, out x, out y))
                {
                    Log.Error($"Font '{Name}': glyph U+{g.Codepoint:X4} ({g.Width}×{g.Height}) does not fit the atlas");
                    continue;
                }
            }
            Atlas.BlitAlpha(x, y, g.Width, g.Height, g.Alpha);
            slots[g.Codepoint] = new AtlasSlot(x, y, g.Width, g.Height, g.OffsetX, g.OffsetY);
            added++;
        }
        // Code points the rasteriser could not draw get an empty slot, so they are not asked for again every frame.
        for (int i = 0; i < batch.Length; i++)
            if (!slots.ContainsKey(batch[i])) slots[batch[i]] = default;
        if (added > 0)
        {
            Atlas.MarkChanged();
            AtlasGeneration++;
        }
        return added;
    }

    bool Place(int w, int h, out int x, out int y)
    {
        int pw = w + Padding, ph = h + Padding;
        if (shelfX + pw > Atlas.Width)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + ph > Atlas.Height || pw > Atlas.Width)
        {
            x = y = 0;
            return false;
        }
        x = shelfX + 1;
        y = shelfY + 1;
        shelfX += pw;
        shelfHeight = Math.Max(shelfHeight, ph);
        return true;
    }

    void Grow()
    {
        // Doubling the height keeps every placed glyph where it is; only the texture (and the UVs) change.
        if (Atlas.Height >= 8192) return;
        Atlas.Resize(Atlas.Width, Atlas.Height * 2);
        AtlasGeneration++;
    }
}

/// <summary>Layout metrics of one code point: advance per unit of text size; ink box in raster pixels (y down from the baseline).</summary>
public struct GlyphMetrics
{
    public float Advance;
    public bool HasInk;
    public short X0, Y0, X1, Y1;
}

/// <summary>Where a rasterised glyph sits in the atlas (pixels, origin top-left) and its offset from the pen (y down from the baseline).</summary>
public readonly record struct AtlasSlot(int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>A glyph bitmap: 8-bit coverage, row by row from the top; offsets from the pen, y down from the baseline.</summary>
public readonly record struct RasterGlyph(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, byte[] Alpha);

/// <summary>Turns code points into bitmaps (the window supplies one backed by Raylib; tests may supply their own).</summary>
public interface IGlyphRasterizer
{
    /// <summary>Rasterises <paramref name="codepoints"/> of <paramref name="font"/> at a pixel height (descender to ascender).</summary>
    RasterGlyph[] Rasterize(TrueTypeFile font, int pixelHeight, int[] codepoints);
}
