using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// Draws a string in its rectangle with the game's font (Latin and Chinese), wrapped, aligned and clipped as set,
/// with inline sprites from <see cref="SpriteSheet"/> ("&lt;sprite=N&gt;"). The layout is redone only when the
/// string, a setting or the rectangle's size changes, so an unchanged text costs only its quads each frame.
/// </summary>
public sealed class Text : Graphic
{
    readonly TextLayout layout = new();
    TextLayout? measure;
    string text = string.Empty;
    Font? font;
    SpriteAtlas? spriteSheet;
    TextSettings settings = new(40f, TextAlignment.MiddleCenter, true, TextOverflow.Overflow, 1f, 10f, true);
    bool dirty = true;
    bool measureDirty = true;
    Vector2 laidOutBox = new(float.NaN, float.NaN);

    public Text() => RaycastTarget = false;

    /// <summary>The string shown; setting the same string again costs nothing.</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            MarkDirty();
        }
    }

    /// <summary>The font (null: the game's default font).</summary>
    public Font Font
    {
        get => font ??= UISystem.Of(GameObject.Engine).DefaultFont;
        set { if (font != value) { font = value; MarkDirty(); } }
    }

    /// <summary>The sprite sheet for inline sprites ("&lt;sprite=N&gt;" draws its sprite N).</summary>
    public SpriteAtlas? SpriteSheet
    {
        get => spriteSheet;
        set { if (spriteSheet != value) { spriteSheet = value; MarkDirty(); } }
    }

    /// <summary>Descender-to-ascender height, canvas units.</summary>
    public float FontSize { get => settings.Size; set => Set(ref settings, settings with { Size = MathF.Max(0.5f, value) }); }

    public TextAlignment Alignment { get => settings.Alignment; set => Set(ref settings, settings with { Alignment = value }); }

    /// <summary>Whether long lines wrap at the rectangle's width.</summary>
    public bool Wrap { get => settings.Wrap; set => Set(ref settings, settings with { Wrap = value }); }

    public TextOverflow Overflow { get => settings.Overflow; set => Set(ref settings, settings with { Overflow = value }); }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get => settings.LineSpacing; set => Set(ref settings, settings with { LineSpacing = value }); }

    /// <summary>Smallest size <see cref="TextOverflow.Shrink"/> goes down to, canvas units.</summary>
    public float MinFontSize { get => settings.MinSize; set => Set(ref settings, settings with { MinSize = value }); }

    /// <summary>Whether sprite markup is read (off for input fields, which show what was typed).</summary>
    public bool RichText { get => settings.RichText; set => Set(ref settings, settings with { RichText = value }); }

    /// <summary>Colour of a drop shadow drawn under the glyphs (alpha 0: none), for light text on bright buttons.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the drop shadow, canvas units (y up: negative is below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -3);

    /// <summary>The current layout (laid out now if anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout(RectTransform.Size);
            return layout;
        }
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping), canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureMeasure();
            return measure!.Width;
        }
    }

    /// <summary>Height of the text as wrapped at the current width, canvas units.</summary>
    public float PreferredHeight => Layout.Height;

    void Set(ref TextSettings field, TextSettings value)
    {
        if (field == value) return;
        field = value;
        MarkDirty();
    }

    void MarkDirty()
    {
        dirty = true;
        measureDirty = true;
    }

    void EnsureLayout(Vector2 box)
    {
        if (!dirty && box == laidOutBox) return;
        layout.Build(text, Font, spriteSheet, settings, box);
        laidOutBox = box;
        dirty = false;
    }

    void EnsureMeasure()
    {
        if (!measureDirty) return;
        measure ??= new TextLayout();
        measure.Build(text, Font, spriteSheet, settings with { Wrap = false, Overflow = TextOverflow.Overflow },
            new Vector2(float.MaxValue / 4, float.MaxValue / 4));
        measureDirty = false;
    }

    protected internal override void Populate(UIDrawList list, in UIDrawContext ctx)
    {
        EnsureLayout(ctx.Rect.Size);
        if (Color.A * Tint.A * ctx.Alpha <= 0f || layout.Glyphs.Length == 0) return;
        var f = Font;
        if (ShadowColor.A > 0f)
        {
            var shadow = ShadowColor;
            shadow.A *= Color.A * Tint.A * ctx.Alpha;
            AddGlyphs(list, ctx, f, Color32.From(shadow), ShadowOffset, spritesToo: false);
        }
        AddGlyphs(list, ctx, f, FinalColor(ctx), Vector2.Zero, spritesToo: true);
    }

    void AddGlyphs(UIDrawList list, in UIDrawContext ctx, Font f, Color32 color, Vector2 offset, bool spritesToo)
    {
        var r = new Rect(ctx.Rect.X + offset.X, ctx.Rect.Y + offset.Y, ctx.Rect.Width, ctx.Rect.Height);
        var atlas = f.Atlas;
        float k = layout.Size / f.RasterSize;
        float descent = f.Descent(layout.Size);
        float inkHeight = f.Ascent(layout.Size) - descent;
        var spriteColor = Color32.From(new Color(1, 1, 1, Color.A * Tint.A * ctx.Alpha));
        bool missing = false;
        var glyphs = layout.MutableGlyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref var g = ref glyphs[i];
            if (g.SpriteIndex >= 0)
            {
                if (!spritesToo) continue;
                var sprite = spriteSheet?[g.SpriteIndex];
                if (sprite == null) continue;
                float w = g.Advance / 1.05f;
                list.AddQuad(sprite.Texture, ctx.ToScreen, new Rect(r.X + g.X, r.Y + g.Y + descent, w, inkHeight), sprite.UV, spriteColor);
                continue;
            }
            if (g.Codepoint <= ' ') continue;
            if (!g.HasSlot)
            {
                if (f.TryGetAtlasSlot(g.Codepoint, out g.Slot)) g.HasSlot = true;
                else
                {
                    missing = true;
                    continue;
                }
            }
            var slot = g.Slot;
            if (slot.IsEmpty) continue;
            float x0 = r.X + g.X + slot.OffsetX * k;
            float top = r.Y + g.Y - slot.OffsetY * k;
            float h = slot.Height * k;
            var quad = new Rect(x0, top - h, slot.Width * k, h);
            float tw = atlas.Width, th = atlas.Height;
            var uv = new Vector4(slot.X / tw, slot.Y / th, (slot.X + slot.Width) / tw, (slot.Y + slot.Height) / th);
            list.AddQuad(atlas, ctx.ToScreen, quad, uv, color);
        }
        if (missing) UISystem.Of(GameObject.Engine).NoteMissingGlyphs(f);
    }

    public override string ToString() => $"Text '{text}' on '{GameObject?.Name}'";
}
