/*
 * Checks that a drawn sprite atlas is kept on disk and read back unchanged, and that it is drawn
 * again when the kept file does not fit. Load passes Draw to the cache as the fallback, and Draw
 * counts its own calls, so the draws counter tells a cache hit from a redraw. Tests compare that
 * counter first and then the atlas contents through AssertSame. The test folder is not created
 * here: the first load has to make it.
 */
using System.Numerics;
using Zentrel.Engine.UI;

namespace Zentrel.Engine.Tests.UI;

public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so the folder name and the draw counter
    /// start fresh and cases cannot see each other's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "zentrel-atlas-" + Guid.NewGuid().ToString("N")[..8]);
    int draws;

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    // A small atlas with two sprites (one sliced, one at two pixels a unit) over a gradient, so every byte differs.
    SpriteAtlas Draw()
    {
        draws++;
        var texture = new UITexture("test art", 24, 16) { Smooth = false };
        // The value steps by 7 and wraps at 256, so neighbouring bytes differ and a shifted or
        // swapped read shows up.
        for (int i = 0; i < texture.Pixels.Length; i++) texture.Pixels[i] = (byte)(i * 7 + 3);
        var atlas = new SpriteAtlas("test", texture);
        atlas.Add("panel", new Rect(0, 0, 12, 16), new Vector4(3, 4, 3, 4));
        atlas.Add("dot", new Rect(12, 2, 8, 8), default, 2f);
        // AssertSame also compares Texture.Version, so the version this call leaves behind has to
        // survive the trip through the file.
        texture.MarkChanged();
        return atlas;
    }

    SpriteAtlas Load(string recipe = "v1") => AtlasCache.Load(dir, "test art", recipe, Draw);

    string FilePath => AtlasCache.PathOf(dir, "test art");

    static void AssertSame(SpriteAtlas expected, SpriteAtlas actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Texture.Name, actual.Texture.Name);
        Assert.Equal((expected.Texture.Width, expected.Texture.Height, expected.Texture.Smooth), (actual.Texture.Width, actual.Texture.Height, actual.Texture.Smooth));
        Assert.Equal(expected.Texture.Pixels, actual.Texture.Pixels);
        Assert.Equal(expected.Texture.Version, actual.Texture.Version);
        Assert.Equal(expected.Sprites.Select(s => (s.Name, s.PixelRect, s.Border, s.PixelsPerUnit, s.Pivot)),
            actual.Sprites.Select(s => (s.Name, s.PixelRect, s.Border, s.PixelsPerUnit, s.Pivot)));
        // The sprites must point at the very texture the atlas holds, not at an equal copy.
        Assert.Same(actual.Texture, actual.GetSprite("dot")!.Texture);
    }

    [Fact]
    public void TheFirstLoadDrawsAndKeeps_TheNextReadsTheSameAtlasBack()
    {
        var drawn = Load();
        Assert.True(File.Exists(FilePath));
        var read = Load();
        Assert.Equal(1, draws);
        AssertSame(drawn, read);
        // A leftover temporary file would mean that the write did not finish with its rename or
        // clean-up.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void AnotherRecipe_IsDrawnAgain_AndReplacesTheFile()
    {
        Load("v1");
        Load("v2");
        Assert.Equal(2, draws);
        Load("v2");
        Assert.Equal(2, draws);
        // There is one file per atlas name, whatever the recipe: v2 replaced v1, so going back to
        // v1 costs a third draw.
        Load("v1");
        Assert.Equal(3, draws);
    }

    public static TheoryData<string> Damages => new() { "pixel", "sprite table", "magic", "cut short", "one byte", "empty", "grown" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_IsNeverTrusted_ButDrawnAgainAndRewritten(string damage)
    {
        var fresh = Load();
        var bytes = File.ReadAllBytes(FilePath);
        // The pixels are the last block of the file, so its length minus theirs gives the offset
        // where the sprite table ends.
        int pixelsStart = bytes.Length - fresh.Texture.Pixels.Length;
        bytes = damage switch
        {
            "pixel" => Flip(bytes, bytes.Length - 5),
            // A sprite's rectangle sits in the table between the header and the pixels.
            "sprite table" => Flip(bytes, pixelsStart - 10),
            "magic" => Flip(bytes, 0),
            "cut short" => bytes[..(bytes.Length - 100)],
            "one byte" => bytes[..1],
            "empty" => Array.Empty<byte>(),
            "grown" => bytes.Concat(new byte[] { 1, 2, 3, 4 }).ToArray(),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        // The damage is written over the kept file, so the next load finds a file under the right
        // name with wrong contents.
        File.WriteAllBytes(FilePath, bytes);

        var again = Load();
        Assert.Equal(2, draws);
        AssertSame(fresh, again);
        // The damaged file was replaced by a good one.
        AssertSame(fresh, Load());
        // Still two draws after a third load: the redraw was written back and then read.
        Assert.Equal(2, draws);
    }

    [Fact]
    public void WithoutAFolder_OrWhereNothingCanBeWritten_TheAtlasIsStillDrawn()
    {
        // A null folder means no cache, and this call is the first of the three draws counted
        // below.
        Assert.Equal("test", AtlasCache.Load(null, "test art", "v1", Draw).Name);
        // A file where the folder should be: nothing can be kept, every load draws.
        File.WriteAllText(dir, "not a folder");
        try
        {
            Assert.Equal("test", Load().Name);
            Assert.Equal("test", Load().Name);
            Assert.Equal(3, draws);
        }
        finally
        {
            // Dispose removes only a directory, so the plain file standing at that path has to be
            // deleted here.
            File.Delete(dir);
        }
    }

    [Fact]
    public void TheKey_FollowsTheNameTheRecipeAndTheDrawingCode()
    {
        // The key takes the drawing method itself, so the delegate is unwrapped to its MethodInfo.
        var method = ((Func<SpriteAtlas>)Draw).Method;
        var key = AtlasCache.KeyOf("a", "r", method);
        Assert.Equal(key, AtlasCache.KeyOf("a", "r", method));
        Assert.NotEqual(key, AtlasCache.KeyOf("b", "r", method));
        Assert.NotEqual(key, AtlasCache.KeyOf("a", "s", method));
        // Code of another module (the engine's own) keys differently.
        Assert.NotEqual(key, AtlasCache.KeyOf("a", "r", typeof(AtlasCache).GetMethod(nameof(AtlasCache.PathOf))!));
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero value changes the byte whatever it was, and the clone leaves the
        // caller's array as it is.
        copy[at] ^= 0x5A;
        return copy;
    }
}
