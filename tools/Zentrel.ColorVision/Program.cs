using System.Globalization;
using Zentrel.ColorVision;
using Zentrel.Engine;

// Checks that the colour-blind marks stay distinct to dichromats:
//   dotnet run --project tools/Zentrel.ColorVision -- SHOT.png --lot X0,Y0,X1,Y1 --groups Blue,Yellow,Green,Red [--out DIR]
// SHOT is a screenshot of a level with the marks on, the lot its board's rectangle in pixels, the groups the car
// columns from left to right. Writes SHOT-protanopia.png, -deuteranopia.png and -tritanopia.png (Machado et al.
// 2009, full severity) and prints, for the picture as it is and as each dichromat sees it: the marks found and read
// as their group's shape from their outline alone, the least shape difference between two groups, the least colour
// difference between two cars, and each roof mark's contrast (white on its dark rim, rim on the car's body).
// ZENTREL_MARKS_DEBUG=1 lists every mark that reads as another group's, on standard error.
if (args.Length < 1) return Usage();
string input = args[0];
(int, int, int, int)? lot = null;
string[]? groups = null;
string outDir = Path.GetDirectoryName(Path.GetFullPath(input))!;
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--lot" when i + 1 < args.Length:
            var v = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            lot = (v[0], v[1], v[2], v[3]);
            break;
        case "--groups" when i + 1 < args.Length: groups = args[++i].Split(','); break;
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        default: return Usage();
    }
}
if (lot == null || groups == null) return Usage();

var image = ImageCodec.DecodeFile(input);
string stem = Path.GetFileNameWithoutExtension(input);
Directory.CreateDirectory(outDir);
Console.WriteLine("| seen as | marks read as their shape | least shape difference (roofs / ribbons) | least car colour ΔE (pair) | roof mark: white on rim, rim on body (least, group) |");
Console.WriteLine("| --- | --- | --- | --- | --- |");
bool allDistinct = true;
foreach (var condition in new Deficiency?[] { null, Deficiency.Protanopia, Deficiency.Deuteranopia, Deficiency.Tritanopia })
{
    var rgba = condition is { } d ? ColorSimulation.Simulate(image.Pixels, d) : image.Pixels;
    string name = condition?.ToString().ToLowerInvariant() ?? "normal vision";
    if (condition != null) File.WriteAllBytes(Path.Combine(outDir, $"{stem}-{name}.png"), ImageCodec.EncodePng(image.Width, image.Height, rgba));

    var marks = MarkFinder.Find(rgba, image.Width, lot.Value);
    var columns = Columns(marks, groups.Length);
    var roofs = new Mark[groups.Length];
    var ribbons = new Mark[groups.Length];
    var bodies = new (float R, float G, float B)[groups.Length];
    float leastInner = float.MaxValue, leastEdge = float.MaxValue;
    string leastEdgeGroup = "";
    for (int c = 0; c < groups.Length; c++)
    {
        var column = columns[c];
        roofs[c] = column.MaxBy(m => m.CentreY)!;
        var space = column.MinBy(m => m.CentreY)!;
        // A ribbon mark: the one nearest the middle between the space and the car.
        float middle = (roofs[c].CentreY + space.CentreY) / 2;
        ribbons[c] = column.MinBy(m => MathF.Abs(m.CentreY - middle))!;
        var roof = roofs[c];
        bodies[c] = MarkFinder.Ring(rgba, image.Width, roof, 1.12f, 1.4f, (r, g, b) => Math.Max(r, Math.Max(g, b)) > 60 && Math.Min(r, Math.Min(g, b)) < 228);
        var rim = MarkFinder.Ring(rgba, image.Width, roof, 0.82f, 0.95f, (r, g, b) => Math.Max(r, Math.Max(g, b)) < 110);
        var white = MarkFinder.Ring(rgba, image.Width, roof, 0f, 0.45f);
        float inner = ColorSimulation.Contrast(white, rim), edge = ColorSimulation.Contrast(rim, bodies[c]);
        leastInner = MathF.Min(leastInner, inner);
        if (edge < leastEdge) (leastEdge, leastEdgeGroup) = (edge, groups[c]);
    }
    // Every mark is read by its outline alone: the group whose roof mark it is most like (scaled to the same size).
    int read = 0, total = 0;
    for (int c = 0; c < groups.Length; c++)
        foreach (var m in columns[c])
        {
            total++;
            int best = Enumerable.Range(0, groups.Length).MinBy(g => MarkFinder.ShapeDifference(m, roofs[g]));
            if (best == c) read++;
            else if (Environment.GetEnvironmentVariable("ZENTREL_MARKS_DEBUG") == "1")
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {groups[c]} mark at ({m.CentreX:0}, {m.CentreY:0}) {m.Width}×{m.Height} fill {m.Fill:0.00} reads as {groups[best]}"));
        }
    float leastRoofs = float.MaxValue, leastRibbons = float.MaxValue, leastColour = float.MaxValue;
    string colourPair = "";
    for (int a = 0; a < groups.Length; a++)
        for (int b = a + 1; b < groups.Length; b++)
        {
            leastRoofs = MathF.Min(leastRoofs, MarkFinder.ShapeDifference(roofs[a], roofs[b]));
            leastRibbons = MathF.Min(leastRibbons, MarkFinder.ShapeDifference(ribbons[a], ribbons[b]));
            float e = ColorSimulation.DeltaE(bodies[a], bodies[b]);
            if (e < leastColour) (leastColour, colourPair) = (e, groups[a] + "–" + groups[b]);
        }
    allDistinct &= read == total && leastRoofs > 0.15f && leastRibbons > 0.15f;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {read} of {total} | {leastRoofs:0.00} / {leastRibbons:0.00} | {leastColour:0.0} ({colourPair}) | {leastInner:0.0}:1, {leastEdge:0.0}:1 ({leastEdgeGroup}) |"));
}
Console.WriteLine(allDistinct ? "every mark reads as its group's shape under every condition" : "SOME MARKS DO NOT READ AS THEIR SHAPE");
return allDistinct ? 0 : 1;

// The marks split into the car columns, left to right, at the widest gaps between their centres.
static List<Mark>[] Columns(List<Mark> marks, int count)
{
    var sorted = marks.OrderBy(m => m.CentreX).ToList();
    var cuts = Enumerable.Range(1, sorted.Count - 1).OrderByDescending(i => sorted[i].CentreX - sorted[i - 1].CentreX)
        .Take(count - 1).Order().ToList();
    var result = new List<Mark>[count];
    int from = 0;
    for (int c = 0; c < count; c++)
    {
        int to = c < cuts.Count ? cuts[c] : sorted.Count;
        result[c] = sorted.GetRange(from, to - from);
        from = to;
    }
    return result;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Zentrel.ColorVision SHOT.png --lot X0,Y0,X1,Y1 --groups G1,G2,… [--out DIR]");
    return 2;
}
