using Zentrel.Engine.UI;

namespace Zentrel.Engine;

/// <summary>
/// Hands rendering pictures to the interface: a <see cref="Texture2D"/> (a level screenshot read back from a file)
/// or a <see cref="RenderTexture"/> (the garage turntable) copied into a <see cref="UITexture"/> that images can show.
/// The interface keeps rows from the top; rendering keeps them from the bottom; the flip happens here.
/// </summary>
public static class TextureBridge
{
    /// <summary>A new interface texture with the picture of <paramref name="texture"/>.</summary>
    public static UITexture ToUITexture(this Texture2D texture, string? name = null)
    {
        var ui = new UITexture(name ?? texture.Name, texture.Width, texture.Height);
        CopyTo(texture, ui);
        return ui;
    }

    /// <summary>Copies the picture into <paramref name="target"/> (resized when the sizes differ) and marks it changed.</summary>
    public static void CopyTo(this Texture2D texture, UITexture target)
    {
        if (target.Width != texture.Width || target.Height != texture.Height) target.Resize(texture.Width, texture.Height);
        Texture2D.CopyFlipped(texture.PixelArray, target.Pixels, texture.Width, texture.Height);
        target.MarkChanged();
    }

    /// <summary>
    /// Reads the render target's current picture into <paramref name="target"/> through <paramref name="scratch"/>
    /// (kept by the caller so a per-frame copy allocates nothing once sizes settle).
    /// </summary>
    public static void CopyTo(this RenderTexture texture, UITexture target, Texture2D scratch)
    {
        texture.ReadPixels(scratch);
        scratch.CopyTo(target);
    }
}
