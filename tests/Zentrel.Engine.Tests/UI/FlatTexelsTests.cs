/*
 * Checks when a textured quad may be treated as one plain colour. Panel paints a flat square
 * inside a ring of another colour, Quad turns a texel range and a screen size into a real draw
 * command, and TryGetColor is asked about the result. The cases sit on both sides of each limit:
 * filter reach, shrinking, screen area and rotation.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public class FlatTexelsTests
{
    // A 32 × 32 texture: one colour inside a 16-texel square from (8, 8), a different ring round it.
    static UITexture Panel()
    {
        var t = new UITexture("panel", 32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                bool inside = x >= 8 && x < 24 && y >= 8 && y < 24;
                // Rows of 32 texels, four bytes each: texel (12, 12) starts at byte 1584.
                int i = (y * 32 + x) * 4;
                t.Pixels[i] = inside ? (byte)240 : (byte)90;
                t.Pixels[i + 1] = inside ? (byte)244 : (byte)90;
                t.Pixels[i + 2] = 250;
                t.Pixels[i + 3] = 255;
            }
        return t;
    }

    // A quad from texels (tx0, ty0)–(tx1, ty1), top-left origin, drawn over a w × h screen rectangle.
    static UIDrawCommand Quad(float tx0, float ty0, float tx1, float ty1, float w, float h, float turn = 0)
    {
        var list = new UIDrawList();
        var m = Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(100, 200);
        // Texture coordinates are fractions of the 32-texel side. Panel makes a new texture for
        // each quad, so a test may change its texels without touching another case.
        list.AddQuad(Panel(), m, new Rect(0, 0, w, h), new Vector4(tx0 / 32, ty0 / 32, tx1 / 32, ty1 / 32), new Color32(255, 255, 255, 255));
        return list.Commands[0];
    }

    /// <summary>
    /// Bilinear filtering reads half a texel to each side. From 8.5, the centre of texel 8, it
    /// stays inside the square; from 8.2 it blends in texel 7, which belongs to the ring.
    /// </summary>
    public static TheoryData<string, UIDrawCommand, bool> Quads() => new()
    {
        { "the middle stretched", Quad(9, 9, 23, 23, 400, 300), true },
        { "up to half a texel from the ring", Quad(8.5f, 8.5f, 23.5f, 23.5f, 400, 300), true },
        { "within reach of the ring's filtering", Quad(8.2f, 9, 23, 23, 400, 300), false },
        { "reaching the ring", Quad(4, 9, 23, 23, 400, 300), false },
        { "shrunk (a smaller mipmap level mixes the ring in)", Quad(9, 9, 23, 23, 10, 400), false },
        { "too small to pay", Quad(9, 9, 23, 23, 40, 40), false },
        { "turned", Quad(9, 9, 23, 23, 400, 300, 0.3f), false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_quad_is_plain_colour_only_when_every_texel_its_filter_reads_is_one_colour(string what, UIDrawCommand quad, bool plain)
    {
        var flat = new FlatTexels();
        Assert.True(plain == flat.TryGetColor(quad, quad.Texture!, out var color), what);
        if (plain) Assert.Equal(new Color32(240, 244, 250, 255), color);
    }

    [Fact]
    public void Texels_changed_after_the_first_answer_are_seen_and_the_colour_multiplies_as_the_rasterizer_rounds()
    {
        var quad = Quad(9, 9, 23, 23, 400, 300);
        var tex = quad.Texture!;
        var flat = new FlatTexels();
        Assert.True(flat.TryGetColor(quad, tex, out _));
        tex.Pixels[(12 * 32 + 12) * 4] = 7;
        tex.MarkChanged();
        // The same instance gets the same quad again, so an answer remembered from before
        // MarkChanged would fail here.
        Assert.False(flat.TryGetColor(quad, tex, out _));

        // round(a · b / 255) per channel: 240 · 128 / 255 = 120.47, 255 keeps the other side, 0 clears it.
        Assert.Equal(new Color32(120, 200, 0, 255), FlatTexels.Multiply(new Color32(240, 200, 9, 255), new Color32(128, 255, 0, 255)));
    }
}
