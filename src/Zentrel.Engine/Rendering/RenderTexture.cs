namespace Zentrel.Engine;

/// <summary>
/// An off-screen picture a camera draws into (<see cref="Camera.TargetTexture"/>), with a depth buffer. Its pixels
/// can be read back into a <see cref="Texture2D"/>. Headless, a camera render fills it with the camera's clear colour.
/// </summary>
public sealed class RenderTexture : Texture
{
    readonly int width, height;
    byte[]? headlessPixels;

    /// <summary>A target of <paramref name="width"/> × <paramref name="height"/> pixels with a depth buffer of 16 or 24 bits.</summary>
    public RenderTexture(int width, int height, int depthBits = 16, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Render texture '{name}' cannot be {width} × {height} pixels");
        this.width = width;
        this.height = height;
        DepthBits = depthBits;
        Name = name;
    }

    public override int Width => width;
    public override int Height => height;
    public int DepthBits { get; }
    public override bool GpuRowsBottomFirst => true;

    /// <summary>
    /// Copies the whole picture into <paramref name="destination"/> (resized to match, row 0 at the bottom) and applies it.
    /// Window: reads the GPU target; headless: the last clear colour (transparent black before any render).
    /// </summary>
    public void ReadPixels(Texture2D destination)
    {
        if (destination.Width != width || destination.Height != height) destination.Reinitialize(width, height);
        if (Gpu.Available) RenderTextureGpu.Read(this, destination);
        else if (headlessPixels != null) destination.CopyRowsStraight(headlessPixels);
        else destination.RawData.Clear();
        destination.Apply();
    }

    /// <summary>A new texture holding the current picture.</summary>
    public Texture2D ToTexture2D()
    {
        var t = new Texture2D(width, height, Name);
        ReadPixels(t);
        return t;
    }

    /// <summary>Frees the GPU target (it is made again when next used).</summary>
    public void Release() => GpuTarget?.Release();

    internal void HeadlessClear(Color c)
    {
        headlessPixels ??= new byte[width * height * 4];
        byte r = (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), g = (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255);
        byte b = (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), a = (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255);
        for (int i = 0; i < headlessPixels.Length; i += 4)
        {
            headlessPixels[i] = r; headlessPixels[i + 1] = g; headlessPixels[i + 2] = b; headlessPixels[i + 3] = a;
        }
    }

    internal RenderTextureGpu? GpuTarget;

    internal override Raylib_cs.Texture2D GetGpuTexture() => RenderTextureGpu.Get(this).Texture.Texture;
}
