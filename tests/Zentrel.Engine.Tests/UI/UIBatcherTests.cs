using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class UIBatcherTests
{
    /// <summary>A frame's commands with a texture key each (0 for clip commands).</summary>
    sealed class Frame
    {
        public readonly List<UIDrawCommand> Commands = new();
        public readonly List<uint> Textures = new();

        public Frame Quad(uint texture, float x, float y, float w, float h)
        {
            Commands.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Quad,
                P0 = new Vector2(x, y), P1 = new Vector2(x, y + h), P2 = new Vector2(x + w, y + h), P3 = new Vector2(x + w, y),
            });
            Textures.Add(texture);
            return this;
        }

        public Frame Clip(UIDrawKind kind, float x = 0, float y = 0, float w = 0, float h = 0)
        {
            Commands.Add(new UIDrawCommand { Kind = kind, Clip = new Rect(x, y, w, h) });
            Textures.Add(0);
            return this;
        }

        /// <summary>The panel-and-label grid of the frame benchmark: nine slices of the art atlas, then glyphs on top.</summary>
        public static Frame LabelledPanels(int cells)
        {
            var f = new Frame();
            for (int i = 0; i < cells; i++)
            {
                float x = 18 + i % 5 * 137, y = 1100 - i / 5 * 57;
                for (int s = 0; s < 9; s++) f.Quad(1, x + s % 3 * 42, y + s / 3 * 15, 42, 15);
                for (int g = 0; g < 7; g++) f.Quad(2, x + 25 + g * 11, y + 14, 10, 18);
            }
            return f;
        }
    }

    static (int[] order, int runs) Plan(Frame f, UIBatcher? batcher = null)
    {
        batcher ??= new UIBatcher();
        var order = batcher.Plan(f.Commands.ToArray(), f.Textures.ToArray(), 720, 1280).ToArray();
        return (order, batcher.Runs);
    }

    static bool Overlap(in UIDrawCommand a, in UIDrawCommand b)
    {
        static (float, float, float, float) Box(in UIDrawCommand c) => (
            MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)), MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)),
            MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)), MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)));
        var (ax0, ay0, ax1, ay1) = Box(a);
        var (bx0, by0, bx1, by1) = Box(b);
        return ax0 <= bx1 && bx0 <= ax1 && ay0 <= by1 && by0 <= ay1; // touching counts
    }

    /// <summary>
    /// The picture is unchanged when every command is drawn once, clip commands keep their places, no quad crosses a
    /// clip command, and every two quads that overlap (or touch) are drawn in their original order.
    /// </summary>
    static void AssertSamePicture(Frame f, int[] order)
    {
        var cmds = f.Commands;
        Assert.Equal(cmds.Count, order.Length);
        Assert.Equal(Enumerable.Range(0, cmds.Count), order.OrderBy(i => i));
        var position = new int[cmds.Count];
        for (int k = 0; k < order.Length; k++) position[order[k]] = k;
        int segment = 0;
        var segmentOf = new int[cmds.Count];
        for (int i = 0; i < cmds.Count; i++)
        {
            if (cmds[i].Kind != UIDrawKind.Quad) { segment++; Assert.Equal(i, position[i]); }
            segmentOf[i] = segment;
        }
        for (int k = 1; k < order.Length; k++)
            Assert.True(segmentOf[order[k - 1]] <= segmentOf[order[k]], $"command {order[k]} was moved across a clip change");
        for (int a = 0; a < cmds.Count; a++)
        {
            if (cmds[a].Kind != UIDrawKind.Quad) continue;
            for (int b = a + 1; b < cmds.Count; b++)
                if (cmds[b].Kind == UIDrawKind.Quad && Overlap(cmds[a], cmds[b]))
                    Assert.True(position[a] < position[b], $"quads {a} (texture {f.Textures[a]}) and {b} (texture {f.Textures[b]}) overlap but were swapped");
        }
    }

    public static TheoryData<string, int> Cases => new()
    {
        { "labelled panels", 2 },
        { "alternating stack", 12 },
        { "touching edges", 3 },
        { "clipped list", 6 },
        { "crowded spot", -1 },
        { "random", -1 },
    };

    static Frame Build(string name)
    {
        var f = new Frame();
        switch (name)
        {
            case "labelled panels":
                return Frame.LabelledPanels(100);
            case "alternating stack":
                // Each quad covers the last one: nothing may move.
                for (int i = 0; i < 12; i++) f.Quad((uint)(1 + i % 2), 100 + i * 3, 100, 50, 50);
                return f;
            case "touching edges":
                // Two panels side by side that share an edge, and an icon crossing their seam.
                return f.Quad(1, 0, 0, 100, 40).Quad(2, 100, 0, 100, 40).Quad(1, 60, 40, 80, 10);
            case "clipped list":
                // Rows inside a mask, a panel and a label outside it, before and after.
                f.Quad(1, 0, 0, 100, 100).Quad(2, 10, 10, 20, 20);
                f.Clip(UIDrawKind.PushClip, 0, 200, 300, 300);
                for (int r = 0; r < 4; r++) f.Quad(1, 0, 200 + r * 60, 300, 50).Quad(2, 10, 210 + r * 60, 40, 20);
                f.Clip(UIDrawKind.PopClip);
                return f.Quad(1, 400, 0, 100, 100).Quad(2, 410, 10, 20, 20);
            case "crowded spot":
                // A cell with more entries than it walks through: a stack of alternating textures, then a crowd of
                // small quads beside it, then a quad over the stack whose texture sorts first. The walk gives up in
                // the crowd, so the cell must answer with a layer above everything in it.
                f.Quad(1, 600, 600, 2, 2);
                for (int i = 0; i < 10; i++) f.Quad((uint)(2 + i % 2), 2, 2, 4, 4);
                for (int i = 0; i < 100; i++) f.Quad(2, 20, 20, 3, 3);
                return f.Quad(1, 0, 0, 8, 8);
            default:
                var rng = new Random(1234);
                for (int i = 0; i < 1500; i++)
                {
                    if (rng.Next(200) == 0) { f.Clip(rng.Next(2) == 0 ? UIDrawKind.PushClip : UIDrawKind.PopClip); continue; }
                    float w = rng.Next(1, 4) == 1 ? rng.Next(100, 700) : rng.Next(2, 60);
                    // Some off the screen, where the grid clamps.
                    f.Quad((uint)rng.Next(1, 5), rng.Next(-80, 760), rng.Next(-80, 1320), w, rng.Next(2, 60));
                }
                return f;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Quads_are_grouped_by_texture_without_swapping_any_that_overlap(string name, int expectedRuns)
    {
        var f = Build(name);
        var (order, runs) = Plan(f);
        AssertSamePicture(f, order);
        if (expectedRuns >= 0) Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void Random_frames_keep_the_picture_through_a_reused_batcher()
    {
        // One batcher over frames of different sizes: nothing left from a larger frame leaks into a smaller one.
        var batcher = new UIBatcher();
        foreach (var name in new[] { "random", "labelled panels", "touching edges", "random", "crowded spot" })
        {
            var f = Build(name);
            AssertSamePicture(f, Plan(f, batcher).order);
        }
    }

    [Fact]
    public void Planning_a_warm_frame_allocates_nothing()
    {
        var f = Frame.LabelledPanels(100);
        var cmds = f.Commands.ToArray();
        var tex = f.Textures.ToArray();
        var batcher = new UIBatcher();
        batcher.Plan(cmds, tex, 720, 1280);
        long bytes = AllocationProbe.LeastBytes(() => batcher.Plan(cmds, tex, 720, 1280), 50);
        Assert.Equal(0, bytes);
    }
}
