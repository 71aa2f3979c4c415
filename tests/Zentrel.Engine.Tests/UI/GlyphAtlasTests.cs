/*
 * Exercises the font atlas from first use to growth, and the errors given for absent or damaged
 * font files. Drawing text does not rasterise: building the draw list queues unknown characters on
 * the font, FlushMissing rasterises the queue, and the next build draws them. The tests follow
 * that order and use a box rasteriser in place of real outlines. The last two work with files in
 * the temp folder and remove them when done.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class GlyphAtlasTests
{
    [Fact]
    public void Characters_seen_for_the_first_time_are_rasterised_once_then_drawn()
    {
        using var ui = new UiFixture();
        var font = ui.UI.DefaultFont;
        var raster = new BoxGlyphRasterizer();
        var name = UIFactory.CreateText("name", ui.Root, "欧阳龘", 60, Color.Black);
        ui.UI.BuildDrawList();
        Assert.Equal(0, ui.UI.DrawList.QuadCount); // not in the atlas yet: queued
        Assert.Contains(font, ui.UI.FontsWithMissingGlyphs);
        // The return value is the number of glyphs rasterised, one for each distinct character of
        // the name.
        Assert.Equal(3, font.FlushMissing(raster));
        int generation = font.AtlasGeneration;

        ui.UI.BuildDrawList();
        Assert.Equal(3, ui.UI.DrawList.QuadCount);
        Assert.Equal(0, font.MissingCount);
        Assert.Equal(0, font.FlushMissing(raster));
        Assert.Equal(generation, font.AtlasGeneration); // nothing new: the atlas is left alone

        // The repeated character needs a quad of its own but no new glyph, so four quads are drawn
        // with nothing queued.
        name.Value = "欧阳龘龘";
        ui.UI.BuildDrawList();
        Assert.Equal(4, ui.UI.DrawList.QuadCount);
        Assert.Equal(0, font.MissingCount);
    }

    [Fact]
    public void A_full_atlas_grows_and_keeps_every_glyph_where_it_was()
    {
        using var ui = new UiFixture();
        var font = ui.UI.DefaultFont;
        var raster = new BoxGlyphRasterizer();
        var sb = new System.Text.StringBuilder();
        // 600 consecutive code points from U+4E00. 停 is U+505C, just past their end, so its slot
        // comes from the earlier flush alone.
        for (int cp = 0x4E00; cp < 0x4E00 + 600; cp++) sb.Append((char)cp);
        font.Preload("停车");
        font.FlushMissing(raster);
        Assert.True(font.TryGetAtlasSlot('停', out var before));
        int height = font.Atlas.Height;

        font.Preload(sb.ToString());
        font.FlushMissing(raster);
        Assert.True(font.Atlas.Height > height);
        Assert.True(font.TryGetAtlasSlot('停', out var after));
        // An equal slot after growth means that coordinates handed out earlier stay valid.
        Assert.Equal(before, after);

        // No two glyphs share pixels.
        var slots = new List<AtlasSlot>();
        for (int cp = 0x4E00; cp < 0x4E00 + 600; cp++)
            if (font.TryGetAtlasSlot(cp, out var s) && !s.IsEmpty) slots.Add(s);
        // Guards the overlap check below, which would pass without testing anything if few slots
        // were found.
        Assert.True(slots.Count > 500);
        // Sorted by top edge, so the inner loop can stop at the first slot that starts at or below
        // the bottom of slot i; later ones start no higher.
        slots.Sort((a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count && slots[j].Y < slots[i].Y + slots[i].Height; j++)
                Assert.False(slots[j].X < slots[i].X + slots[i].Width && slots[i].X < slots[j].X + slots[j].Width
                    && slots[j].Y < slots[i].Y + slots[i].Height && slots[i].Y < slots[j].Y + slots[j].Height,
                    $"{slots[i]} overlaps {slots[j]}");
    }

    [Fact]
    public void A_missing_font_file_is_reported_and_text_still_lays_out()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zentrel-nofont-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // Other tests log from their own threads meanwhile: collect thread-safely, keep only this folder's lines.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Capture(LogType type, string message, string stack)
        {
            // The folder name holds a random part, so matching on it keeps out errors logged by
            // tests running at the same time.
            if (type == LogType.Error && message.Contains(dir)) lines.Enqueue(message);
        }
        Log.MessageLogged += Capture;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block unhooks
            // the log and deletes its content folder.
            using var host = new HeadlessHost(contentFolder: dir);
            UIFactory.CreateCanvas();
            var font = UISystem.Of(host.Engine).DefaultFont;
            Assert.True(font.MeasureWidth("abc", 40) > 0);
            Assert.Contains(lines, l => l.Contains(Path.Combine(dir, "fonts")));
        }
        finally
        {
            Log.MessageLogged -= Capture;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Eight bytes are fewer than the 12-byte header that opens a TrueType file, while 4000 bytes
    /// hold the header but not the data its table entries point to.
    /// </summary>
    [Theory]
    [InlineData(8, "too short")]
    [InlineData(4000, "past the end")]
    public void A_damaged_font_file_names_the_file_and_the_problem(int keptBytes, string problem)
    {
        // The real font cut short: its table directory survives, its tables do not.
        using var ui = new UiFixture();
        var real = File.ReadAllBytes(Path.Combine(ui.Engine.ContentPath, "fonts", "WenQuanYiMicroHei.ttf"));
        var path = Path.Combine(Path.GetTempPath(), "zentrel-bad-" + Guid.NewGuid().ToString("N")[..8] + ".ttf");
        File.WriteAllBytes(path, real[..keptBytes]);
        try
        {
            var e = Assert.Throws<FormatException>(() => Font.Load(path));
            // The message must carry the path as well as the cause, so that a bad file can be
            // found from the log alone.
            Assert.Contains(path, e.Message);
            Assert.Contains(problem, e.Message);
        }
        finally { File.Delete(path); }
    }
}
