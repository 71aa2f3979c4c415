namespace Zentrel.Engine.UI;

/// <summary>
/// Orders one frame's interface commands so that quads sharing a texture are drawn together, without changing the
/// picture: a quad only moves past quads it does not overlap. Window thread (or any one thread); allocation-free once
/// its buffers have grown to the frame's size.
/// </summary>
/// <remarks>
/// Why: the interface alternates textures all the time (a panel from the art atlas, its label from the glyph atlas,
/// the next panel, ...), and every texture change ends an rlgl draw call. Under Mesa's llvmpipe each draw call costs
/// about 18 µs of CPU before a pixel is drawn: the benchmark's 100 labelled panels took about 200 draw calls and
/// 3.5–4.5 ms to submit, against under 1 ms for the same quads in two draws.
///
/// How: each quad gets a layer, the lowest one that keeps it above every earlier quad it overlaps — one layer up
/// when that quad has another texture, the same layer when it shares the texture. Quads are then drawn by layer, by
/// texture within a layer, and in their original order within that. Two quads of different textures in one layer
/// never overlap, and overlapping quads of one texture keep their order, so every pixel sees its quads blended in the
/// original order: the output is the same. Overlap is tested on screen bounding boxes widened by a hair (touching
/// counts as overlapping), found through a coarse grid of 32-pixel cells. Clip changes are barriers: a clip's
/// quads stay between its push and pop.
/// </remarks>
public sealed class UIBatcher
{
    /// <summary>Grid cell side in pixels: a quad is compared only with earlier quads sharing one of its cells.</summary>
    const int CellSize = 32;

    /// <summary>Entries looked at in one cell before it answers with its highest layer (bounds crowded cells).</summary>
    const int MaxWalk = 64;

    /// <summary>Boxes are widened by this much (pixels) so quads that only touch still count as overlapping.</summary>
    const float Slack = 0.01f;

    const int IndexBits = 20, SlotBits = 20;
    const long IndexMask = (1L << IndexBits) - 1;

    int[] order = new int[256];
    long[] keys = new long[256];
    int[] layers = new int[256];
    Box[] boxes = new Box[256];
    uint[] slotTextures = new uint[16];
    int slotCount;

    int cols, rows;
    int[] cellHead = Array.Empty<int>();
    int[] cellTop = Array.Empty<int>();
    int[] cellStamp = Array.Empty<int>();
    int stamp;
    int[] entryQuad = new int[1024];
    int[] entryNext = new int[1024];
    int entryCount;

    struct Box
    {
        public float X0, Y0, X1, Y1;
        public int C0, R0, C1, R1;
    }

    int planned;

    /// <summary>The order the last <see cref="Plan"/> returned (valid until the next call).</summary>
    public ReadOnlySpan<int> LastPlan => order.AsSpan(0, planned);

    /// <summary>Texture runs in the last plan (draw calls it needs, clip changes aside).</summary>
    public int Runs { get; private set; }

    /// <summary>
    /// The order to draw <paramref name="commands"/> in (indices into it; clip commands stay where they were, as
    /// barriers). <paramref name="textures"/> holds one texture key a command (the GPU texture a quad samples; any
    /// value for clip commands); <paramref name="screenWidth"/> × <paramref name="screenHeight"/> sizes the grid
    /// (pixels; quads outside it still order correctly). The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<int> Plan(ReadOnlySpan<UIDrawCommand> commands, ReadOnlySpan<uint> textures, int screenWidth, int screenHeight)
    {
        int n = commands.Length;
        if (textures.Length < n) throw new ArgumentException($"{textures.Length} texture keys for {n} commands", nameof(textures));
        Grow(ref order, n);
        Grow(ref keys, n);
        Grow(ref layers, n);
        Grow(ref boxes, n);
        SizeGrid(screenWidth, screenHeight);
        Runs = 0;
        int written = 0, start = 0;
        uint lastTexture = 0;
        bool anyRun = false;
        for (int i = 0; i <= n; i++)
        {
            if (i < n && commands[i].Kind == UIDrawKind.Quad) continue;
            // commands[start..i) are quads under one clip.
            if (i > start) written = PlanSegment(commands, textures, start, i, written, ref lastTexture, ref anyRun);
            if (i < n)
            {
                order[written++] = i;
                anyRun = false; // a clip change ends the draw call whatever the texture
            }
            start = i + 1;
        }
        planned = written;
        return order.AsSpan(0, written);
    }

