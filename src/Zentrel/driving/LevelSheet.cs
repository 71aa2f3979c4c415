using System.Collections;
using System.Globalization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The contact sheet of every level (<c>--level-sheet FILE</c>, in the window): each level is started, its reference
/// routes shown as the tip shows them, the camera's picture shrunk to a thumbnail and laid in a grid, ten to a row,
/// under a strip with the level number and its difficulty figure (read from docs/level-curve.md when the level
/// tool has written it). The sheet is written as PNG and the game quits.
/// </summary>
public sealed class LevelSheet : Component
{
    public const int Columns = 10;
    public const int ThumbWidth = 108, ThumbHeight = 192, Strip = 22;

    /// <summary>Where the PNG goes.</summary>
    public string Path = "levels.png";

    protected override void Start() => StartCoroutine(Capture());

    IEnumerator Capture()
    {
        yield return null;
        yield return null;
        var controller = GameController.Instance!;
        int count = GameController.LastPlayableLevel + 1;
        var figures = ReadFigures();
        int rows = (count + Columns - 1) / Columns;
        int cellH = ThumbHeight + Strip;
        var sheet = new Texture2D(Columns * ThumbWidth, rows * cellH, "LevelSheet");
        sheet.Fill(new Color(0.09f, 0.11f, 0.16f, 1f));
        var target = new RenderTexture(CameraController.captureWidth, CameraController.captureHeight, 16, "LevelSheetTarget");
        var picture = new Texture2D(target.Width, target.Height, "LevelSheetPicture");
        for (int i = 0; i < count; i++)
        {
            controller.StartLevel(i);
            for (int f = 0; f < 10; f++) yield return null;
            MovableController.ShowAllDefaultLines();
            for (int f = 0; f < 4; f++) yield return null;
            var cam = CameraController.MainCamera;
            if (cam == null) continue;
            var previous = cam.TargetTexture;
            cam.TargetTexture = target;
            cam.Render();
            target.ReadPixels(picture);
            cam.TargetTexture = previous;

            int col = i % Columns, row = i / Columns;
            // Rows count from the bottom: the first row of levels is the top of the sheet.
            int x0 = col * ThumbWidth, y0 = (rows - 1 - row) * cellH;
            // The board fills the middle of the portrait picture: crop the sky and the foreground a little.
            const float crop = 0.06f;
            for (int y = 0; y < ThumbHeight; y++)
                for (int x = 0; x < ThumbWidth; x++)
                {
                    float u = (x + 0.5f) / ThumbWidth, v = crop + (1f - 2 * crop) * (y + 0.5f) / ThumbHeight;
                    sheet.SetPixel(x0 + x, y0 + y, Average(picture, u, v));
                }
            string label = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (figures.TryGetValue(i + 1, out var d)) label += "  D" + d;
            DrawText(sheet, label, x0 + 5, y0 + ThumbHeight + 6, 2, new Color(1f, 1f, 1f, 1f));
        }
        sheet.Apply();
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path, sheet.EncodeToPNG());
            Log.Info($"level sheet: {count} levels written to {Path}");
        }
        catch (IOException e)
        {
            Log.Error($"level sheet: cannot write {Path}: {e.Message}");
        }
        Application.Quit();
    }

    // A box filter over the picture's pixels that fall into one thumbnail pixel: a plain bilinear sample would
    // shimmer on the thin lines of the lot.
    static Color Average(Texture2D picture, float u, float v)
    {
        float sx = picture.Width / (float)ThumbWidth, sy = picture.Height * 0.88f / ThumbHeight;
        int cx = (int)(u * picture.Width), cy = (int)(v * picture.Height);
        int rx = Math.Max(1, (int)(sx / 2)), ry = Math.Max(1, (int)(sy / 2));
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = cy - ry; y <= cy + ry; y += 2)
            for (int x = cx - rx; x <= cx + rx; x += 2)
            {
                var c = picture.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return new Color(r / n, g / n, b / n, 1f);
    }

    // The difficulty figure of each level from the curve's table: "| level | idea | map | … | D | target |".
    static Dictionary<int, string> ReadFigures()
    {
        var result = new Dictionary<int, string>();
        var root = Directory.GetParent(GameEngine.Current.ContentPath)?.FullName;
        string? path = null;
        for (var dir = root == null ? null : new DirectoryInfo(root); dir != null; dir = dir.Parent)
        {
            var p = System.IO.Path.Combine(dir.FullName, "docs", "level-curve.md");
            if (File.Exists(p)) { path = p; break; }
        }
        if (path == null) return result;
        foreach (var line in File.ReadAllLines(path))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length > 4 && int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                result[n] = cells[^3];
        }
        return result;
    }

    // A 3 × 5 pixel font for the strip's digits, the point and the letter D (the interface's text needs the canvas).
    static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001010010010",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['.'] = "000000000000010", ['D'] = "110101101101110",
        [' '] = "000000000000000",
    };

    static void DrawText(Texture2D sheet, string text, int x, int yBottom, int scale, Color colour)
    {
        foreach (char ch in text)
        {
            if (!Glyphs.TryGetValue(ch, out var g)) g = Glyphs[' '];
            for (int gy = 0; gy < 5; gy++)
                for (int gx = 0; gx < 3; gx++)
                {
                    if (g[gy * 3 + gx] != '1') continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            sheet.SetPixel(x + gx * scale + sx, yBottom + (4 - gy) * scale + sy, colour);
                }
            x += (ch == '.' ? 2 : 4) * scale;
        }
    }
}
