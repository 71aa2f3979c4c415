namespace Zentrel.ColorVision;

/// <summary>One white mark found in a picture: its pixels' box, area, centre and a normalised mask of its shape.</summary>
public sealed class Mark
{
    public int Left, Top, Width, Height, Area;
    public float CentreX, CentreY;

    /// <summary>The shape scaled to <see cref="MarkFinder.MaskSize"/> square, row-major.</summary>
    public bool[] Mask = [];

    /// <summary>Pixel area over box area: a square fills its box, a circle π/4 of it, a triangle or diamond half.</summary>
    public float Fill => Area / (float)(Width * Height);

    /// <summary>Where the pixel mass sits between the box's top (0) and bottom (1): a triangle standing on its base sits low.</summary>
    public float MassHeight;


    /// <summary>Half the size of the whole mark, dark rim included (the white is 0.74 of it).</summary>
    public float RimRadius => MathF.Max(Width, Height) * 0.5f / 0.74f;
}

/// <summary>
/// Finds the marks in a picture: connected runs of near-white pixels inside a rectangle (the lot), of a mark's size
/// and roughly as tall as wide (the white lane dashes and borders are long and thin, so they are left out).
/// </summary>
public static class MarkFinder
{
    public const int MaskSize = 24;

    public static List<Mark> Find(byte[] rgba, int width, (int X0, int Y0, int X1, int Y1) area, int minArea = 25, int maxArea = 4000)
    {
        int height = rgba.Length / 4 / width;
        var white = new bool[width * height];
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
            {
                int i = (y * width + x) * 4;
                white[y * width + x] = Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2])) >= 228;
            }
        var seen = new bool[white.Length];
        var marks = new List<Mark>();
        var stack = new Stack<int>();
        var pixels = new List<int>();
        for (int start = 0; start < white.Length; start++)
        {
            if (!white[start] || seen[start]) continue;
            pixels.Clear();
            stack.Push(start);
            seen[start] = true;
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                pixels.Add(p);
                int px = p % width, py = p / width;
                for (int d = 0; d < 4; d++)
                {
                    int nx = px + (d == 0 ? 1 : d == 1 ? -1 : 0), ny = py + (d == 2 ? 1 : d == 3 ? -1 : 0);
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int q = ny * width + nx;
                    if (white[q] && !seen[q])
                    {
                        seen[q] = true;
                        stack.Push(q);
                    }
                }
            }
            if (pixels.Count < minArea || pixels.Count > maxArea) continue;
            // A mark is white inside a dark rim: most of what borders it is dark (a light patch of a space is not).
            if (DarkBorder(rgba, width, height, pixels, white) < 0.6f) continue;
            var mark = Measure(pixels, width);
            float aspect = mark.Width / (float)mark.Height;
            if (aspect < 0.6f || aspect > 1.7f) continue;
            marks.Add(mark);
        }
        return marks;
    }

    static float DarkBorder(byte[] rgba, int width, int height, List<int> pixels, bool[] white)
    {
        int border = 0, dark = 0;
        foreach (var p in pixels)
        {
            int px = p % width, py = p / width;
            for (int d = 0; d < 4; d++)
            {
                int nx = px + (d == 0 ? 2 : d == 1 ? -2 : 0), ny = py + (d == 2 ? 2 : d == 3 ? -2 : 0);
                if (nx < 0 || ny < 0 || nx >= width || ny >= height || white[ny * width + nx]) continue;
                int i = (ny * width + nx) * 4;
                border++;
                if (Math.Max(rgba[i], Math.Max(rgba[i + 1], rgba[i + 2])) < 140) dark++;
            }
        }
        return border == 0 ? 0f : dark / (float)border;
    }

    static Mark Measure(List<int> pixels, int width)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        double sx = 0, sy = 0;
        foreach (var p in pixels)
        {
            int x = p % width, y = p / width;
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            sx += x; sy += y;
        }
        var m = new Mark { Left = x0, Top = y0, Width = x1 - x0 + 1, Height = y1 - y0 + 1, Area = pixels.Count };
        m.CentreX = (float)(sx / pixels.Count);
        m.CentreY = (float)(sy / pixels.Count);
        m.MassHeight = (m.CentreY - y0 + 0.5f) / m.Height;
        m.Mask = new bool[MaskSize * MaskSize];
        var set = new HashSet<int>(pixels);
        for (int v = 0; v < MaskSize; v++)
            for (int u = 0; u < MaskSize; u++)
            {
                int x = x0 + (int)((u + 0.5f) * m.Width / MaskSize), y = y0 + (int)((v + 0.5f) * m.Height / MaskSize);
                m.Mask[v * MaskSize + u] = set.Contains(y * width + x);
            }
        return m;
    }

    /// <summary>How unlike two shapes are, colour aside: 1 − the overlap of their normalised masks over their union.</summary>
    public static float ShapeDifference(Mark a, Mark b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Mask.Length; i++)
        {
            if (a.Mask[i] && b.Mask[i]) both++;
            if (a.Mask[i] || b.Mask[i]) either++;
        }
        return either == 0 ? 0f : 1f - both / (float)either;
    }

    /// <summary>The median colour of the pixels between <paramref name="from"/> and <paramref name="to"/> rim radii of a mark's centre.</summary>
    public static (float R, float G, float B) Ring(byte[] rgba, int width, Mark mark, float from, float to, Func<byte, byte, byte, bool>? keep = null)
    {
        var rs = new List<byte>();
        var gs = new List<byte>();
        var bs = new List<byte>();
        float r0 = mark.RimRadius * from, r1 = mark.RimRadius * to;
        int height = rgba.Length / 4 / width;
        for (int y = (int)(mark.CentreY - r1); y <= (int)(mark.CentreY + r1); y++)
            for (int x = (int)(mark.CentreX - r1); x <= (int)(mark.CentreX + r1); x++)
            {
                if (x < 0 || y < 0 || x >= width || y >= height) continue;
                float d = MathF.Sqrt((x - mark.CentreX) * (x - mark.CentreX) + (y - mark.CentreY) * (y - mark.CentreY));
                if (d < r0 || d > r1) continue;
                int i = (y * width + x) * 4;
                if (keep != null && !keep(rgba[i], rgba[i + 1], rgba[i + 2])) continue;
                rs.Add(rgba[i]); gs.Add(rgba[i + 1]); bs.Add(rgba[i + 2]);
            }
        if (rs.Count == 0) return (0, 0, 0);
        rs.Sort(); gs.Sort(); bs.Sort();
        return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
    }
}
