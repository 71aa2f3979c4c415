using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>
/// A region of a texture drawn by images and inline text sprites. The region is in pixels from the texture's top-left;
/// the border (left, bottom, right, top, pixels) marks the corners a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, UITexture texture, Rect pixelRect, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        Name = name;
        Texture = texture;
        PixelRect = pixelRect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture with its pivot in the centre (a level screenshot).</summary>
    public static Sprite FromTexture(UITexture texture, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height));

    public string Name { get; }
    public UITexture Texture { get; }

    /// <summary>Region in the texture: x, y from the top-left, pixels.</summary>
    public Rect PixelRect { get; }

    /// <summary>Unstretched margins for sliced drawing: left, bottom, right, top, pixels.</summary>
    public Vector4 Border { get; }

    public Vector2 Pivot { get; }

    /// <summary>Pixels per canvas unit: a sliced border of b pixels is b / PixelsPerUnit canvas units wide.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's natural size, canvas units.</summary>
    public Vector2 Size => new(PixelRect.Width / PixelsPerUnit, PixelRect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region: (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public Vector4 UV => new(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height,
        PixelRect.XMax / Texture.Width, PixelRect.YMax / Texture.Height);

    public override string ToString() => $"Sprite '{Name}'";
}

/// <summary>Named sprites cut from one texture; also an indexed sprite sheet for inline text sprites ("&lt;sprite=N&gt;").</summary>
public sealed class SpriteAtlas
{
    readonly List<Sprite> sprites = new();
    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, UITexture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public UITexture Texture { get; }

    /// <summary>Sprites in the order they were added (their sheet indices).</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    public int Count => sprites.Count;

    /// <summary>Adds a sprite cut from this atlas' texture; its index is the previous count.</summary>
    public Sprite Add(string name, Rect pixelRect, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        var s = new Sprite(name, Texture, pixelRect, border, null, pixelsPerUnit);
        sprites.Add(s);
        byName[name] = s;
        return s;
    }

    /// <summary>The sprite with this name; null for a null or empty name or when the atlas has none.</summary>
    public Sprite? GetSprite(string? name) =>
        string.IsNullOrEmpty(name) ? null : byName.GetValueOrDefault(name);

    /// <summary>The sprite at a sheet index; null when out of range.</summary>
    public Sprite? this[int index] => (uint)index < (uint)sprites.Count ? sprites[index] : null;
}
