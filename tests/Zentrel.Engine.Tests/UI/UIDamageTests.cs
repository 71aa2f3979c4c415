using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class UIDamageTests
{
    const int Screen = 256; // 8 × 8 tiles of 32 pixels
    const int Tile = UIDamage.TileSize;

    static readonly UITexture Art = new("art", 4, 4);
    static readonly RenderTexture Camera = new(8, 8, name: "camera");
    static readonly Color32 White = new(255, 255, 255, 255);

    public enum Backdrop { None, Plain, Textured }

    /// <summary>
    /// A page over a backdrop of the whole screen: A, a quad within tile (1, 1); B, a quad across tiles (3..4, 3); C, a
    /// wide quad under a clip that lets through tiles (5..6, 5..6). Tiles are (column, row), rows from the bottom as the
    /// list's y. Over a textured backdrop every tile costs a full layer, so all of them are laid over from the cache.
    /// </summary>
    public sealed class Page
    {
        public Backdrop Under = Backdrop.Textured;
        public Vector2 A = new(36, 36);
        public Color32 AColor = White;
        public Rect Clip = new(160, 160, 64, 64);
        public bool CameraOnB;

        public UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            var full = new Rect(0, 0, Screen, Screen);
            if (Under == Backdrop.Plain) list.AddQuad(UITexture.White, Matrix3x2.Identity, full, new Vector4(0, 0, 1, 1), new Color32(0, 0, 0, 128));
            if (Under == Backdrop.Textured) list.AddQuad(Art, Matrix3x2.Identity, full, new Vector4(0, 0, 1, 1), White);
            list.AddQuad(Art, Matrix3x2.CreateTranslation(A), new Rect(0, 0, 24, 24), new Vector4(0, 0, 1, 1), AColor);
            if (CameraOnB) list.AddQuad(Camera, Matrix3x2.Identity, new Rect(100, 100, 50, 20), new Vector4(0, 0, 1, 1), White);
            else list.AddQuad(Art, Matrix3x2.Identity, new Rect(100, 100, 50, 20), new Vector4(0, 0, 1, 1), White);
            list.PushClip(Clip);
            list.AddQuad(Art, Matrix3x2.Identity, new Rect(100, 170, 150, 30), new Vector4(0, 0, 1, 1), White);
            list.PopClip();
            return list.Commands.ToArray();
        }
    }

    /// <summary>Damage that has drawn <paramref name="cmds"/> into the cache and seen them hold still for a frame.</summary>
    static UIDamage Settled(Func<UIDrawCommand[]> cmds, int width = Screen, int height = Screen)
    {
        var d = new UIDamage();
        for (int i = 0; i < 2; i++)
        {
            d.Update(cmds(), width, height);
            d.MarkRedrawn();
        }
        return d;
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

    static bool Covers(ReadOnlySpan<PixelRect> rects, int col, int row, int width, int height)
    {
        var tile = new PixelRect(col * Tile, row * Tile, Math.Min(width, (col + 1) * Tile), Math.Min(height, (row + 1) * Tile));
        foreach (var r in rects)
            if (r.X0 <= tile.X0 && r.Y0 <= tile.Y0 && r.X1 >= tile.X1 && r.Y1 >= tile.Y1) return true;
        return false;
    }

    static long Area(ReadOnlySpan<PixelRect> rects)
    {
        long a = 0;
        foreach (var r in rects) a += (long)r.Width * r.Height;
        return a;
    }

    /// <summary>
    /// What the pass relies on: the cached and the straight-drawn areas are exactly their tiles (so neither overlaps
    /// the other nor reaches an empty tile), and every stale tile is inside an area redrawn into the cache.
    /// </summary>
    static void AssertAreasAgree(UIDamage d, int width, int height, string what)
    {
        var used = Tiles(d, d.IsUsed);
        var direct = Tiles(d, d.IsDirect);
        Assert.Equal(d.DirectTiles, direct.Count);
        Assert.True(direct.IsSubsetOf(used), what);
        Assert.True(Tiles(d, d.IsPlain).IsSubsetOf(direct), what);
        long cachedArea = 0, directArea = 0;
        foreach (var (c, r) in used)
        {
            long a = (long)(Math.Min(width, (c + 1) * Tile) - c * Tile) * (Math.Min(height, (r + 1) * Tile) - r * Tile);
            if (direct.Contains((c, r)))
            {
                directArea += a;
                // Plain tiles are drawn by cutting quads to the plain areas, the others through scissored areas.
                var areas = d.IsPlain(c, r) ? d.PlainRects : d.DirectRects;
                Assert.True(Covers(areas, c, r, width, height), $"{what}: straight tile ({c}, {r}) is not drawn");
            }
            else
            {
                cachedArea += a;
                Assert.True(Covers(d.CachedRects, c, r, width, height) || Covers(d.OpaqueRects, c, r, width, height), $"{what}: cached tile ({c}, {r}) is not laid over the scene");
            }
        }
        Assert.Equal(cachedArea, Area(d.CachedRects) + Area(d.OpaqueRects));
        Assert.Equal(directArea, Area(d.DirectRects) + Area(d.PlainRects));
        foreach (var (c, r) in Tiles(d, d.IsStale)) Assert.True(Covers(d.StaleRects, c, r, width, height), $"{what}: tile ({c}, {r}) is stale but not redrawn");
    }

    public static TheoryData<string, Action<Page>, HashSet<(int, int)>> Changes() => new()
    {
        { "nothing", _ => { }, Set() },
        { "A's colour", p => p.AColor = new Color32(200, 0, 0, 255), Set((1, 1)) },
        { "A moved: where it was and where it is", p => p.A = new Vector2(100, 36), Set((1, 1), (3, 1)) },
        { "A moved onto B", p => p.A = new Vector2(100, 90), Set((1, 1), (3, 2), (3, 3)) },
        { "A moved within its tile", p => p.A = new Vector2(38, 37), Set((1, 1)) },
        { "A faded out all the way", p => p.AColor = new Color32(255, 255, 255, 0), Set((1, 1)) },
        { "the clip narrowed", p => p.Clip = new Rect(160, 160, 32, 64), Set((5, 5), (5, 6), (6, 5), (6, 6)) },
        { "B shows a camera's picture", p => p.CameraOnB = true, Set((3, 3), (4, 3)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_makes_stale_only_the_tiles_it_touches(string change, Action<Page> edit, HashSet<(int, int)> expected)
    {
        var page = new Page();
        var first = new UIDamage();
        first.Update(page.Build(), Screen, Screen);
        Assert.Equal(first.UsedTiles, first.StaleTiles); // nothing cached yet
        Assert.Equal(0, first.DirectTiles);
        var d = Settled(page.Build);
        edit(page);
        d.Update(page.Build(), Screen, Screen);
        var stale = Tiles(d, d.IsStale);
        Assert.True(expected.SetEquals(stale), $"{change}: stale {string.Join(" ", stale)}");
        Assert.Equal(stale.Count, d.StaleTiles);
        AssertAreasAgree(d, Screen, Screen, change);
    }

    [Fact]
    public void A_texture_changing_its_pixels_makes_its_quads_stale()
    {
        var tex = new UITexture("glyphs", 4, 4);
        UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            list.AddQuad(Art, Matrix3x2.Identity, new Rect(0, 0, Screen, Screen), new Vector4(0, 0, 1, 1), White);
            list.AddQuad(tex, Matrix3x2.Identity, new Rect(36, 36, 20, 20), new Vector4(0, 0, 1, 1), White);
            list.AddQuad(Art, Matrix3x2.Identity, new Rect(200, 36, 20, 20), new Vector4(0, 0, 1, 1), White);
            return list.Commands.ToArray();
        }
        var d = Settled(Build);
        tex.MarkChanged();
        d.Update(Build(), Screen, Screen);
        Assert.True(Set((1, 1)).SetEquals(Tiles(d, d.IsStale)));
    }

    public static TheoryData<Backdrop, string> Backdrops() => new() { { Backdrop.None, "empty" }, { Backdrop.Plain, "straight" }, { Backdrop.Textured, "cached" } };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void Tiles_whose_layers_cost_less_than_the_cache_are_drawn_straight_and_empty_ones_not_at_all(Backdrop under, string corner)
    {
        var d = new UIDamage();
        d.Update(new Page { Under = under }.Build(), Screen, Screen);
        var used = Tiles(d, d.IsUsed);
        var direct = Tiles(d, d.IsDirect);
        // The top-left tile holds the backdrop alone: nothing, a dimmer's plain colour, or a textured layer.
        Assert.Equal(corner, !d.IsUsed(0, 7) ? "empty" : d.IsDirect(0, 7) ? "straight" : "cached");
        // Without a backdrop only the parts' tiles are drawn, and each part costs less than a whole layer.
        if (under == Backdrop.None)
        {
            Assert.True(Set((1, 1), (3, 3), (4, 3), (5, 5), (6, 5), (5, 6), (6, 6)).SetEquals(used), string.Join(" ", used));
            Assert.True(direct.SetEquals(used));
        }
        // A part over the plain backdrop makes its tile cost more than the cache's layer.
        if (under == Backdrop.Plain) Assert.False(d.IsDirect(1, 1));
        AssertAreasAgree(d, Screen, Screen, under.ToString());
    }

    /// <summary>An opaque panel over a textured backdrop, perhaps cut by a clip: which tiles it covers whole.</summary>
    public static TheoryData<string, Rect, bool, Rect?, HashSet<(int, int)>> Panels()
    {
        HashSet<(int, int)> Block(int c0, int c1, int r0, int r1)
        {
            var set = new HashSet<(int, int)>();
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) set.Add((c, r));
            return set;
        }
        return new()
        {
            { "on tile edges", new Rect(64, 64, 128, 128), true, null, Block(2, 5, 2, 5) },
            { "translucent", new Rect(64, 64, 128, 128), false, null, Set() },
            { "its left edge inside a tile", new Rect(70, 64, 122, 128), true, null, Block(3, 5, 2, 5) },
            { "cut by a clip", new Rect(64, 64, 128, 128), true, new Rect(0, 0, 128, 256), Block(2, 3, 2, 5) },
            { "reaching the screen's edge", new Rect(192, 0, 100, 64), true, null, Block(6, 7, 0, 1) },
        };
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Cached_tiles_an_opaque_quad_covers_whole_are_laid_over_without_blending(string what, Rect panel, bool opaque, Rect? clip, HashSet<(int, int)> expected)
    {
        var list = new UIDrawList();
        list.AddQuad(Art, Matrix3x2.Identity, new Rect(0, 0, Screen, Screen), new Vector4(0, 0, 1, 1), White);
        if (clip is Rect c) list.PushClip(c);
        list.AddQuad(UITexture.White, Matrix3x2.Identity, panel, new Vector4(0, 0, 1, 1), White);
        if (clip != null) list.PopClip();
        var cmds = list.Commands.ToArray();
        var flags = cmds.Select(k => k.Kind == UIDrawKind.Quad && k.Texture == UITexture.White && opaque).ToArray();
        var d = new UIDamage();
        d.Update(cmds, Screen, Screen, default, flags);
        var got = new HashSet<(int, int)>();
        for (int r = 0; r < d.Rows; r++)
            for (int col = 0; col < d.Columns; col++)
                if (Covers(d.OpaqueRects, col, r, Screen, Screen)) got.Add((col, r));
        Assert.True(expected.SetEquals(got), $"{what}: {string.Join(" ", got)}");
        AssertAreasAgree(d, Screen, Screen, what);
    }

    [Fact]
    public void What_changes_every_frame_is_drawn_straight_and_cached_again_once_it_holds_still()
    {
        var page = new Page { CameraOnB = true };
        var d = new UIDamage();
        var b = Set((3, 3), (4, 3));
        d.Update(page.Build(), Screen, Screen);
        d.MarkRedrawn();
        for (int frame = 1; frame < 4; frame++)
        {
            d.Update(page.Build(), Screen, Screen);
            // The page's first frame counts as a change, so from the next one the picture goes straight into the frame.
            Assert.True(b.SetEquals(Tiles(d, d.IsDirect)) && d.StaleTiles == 0, $"frame {frame}");
            AssertAreasAgree(d, Screen, Screen, $"frame {frame}");
            d.MarkRedrawn();
        }
        page.CameraOnB = false;
        d.Update(page.Build(), Screen, Screen);
        d.MarkRedrawn();
        d.Update(page.Build(), Screen, Screen);
        Assert.Equal(0, d.DirectTiles);
        Assert.True(b.SetEquals(Tiles(d, d.IsStale)), "the cache still holds the last picture drawn into it");
    }

    [Fact]
    public void A_page_drawn_past_the_cache_is_stale_though_unchanged_until_redrawn()
    {
        // While a page fades, the pass draws it straight into the frame and leaves the cache as it was.
        var page = new Page();
        var d = Settled(page.Build);
        page.AColor = new Color32(255, 255, 255, 128);
        page.A = new Vector2(120, 196);
        d.Update(page.Build(), Screen, Screen); // drawn past the cache
        d.Update(page.Build(), Screen, Screen); // holds still
        Assert.Equal(0, d.ChangedTiles);
        Assert.True(Set((1, 1), (3, 6), (4, 6)).SetEquals(Tiles(d, d.IsStale)));
        d.MarkRedrawn();
        d.Update(page.Build(), Screen, Screen);
        Assert.Equal(0, d.StaleTiles);
    }

    [Fact]
    public void A_new_target_size_or_a_lost_cache_makes_every_used_tile_stale()
    {
        var cmds = new Page().Build();
        var d = Settled(() => cmds);
        d.Update(cmds, Screen + 40, Screen);
        Assert.Equal(d.UsedTiles, d.StaleTiles + d.DirectTiles); // the sliver the backdrop reaches in the new column is drawn straight
        AssertAreasAgree(d, Screen + 40, Screen, "wider");
        d.MarkRedrawn();
        d.Invalidate();
        d.Update(cmds, Screen + 40, Screen);
        Assert.Equal(d.UsedTiles, d.StaleTiles + d.DirectTiles); // the sliver the backdrop reaches in the new column is drawn straight
    }

    [Theory]
    [InlineData(8)] // 40 changed tiles, merged pairwise
    [InlineData(2)] // 160, boxed at once
    public void Scattered_changes_merge_into_a_few_areas_that_cover_them_all(int rowStep)
    {
        var tint = White;
        UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            list.AddQuad(Art, Matrix3x2.Identity, new Rect(0, 0, 720, 1280), new Vector4(0, 0, 1, 1), White);
            // Small quads in every third tile of some rows of a 720 × 1280 screen: far more runs than areas.
            for (int r = 0; r < 40; r += rowStep)
                for (int c = 0; c < 22; c += 3)
                    list.AddQuad(Art, Matrix3x2.Identity, new Rect(c * 32 + 8, r * 32 + 8, 12, 12), new Vector4(0, 0, 1, 1), tint);
            return list.Commands.ToArray();
        }
        var d = Settled(Build, 720, 1280);
        tint = new Color32(1, 2, 3, 255);
        d.Update(Build(), 720, 1280);
        Assert.InRange(d.StaleRects.Length, 1, UIDamage.MaxRedrawRects);
        AssertAreasAgree(d, 720, 1280, "changed once");
        d.MarkRedrawn();
        // Changing again: too scattered to draw straight area by area, so still through the cache.
        tint = new Color32(4, 5, 6, 255);
        d.Update(Build(), 720, 1280);
        Assert.InRange(d.DirectRects.Length, 0, UIDamage.MaxDirectRects);
        AssertAreasAgree(d, 720, 1280, "changed twice");
        d.MarkRedrawn();
        d.Update(Build(), 720, 1280);
        d.MarkRedrawn();
        d.Update(Build(), 720, 1280);
        Assert.Equal(0, d.StaleTiles);
        Assert.Equal(0, d.DirectTiles);
    }

    /// <summary>What a dimmer's tile (1, 1) also holds, and whether it is then drawn as cut plain quads.</summary>
    public static TheoryData<string, Action<UIDrawList>, bool, string> DimmerTiles() => new()
    {
        { "nothing", _ => { }, false, "plain" },
        { "a plain quad", l => l.AddQuad(UITexture.White, Matrix3x2.Identity, new Rect(36, 36, 20, 20), new Vector4(0, 0, 1, 1), White), false, "plain" },
        { "a quad of a one-colour texture", l => l.AddQuad(Art, Matrix3x2.Identity, new Rect(36, 36, 20, 20), new Vector4(0, 0, 1, 1), White), true, "plain" },
        { "a textured quad", l => l.AddQuad(Art, Matrix3x2.Identity, new Rect(36, 36, 20, 20), new Vector4(0, 0, 1, 1), White), false, "scissored" },
        { "a turned plain quad", l => l.AddQuad(UITexture.White, Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(40, 36), new Rect(0, 0, 12, 12), new Vector4(0, 0, 1, 1), White), false, "scissored" },
        { "a camera's picture", l => l.AddQuad(Camera, Matrix3x2.Identity, new Rect(36, 36, 8, 8), new Vector4(0, 0, 1, 1), White), false, "scissored" },
    };

    [Theory]
    [MemberData(nameof(DimmerTiles))]
    public void Straight_tiles_reached_by_plain_rectangles_alone_are_drawn_as_cut_quads(string what, Action<UIDrawList> add, bool flatTexels, string expected)
    {
        var list = new UIDrawList();
        list.AddQuad(UITexture.White, Matrix3x2.Identity, new Rect(0, 0, Screen, Screen), new Vector4(0, 0, 1, 1), new Color32(0, 0, 0, 128));
        add(list);
        var cmds = list.Commands.ToArray();
        // The pass marks quads whose texels are all one colour as plain.
        var plain = cmds.Select((k, i) => i > 0 && flatTexels).ToArray();
        var d = new UIDamage();
        d.Update(cmds, Screen, Screen, plain);
        d.MarkRedrawn();
        d.Update(cmds, Screen, Screen, plain);
        // A small part costs less than the cache's layer, so its tile is drawn straight either way.
        Assert.True(d.IsDirect(1, 1), what);
        Assert.Equal(expected, d.IsPlain(1, 1) ? "plain" : "scissored");
        Assert.True(d.IsPlain(0, 7), "the dimmer alone");
        AssertAreasAgree(d, Screen, Screen, what);
    }

    [Fact]
    public void A_dimmer_round_many_scattered_parts_is_drawn_straight_however_many_areas_it_makes()
    {
        // A dimmer over a 720 × 1280 screen with a textured card in every other tile of every fourth row: far more
        // dimmer-only areas than scissored passes are allowed, and the cards' tiles cost more than the cache's layer.
        UIDrawCommand[] Build()
        {
            var list = new UIDrawList();
            list.AddQuad(UITexture.White, Matrix3x2.Identity, new Rect(0, 0, 720, 1280), new Vector4(0, 0, 1, 1), new Color32(0, 0, 0, 100));
            for (int r = 0; r < 40; r += 4)
                for (int c = 0; c < 22; c += 2)
                    list.AddQuad(Art, Matrix3x2.Identity, new Rect(c * 32 + 2, r * 32 + 2, 28, 28), new Vector4(0, 0, 1, 1), White);
            return list.Commands.ToArray();
        }
        var d = Settled(Build, 720, 1280);
        Assert.True(d.PlainRects.Length > UIDamage.MaxDirectRects, $"{d.PlainRects.Length} plain areas");
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < d.Columns; c++)
                Assert.Equal(r % 4 != 0 || c % 2 != 0 || c == 22, d.IsPlain(c, r));
        Assert.Empty(d.DirectRects.ToArray());
        AssertAreasAgree(d, 720, 1280, "scattered cards");
    }
}
