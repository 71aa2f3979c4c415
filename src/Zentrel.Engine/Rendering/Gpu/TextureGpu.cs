/*
 * Keeps GPU textures and render targets in step with their engine objects, creating each on first
 * use and storing it on its owner. Sync compares version numbers, so an unchanged texture costs no
 * upload, and pixels and sampling settings are tracked separately. Read goes the other way and
 * brings a render target's pixels back to a CPU texture.
 */
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// The GPU copy of a <see cref="Texture2D"/>. Rows are uploaded top first, as Raylib's own textures are, so 2D drawing
/// shows it upright; the lit shader flips v to keep (0, 0) at the picture's bottom-left for meshes.
/// </summary>
internal sealed unsafe class TextureGpu : GpuResource
{
    Raylib_cs.Texture2D texture;
    /// <summary>
    /// -1 means nothing has been sent or applied yet.
    /// </summary>
    int version = -1, sampling = -1;
    byte[] scratch = Array.Empty<byte>();

    TextureGpu(Texture2D owner) : base(owner) { }

    public static Raylib_cs.Texture2D Sync(Texture2D t)
    {
        var gpu = t.Gpu ??= new TextureGpu(t);
        // The Id test also uploads again after ReleaseNow or a failed load. Upload must come
        // before the sampling check because it may reset sampling.
        if (gpu.version != t.Version || gpu.texture.Id == 0) gpu.Upload(t);
        if (gpu.sampling != t.SamplingVersion) gpu.ApplySampling(t);
        return gpu.texture;
    }

    void Upload(Texture2D t)
    {
        version = t.Version;
        int n = t.Width * t.Height * 4;
        if (scratch.Length != n) scratch = new byte[n];
        Texture2D.CopyFlipped(t.PixelArray, scratch, t.Width, t.Height);
        // The array stays pinned while raylib sends the pixels. The Image below only borrows this
        // managed memory, so it must not go to UnloadImage.
        fixed (byte* p = scratch)
        {
            // The same size reuses the texture object, which keeps its filter and wrap settings,
            // so sampling is left alone.
            if (texture.Id != 0 && texture.Width == t.Width && texture.Height == t.Height)
            {
                Raylib.UpdateTexture(texture, p);
                return;
            }
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(img);
        }
        // A new texture object starts with default settings, so Sync must apply the owner's again.
        sampling = -1;
    }

    void ApplySampling(Texture t)
    {
        sampling = t.SamplingVersion;
        // Filter modes other than Point become bilinear, and wrap modes other than Repeat become
        // clamp.
        Raylib.SetTextureFilter(texture, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public override void ReleaseNow()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        version = -1;
    }
}

/// <summary>The GPU target of a <see cref="RenderTexture"/> (colour texture and depth buffer).</summary>
internal sealed unsafe class RenderTextureGpu : GpuResource
{
    public RenderTexture2D Texture;
    int sampling = -1;

    RenderTextureGpu(RenderTexture owner) : base(owner) { }

    public static RenderTextureGpu Get(RenderTexture rt)
    {
        var gpu = rt.GpuTarget ??= new RenderTextureGpu(rt);
        if (gpu.Texture.Id == 0) gpu.Texture = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        if (gpu.sampling != rt.SamplingVersion)
        {
            gpu.sampling = rt.SamplingVersion;
            Raylib.SetTextureFilter(gpu.Texture.Texture, rt.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(gpu.Texture.Texture, rt.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return gpu;
    }

    /// <summary>Copies the target's pixels into <paramref name="dest"/> (OpenGL keeps render targets bottom row first, as the texture does).</summary>
    public static void Read(RenderTexture rt, Texture2D dest)
    {
        var gpu = Get(rt);
        // Drawing still queued in raylib's batch must reach the target before it is read.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromTexture(gpu.Texture.Texture);
        try
        {
            // The span below counts 4 bytes a pixel, so 64 × 32 needs 8192; another format could
            // have a different length.
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            dest.CopyRowsStraight(new ReadOnlySpan<byte>(img.Data, rt.Width * rt.Height * 4));
        }
        finally { Raylib.UnloadImage(img); }
    }

    public override void ReleaseNow()
    {
        if (Texture.Id != 0) Raylib.UnloadRenderTexture(Texture);
        Texture = default;
    }
}
