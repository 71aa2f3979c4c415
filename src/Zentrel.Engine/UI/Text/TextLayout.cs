using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,

    /// <summary>Lines below the rectangle are dropped.</summary>
    Truncate,

    /// <summary>As truncate, and the last line shown ends in "…" when text was cut.</summary>
    Ellipsis,

    /// <summary>The size shrinks (down to the minimum size) until the text fits.</summary>
    Shrink,
}

/// <summary>One placed character or inline sprite; positions are canvas units from the rectangle's bottom-left, y up.</summary>
public struct LaidGlyph
{
    /// <summary>The code point, or -1 for an inline sprite.</summary>
    public int Codepoint;

    /// <summary>Index of the inline sprite in the sprite sheet (-1 for a character).</summary>
    public int SpriteIndex;

    /// <summary>Pen position: left edge and baseline.</summary>
    public float X, Y;

    /// <summary>Horizontal advance (the width a caret steps over).</summary>
    public float Advance;

    /// <summary>Index of the first source character this glyph came from.</summary>
    public int CharIndex;

    public int Line;

    // Atlas place, looked up once it exists (glyphs never move inside the atlas).
    internal AtlasSlot Slot;
    internal bool HasSlot;
}

/// <summary>The inputs of a layout, compared to decide whether to lay out again.</summary>
public record struct TextSettings(float Size, TextAlignment Alignment, bool Wrap, TextOverflow Overflow,
    float LineSpacing, float MinSize, bool RichText);

/// <summary>
/// Lays out a string in a rectangle: lines broken at spaces and between Chinese characters (never before closing
/// punctuation), alignment, overflow, inline sprites ("&lt;sprite=N&gt;" or "&lt;sprite name=x&gt;"). Reuses its
/// buffers; a layout allocates only when a text is longer than any before. Headless (font metrics only).
/// </summary>
public sealed class TextLayout
{
    struct Item
    {
        public int Codepoint, Sprite, CharIndex;
        public float Advance;
    }

    struct Line
    {
        public int Start, End;
        public float Width;
        public bool Ellipsis;
    }

    const int Ellipsis = 0x2026;
    Item[] items = new Item[64];
    int itemCount;
    Line[] lines = new Line[8];
    int lineCount;
    LaidGlyph[] glyphs = new LaidGlyph[64];
    int glyphCount;

    /// <summary>Placed glyphs in reading order.</summary>
    public ReadOnlySpan<LaidGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    internal Span<LaidGlyph> MutableGlyphs => glyphs.AsSpan(0, glyphCount);

    public int LineCount => lineCount;

    /// <summary>Widest line, canvas units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the block of lines shown, canvas units.</summary>
    public float Height { get; private set; }

    /// <summary>The size used (smaller than asked when shrunk to fit).</summary>
    public float Size { get; private set; }

    /// <summary>True when lines or characters were dropped to fit.</summary>
    public bool Truncated { get; private set; }

    /// <summary>Pen position of the start of an empty text (for a caret), from the rectangle's bottom-left.</summary>
    public Vector2 EmptyCaret { get; private set; }

    /// <summary>Lays out <paramref name="text"/> in a <paramref name="box"/>-sized rectangle (canvas units).</summary>
    public void Build(string text, Font font, SpriteAtlas? sprites, in TextSettings s, Vector2 box)
    {
        Parse(text, font, sprites, s.Size, s.RichText);
        float size = s.Size;
        Arrange(font, sprites, size, s, box);
        if (s.Overflow == TextOverflow.Shrink)
        {
            float min = MathF.Max(1f, MathF.Min(s.MinSize, s.Size));
            while (!Fits(box, s.Wrap) && size > min)
            {
                size = MathF.Max(min, size * 0.92f);
                Rescale(font, sprites, size);
                Arrange(font, sprites, size, s, box);
            }
        }
    }

    bool Fits(Vector2 box, bool wrap) => Height <= box.Y + 0.01f && (wrap ? Width <= box.X + 0.01f : Width <= box.X + 0.01f);

