/*
 * Checks which tiles the page cache reports as covered by opaque interface. Each case draws two
 * frames through one UIPageCache: the first must report nothing, and the second is compared with
 * an expected set of tiles. Page builds the draw commands together with the opaque flags Plan
 * takes beside them. An area counts only when it is opaque and unchanged since the frame before,
 * so both frames matter to the result.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

/// <summary>Where the page cache tells the scene the interface will be opaque, so the scene is not filled there.</summary>
public class SceneCoverTests
{
    const int Screen = 256; // 8 × 8 tiles of 32 pixels
    static readonly UITexture Art = new("art", 4, 4);
    static readonly Color32 White = new(255, 255, 255, 255);
    static readonly Rect Panel = new(64, 64, 128, 128); // tiles (2..5, 2..5)

    /// <summary>
    /// Both ends are included. The panel runs from 64 to 192, so with tiles of 32 its first is 64 /
    /// 32 = 2 and its last 192 / 32 - 1 = 5.
    /// </summary>
    static HashSet<(int, int)> Block(int c0, int c1, int r0, int r1)
    {
        var set = new HashSet<(int, int)>();
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) set.Add((c, r));
        return set;
    }

    /// <summary>A list over a textured backdrop; the flags are what the pass works out (opaque: plain colour of alpha 1).</summary>
    public sealed class Page
    {
        readonly UIDrawList list = new();
        /// <summary>
        /// The backdrop fills the screen with alpha 200, so it is never flagged opaque and cannot
        /// add tiles of its own to a result.
        /// </summary>
        public Page() => list.AddQuad(Art, Matrix3x2.Identity, new Rect(0, 0, Screen, Screen), new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 200));
        public Page Plain(Rect r, Color32 c, Matrix3x2? at = null)
        {
            list.AddQuad(UITexture.White, at ?? Matrix3x2.Identity, r, new Vector4(0, 0, 1, 1), c);
            return this;
        }
        public Page Textured(Rect r)
        {
            list.AddQuad(Art, Matrix3x2.Identity, r, new Vector4(0, 0, 1, 1), new Color32(255, 255, 255, 128));
            return this;
        }
        public Page Clip(Rect r) { list.PushClip(r); return this; }
        public Page Unclip() { list.PopClip(); return this; }
        public UIDrawCommand[] Commands => list.Commands.ToArray();
        /// <summary>
        /// One flag for each command, clips included, so that the indices match those in Commands.
        /// Alpha 254 is already not opaque.
        /// </summary>
        public bool[] Opaque => Commands.Select(k => k.Kind == UIDrawKind.Quad && k.Texture == UITexture.White && k.Color.A == 255).ToArray();
    }

    /// <summary>
    /// The columns are a name, whether the cache is on, the page before, the page now, and the
    /// tiles expected. The clip ends at 128 and so leaves columns 2 and 3 of the panel. In the
    /// sliding case the two panels overlap in the same white, yet nothing is expected, because the
    /// command itself changed.
    /// </summary>
    public static TheoryData<string, bool, Func<Page>, Func<Page>, HashSet<(int, int)>> Cases() => new()
    {
        { "an opaque panel: the tiles it covers whole", true, () => new Page().Plain(Panel, White), () => new Page().Plain(Panel, White), Block(2, 5, 2, 5) },
        { "a see-through quad over it hides nothing more nor less", true,
            () => new Page().Plain(Panel, White).Textured(new Rect(40, 40, 100, 100)), () => new Page().Plain(Panel, White).Textured(new Rect(40, 40, 100, 100)), Block(2, 5, 2, 5) },
        { "a panel of alpha below 1", true, () => new Page().Plain(Panel, new Color32(255, 255, 255, 254)), () => new Page().Plain(Panel, new Color32(255, 255, 255, 254)), new() },
        { "a turned panel", true,
            () => new Page().Plain(Panel, White, Matrix3x2.CreateRotation(0.2f)), () => new Page().Plain(Panel, White, Matrix3x2.CreateRotation(0.2f)), new() },
        { "a panel cut by a clip", true,
            () => new Page().Clip(new Rect(0, 0, 128, 256)).Plain(Panel, White).Unclip(), () => new Page().Clip(new Rect(0, 0, 128, 256)).Plain(Panel, White).Unclip(), Block(2, 3, 2, 5) },
        { "a page fading in", true, () => new Page().Plain(Panel, new Color32(255, 255, 255, 200)), () => new Page().Plain(Panel, White), new() },
        { "a page sliding in", true, () => new Page().Plain(new Rect(64, 32, 128, 128), White), () => new Page().Plain(Panel, White), new() },
        { "the cache switched off", false, () => new Page().Plain(Panel, White), () => new Page().Plain(Panel, White), new() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_this_frame_draws_opaque_through_the_cache_hides_the_scene(string what, bool cacheOn, Func<Page> before, Func<Page> now, HashSet<(int, int)> expected)
    {
        var cache = new UIPageCache(cacheOn);
        var first = before();
        cache.Plan(first.Commands, default, first.Opaque, Screen, Screen);
        // A page's first frame is all change: drawn straight, hiding nothing.
        Assert.True(cache.OpaqueAreas.IsEmpty, what);
        var page = now();
        // The same cache plans the second frame, since it needs the first to compare with.
        // Wherever tiles are expected, this must also return true.
        bool through = cache.Plan(page.Commands, default, page.Opaque, Screen, Screen);
        var got = new HashSet<(int, int)>();
        // X1 and Y1 are exclusive. Adding a tile twice fails, so the areas must be disjoint as
        // well as made of whole tiles; comparing sets then ignores how the cache split them.
        foreach (var r in cache.OpaqueAreas)
        {
            Assert.True(r.X0 % UIDamage.TileSize == 0 && r.Y0 % UIDamage.TileSize == 0, $"{what}: {r} is not whole tiles");
            for (int y = r.Y0; y < r.Y1; y += UIDamage.TileSize)
                for (int x = r.X0; x < r.X1; x += UIDamage.TileSize)
                    Assert.True(got.Add((x / UIDamage.TileSize, y / UIDamage.TileSize)), $"{what}: areas overlap at {x}, {y}");
        }
        Assert.True(expected.SetEquals(got), $"{what}: {string.Join(" ", got.OrderBy(t => t))} through {through}");
        if (expected.Count > 0) Assert.True(through, what);
    }
}
