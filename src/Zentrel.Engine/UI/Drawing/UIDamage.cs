using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zentrel.Engine.UI;

/// <summary>A rectangle of whole pixels, y up from the bottom row as GL counts rows; the end edges are exclusive.</summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public bool Overlaps(in PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>The smallest rectangle holding both.</summary>
    public static PixelRect Union(in PixelRect a, in PixelRect b) =>
        new(Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    public bool Contains(in PixelRect inner) => inner.X0 >= X0 && inner.Y0 >= Y0 && inner.X1 <= X1 && inner.Y1 <= Y1;

    public static PixelRect Intersect(in PixelRect a, in PixelRect b)
    {
        var r = new PixelRect(Math.Max(a.X0, b.X0), Math.Max(a.Y0, b.Y0), Math.Min(a.X1, b.X1), Math.Min(a.Y1, b.Y1));
        return r.IsEmpty ? default : r;
    }

    /// <summary>
    /// The pixels a clip rectangle lets through: rounded outwards as the scissor always was (from the top edge down,
    /// as Raylib's scissor counts), then turned into rows from the bottom of a <paramref name="screenHeight"/> target.
    /// </summary>
    public static PixelRect OfClip(in Rect clip, int screenHeight)
    {
        int x = (int)MathF.Floor(clip.X), yDown = (int)MathF.Floor(screenHeight - clip.YMax);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.Width)), h = Math.Max(0, (int)MathF.Ceiling(clip.Height));
        int y = screenHeight - (yDown + h);
        return new PixelRect(x, y, x + w, y + h);
    }
}

/// <summary>
/// Which parts of the screen the interface's picture changed in since the last frame, so the interface pass can keep
/// the picture in a texture and redraw only those. The screen is cut into square tiles; each frame every tile gets a
/// hash of the commands that reach it, in drawing order (corners, texture coordinates, colour, texture and its
/// version, clip), and a tile whose hash differs from the one its cached pixels were drawn with is stale. Quads
/// showing an engine texture (a camera's target, which changes without telling) count as changed every frame.
/// Some tiles are better drawn straight each frame than laid over the scene from the cache, which costs a textured,
/// blended layer: those that changed in this frame and the one before (an animation would be redrawn into the cache
/// and laid over again every frame), and those whose own layers cost less than that (a dimmer alone, a thin edge).
/// Needs nothing from the widgets. Allocation-free once its buffers have the screen's size. Window thread.
/// </summary>
public sealed class UIDamage
{
    /// <summary>Tile side in pixels.</summary>
    public const int TileSize = 32;

    /// <summary>Stale areas are merged down to this many rectangles (each costs a pass over the commands and its draws).</summary>
    public const int MaxRedrawRects = 8;

    /// <summary>
    /// Scissored straight-drawn areas beyond this many are laid over from the cache instead (each costs a pass and its
    /// draws). Areas of plain rectangles alone are not counted: they are drawn as cut geometry in one pass.
    /// </summary>
    public const int MaxDirectRects = 24;

    /// <summary>A plain-colour pixel's cost against one laid over from the cache (textured, blended: 1); textured ones cost 1.</summary>
    public const float PlainCost = 0.5f;

    /// <summary>Beyond this many stale runs the merging is not worth its time: the stale tiles' bounding box is redrawn.</summary>
    const int MaxRunsToMerge = 64;

    /// <summary>What an empty tile hashes to.</summary>
    const ulong Seed = 0x243F6A8885A308D3;

