using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// A picture with its pixels kept on the CPU (RGBA, 8 bits a channel, row 0 at the bottom), so that reading, writing,
/// encoding and decoding work headless; the window uploads it after <see cref="Apply"/>. Main thread.
/// </summary>
public sealed class Texture2D : Texture
{
    int width, height;
    byte[] pixels;

    /// <summary>A texture of the given size, every pixel transparent black.</summary>
    public Texture2D(int width, int height, string name = "Texture2D")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture '{name}' cannot be {width} × {height} pixels");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        Name = name;
    }

    public override int Width => width;
    public override int Height => height;
    public override bool GpuRowsBottomFirst => false;

    /// <summary>Increases with <see cref="Apply"/> and with size changes; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel bytes (RGBA, row 0 at the bottom); write them and call <see cref="Apply"/>.</summary>
    public Span<byte> RawData => pixels;

    /// <summary>A texture filled by <paramref name="pixel"/>(x, y) for every pixel (y from the bottom).</summary>
    public static Texture2D FromPixels(int width, int height, Func<int, int, Color> pixel, string name = "Texture2D")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    /// <summary>A texture from RGBA bytes with rows from the top (as decoders give them).</summary>
    public static Texture2D FromRgbaTopDown(int width, int height, ReadOnlySpan<byte> rgba, string name = "Texture2D")
    {
        var t = new Texture2D(width, height, name);
        t.CopyRowsFlipped(rgba);
        t.Apply();
        return t;
    }

    /// <summary>A texture decoded from PNG or JPEG bytes; throws <see cref="ImageCodecException"/> naming <paramref name="name"/>.</summary>
    public static Texture2D FromBytes(byte[] data, string name = "Texture2D")
    {
        var img = ImageCodec.Decode(data, name);
        return FromRgbaTopDown(img.Width, img.Height, img.Pixels, name);
    }

    /// <summary>A texture read from a PNG or JPEG file; throws <see cref="ImageCodecException"/> naming the file.</summary>
    public static Texture2D FromFile(string path)
    {
        var img = ImageCodec.DecodeFile(path);
        return FromRgbaTopDown(img.Width, img.Height, img.Pixels, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Replaces the picture with decoded PNG or JPEG bytes (taking their size). A damaged picture leaves the texture as it
    /// was, logs a warning naming the texture, and returns false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        DecodedImage img;
        try { img = ImageCodec.Decode(data, $"texture '{Name}'"); }
        catch (ImageCodecException e)
        {
            Log.Warning(e.Message);
            return false;
        }
        Reinitialize(img.Width, img.Height);
        CopyRowsFlipped(img.Pixels);
        Apply();
        return true;
    }

    /// <summary>Changes the size; the pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentException($"Texture '{Name}' cannot be {newWidth} × {newHeight} pixels");
        if (newWidth * newHeight * 4 != pixels.Length) pixels = new byte[newWidth * newHeight * 4];
        else Array.Clear(pixels);
        width = newWidth;
        height = newHeight;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Sets one pixel (y from the bottom); outside the texture nothing happens.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = To8(c.R);
        pixels[i + 1] = To8(c.G);
        pixels[i + 2] = To8(c.B);
        pixels[i + 3] = To8(c.A);
    }

    /// <summary>Every pixel, row by row from the bottom (allocates).</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int i = 0; i < result.Length; i++)
            result[i] = new Color(pixels[i * 4] / 255f, pixels[i * 4 + 1] / 255f, pixels[i * 4 + 2] / 255f, pixels[i * 4 + 3] / 255f);
        return result;
    }

    /// <summary>Sets every pixel, row by row from the bottom.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != width * height)
            throw new ArgumentException($"Texture '{Name}' has {width * height} pixels, not {colors.Length}");
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            pixels[i * 4] = To8(c.R);
            pixels[i * 4 + 1] = To8(c.G);
            pixels[i * 4 + 2] = To8(c.B);
            pixels[i * 4 + 3] = To8(c.A);
        }
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = To8(c.R), g = To8(c.G), b = To8(c.B), a = To8(c.A);
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
    }

    /// <summary>
    /// The bilinear sample at texture coordinates (u, v) in [0, 1] (clamped), texel centres at (i + 0.5) / size.
    /// </summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = Math.Clamp(u, 0f, 1f) * width - 0.5f;
        float fy = Math.Clamp(v, 0f, 1f) * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var c00 = GetPixel(x0, y0);
        var c10 = GetPixel(x0 + 1, y0);
        var c01 = GetPixel(x0, y0 + 1);
        var c11 = GetPixel(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    /// <summary>Marks the pixels changed so the window uploads them before the next draw that uses the texture.</summary>
    public void Apply() => Version++;

    /// <summary>PNG bytes of the picture (upright).</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(width, height, TopDownBytes());

    /// <summary>JPEG bytes of the picture (upright, alpha dropped).</summary>
    public byte[] EncodeToJPG(int quality = ImageCodec.DefaultJpegQuality) => ImageCodec.EncodeJpeg(width, height, TopDownBytes(), quality);

    /// <summary>The pixels as RGBA bytes with rows from the top (allocates).</summary>
    public byte[] TopDownBytes()
    {
        var result = new byte[pixels.Length];
        CopyFlipped(pixels, result, width, height);
        return result;
    }

    internal void CopyRowsFlipped(ReadOnlySpan<byte> rgbaTopDown)
    {
        if (rgbaTopDown.Length < pixels.Length)
            throw new ArgumentException($"Texture '{Name}': {rgbaTopDown.Length} bytes are too few for {width} × {height} pixels");
        CopyFlipped(rgbaTopDown, pixels, width, height);
    }

    internal void CopyRowsStraight(ReadOnlySpan<byte> rgbaBottomUp)
    {
        rgbaBottomUp[..pixels.Length].CopyTo(pixels);
    }

    internal static void CopyFlipped(ReadOnlySpan<byte> src, Span<byte> dst, int w, int h)
    {
        int row = w * 4;
        for (int y = 0; y < h; y++) src.Slice(y * row, row).CopyTo(dst.Slice((h - 1 - y) * row, row));
    }

    static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal TextureGpu? Gpu;

    internal override Raylib_cs.Texture2D GetGpuTexture() => TextureGpu.Sync(this);

    internal byte[] PixelArray => pixels;
}
