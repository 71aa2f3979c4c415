namespace Zentrel.Engine.UI;

/// <summary>
/// An interface texture held in memory (RGBA, 8 bits a channel, rows from the top) and uploaded by the window's
/// interface pass when first drawn or after <see cref="MarkChanged"/>. Works headless; main thread.
/// </summary>
public sealed class UITexture
{
    /// <summary>A white 1×1 texture: plain coloured rectangles use it.</summary>
    public static readonly UITexture White = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public UITexture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' has an empty size {width}×{height}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {Pixels.Length} bytes do not make {width}×{height} RGBA pixels");
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Increases on every change, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Bilinear filtering with mipmaps (true) or nearest pixels.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Call after writing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    sealed record MipChainOf(int Version, byte[] Data, int Levels);
    MipChainOf? mipChain;

    /// <summary>
    /// Makes <see cref="TakeMipChain"/>'s levels now (a worker does it for art that is ready before the first frame).
    /// Any thread, while nobody writes the pixels.
    /// </summary>
    public void PrepareMipChain()
    {
        int version = Version;
        var data = BuildMipChain(out int levels);
        Volatile.Write(ref mipChain, new MipChainOf(version, data, levels));
    }

    /// <summary>
    /// The pixels followed by every smaller level down to 1×1, each level half the size of the one above (rounded
    /// down) and each pixel the mean of the 2×2 block above it, in the layout a texture upload with mipmaps takes.
    /// Made here rather than by the GPU: under software rendering the GPU's mipmap pass cost 0.1–0.2 s for the
    /// interface atlas in the first frame (most of it compiling the pass), the same averages on the CPU a few
    /// milliseconds. The means round as Mesa's pass does (each row's pair first, halves up), so the picture is the
    /// same to the byte. Uses the prepared levels when they are of this version and lets them go.
    /// </summary>
    public byte[] TakeMipChain(out int levels)
    {
        var prepared = Interlocked.Exchange(ref mipChain, null);
        if (prepared != null && prepared.Version == Version)
        {
            levels = prepared.Levels;
            return prepared.Data;
        }
        return BuildMipChain(out levels);
    }

    /// <summary>Bytes of a chain from <paramref name="width"/> × <paramref name="height"/> down to 1×1, and its level count.</summary>
    public static int MipChainSize(int width, int height, out int levels)
    {
        int size = 0;
        levels = 0;
        while (true)
        {
            size += width * height * 4;
            levels++;
            if (width == 1 && height == 1) return size;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    byte[] BuildMipChain(out int levels)
    {
        var chain = GC.AllocateUninitializedArray<byte>(MipChainSize(Width, Height, out levels));
        Pixels.CopyTo(chain, 0);
        int w = Width, h = Height, at = 0;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), next = at + w * h * 4;
            HalveInto(chain.AsSpan(at, w * h * 4), w, h, chain.AsSpan(next, nw * nh * 4), nw, nh);
            at = next;
            w = nw;
            h = nh;
        }
        return chain;
    }

    static void HalveInto(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        int stride = w * 4;
        for (int y = 0; y < nh; y++)
        {
            // A side of one pixel averages with itself.
            var rowA = src.Slice(Math.Min(2 * y, h - 1) * stride, stride);
            var rowB = src.Slice(Math.Min(2 * y + 1, h - 1) * stride, stride);
            var outRow = dst.Slice(y * nw * 4, nw * 4);
            for (int x = 0; x < nw; x++)
            {
                int a = 8 * x, b = Math.Min(2 * x + 1, w - 1) * 4;
                for (int c = 0; c < 4; c++)
                    outRow[4 * x + c] = (byte)((((rowA[a + c] + rowA[b + c] + 1) >> 1) + ((rowB[a + c] + rowB[b + c] + 1) >> 1) + 1) >> 1);
            }
        }
    }

    /// <summary>Decodes a PNG or JPEG; throws <see cref="FormatException"/> naming <paramref name="name"/> when it cannot.</summary>
    public static UITexture Decode(byte[] encoded, string name)
    {
        // The engine's one image decoder; rows come top first, as the interface keeps them.
        try
        {
            var img = ImageCodec.Decode(encoded, $"Image '{name}'");
            return new UITexture(name, img.Width, img.Height, img.Pixels);
        }
        catch (ImageCodecException e)
        {
            throw new FormatException(e.Message, e);
        }
    }

    /// <summary>Writes white pixels with the given coverage as alpha into a region (glyph bitmaps).</summary>
    public void BlitAlpha(int x, int y, int w, int h, byte[] alpha)
    {
        for (int row = 0; row < h; row++)
        {
            int dst = ((y + row) * Width + x) * 4;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4)
            {
                Pixels[dst] = 255;
                Pixels[dst + 1] = 255;
                Pixels[dst + 2] = 255;
                Pixels[dst + 3] = alpha[src + col];
            }
        }
    }

    /// <summary>Changes the size, keeping the old pixels at the top-left and clearing the rest.</summary>
    public void Resize(int width, int height)
    {
        var p = new byte[width * height * 4];
        int rows = Math.Min(height, Height), bytes = Math.Min(width, Width) * 4;
        for (int r = 0; r < rows; r++) Buffer.BlockCopy(Pixels, r * Width * 4, p, r * width * 4, bytes);
        Pixels = p;
        Width = width;
        Height = height;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
