using System.Numerics;

namespace Zentrel.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>What a texture shows outside [0, 1] texture coordinates.</summary>
public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

/// <summary>
/// A picture the renderer can sample: a <see cref="Texture2D"/> (pixels kept on the CPU) or a
/// <see cref="RenderTexture"/> (drawn by a camera). Pixel rows count from the bottom, like screen points.
/// </summary>
public abstract class Texture
{
    FilterMode filter = FilterMode.Bilinear;
    TextureWrapMode wrap = TextureWrapMode.Repeat;

    public string Name { get; set; } = "Texture";
    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => filter;
        set { filter = value; SamplingVersion++; }
    }

    public TextureWrapMode WrapMode
    {
        get => wrap;
        set { wrap = value; SamplingVersion++; }
    }

    internal int SamplingVersion;

    /// <summary>
    /// The texture on the GPU for drawing with Raylib (window only; uploads pending changes first). Draw it with
    /// <see cref="GpuSourceRect"/> as the source rectangle to see it upright.
    /// </summary>
    public Raylib_cs.Texture2D GpuTexture
    {
        get
        {
            if (!Gpu.Available) throw new InvalidOperationException($"Texture '{Name}' has no GPU copy without a window");
            return GetGpuTexture();
        }
    }

    /// <summary>True when the GPU copy's first row is the picture's bottom (render targets); false for textures.</summary>
    public abstract bool GpuRowsBottomFirst { get; }

    /// <summary>The source rectangle that shows the GPU copy upright with Raylib's 2D drawing.</summary>
    public Raylib_cs.Rectangle GpuSourceRect => new(0, 0, Width, GpuRowsBottomFirst ? -Height : Height);

    internal abstract Raylib_cs.Texture2D GetGpuTexture();

    /// <summary>The texel size in texture coordinates.</summary>
    public Vector2 TexelSize => new(1f / Math.Max(1, Width), 1f / Math.Max(1, Height));

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}×{Height}";
}