    int width, height, cols, rows;
    ulong[] hash = Array.Empty<ulong>();
    ulong[] lastHash = Array.Empty<ulong>();
    ulong[] cachedHash = Array.Empty<ulong>();
    bool[] cachedValid = Array.Empty<bool>();
    int[] touches = Array.Empty<int>();
    float[] cost = Array.Empty<float>();
    byte[] streak = Array.Empty<byte>();
    bool[] direct = Array.Empty<bool>();
    // Tiles some quad reaches that is not a plain-colour rectangle (textured, turned, a camera's picture).
    bool[] mixed = Array.Empty<bool>();
    PixelRect[] directRects = new PixelRect[32];
    PixelRect[] plainRects = new PixelRect[32];
    int directCount, plainCount;
    PixelRect[] bounds = new PixelRect[256];
    PixelRect[] staleRects = new PixelRect[MaxRunsToMerge + 1];
    PixelRect[] usedRects = new PixelRect[64];
    PixelRect[] opaqueRects = new PixelRect[64];
    PixelRect[] coveredRects = new PixelRect[64];
    int staleCount, usedCount, opaqueCount, coveredCount;
    // Tiles an opaque quad covers whole: their cached pixels are opaque, laid over without blending.
    bool[] covered = Array.Empty<bool>();
    // Runs of one tile row being merged with the same runs of the rows below (column range and first row).
    int[] openC0 = new int[16], openC1 = new int[16], openR0 = new int[16];
    int[] nextC0 = new int[16], nextC1 = new int[16], nextR0 = new int[16];
    ulong frame;

    public int Columns => cols;
    public int Rows => rows;

    /// <summary>Tiles some command reaches this frame (the only ones drawn at all).</summary>
    public int UsedTiles { get; private set; }

    /// <summary>Used tiles drawn straight into the target this frame (see the class remarks).</summary>
    public int DirectTiles { get; private set; }

    /// <summary>Used tiles whose hash differs from the last frame's (a measure of how much of the page moves).</summary>
    public int ChangedTiles { get; private set; }

    /// <summary>Tiles laid over from the cache whose cached pixels are not this frame's.</summary>
    public int StaleTiles { get; private set; }

    /// <summary>The areas to redraw into the cache (merged stale tiles, within the screen), after <see cref="Update"/>.</summary>
    public ReadOnlySpan<PixelRect> StaleRects => staleRects.AsSpan(0, staleCount);

    /// <summary>The areas laid over the scene from the cache with blending (merged tiles, within the screen), after <see cref="Update"/>.</summary>
    public ReadOnlySpan<PixelRect> CachedRects => usedRects.AsSpan(0, usedCount);

    /// <summary>
    /// The cached areas whose every pixel is opaque (an opaque quad covers their tiles whole): the same picture laid
    /// over without blending, which under a software rasterizer costs much less. Never overlaps <see cref="CachedRects"/>.
    /// </summary>
    public ReadOnlySpan<PixelRect> OpaqueRects => opaqueRects.AsSpan(0, opaqueCount);

    /// <summary>
    /// Every tile an opaque quad covers whole, however it is drawn (merged, within the screen): whatever lies under
    /// them is hidden once the list is drawn, through the cache or straight.
    /// </summary>
    public ReadOnlySpan<PixelRect> CoveredRects => coveredRects.AsSpan(0, coveredCount);

    /// <summary>
    /// The areas drawn straight into the target, each through its own scissored pass (whole tiles, never overlapping
    /// the cached ones), after <see cref="Update"/>.
    /// </summary>
    public ReadOnlySpan<PixelRect> DirectRects => directRects.AsSpan(0, directCount);

    /// <summary>
    /// The areas drawn straight whose every quad is a plain-colour rectangle (a dimmer alone): drawn all in one pass,
    /// each quad cut to them as geometry, so their number costs no scissored passes. Never overlaps the other areas.
    /// </summary>
    public ReadOnlySpan<PixelRect> PlainRects => plainRects.AsSpan(0, plainCount);

    /// <summary>True when command <paramref name="index"/> of the last update may draw inside <paramref name="area"/>.</summary>
    public bool Reaches(int index, in PixelRect area) => bounds[index].Overlaps(area);

    /// <summary>True when some command reaches the tile in column <paramref name="col"/>, row <paramref name="row"/> (from the bottom).</summary>
    public bool IsUsed(int col, int row) => touches[row * cols + col] > 0;

