using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners keep their size, edges and centre stretch (rounded panels and buttons).</summary>
    Sliced,

    /// <summary>Only a part of the sprite, by <see cref="Image.FillAmount"/> (bars, radial timers).</summary>
    Filled,
}

/// <summary>Which way a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right (or the reverse with <see cref="Image.FillFromEnd"/>); a sprite with borders fills as a shorter sliced bar.</summary>
    Horizontal,

    /// <summary>From the bottom edge up (or from the top down).</summary>
    Vertical,

    /// <summary>A sweep around the centre starting at twelve o'clock, clockwise (counter-clockwise from the end).</summary>
    Radial360,
}

/// <summary>Draws a sprite (or a plain colour when it has none) in its rectangle: simple, sliced or filled.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    /// <summary>The sprite; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Multiplies the sliced border size (2 draws corners twice as large).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Whether a sliced image draws its centre part.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Part shown by a filled image, 0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Fill from the right, the top, or counter-clockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        var s = Sprite.Size;
        rt.SetSizeWithCurrentAnchors(0, s.X);
        rt.SetSizeWithCurrentAnchors(1, s.Y);
    }

    protected internal override void Populate(UIDrawList list, in UIDrawContext ctx)
    {
        if (Color.A * Tint.A * ctx.Alpha <= 0f) return;
        var color = FinalColor(ctx);
        var r = ctx.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var tex = Sprite?.Texture ?? UITexture.White;
        var uv = Sprite?.UV ?? new Vector4(0, 0, 1, 1);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                AddSliced(list, ctx, r, uv, color);
                break;
            case ImageType.Filled:
                AddFilled(list, ctx, r, uv, color);
                break;
            default:
                if (PreserveAspect && Sprite != null) r = Fit(r, Sprite.Size);
                list.AddQuad(tex, ctx.ToScreen, r, uv, color);
                break;
        }
    }

    // A bar of a sliced sprite fills as a shorter sliced bar, so its rounded ends stay round.
    bool IsSliced => Sprite != null && Sprite.Border != Vector4.Zero;

    static Rect Fit(in Rect r, Vector2 natural)
    {
        if (natural.X <= 0 || natural.Y <= 0) return r;
        float k = MathF.Min(r.Width / natural.X, r.Height / natural.Y);
        float w = natural.X * k, h = natural.Y * k;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    void AddSliced(UIDrawList list, in UIDrawContext ctx, in Rect r, Vector4 uv, Color32 color)
    {
        var sprite = Sprite!;
        var tex = sprite.Texture;
        var b = sprite.Border; // left, bottom, right, top (pixels)
        float k = BorderScale / sprite.PixelsPerUnit;
        float left = b.X * k, bottom = b.Y * k, right = b.Z * k, top = b.W * k;
        // Corners shrink together when the rectangle is smaller than both borders.
        float sx = left + right > r.Width ? r.Width / (left + right) : 1f;
        float sy = bottom + top > r.Height ? r.Height / (bottom + top) : 1f;
        float shrink = MathF.Min(sx, sy);
        left *= shrink; right *= shrink; bottom *= shrink; top *= shrink;

        Span<float> xs = stackalloc float[4] { r.XMin, r.XMin + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[4] { r.YMin, r.YMin + bottom, r.YMax - top, r.YMax };
        float tw = tex.Width, th = tex.Height;
        var pr = sprite.PixelRect;
        Span<float> us = stackalloc float[4] { pr.XMin / tw, (pr.XMin + b.X) / tw, (pr.XMax - b.Z) / tw, pr.XMax / tw };
        // v grows downwards in the texture: the bottom of the sprite is its largest v.
        Span<float> vs = stackalloc float[4] { pr.YMax / th, (pr.YMax - b.Y) / th, (pr.YMin + b.W) / th, pr.YMin / th };
        for (int y = 0; y < 3; y++)
        {
            if (ys[y + 1] - ys[y] <= 0) continue;
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0) continue;
                var cell = new Rect(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                list.AddQuad(tex, ctx.ToScreen, cell, new Vector4(us[x], vs[y + 1], us[x + 1], vs[y]), color);
            }
        }
    }

    void AddFilled(UIDrawList list, in UIDrawContext ctx, in Rect r, Vector4 uv, Color32 color)
    {
        var tex = Sprite?.Texture ?? UITexture.White;
        float f = fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f;
                float du = (uv.Z - uv.X) * f;
                var part = FillFromEnd ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
                var puv = FillFromEnd ? new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W) : new Vector4(uv.X, uv.Y, uv.X + du, uv.W);
                if (IsSliced) AddSliced(list, ctx, part, uv, color);
                else list.AddQuad(tex, ctx.ToScreen, part, puv, color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                float dv = (uv.W - uv.Y) * f;
                var part = FillFromEnd ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
                var puv = FillFromEnd ? new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv) : new Vector4(uv.X, uv.W - dv, uv.Z, uv.W);
                if (IsSliced) AddSliced(list, ctx, part, uv, color);
                else list.AddQuad(tex, ctx.ToScreen, part, puv, color);
                break;
            }
            default:
                AddRadial(list, ctx, r, uv, color, tex, f);
                break;
        }
    }

    void AddRadial(UIDrawList list, in UIDrawContext ctx, in Rect r, Vector4 uv, Color32 color, UITexture tex, float f)
    {
        if (f >= 1f)
        {
            list.AddQuad(tex, ctx.ToScreen, r, uv, color);
            return;
        }
        // A fan from the centre: the sweep is cut at the rectangle's corners and at its end angle.
        var center = r.Center;
        float end = f * MathF.Tau;
        float sign = FillFromEnd ? -1f : 1f;
        float cornerA = MathF.Atan2(r.Width * 0.5f, r.Height * 0.5f); // angle of the top-right corner from twelve o'clock
        Span<float> corners = stackalloc float[4] { cornerA, MathF.PI - cornerA, MathF.PI + cornerA, MathF.Tau - cornerA };
        float prev = 0f;
        var prevPoint = Edge(r, center, 0f, sign);
        for (int i = 0; i <= 4; i++)
        {
            float a = i < 4 ? corners[i] : end;
            if (a > end) a = end;
            if (a <= prev) { if (a >= end) break; continue; }
            var point = Edge(r, center, a, sign);
            list.AddTriangle(tex, ctx.ToScreen, center, prevPoint, point,
                UVAt(r, uv, center), UVAt(r, uv, prevPoint), UVAt(r, uv, point), color);
            prev = a;
            prevPoint = point;
            if (a >= end) break;
        }
    }

    static Vector2 Edge(in Rect r, Vector2 center, float angle, float sign)
    {
        // Clockwise from twelve o'clock with y up: direction (sin a, cos a); mirrored for counter-clockwise.
        var d = new Vector2(MathF.Sin(angle) * sign, MathF.Cos(angle));
        float hx = r.Width * 0.5f, hy = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return center + d * MathF.Min(tx, ty);
    }

    static Vector2 UVAt(in Rect r, Vector4 uv, Vector2 p)
    {
        float fx = (p.X - r.X) / r.Width, fy = (p.Y - r.Y) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.W + (uv.Y - uv.W) * fy);
    }
}
