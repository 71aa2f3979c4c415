using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// Shows an engine texture in its rectangle: a camera's render target (the garage's turning car) or a picture made
/// at run time. <see cref="UVRect"/> picks the part shown (x, y, width, height in texture coordinates, y up).
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown; null draws nothing.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Part of the texture shown: x, y (from the bottom-left), width, height, in 0..1.</summary>
    public Rect UVRect { get; set; } = new(0, 0, 1, 1);

    protected internal override void Populate(UIDrawList list, in UIDrawContext ctx)
    {
        if (Texture == null || Color.A * Tint.A * ctx.Alpha <= 0f) return;
        var r = UVRect;
        // Draw-list texture coordinates have v = 0 at the top of the picture.
        var uv = new Vector4(r.XMin, 1 - r.YMax, r.XMax, 1 - r.YMin);
        list.AddQuad(Texture, ctx.ToScreen, ctx.Rect, uv, FinalColor(ctx));
    }
}
