using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// Plain captions drawn straight into the window in its pixels (y down), for debugging aids and contact sheets; the
/// interface draws its own text. Window thread only, inside a render pass.
/// </summary>
public static class ScreenText
{
    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/> pixels high, in the window's default font.</summary>
    public static int Measure(string text, int size) => Raylib.MeasureText(text, size);

    /// <summary>Draws <paramref name="text"/> with its top-left at (x, y) over a box padded by a few pixels.</summary>
    public static void DrawBoxed(string text, int x, int y, int size, Color box, Color ink)
    {
        int w = Measure(text, size);
        Raylib.DrawRectangle(x - 4, y - 2, w + 8, size + 4, ScenePass.ToRl(box));
        Raylib.DrawText(text, x, y, size, ScenePass.ToRl(ink));
    }
}
