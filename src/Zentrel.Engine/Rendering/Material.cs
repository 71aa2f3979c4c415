using System.Numerics;

namespace Zentrel.Engine;

/// <summary>How a material is blended into the picture.</summary>
public enum RenderMode
{
    /// <summary>Writes depth, ignores alpha.</summary>
    Opaque,
    /// <summary>Alpha-blended, drawn after the opaque objects, back to front.</summary>
    Transparent,
    /// <summary>Added to what is behind (glows, sparks), drawn with the transparent objects.</summary>
    Additive,
}

/// <summary>
/// The look of a surface: a name (the game finds materials by names containing "maincolor"), a colour multiplied
/// with the texture and the vertex colours, an optional main texture, lighting and blending. Plain data; main thread.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A copy of <paramref name="source"/> (same texture, own colour and settings).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        MainTextureOffset = source.MainTextureOffset;
        RenderMode = source.RenderMode;
        Lit = source.Lit;
        DoubleSided = source.DoubleSided;
        RenderQueueOffset = source.RenderQueueOffset;
    }

    public string Name { get; set; }

    /// <summary>Tint, multiplied with the texture and vertex colours; its alpha fades transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture (null: plain colour).</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Texture repeats per unit of texture coordinate.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Texture offset in texture-coordinate units.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public RenderMode RenderMode { get; set; } = RenderMode.Opaque;

    /// <summary>Shaded by the scene's lights (false: shows its colour as it is).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Draws the back faces too (flat decals seen from below, leaves).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Among transparent objects at a similar distance, higher draws later.</summary>
    public int RenderQueueOffset { get; set; }

    /// <summary>True for materials drawn after the opaque ones.</summary>
    public bool IsTransparent => RenderMode != RenderMode.Opaque;

    public override string ToString() => $"Material '{Name}'";
}