    void Parse(string text, Font font, SpriteAtlas? sprites, float size, bool rich)
    {
        itemCount = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            int start = i;
            if (rich && ch == '<' && TryParseSprite(text, i, sprites, out int sprite, out int endIndex))
            {
                Add(-1, sprite, start, SpriteAdvance(sprites, sprite, size));
                i = endIndex;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(ch, text[++i]);
            if (cp == '\r') continue;
            Add(cp, -1, start, cp == '\n' ? 0 : font.Advance(cp, size));
        }
    }

    void Add(int cp, int sprite, int charIndex, float advance)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item { Codepoint = cp, Sprite = sprite, CharIndex = charIndex, Advance = advance };
    }

    void Rescale(Font font, SpriteAtlas? sprites, float size)
    {
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            if (it.Sprite >= 0) it.Advance = SpriteAdvance(sprites, it.Sprite, size);
            else if (it.Codepoint != '\n') it.Advance = font.Advance(it.Codepoint, size);
        }
    }

    /// <summary>Width of an inline sprite: as tall as the text size, keeping its proportions, plus a small gap.</summary>
    internal static float SpriteAdvance(SpriteAtlas? sprites, int index, float size)
    {
        var sp = sprites?[index];
        if (sp == null) return size;
        var natural = sp.Size;
        return (natural.Y > 0 ? size * natural.X / natural.Y : size) * 1.05f;
    }

    static bool TryParseSprite(string text, int at, SpriteAtlas? sprites, out int index, out int end)
    {
        index = -1;
        end = at;
        var span = text.AsSpan(at);
        if (!span.StartsWith("<sprite", StringComparison.OrdinalIgnoreCase)) return false;
        int close = span.IndexOf('>');
        if (close < 0) return false;
        var body = span[7..close].Trim();
        if (body.StartsWith("=")) body = body[1..].Trim();
        else if (body.StartsWith("index=", StringComparison.OrdinalIgnoreCase)) body = body[6..].Trim();
        else if (body.StartsWith("name=", StringComparison.OrdinalIgnoreCase))
        {
            var name = body[5..].Trim().Trim('"');
            if (sprites != null)
            {
                var all = sprites.Sprites;
                for (int i = 0; i < all.Count; i++)
                    if (name.SequenceEqual(all[i].Name)) { index = i; break; }
            }
            end = at + close;
            return true;
        }
        else return false;
        body = body.Trim('"');
        if (!int.TryParse(body, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index)) return false;
        end = at + close;
        return true;
    }

    void Arrange(Font font, SpriteAtlas? sprites, float size, in TextSettings s, Vector2 box)
    {
        Size = size;
        BreakLines(box.X, s.Wrap);
        float lineH = font.LineHeight(size) * s.LineSpacing;
        float ascent = font.Ascent(size), descent = font.Descent(size);
        float inkH = ascent - descent;
        Truncated = false;

        if (s.Overflow is TextOverflow.Truncate or TextOverflow.Ellipsis)
        {
            int fit = box.Y >= inkH ? 1 + (int)MathF.Floor((box.Y - inkH) / lineH + 1e-4f) : 1;
            if (fit < lineCount)
            {
                lineCount = fit;
                Truncated = true;
            }
            if (s.Overflow == TextOverflow.Ellipsis)
            {
                for (int l = 0; l < lineCount; l++)
                {
                    if (lines[l].Width > box.X + 0.01f || (Truncated && l == lineCount - 1))
                    {
                        FitEllipsis(ref lines[l], font, size, box.X);
                        Truncated = true;
                    }
                }
            }
        }

        float width = 0;
        for (int l = 0; l < lineCount; l++) width = MathF.Max(width, lines[l].Width);
        Width = width;
        Height = lineCount == 0 ? 0 : (lineCount - 1) * lineH + inkH;

        int h = (int)s.Alignment % 3, v = (int)s.Alignment / 3; // 0 left/upper, 1 centre/middle, 2 right/lower
        float top = v switch
        {
            0 => box.Y,
            1 => (box.Y + Height) * 0.5f,
            _ => Height,
        };

        glyphCount = 0;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            float x = (box.X - line.Width) * h * 0.5f;
            float baseline = top - ascent - l * lineH;
            for (int i = line.Start; i < line.End; i++)
            {
                ref var it = ref items[i];
                if (it.Codepoint == '\n') continue;
                AddGlyph(it.Codepoint, it.Sprite, x, baseline, it.Advance, it.CharIndex, l);
                x += it.Advance;
            }
            if (line.Ellipsis)
            {
                int next = line.End < itemCount ? items[line.End].CharIndex : (itemCount > 0 ? items[itemCount - 1].CharIndex + 1 : 0);
                AddGlyph(Ellipsis, -1, x, baseline, font.Advance(Ellipsis, size), next, l);
            }
        }
        EmptyCaret = new Vector2(box.X * h * 0.5f, top - ascent);
    }

    void AddGlyph(int cp, int sprite, float x, float y, float advance, int charIndex, int line)
    {
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = new LaidGlyph
        {
            Codepoint = cp, SpriteIndex = sprite, X = x, Y = y, Advance = advance, CharIndex = charIndex, Line = line,
        };
    }

    void FitEllipsis(ref Line line, Font font, float size, float maxWidth)
    {
        float e = font.Advance(Ellipsis, size);
        while (line.End > line.Start && line.Width + e > maxWidth + 0.01f)
        {
            line.End--;
            line.Width -= items[line.End].Advance;
        }
        while (line.End > line.Start && IsSpace(items[line.End - 1].Codepoint))
        {
            line.End--;
            line.Width -= items[line.End].Advance;
        }
        line.Width += e;
        line.Ellipsis = true;
    }

    void BreakLines(float maxWidth, bool wrap)
    {
        lineCount = 0;
        int start = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < itemCount; i++)
        {
            ref var it = ref items[i];
            if (it.Codepoint == '\n')
            {
                EndLine(start, i + 1);
                start = i + 1;
                lastBreak = -1;
                x = 0;
                continue;
            }
            if (i > start && CanBreakBefore(i)) lastBreak = i;
            if (wrap && i > start && !IsSpace(it.Codepoint) && x + it.Advance > maxWidth + 0.01f)
            {
                int end = lastBreak > start ? lastBreak : i;
                EndLine(start, end);
                start = end;
                while (start < itemCount && IsSpace(items[start].Codepoint) && start < i) start++;
                lastBreak = -1;
                x = 0;
                for (int k = start; k < i; k++) x += items[k].Advance;
            }
            x += it.Advance;
        }
        if (start < itemCount || lineCount == 0 || items[itemCount - 1].Codepoint == '\n') EndLine(start, itemCount);
    }

    void EndLine(int start, int end)
    {
        float w = 0;
        int visibleEnd = end;
        while (visibleEnd > start && (IsSpace(items[visibleEnd - 1].Codepoint) || items[visibleEnd - 1].Codepoint == '\n')) visibleEnd--;
        for (int k = start; k < visibleEnd; k++) w += items[k].Advance;
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { Start = start, End = end, Width = w };
    }

    bool CanBreakBefore(int i)
    {
        int cp = items[i].Codepoint, prev = items[i - 1].Codepoint;
        if (IsSpace(prev)) return !IsSpace(cp);
        if (IsClosing(cp) || IsOpening(prev)) return false;
        return IsCjk(cp) || IsCjk(prev) || items[i].Sprite >= 0 || items[i - 1].Sprite >= 0;
    }

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Characters that may stand alone between line breaks: ideographs, kana, hangul, full-width forms.</summary>
    internal static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x2FFFF);

    static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '〉' or '…'
            or ',' or '.' or '!' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    static bool IsOpening(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '[' or '{' => true,
        _ => false,
    };

    /// <summary>Pen position of the caret before source character <paramref name="charIndex"/> (after the last one past the end).</summary>
    public Vector2 CaretPosition(int charIndex)
    {
        if (glyphCount == 0) return EmptyCaret;
        for (int i = 0; i < glyphCount; i++)
            if (glyphs[i].CharIndex >= charIndex) return new Vector2(glyphs[i].X, glyphs[i].Y);
        ref var last = ref glyphs[glyphCount - 1];
        return new Vector2(last.X + last.Advance, last.Y);
    }
}
