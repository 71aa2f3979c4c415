using System.Numerics;

namespace Zentrel.Engine.UI;

/// <summary>What a draw command does.</summary>
public enum UIDrawKind : byte
{
    /// <summary>A textured quad (a triangle when two corners coincide).</summary>
    Quad,

    /// <summary>From here on, clip to <see cref="UIDrawCommand.Clip"/> (already intersected with the enclosing clip).</summary>
    PushClip,

    /// <summary>Back to the enclosing clip (<see cref="UIDrawCommand.Clip"/>; zero width when there is none).</summary>
    PopClip,
}

/// <summary>A colour with 8-bit channels, as the renderer takes it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static Color32 From(in Color c) => new(B8(c.R), B8(c.G), B8(c.B), B8(c.A));
    static byte B8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// One drawing step of the interface. Corners are screen pixels with the origin at the bottom-left (y up), in the
/// order bottom-left, top-left, top-right, bottom-right of the quad; texture coordinates have v = 0 at the top.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public UITexture? Texture;

    /// <summary>An engine texture drawn instead of <see cref="Texture"/> (a camera's render target), or null.</summary>
    public Zentrel.Engine.Texture? EngineTexture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;
    public Color32 Color;
    public Rect Clip;
}

/// <summary>
/// The interface's drawing for one frame, in order; reused across frames (it only grows), so building it allocates
/// nothing once warm. Built by <see cref="UISystem.BuildDrawList"/>, drawn by the window's interface pass.
/// </summary>
public sealed class UIDrawList
{
    UIDrawCommand[] commands = new UIDrawCommand[256];
    int count;
    readonly Stack<Rect> clips = new();

    public int Count => count;
    public ReadOnlySpan<UIDrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Number of quads (the renderer's work).</summary>
    public int QuadCount { get; private set; }

    int previousCount;

    public void Clear()
    {
        previousCount = Math.Max(previousCount, count);
        count = 0;
        QuadCount = 0;
        clips.Clear();
    }

    /// <summary>Drops texture references left past the end by a longer earlier frame, so unused textures can be collected.</summary>
    public void TrimStale()
    {
        if (previousCount > count) Array.Clear(commands, count, previousCount - count);
        previousCount = count;
    }

    ref UIDrawCommand Next()
    {
        if (count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        return ref commands[count++];
    }

    /// <summary>The current clip (screen pixels) or false when nothing clips.</summary>
    public bool TryGetClip(out Rect clip) => clips.TryPeek(out clip);

    /// <summary>Adds a quad whose local rectangle <paramref name="r"/> is mapped by <paramref name="m"/> into screen pixels.</summary>
    public void AddQuad(UITexture texture, in Matrix3x2 m, in Rect r, Vector4 uv, Color32 color)
    {
        ref var c = ref Next();
        c.Kind = UIDrawKind.Quad;
        c.Texture = texture;
        c.EngineTexture = null;
        c.P0 = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        c.P1 = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        c.P2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c.P3 = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        c.T0 = new Vector2(uv.X, uv.W);
        c.T1 = new Vector2(uv.X, uv.Y);
        c.T2 = new Vector2(uv.Z, uv.Y);
        c.T3 = new Vector2(uv.Z, uv.W);
        c.Color = color;
        QuadCount++;
    }

    /// <summary>Adds a quad showing an engine texture (a render target or a picture); <paramref name="uv"/> as in <see cref="AddQuad"/>.</summary>
    public void AddQuad(Zentrel.Engine.Texture texture, in Matrix3x2 m, in Rect r, Vector4 uv, Color32 color)
    {
        AddQuad(UITexture.White, m, r, uv, color);
        commands[count - 1].EngineTexture = texture;
    }

    /// <summary>Adds a triangle (local points mapped by <paramref name="m"/>), as a quad with its last corner repeated.</summary>
    public void AddTriangle(UITexture texture, in Matrix3x2 m, Vector2 a, Vector2 b, Vector2 cc, Vector2 ta, Vector2 tb, Vector2 tc, Color32 color)
    {
        ref var c = ref Next();
        c.Kind = UIDrawKind.Quad;
        c.Texture = texture;
        c.EngineTexture = null;
        c.P0 = Vector2.Transform(a, m);
        c.P1 = Vector2.Transform(b, m);
        c.P2 = Vector2.Transform(cc, m);
        c.P3 = c.P2;
        c.T0 = ta;
        c.T1 = tb;
        c.T2 = tc;
        c.T3 = tc;
        c.Color = color;
        QuadCount++;
    }

    /// <summary>Starts clipping to a screen rectangle (intersected with the current clip).</summary>
    public void PushClip(Rect screen)
    {
        if (clips.TryPeek(out var outer)) screen = Rect.Intersect(outer, screen);
        clips.Push(screen);
        ref var c = ref Next();
        c = default;
        c.Kind = UIDrawKind.PushClip;
        c.Clip = screen;
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        ref var c = ref Next();
        c = default;
        c.Kind = UIDrawKind.PopClip;
        c.Clip = clips.TryPeek(out var outer) ? outer : default;
    }
}
