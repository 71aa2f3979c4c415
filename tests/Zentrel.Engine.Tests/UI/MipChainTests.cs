/*
 * Checks the reduced copies of a texture's pixels: how many bytes and levels they take, how each
 * is averaged from the one above, and when a chain built ahead may be handed out. The size tests
 * compare MipChainSize with the array TakeMipChain really returns. The content tests write
 * straight into Pixels, so MarkChanged has to follow a write made after PrepareMipChain.
 */
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public sealed class MipChainTests
{
    /// <summary>
    /// Sizes count four bytes a pixel: 4 × 2 is 32 bytes, then 2 × 1 is 8 and 1 × 1 is 4. A side
    /// already at 1 stays there while the other goes on halving. A negative byte count skips that
    /// check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, 1)]
    [InlineData(4, 2, 32 + 8 + 4, 3)]
    [InlineData(3, 1, 12 + 4, 2)]
    [InlineData(1, 5, 20 + 8 + 4, 3)]
    [InlineData(2048, 1536, -1, 12)]
    public void TheChainRunsDownToOnePixel_EachSideHalvedAndRoundedDown(int w, int h, int bytes, int levels)
    {
        int size = UITexture.MipChainSize(w, h, out int n);
        Assert.Equal(levels, n);
        if (bytes >= 0) Assert.Equal(bytes, size);
        Assert.Equal(size, new UITexture("t", w, h).TakeMipChain(out _).Length);
    }

    [Fact]
    public void EachLevelAveragesTheBlockAbove_RoundingEachRowsPairFirst()
    {
        // One channel per case (the others 0): (0, 1 / 1, 1) rounds up twice to 1; (0, 0 / 0, 1) pairs to 0 and 1,
        // then 1; (0, 0 / 1, 1) is 0 and 1, then 1; (254, 255 / 255, 255) stays 255; (0, 0 / 0, 0) stays 0.
        var t = new UITexture("t", 4, 4);
        void Put(int x, int y, int c, byte v) => t.Pixels[(y * 4 + x) * 4 + c] = v;
        Put(1, 0, 0, 1); Put(0, 1, 0, 1); Put(1, 1, 0, 1);
        Put(3, 1, 1, 1);
        Put(0, 3, 2, 1); Put(1, 3, 2, 1);
        Put(2, 2, 3, 254); Put(3, 2, 3, 255); Put(2, 3, 3, 255); Put(3, 3, 3, 255);
        var chain = t.TakeMipChain(out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(t.Pixels, chain[..64]);
        var level1 = chain[64..80];
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 255 }, level1);
        // Level 2 averages level 1 the same way.
        Assert.Equal(new byte[] { 1, 1, 1, 64 }, chain[80..84]);
    }

    [Fact]
    public void APreparedChain_IsUsedOnce_AndNeverForChangedPixels()
    {
        var t = new UITexture("t", 2, 2);
        t.Pixels.AsSpan().Fill(100);
        t.PrepareMipChain();
        var prepared = t.TakeMipChain(out _);
        Assert.Equal(100, prepared[^1]);
        Assert.NotSame(prepared, t.TakeMipChain(out _));

        // The chain prepared from 100s is out of date by the time it is asked for; a last byte of
        // 200 shows it was built anew.
        t.PrepareMipChain();
        t.Pixels.AsSpan().Fill(200);
        t.MarkChanged();
        Assert.Equal(200, t.TakeMipChain(out _)[^1]);
    }
}
