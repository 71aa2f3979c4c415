using StbImageSharp;
using StbImageWriteSharp;

namespace Zentrel.Engine;

/// <summary>A decoded picture: RGBA, 8 bits a channel, rows from the top.</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes, rows from the top, left to right.</summary>
    public byte[] Pixels { get; }
}

/// <summary>A picture that could not be read or written; the message names the picture and the problem.</summary>
public sealed class ImageCodecException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// PNG and JPEG reading and writing through StbImageSharp and StbImageWriteSharp (plain C#, no window needed).
/// Pixels are RGBA bytes with rows from the top, as in the files. Thread-safe.
/// </summary>
public static class ImageCodec
{
    /// <summary>JPEG quality used when none is given (the codec's default).</summary>
    public const int DefaultJpegQuality = 75;

    /// <summary>Decodes PNG or JPEG bytes (the format is sniffed); <paramref name="what"/> names the source in errors.</summary>
    public static DecodedImage Decode(byte[] data, string what = "image")
    {
        if (data == null || data.Length == 0) throw new ImageCodecException($"{what}: no image data (0 bytes)");
        try
        {
            var r = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (r == null || r.Data == null || r.Width <= 0 || r.Height <= 0)
                throw new ImageCodecException($"{what}: not a PNG or JPEG picture");
            return new DecodedImage(r.Width, r.Height, r.Data);
        }
        catch (ImageCodecException) { throw; }
        catch (Exception e)
        {
            throw new ImageCodecException($"{what}: not a readable PNG or JPEG picture ({e.Message})", e);
        }
    }

    /// <summary>Reads and decodes a PNG or JPEG file.</summary>
    public static DecodedImage DecodeFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImageCodecException($"{path}: cannot be read ({e.Message})", e);
        }
        return Decode(data, path);
    }

    /// <summary>PNG bytes of an RGBA picture (rows from the top).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        CheckSize(width, height, rgba);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>JPEG bytes of an RGBA picture (rows from the top; alpha is dropped), quality 1..100.</summary>
    public static byte[] EncodeJpeg(int width, int height, byte[] rgba, int quality = DefaultJpegQuality)
    {
        CheckSize(width, height, rgba);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    static void CheckSize(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"A picture of {width} × {height} pixels cannot be encoded");
        if (rgba.Length < width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are too few for a {width} × {height} RGBA picture");
    }
}
