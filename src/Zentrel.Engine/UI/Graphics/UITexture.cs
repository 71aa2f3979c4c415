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
