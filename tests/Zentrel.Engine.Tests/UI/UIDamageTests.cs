using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class UIDamageTests
{
    const int Screen = 256; // 8 × 8 tiles of 32 pixels

    static readonly UITexture Art = new("art", 4, 4);
    static readonly RenderTexture Camera = new(8, 8, name: "camera");

    /// <summary>
    /// A page of three parts: A, a quad within tile (1, 1); B, a quad across tiles (3..4, 3); C, a wide quad under a
    /// clip that lets through tiles (5..6, 5..6). Tiles are (column, row), rows from the bottom as the list's y.
    /// </summary>
    public sealed class Page
    {
        public Vector2 A = new(36, 36);
        public Color32 AColor = new(255, 255, 255, 255);
        public Rect Clip = new(160, 160, 64, 64);
        public bool CameraOnB;

        public UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            var white = new Color32(255, 255, 255, 255);
            list.AddQuad(Art, Matrix3x2.CreateTranslation(A), new Rect(0, 0, 24, 24), new Vector4(0, 0, 1, 1), AColor);
            if (CameraOnB) list.AddQuad(Camera, Matrix3x2.Identity, new Rect(100, 100, 50, 20), new Vector4(0, 0, 1, 1), white);
            else list.AddQuad(Art, Matrix3x2.Identity, new Rect(100, 100, 50, 20), new Vector4(0, 0, 1, 1), white);
            list.PushClip(Clip);
            list.AddQuad(Art, Matrix3x2.Identity, new Rect(100, 170, 150, 30), new Vector4(0, 0, 1, 1), white);
            list.PopClip();
            return list.Commands.ToArray();
        }
    }

    static HashSet<(int, int)> Tiles(UIDamage d, Func<int, int, bool> test)
    {
        var set = new HashSet<(int, int)>();
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < d.Columns; c++)
                if (test(c, r)) set.Add((c, r));
        return set;
    }

    static HashSet<(int, int)> Set(params (int, int)[] tiles) => tiles.ToHashSet();

    static bool Covers(ReadOnlySpan<PixelRect> rects, int col, int row)
    {
        var tile = new PixelRect(col * UIDamage.TileSize, row * UIDamage.TileSize, (col + 1) * UIDamage.TileSize, (row + 1) * UIDamage.TileSize);
        foreach (var r in rects)
            if (r.X0 <= tile.X0 && r.Y0 <= tile.Y0 && r.X1 >= Math.Min(Screen, tile.X1) && r.Y1 >= Math.Min(Screen, tile.Y1)) return true;
        return false;
    }

    /// <summary>A change, the tiles it leaves stale, and the tiles it leaves empty (no longer laid over the scene at all).</summary>
    public static TheoryData<string, Action<Page>, HashSet<(int, int)>, HashSet<(int, int)>> Changes() => new()
    {
        { "nothing", _ => { }, Set(), Set() },
        { "A's colour", p => p.AColor = new Color32(200, 0, 0, 255), Set((1, 1)), Set() },
        { "A moved: where it is redrawn, where it was left out", p => p.A = new Vector2(100, 36), Set((3, 1)), Set((1, 1)) },
        { "A moved onto B", p => p.A = new Vector2(100, 90), Set((3, 2), (3, 3)), Set((1, 1)) },
        { "A moved within its tile", p => p.A = new Vector2(38, 37), Set((1, 1)), Set() },
        { "the clip narrowed", p => p.Clip = new Rect(160, 160, 32, 64), Set((5, 5), (5, 6)), Set((6, 5), (6, 6)) },
        { "B shows a camera's picture", p => p.CameraOnB = true, Set((3, 3), (4, 3)), Set() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_makes_stale_only_the_tiles_it_touches(string change, Action<Page> edit, HashSet<(int, int)> expected, HashSet<(int, int)> emptied)
    {
        var page = new Page();
        var d = new UIDamage();
        d.Update(page.Build(), Screen, Screen);
        Assert.Equal(d.UsedTiles, d.StaleTiles); // nothing cached yet
        d.MarkRedrawn();
        edit(page);
        d.Update(page.Build(), Screen, Screen);
        var stale = Tiles(d, d.IsStale);
        Assert.True(expected.SetEquals(stale), $"{change}: stale {string.Join(" ", stale)}");
        Assert.Equal(stale.Count, d.StaleTiles);
        foreach (var (c, r) in emptied) Assert.False(d.IsUsed(c, r), $"{change}: tile ({c}, {r}) is still drawn");
        foreach (var (c, r) in stale) Assert.True(Covers(d.StaleRects, c, r), $"{change}: tile ({c}, {r}) is stale but not redrawn");
        foreach (var (c, r) in Tiles(d, d.IsUsed)) Assert.True(Covers(d.UsedRects, c, r), $"{change}: tile ({c}, {r}) is used but not laid over the scene");
    }

    [Fact]
    public void Only_tiles_some_command_reaches_are_used_and_laid_over_the_scene()
    {
        var d = new UIDamage();
        d.Update(new Page().Build(), Screen, Screen);
        var used = Set((1, 1), (3, 3), (4, 3), (5, 5), (6, 5), (5, 6), (6, 6));
        Assert.True(used.SetEquals(Tiles(d, d.IsUsed)), string.Join(" ", Tiles(d, d.IsUsed)));
        // The laid-over areas are exactly the used tiles: nothing beyond them is drawn.
        long area = 0;
        foreach (var r in d.UsedRects) area += (long)r.Width * r.Height;
        Assert.Equal(used.Count * UIDamage.TileSize * UIDamage.TileSize, area);
        foreach (var (c, r) in used) Assert.True(Covers(d.UsedRects, c, r));
    }

    [Fact]
    public void A_camera_picture_is_redrawn_every_frame_and_the_rest_holds()
    {
        var page = new Page { CameraOnB = true };
        var d = new UIDamage();
        for (int frame = 0; frame < 3; frame++)
        {
            d.Update(page.Build(), Screen, Screen);
            if (frame > 0) Assert.True(Set((3, 3), (4, 3)).SetEquals(Tiles(d, d.IsStale)), $"frame {frame}");
            d.MarkRedrawn();
        }
    }

    [Fact]
    public void A_texture_changing_its_pixels_makes_its_quads_stale()
    {
        var tex = new UITexture("glyphs", 4, 4);
        UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            list.AddQuad(tex, Matrix3x2.Identity, new Rect(36, 36, 20, 20), new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 255));
            list.AddQuad(Art, Matrix3x2.Identity, new Rect(200, 36, 20, 20), new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 255));
            return list.Commands.ToArray();
        }
        var d = new UIDamage();
        d.Update(Build(), Screen, Screen);
        d.MarkRedrawn();
        tex.MarkChanged();
        d.Update(Build(), Screen, Screen);
        Assert.True(Set((1, 1)).SetEquals(Tiles(d, d.IsStale)));
    }

    [Fact]
    public void A_page_drawn_past_the_cache_is_stale_though_unchanged_until_redrawn()
    {
        // While a page fades, the pass draws it straight into the frame and leaves the cache as it was.
        var page = new Page();
        var d = new UIDamage();
        d.Update(page.Build(), Screen, Screen);
        d.MarkRedrawn();
        page.AColor = new Color32(255, 255, 255, 128);
        page.A = new Vector2(120, 196);
        d.Update(page.Build(), Screen, Screen); // drawn past the cache
        d.Update(page.Build(), Screen, Screen); // holds still
        Assert.Equal(0, d.ChangedTiles);
        Assert.True(Set((3, 6), (4, 6)).SetEquals(Tiles(d, d.IsStale)));
        d.MarkRedrawn();
        d.Update(page.Build(), Screen, Screen);
        Assert.Equal(0, d.StaleTiles);
    }

    [Fact]
    public void A_new_target_size_or_a_lost_cache_makes_every_used_tile_stale()
    {
        var cmds = new Page().Build();
        var d = new UIDamage();
        d.Update(cmds, Screen, Screen);
        d.MarkRedrawn();
        d.Update(cmds, Screen + 40, Screen);
        Assert.Equal(d.UsedTiles, d.StaleTiles);
        d.MarkRedrawn();
        d.Invalidate();
        d.Update(cmds, Screen + 40, Screen);
        Assert.Equal(d.UsedTiles, d.StaleTiles);
    }

    [Theory]
    [InlineData(8)] // 40 stale tiles, merged pairwise
    [InlineData(2)] // 160, boxed at once
    public void Scattered_changes_merge_into_a_few_redraw_areas_that_cover_them_all(int rowStep)
    {
        var tint = new Color32(255, 255, 255, 255);
        UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            // Small quads in every other tile of a 720 × 1280 screen: far more stale runs than redraw areas.
            for (int r = 0; r < 40; r += rowStep)
                for (int c = 0; c < 22; c += 3)
                    list.AddQuad(Art, Matrix3x2.Identity, new Rect(c * 32 + 8, r * 32 + 8, 12, 12), new Vector4(0, 0, 1, 1), tint);
            return list.Commands.ToArray();
        }
        var d = new UIDamage();
        d.Update(Build(), 720, 1280);
        d.MarkRedrawn();
        tint = new Color32(1, 2, 3, 255);
        d.Update(Build(), 720, 1280);
        Assert.InRange(d.StaleRects.Length, 1, UIDamage.MaxRedrawRects);
        foreach (var (c, r) in Tiles(d, d.IsStale))
        {
            var tile = new PixelRect(c * 32, r * 32, c * 32 + 32, r * 32 + 32);
            bool inside = false;
            foreach (var s in d.StaleRects) inside |= s.X0 <= tile.X0 && s.Y0 <= tile.Y0 && s.X1 >= tile.X1 && s.Y1 >= tile.Y1;
            Assert.True(inside, $"tile ({c}, {r})");
        }
        d.MarkRedrawn();
        d.Update(Build(), 720, 1280);
        Assert.Equal(0, d.StaleTiles);
    }
}