    int PlanSegment(ReadOnlySpan<UIDrawCommand> commands, ReadOnlySpan<uint> textures, int start, int end, int written, ref uint lastTexture, ref bool anyRun)
    {
        int count = end - start;
        if (count > IndexMask)
        {
            // Too many to key: keep the original order (correct, just more draw calls).
            for (int i = start; i < end; i++)
            {
                order[written++] = i;
                if (!anyRun || textures[i] != lastTexture) { Runs++; lastTexture = textures[i]; anyRun = true; }
            }
            return written;
        }
        NextStamp();
        entryCount = 0;
        slotCount = 0;
        for (int j = 0; j < count; j++)
        {
            int i = start + j;
            ref readonly var c = ref commands[i];
            uint tex = textures[i];
            ref var b = ref boxes[j];
            b.X0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)) - Slack;
            b.Y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)) - Slack;
            b.X1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X)) + Slack;
            b.Y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y)) + Slack;
            b.C0 = Cell(b.X0, cols); b.C1 = Cell(b.X1, cols);
            b.R0 = Cell(b.Y0, rows); b.R1 = Cell(b.Y1, rows);

            int layer = 0;
            for (int r = b.R0; r <= b.R1; r++)
                for (int col = b.C0; col <= b.C1; col++)
                {
                    int cell = r * cols + col;
                    if (cellStamp[cell] != stamp) continue;
                    int walked = 0;
                    for (int e = cellHead[cell]; e >= 0; e = entryNext[e])
                    {
                        if (++walked > MaxWalk)
                        {
                            layer = Math.Max(layer, cellTop[cell] + 1);
                            break;
                        }
                        int p = entryQuad[e];
                        ref readonly var pb = ref boxes[p];
                        if (pb.X0 >= b.X1 || b.X0 >= pb.X1 || pb.Y0 >= b.Y1 || b.Y0 >= pb.Y1) continue;
                        int need = textures[start + p] == tex ? layers[p] : layers[p] + 1;
                        if (need > layer) layer = need;
                    }
                }
            layers[j] = layer;
            for (int r = b.R0; r <= b.R1; r++)
                for (int col = b.C0; col <= b.C1; col++)
                    AddEntry(r * cols + col, j, layer);
            keys[j] = (long)layer << (IndexBits + SlotBits) | (long)Slot(tex) << IndexBits | (uint)j;
        }
        keys.AsSpan(0, count).Sort();
        for (int k = 0; k < count; k++)
        {
            int i = start + (int)(keys[k] & IndexMask);
            order[written++] = i;
            uint tex = textures[i];
            if (!anyRun || tex != lastTexture) { Runs++; lastTexture = tex; anyRun = true; }
        }
        return written;
    }

    /// <summary>A small number a texture keeps within a segment (first seen, first numbered): the key's texture part.</summary>
    int Slot(uint texture)
    {
        for (int s = 0; s < slotCount; s++)
            if (slotTextures[s] == texture) return s;
        if (slotCount == slotTextures.Length) Array.Resize(ref slotTextures, slotCount * 2);
        slotTextures[slotCount] = texture;
        return slotCount++; // at most one a quad, so it fits the key as the index does
    }

    void AddEntry(int cell, int quad, int layer)
    {
        if (entryCount == entryQuad.Length)
        {
            Array.Resize(ref entryQuad, entryCount * 2);
            Array.Resize(ref entryNext, entryCount * 2);
        }
        if (cellStamp[cell] != stamp)
        {
            cellStamp[cell] = stamp;
            cellHead[cell] = -1;
            cellTop[cell] = -1;
        }
        entryQuad[entryCount] = quad;
        entryNext[entryCount] = cellHead[cell];
        cellHead[cell] = entryCount++;
        if (layer > cellTop[cell]) cellTop[cell] = layer;
    }

    static int Cell(float v, int count)
    {
        int c = (int)MathF.Floor(v / CellSize);
        return c < 0 ? 0 : c >= count ? count - 1 : c;
    }

    void SizeGrid(int width, int height)
    {
        int c = Math.Max(1, (width + CellSize - 1) / CellSize);
        int r = Math.Max(1, (height + CellSize - 1) / CellSize);
        if (c == cols && r == rows) return;
        cols = c;
        rows = r;
        cellHead = new int[c * r];
        cellTop = new int[c * r];
        cellStamp = new int[c * r];
        stamp = 0;
    }

    void NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(cellStamp);
            stamp = 1;
        }
    }

    static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length < n) Array.Resize(ref array, Math.Max(n, array.Length * 2));
    }
}
