using System.Buffers.Binary;

namespace Zentrel.Engine.UI;

/// <summary>
/// Reads the metrics of a TrueType font (character map, advances, glyph boxes, vertical metrics) in plain C#, so text
/// can be measured and laid out without a window or a native library. Rasterising is left to the renderer (Raylib's
/// stb_truetype); this reader only answers "how wide" and "where does the ink sit". Thread-safe once built (read-only).
/// </summary>
/// <remarks>
/// Written by hand because the bindings here rasterise only inside the native library, which headless tests must not
/// need; the tables read (head, hhea, maxp, hmtx, cmap formats 4 and 12, loca, glyf headers) are the stable core of the format.
/// </remarks>
public sealed class TrueTypeFile
{
    readonly byte[] data;
    readonly int hmtx, loca, glyf, numHMetrics, numGlyphs;
    readonly bool longLoca;
    readonly Dictionary<int, int> cmap = new();

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascender above the baseline, design units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Descender below the baseline, design units (negative).</summary>
    public int Descent { get; }

    /// <summary>Extra gap between lines, design units.</summary>
    public int LineGap { get; }

    /// <summary>Where the file came from, for messages.</summary>
    public string Source { get; }

    /// <summary>The raw file (the renderer rasterises from it).</summary>
    public byte[] Data => data;

    TrueTypeFile(string source)
    {
        data = Array.Empty<byte>();
        Source = source;
        UnitsPerEm = 1000;
        Ascent = 800;
        Descent = -200;
    }

    /// <summary>A font with no glyphs whose every character is half a size wide: stands in when the real file is missing.</summary>
    public static TrueTypeFile StandIn(string source) => new(source);

    /// <summary>True for the stand-in (nothing can be rasterised).</summary>
    public bool IsStandIn => data.Length == 0;

    /// <summary>Parses a .ttf (or face <paramref name="faceIndex"/> of a .ttc); throws <see cref="FormatException"/> naming the problem.</summary>
    public TrueTypeFile(byte[] data, string source, int faceIndex = 0)
    {
        this.data = data;
        Source = source;
        int offset = 0;
        if (data.Length >= 12 && U32(0) == 0x74746366) // 'ttcf'
        {
            int faces = (int)U32(8);
            if (faceIndex >= faces) throw Bad($"has {faces} faces, not face {faceIndex}");
            offset = (int)U32(12 + 4 * faceIndex);
        }
        if (data.Length < offset + 12) throw Bad("is too short to be a font");
        int tables = U16(offset + 4);
        int head = 0, hhea = 0, maxp = 0, cmapAt = 0;
        for (int i = 0; i < tables; i++)
        {
            int rec = offset + 12 + 16 * i;
            if (rec + 16 > data.Length) throw Bad("has a cut-off table directory");
            uint tag = U32(rec);
            int at = (int)U32(rec + 8);
            long length = U32(rec + 12);
            if (at < 0 || at + length > data.Length) throw Bad("is damaged: a table lies past the end of the file");
            switch (tag)
            {
                case 0x68656164: head = at; break; // head
                case 0x68686561: hhea = at; break; // hhea
                case 0x6D617870: maxp = at; break; // maxp
                case 0x686D7478: hmtx = at; break; // hmtx
                case 0x636D6170: cmapAt = at; break; // cmap
                case 0x6C6F6361: loca = at; break; // loca
                case 0x676C7966: glyf = at; break; // glyf
            }
        }
        if (head == 0 || hhea == 0 || maxp == 0 || hmtx == 0 || cmapAt == 0)
            throw Bad("lacks one of the tables head, hhea, maxp, hmtx, cmap");
        UnitsPerEm = U16(head + 18);
        longLoca = S16(head + 50) != 0;
        Ascent = S16(hhea + 4);
        Descent = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        numHMetrics = U16(hhea + 34);
        numGlyphs = U16(maxp + 4);
        try
        {
            ReadCmap(cmapAt);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw Bad("is damaged: its character map runs past the end of the file");
        }
    }

    FormatException Bad(string what) => new($"Font '{Source}' {what}");

    /// <summary>Glyph index of a Unicode code point; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint) => cmap.TryGetValue(codepoint, out var g) ? g : 0;

    /// <summary>True when the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => cmap.ContainsKey(codepoint);

    /// <summary>Advance width of a glyph, design units.</summary>
    public int AdvanceWidth(int glyph)
    {
        if (numHMetrics == 0) return (Ascent - Descent) / 2;
        int i = glyph < numHMetrics ? glyph : numHMetrics - 1;
        return U16(hmtx + 4 * i);
    }

    /// <summary>Ink box of a glyph (xMin, yMin, xMax, yMax), design units, y up; false for an empty glyph (a space).</summary>
    public bool GlyphBox(int glyph, out int xMin, out int yMin, out int xMax, out int yMax)
    {
        xMin = yMin = xMax = yMax = 0;
        if (loca == 0 || glyf == 0 || glyph < 0 || glyph >= numGlyphs) return false;
        int start, end;
        if (longLoca)
        {
            start = (int)U32(loca + 4 * glyph);
            end = (int)U32(loca + 4 * glyph + 4);
        }
        else
        {
            start = U16(loca + 2 * glyph) * 2;
            end = U16(loca + 2 * glyph + 2) * 2;
        }
        if (end <= start) return false;
        int g = glyf + start;
        xMin = S16(g + 2);
        yMin = S16(g + 4);
        xMax = S16(g + 6);
        yMax = S16(g + 8);
        return true;
    }

    void ReadCmap(int at)
    {
        int count = U16(at + 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = at + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = at + (int)U32(rec + 4);
            int format = U16(sub);
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore) { bestScore = score; best = sub; }
        }
        if (best < 0) throw Bad("has no Unicode character map");
        if (U16(best) == 12) ReadFormat12(best);
        else ReadFormat4(best);
    }

    void ReadFormat4(int sub)
    {
        int segX2 = U16(sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            int delta = S16(deltas + 2 * s);
            int rangeAt = ranges + 2 * s;
            int range = U16(rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int gAt = rangeAt + range + 2 * (c - start);
                    g = U16(gAt);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) cmap[c] = g;
            }
        }
    }

    void ReadFormat12(int sub)
    {
        int groups = (int)U32(sub + 12);
        for (int i = 0; i < groups; i++)
        {
            int rec = sub + 16 + 12 * i;
            int start = (int)U32(rec), end = (int)U32(rec + 4), glyph = (int)U32(rec + 8);
            for (int c = start; c <= end; c++) cmap[c] = glyph + (c - start);
        }
    }

    int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at, 2));
    int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));
}
