/*
 * Checks text layout from the outside: line breaking, inline sprites, overflow, alignment, caching
 * and the shadow. Tests read Text.Layout, which reflects the properties set before it, and Lines
 * turns its glyphs back into a string that can be compared. Widths come from the font's own
 * measures where possible, so that expectations do not hang on exact glyph sizes. Tests that count
 * drawn quads first build once to request glyphs and then flush them with a BoxGlyphRasterizer.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class TextLayoutTests
{
    static string Lines(Text t)
    {
        // The characters of each line, read back from the laid-out glyphs, lines joined by "|".
        var sb = new System.Text.StringBuilder();
        int line = 0;
        foreach (var g in t.Layout.Glyphs)
        {
            // A separator is written when the line number changes, so a line without glyphs leaves
            // no trace here.
            if (g.Line != line) { sb.Append('|'); line = g.Line; }
            sb.Append(g.SpriteIndex >= 0 ? $"[{g.SpriteIndex}]" : char.ConvertFromUtf32(g.Codepoint));
        }
        return sb.ToString();
    }

    static Text MakeText(UiFixture ui, string value, float width, float height = 1000, float size = 40)
    {
        var t = UIFactory.CreateText("t", ui.Root, value, size, Color.Black, new Vector2(width, height));
        t.Alignment = TextAlignment.UpperLeft;
        return t;
    }

    [Fact]
    public void The_font_has_Latin_and_Chinese_and_measures_headless()
    {
        using var ui = new UiFixture();
        var font = ui.UI.DefaultFont;
        Assert.True(font.HasGlyph('A'));
        Assert.True(font.HasGlyph('停'));
        Assert.True(font.HasGlyph('车'));
        float han = font.Advance('停', 40);
        Assert.InRange(han, 30, 50); // an ideograph is about one size wide
        Assert.InRange(font.Advance('i', 40), 5, han * 0.6f);
        // Two letters measure exactly twice one, so the pair gets no kerning.
        Assert.Equal(font.Advance('A', 40) * 2, font.MeasureWidth("AA", 40), 3);
    }

    /// <summary>
    /// In the comma case 2.2 widths have room for 你好, but the comma would then open the next line,
    /// so 好 moves down with it. A word that fits a line moves whole, as ABC does; one wider than
    /// the line is cut between letters.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 4.6f, "thequick|brownfox")]
    [InlineData("你好世界你好世界", 3.2f, "你好世|界你好|世界")]
    [InlineData("你好，世界", 2.2f, "你|好，|世界")] // the comma never starts a line
    [InlineData("停车ABC停车", 2.5f, "停车|ABC|停车")]
    [InlineData("one\ntwo", 100f, "one|two")]
    [InlineData("unbreakablewordhere", 3f, "unbr|eaka|blew|ordh|ere")]
    public void Lines_break_at_spaces_and_between_Chinese_characters(string value, float widthInHan, string expected)
    {
        using var ui = new UiFixture();
        float han = ui.UI.DefaultFont.Advance('停', 40);
        // Latin cases measure in their own letters: four letters of "unbr" fit 3 ideographs' width.
        float width = value.StartsWith("unbreak") ? ui.UI.DefaultFont.MeasureWidth("unbr", 40) + 1
            : value.StartsWith("the") ? MathF.Max(ui.UI.DefaultFont.MeasureWidth("the quick", 40), ui.UI.DefaultFont.MeasureWidth("brown fox", 40)) + 1
            : widthInHan * han;
        var t = MakeText(ui, value, width);
        // Spaces are removed on both sides, so only the share of characters on each line is
        // compared.
        Assert.Equal(expected.Replace(" ", ""), Lines(t).Replace(" ", ""));
    }

    [Fact]
    public void Inline_sprites_take_their_place_and_hide_their_markup()
    {
        using var ui = new UiFixture();
        var sheet = new SpriteAtlas("emoji", new UITexture("sheet", 256, 64));
        // Sprite 2 alone is 128 wide and 64 high; the others are square. The different shape makes
        // a wrongly chosen sprite show up in the advance.
        for (int i = 0; i < 4; i++) sheet.Add("e" + i, new Rect(i * 64, 0, i == 2 ? 128 : 64, 64));
        var t = MakeText(ui, "a<sprite=2>b<sprite name=\"e1\">", 2000);
        t.SpriteSheet = sheet;
        Assert.Equal("a[2]b[1]", Lines(t));
        var g = t.Layout.Glyphs;
        // Sprite 2 is twice as wide as tall: at size 40 it advances 80 (and a small gap).
        Assert.Equal(80f * 1.05f, g[1].Advance, 3);
        Assert.Equal(g[1].X + g[1].Advance, g[2].X, 3);
        Assert.Equal(11, g[2].CharIndex); // "b" follows the 10-character tag

        // With rich text off the tag is plain characters again, and the next read of Layout must
        // reflect the change.
        t.RichText = false;
        Assert.StartsWith("a<sprite=2>", Lines(t));
    }

    [Fact]
    public void Wrapped_inline_sprites_break_like_characters()
    {
        using var ui = new UiFixture();
        var sheet = new SpriteAtlas("emoji", new UITexture("sheet", 64, 64));
        sheet.Add("e0", new Rect(0, 0, 64, 64));
        // A square sprite advances 40 × 1.05 = 42, so a width of 85 holds two at 84 and sends the
        // third to the next line.
        var t = MakeText(ui, "<sprite=0><sprite=0><sprite=0>", 40 * 1.05f * 2 + 1);
        t.SpriteSheet = sheet;
        Assert.Equal("[0][0]|[0]", Lines(t));
    }

    [Theory]
    [InlineData(TextOverflow.Overflow, 3)]
    [InlineData(TextOverflow.Truncate, 2)]
    [InlineData(TextOverflow.Ellipsis, 2)]
    public void Overflow_keeps_or_drops_lines_that_do_not_fit(TextOverflow overflow, int lines)
    {
        using var ui = new UiFixture();
        var font = ui.UI.DefaultFont;
        // Room for two lines: one line step plus the ascent and descent of the other, with one
        // unit to spare. Nine ideographs at three a line need three, so exactly one does not fit.
        float twoLines = font.LineHeight(40) + (font.Ascent(40) - font.Descent(40)) + 1;
        var t = MakeText(ui, "一二三四五六七八九", 3.2f * font.Advance('一', 40), twoLines);
        t.Overflow = overflow;
        Assert.Equal(lines, t.Layout.LineCount);
        if (overflow == TextOverflow.Ellipsis) Assert.EndsWith("…", Lines(t));
        Assert.Equal(overflow != TextOverflow.Overflow, t.Layout.Truncated);
    }

    [Fact]
    public void Shrink_lowers_the_size_until_the_text_fits()
    {
        using var ui = new UiFixture();
        var t = MakeText(ui, "A long label for a small button", 300, 60, size: 50);
        // Without wrapping, a smaller size is the only way to fit the width, so the layout must
        // end below 50 and still on one line.
        t.Wrap = false;
        t.Overflow = TextOverflow.Shrink;
        var layout = t.Layout;
        Assert.True(layout.Size < 50);
        Assert.True(layout.Width <= 300.01f);
        Assert.Equal(1, layout.LineCount);
    }

    /// <summary>
    /// The fractions say how much of the free space lies left of and below the text. For LowerRight
    /// the left edge is 400 less the text width, and the top is the text height, as y runs up from
    /// the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 1f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlignment alignment, float fx, float fy)
    {
        using var ui = new UiFixture();
        var t = MakeText(ui, "停车", 400, 300);
        t.Alignment = alignment;
        var layout = t.Layout;
        var font = ui.UI.DefaultFont;
        float left = layout.Glyphs[0].X;
        Assert.Equal((400 - layout.Width) * fx, left, 2);
        float top = layout.Glyphs[0].Y + font.Ascent(40);
        Assert.Equal(layout.Height + (300 - layout.Height) * fy, top, 2);
    }

    [Fact]
    public void Unchanged_text_is_not_laid_out_again_and_drawing_allocates_nothing()
    {
        using var ui = new UiFixture();
        var texts = new List<Text>();
        for (int i = 0; i < 20; i++) texts.Add(MakeText(ui, "金币 " + i + " coins", 500));
        ui.Host.Frames();
        ui.UI.BuildDrawList(); // asks for the glyphs
        Assert.True(ui.UI.DefaultFont.FlushMissing(new BoxGlyphRasterizer()) > 0);
        var layout = texts[0].Layout;
        // These builds come after the flush so that work caused by the new glyphs is over before
        // allocations are measured.
        ui.UI.BuildDrawList();
        ui.UI.BuildDrawList();
        var equalCopy = new string(texts[0].Value.AsSpan()); // equal, not the same instance
        long allocated = AllocationProbe.LeastBytes(() =>
        {
            texts[0].Value = equalCopy;
            ui.UI.BuildDrawList();
        }, 30);
        Assert.Equal(0, allocated);
        Assert.Same(layout, texts[0].Layout);
        // Each text has eight visible characters or more, as in 金币 0 coins, so twenty texts need
        // at least 160 quads. This keeps the zero from being won by drawing nothing.
        Assert.True(ui.UI.DrawList.QuadCount >= 20 * 8);
    }
}

public class TextShadowTests
{
    [Fact]
    public void A_shadow_draws_each_glyph_once_more_below_and_behind()
    {
        using var ui = new UiFixture(1080, 1920);
        var t = UIFactory.CreateText("t", ui.Root, "Next 下一关", 60, Color.White, new Vector2(600, 100));
        ui.UI.BuildDrawList();
        ui.UI.DefaultFont.FlushMissing(new BoxGlyphRasterizer());
        // Counted after the flush, so both counts are taken with the glyphs ready and can be
        // compared.
        int plain = ui.UI.BuildDrawList().QuadCount;
        t.ShadowColor = new Color(0, 0, 0, 0.5f);
        var list = ui.UI.BuildDrawList();
        Assert.Equal(plain * 2, list.QuadCount);
        var shadow = list.Commands[0];
        // The first shadow is at index 0 and its glyph at index plain, so all shadows come before
        // all glyphs and none can cover a neighbouring letter. The shadow sits 3 lower, and an
        // alpha of 0.5 becomes 127.5, rounded to 128.
        var glyph = list.Commands[plain];
        Assert.Equal(glyph.P0 + new Vector2(0, -3), shadow.P0);
        Assert.Equal(128, shadow.Color.A);
    }
}