    /// <summary>True when the tile is laid over from the cache and its cached pixels are not this frame's.</summary>
    public bool IsStale(int col, int row) => Wanted(row * cols + col, Kind.Stale);

    /// <summary>True when the tile is drawn straight into the target this frame (scissored or as cut plain quads).</summary>
    public bool IsDirect(int col, int row) => Wanted(row * cols + col, Kind.Direct) || Wanted(row * cols + col, Kind.Plain);

    /// <summary>True when the tile is drawn straight as plain quads cut to <see cref="PlainRects"/>.</summary>
    public bool IsPlain(int col, int row) => Wanted(row * cols + col, Kind.Plain);

    /// <summary>Forgets what the cache holds: every used tile is stale at the next update (a new or lost target).</summary>
    public void Invalidate() => Array.Clear(cachedValid);

    /// <summary>
    /// Hashes this frame's commands into the tiles of a <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// target and works out the stale, cached and straight-drawn areas. <paramref name="plain"/> marks the quads drawn as
    /// plain colour besides those of the white texture (a texture whose texels are all one colour); <paramref name="opaque"/> those whose every pixel is opaque
    /// (plain colour of alpha 1). A new size starts with nothing cached.
    /// </summary>
    public void Update(ReadOnlySpan<UIDrawCommand> commands, int screenWidth, int screenHeight, ReadOnlySpan<bool> plain = default, ReadOnlySpan<bool> opaque = default)
    {
        Resize(screenWidth, screenHeight);
        frame++;
        if (bounds.Length < commands.Length) Array.Resize(ref bounds, Math.Max(commands.Length, bounds.Length * 2));
        Array.Fill(hash, Seed);
        Array.Clear(touches);
        Array.Clear(cost);
        Array.Clear(covered);
        Array.Clear(mixed);
        var screen = new PixelRect(0, 0, width, height);
        var clip = screen;
        ulong clipHash = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != UIDrawKind.Quad)
            {
                clip = c.Kind == UIDrawKind.PopClip && c.Clip.Width <= 0 ? screen : PixelRect.Intersect(PixelRect.OfClip(c.Clip, height), screen);
                clipHash = Mix(Mix(Mix((ulong)(uint)clip.X0, (ulong)(uint)clip.Y0), (ulong)(uint)clip.X1), (ulong)(uint)clip.Y1);
                bounds[i] = default;
                continue;
            }
            // A quad of no opacity leaves every pixel as it was (a page faded out all the way): it reaches nothing.
            var b = c.Color.A == 0 ? default : PixelRect.Intersect(Bounds(c), clip);
            bounds[i] = b;
            if (b.IsEmpty) continue;
            ulong h = Hash(c, clipHash);
            if (opaque.Length > i && opaque[i]) Cover(c, clip);
            bool flat = (plain.Length > i && plain[i]) || (c.EngineTexture == null && (c.Texture == null || c.Texture == UITexture.White));
            float weight = flat ? PlainCost : 1f;
            bool plainRect = flat && IsUpright(c);
            int c0 = b.X0 / TileSize, c1 = (b.X1 - 1) / TileSize, r0 = b.Y0 / TileSize, r1 = (b.Y1 - 1) / TileSize;
            for (int r = r0; r <= r1; r++)
            {
                int oy = Math.Min(b.Y1, (r + 1) * TileSize) - Math.Max(b.Y0, r * TileSize);
                for (int col = c0, t = r * cols + c0; col <= c1; col++, t++)
                {
                    hash[t] = Mix(hash[t], h);
                    touches[t]++;
                    if (!plainRect) mixed[t] = true;
                    cost[t] += weight * oy * (Math.Min(b.X1, (col + 1) * TileSize) - Math.Max(b.X0, col * TileSize));
                }
            }
        }
        int used = 0, changed = 0;
        for (int t = 0; t < hash.Length; t++)
        {
            bool moved = hash[t] != lastHash[t];
            streak[t] = moved ? (byte)Math.Min(streak[t] + 1, 2) : (byte)0;
            if (touches[t] == 0) { direct[t] = false; continue; }
            used++;
            if (moved) changed++;
            int col = t % cols, row = t / cols;
            float area = (Math.Min(width, (col + 1) * TileSize) - col * TileSize) * (Math.Min(height, (row + 1) * TileSize) - row * TileSize);
            direct[t] = streak[t] >= 2 || cost[t] < area;
        }
        (lastHash, hash) = (hash, lastHash);
        // From here on, lastHash holds this frame's hashes.
        UsedTiles = used;
        ChangedTiles = changed;
        directCount = CollectRects(Kind.Direct, ref directRects);
        if (directCount > MaxDirectRects)
        {
            // Too scattered to draw straight area by area: only what changes every frame still is, then nothing
            // (the plain areas stay: they cost no pass of their own).
            for (int t = 0; t < direct.Length; t++) direct[t] &= streak[t] >= 2 || !mixed[t];
            directCount = CollectRects(Kind.Direct, ref directRects);
            if (directCount > MaxDirectRects)
            {
                for (int t = 0; t < direct.Length; t++) direct[t] &= !mixed[t];
                directCount = 0;
            }
        }
        plainCount = CollectRects(Kind.Plain, ref plainRects);
        int directTiles = 0, stale = 0;
        for (int t = 0; t < hash.Length; t++)
        {
            if (Wanted(t, Kind.Direct) || Wanted(t, Kind.Plain)) directTiles++;
            else if (Wanted(t, Kind.Stale)) stale++;
        }
        DirectTiles = directTiles;
        StaleTiles = stale;
        usedCount = CollectRects(Kind.Cached, ref usedRects);
        opaqueCount = CollectRects(Kind.Opaque, ref opaqueRects);
        coveredCount = CollectRects(Kind.Covered, ref coveredRects);
        staleCount = stale == 0 ? 0 : CollectRects(Kind.Stale, ref staleRects);
        if (staleCount > MaxRunsToMerge) staleCount = BoundingBox();
        else MergeDown();
    }

    /// <summary>The stale areas were redrawn from this frame's commands: the tiles inside them now hold this frame's pixels.</summary>
    public void MarkRedrawn()
    {
        for (int k = 0; k < staleCount; k++)
        {
            var r = staleRects[k];
            int c0 = r.X0 / TileSize, c1 = (r.X1 - 1) / TileSize, r0 = r.Y0 / TileSize, r1 = (r.Y1 - 1) / TileSize;
            for (int row = r0; row <= r1; row++)
                for (int t = row * cols + c0, end = row * cols + c1; t <= end; t++)
                {
                    cachedHash[t] = lastHash[t];
                    cachedValid[t] = true;
                }
        }
        staleCount = 0;
        StaleTiles = 0;
    }

    void Resize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height) return;
        width = w;
        height = h;
        cols = (w + TileSize - 1) / TileSize;
        rows = (h + TileSize - 1) / TileSize;
        int n = cols * rows;
        hash = new ulong[n];
        lastHash = new ulong[n];
        cachedHash = new ulong[n];
        cachedValid = new bool[n];
        touches = new int[n];
        cost = new float[n];
        streak = new byte[n];
        direct = new bool[n];
        mixed = new bool[n];
        covered = new bool[n];
        if (openC0.Length < cols)
        {
            openC0 = new int[cols];
            openC1 = new int[cols];
            openR0 = new int[cols];
            nextC0 = new int[cols];
            nextC1 = new int[cols];
            nextR0 = new int[cols];
        }
    }

    /// <summary>The pixels a quad may colour: its corners' bounding box, a pixel wider all round (rounding and filtering).</summary>
    static PixelRect Bounds(in UIDrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        // NaN or huge corners fall outside the screen and are clamped away by the clip.
        if (!(x0 > -1e6f && y0 > -1e6f && x1 < 1e6f && y1 < 1e6f)) return default;
        return new PixelRect((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);
    }

    ulong Hash(in UIDrawCommand c, ulong clipHash)
    {
        ulong h = Mix(clipHash, Pair(c.P0));
        h = Mix(h, Pair(c.P1));
        h = Mix(h, Pair(c.P2));
        h = Mix(h, Pair(c.P3));
        h = Mix(h, Pair(c.T0));
        h = Mix(h, Pair(c.T1));
        h = Mix(h, Pair(c.T2));
        h = Mix(h, Pair(c.T3));
        h = Mix(h, (ulong)c.Color.R | (ulong)c.Color.G << 8 | (ulong)c.Color.B << 16 | (ulong)c.Color.A << 24);
        if (c.EngineTexture != null) return Mix(h, frame | 1UL << 63); // drawn by a camera: never the same twice
        var tex = c.Texture ?? UITexture.White;
        return Mix(h, (ulong)(uint)RuntimeHelpers.GetHashCode(tex) << 32 | (uint)tex.Version);
    }

    static ulong Pair(Vector2 v) => (ulong)BitConverter.SingleToUInt32Bits(v.X) << 32 | BitConverter.SingleToUInt32Bits(v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong Mix(ulong h, ulong v)
    {
        h ^= v * 0x9E3779B97F4A7C15;
        return BitOperations.RotateLeft(h, 29) * 0xBF58476D1CE4E5B9;
    }

    /// <summary>True when the quad is a rectangle along the screen's axes (its corners in the list's order).</summary>
    public static bool IsUpright(in UIDrawCommand c) => c.P0.X == c.P1.X && c.P1.Y == c.P2.Y && c.P2.X == c.P3.X && c.P3.Y == c.P0.Y;

    /// <summary>Marks the tiles a rectangular quad covers whole within its clip (every pixel centre inside it).</summary>
    void Cover(in UIDrawCommand c, in PixelRect clip)
    {
        if (!IsUpright(c)) return;
        float x0 = MathF.Min(c.P0.X, c.P2.X), x1 = MathF.Max(c.P0.X, c.P2.X);
        float y0 = MathF.Min(c.P0.Y, c.P2.Y), y1 = MathF.Max(c.P0.Y, c.P2.Y);
        if (!(x0 > -1e6f && y0 > -1e6f && x1 < 1e6f && y1 < 1e6f)) return;
        // Whole tiles inside both the quad and the clip.
        int c0 = (int)MathF.Ceiling(Math.Max(x0, clip.X0) / TileSize), r0 = (int)MathF.Ceiling(Math.Max(y0, clip.Y0) / TileSize);
        int c1 = (int)MathF.Floor(Math.Min(x1, clip.X1) / TileSize), r1 = (int)MathF.Floor(Math.Min(y1, clip.Y1) / TileSize);
        // A tile at the screen's edge is whole when it reaches the edge.
        if (Math.Min(x1, clip.X1) >= width) c1 = cols;
        if (Math.Min(y1, clip.Y1) >= height) r1 = rows;
        for (int r = Math.Max(0, r0); r < Math.Min(rows, r1); r++)
            for (int col = Math.Max(0, c0); col < Math.Min(cols, c1); col++)
                covered[r * cols + col] = true;
    }

    enum Kind : byte { Cached, Opaque, Stale, Direct, Plain, Covered }

    bool Wanted(int t, Kind kind) => touches[t] > 0 && kind switch
    {
        Kind.Direct => direct[t] && mixed[t],
        Kind.Plain => direct[t] && !mixed[t],
        Kind.Covered => covered[t],
        Kind.Cached => !direct[t] && !covered[t],
        Kind.Opaque => !direct[t] && covered[t],
        _ => !direct[t] && (!cachedValid[t] || cachedHash[t] != lastHash[t]),
    };

    /// <summary>
    /// The wanted tiles as rectangles: runs along each row, a run carried up while the next row has the very same run.
    /// Returns the count (rectangles beyond <paramref name="into"/>'s length grow it, except stale areas: those stop
    /// counting there and are boxed by the caller).
    /// </summary>
    int CollectRects(Kind kind, ref PixelRect[] into)
    {
        int count = 0, open = 0;
        for (int r = 0; r <= rows; r++)
        {
            // Runs of this row, compared with the runs still open from the rows below (both sorted by column).
            int k = 0, kept = 0;
            int c = 0;
            while (true)
            {
                int c0 = -1, c1 = -1;
                if (r < rows)
                {
                    while (c < cols && !Wanted(r * cols + c, kind)) c++;
                    if (c < cols)
                    {
                        c0 = c;
                        while (c < cols && Wanted(r * cols + c, kind)) c++;
                        c1 = c - 1;
                    }
                }
                // Close the open runs that end before this one or differ from it.
                while (k < open && (c0 < 0 || openC0[k] < c0 || (openC0[k] == c0 && openC1[k] != c1)))
                {
                    if (!Emit(ref into, ref count, openC0[k], openR0[k], openC1[k], r - 1, kind == Kind.Stale)) return count;
                    k++;
                }
                if (c0 < 0) break;
                int startRow = r;
                if (k < open && openC0[k] == c0 && openC1[k] == c1) { startRow = openR0[k]; k++; }
                nextC0[kept] = c0; nextC1[kept] = c1; nextR0[kept] = startRow; kept++;
            }
            (openC0, nextC0) = (nextC0, openC0);
            (openC1, nextC1) = (nextC1, openC1);
            (openR0, nextR0) = (nextR0, openR0);
            open = kept;
        }
        return count;
    }

    bool Emit(ref PixelRect[] into, ref int count, int c0, int r0, int c1, int r1, bool stale)
    {
        if (count == into.Length)
        {
            if (stale) { count++; return false; } // too many: the caller boxes them
            Array.Resize(ref into, count * 2);
        }
        into[count++] = new PixelRect(c0 * TileSize, r0 * TileSize, Math.Min(width, (c1 + 1) * TileSize), Math.Min(height, (r1 + 1) * TileSize));
        return true;
    }

    /// <summary>One rectangle round every stale tile.</summary>
    int BoundingBox()
    {
        int c0 = cols, r0 = rows, c1 = -1, r1 = -1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                if (Wanted(r * cols + c, Kind.Stale))
                {
                    c0 = Math.Min(c0, c); c1 = Math.Max(c1, c);
                    r0 = Math.Min(r0, r); r1 = Math.Max(r1, r);
                }
        if (c1 < 0) return 0;
        staleRects[0] = new PixelRect(c0 * TileSize, r0 * TileSize, Math.Min(width, (c1 + 1) * TileSize), Math.Min(height, (r1 + 1) * TileSize));
        return 1;
    }

    /// <summary>Merges the stale rectangles pairwise, each time the pair whose box adds the least area, down to <see cref="MaxRedrawRects"/>.</summary>
    void MergeDown()
    {
        while (staleCount > MaxRedrawRects)
        {
            long best = long.MaxValue;
            int bi = 0, bj = 1;
            for (int i = 0; i < staleCount; i++)
                for (int j = i + 1; j < staleCount; j++)
                {
                    var u = PixelRect.Union(staleRects[i], staleRects[j]);
                    long extra = Area(u) - Area(staleRects[i]) - Area(staleRects[j]);
                    if (extra < best) { best = extra; bi = i; bj = j; }
                }
            staleRects[bi] = PixelRect.Union(staleRects[bi], staleRects[bj]);
            staleRects[bj] = staleRects[--staleCount];
        }
    }


    static long Area(in PixelRect r) => (long)r.Width * r.Height;
}
