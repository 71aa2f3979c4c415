using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine.UI;

/// <summary>
/// Draws the interface in the window (render order 100): builds the frame's draw list, rasterises glyphs seen for
/// the first time, uploads textures that changed, and sends the quads through rlgl. Screen y is flipped here, at the
/// render boundary: the draw list has y up, Raylib has y down. The list is made ready once a frame, ahead of the 3D
/// scene when the scene asks where the interface is opaque (<see cref="SceneOccluder"/>), else when drawn.
/// Window thread only.
/// </summary>
internal sealed class UIRenderPass : IRenderPass, ISceneCover
{
    readonly UISystem system;
    readonly Dictionary<UITexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly RaylibGlyphRasterizer rasterizer = new();
    readonly UIBatcher batcher = new();
    uint[] textureIds = new uint[256];
    // Quads drawn as plain colour (their texels are all one colour): the colour each is drawn with.
    Color32[] plainColors = new Color32[256];
    bool[] plain = new bool[256];
    // Quads whose every pixel is opaque (plain colour of alpha 1): what the page cache lays over without blending.
    bool[] opaque = new bool[256];
    readonly FlatTexels flat = new();
    readonly UIPageCache cache = new();
    bool clipboardHooked;
    // The frame (and target size) the list was made ready for and not drawn yet; -1 for none.
    int preparedFrame = -1, preparedW, preparedH;

    struct GpuTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
    }

    public UIRenderPass(UISystem system)
    {
        this.system = system;
        system.Engine.Quitting += ReleaseTextures;
        SceneOccluder.For(system.Engine).Cover = this;
    }

    public int Order => 100;

    public void BeginFrame(GameEngine engine) => cache.Prime();

    public void Draw(GameEngine engine)
    {
        if (!clipboardHooked)
        {
            UIClipboard.Reader = static () => Raylib.GetClipboardText_();
            UIClipboard.Writer = static t => Raylib.SetClipboardText(t);
            clipboardHooked = true;
        }
        int w = Rlgl.GetFramebufferWidth(), h = Rlgl.GetFramebufferHeight();
        Prepare(w, h);
        preparedFrame = -1;
        Submit(system.DrawList, w, h);
    }

    /// <summary>
    /// Where this frame's interface will be opaque over the scene, in a <paramref name="width"/> × <paramref name="height"/>
    /// target: the page cache's opaque tiles when the frame goes through it, else nothing. Builds the frame's list now
    /// (the scene asks before it draws); the interface pass then draws that same list.
    /// </summary>
    public ReadOnlySpan<PixelRect> OpaqueAreas(int width, int height)
    {
        Prepare(width, height);
        return cache.OpaqueAreas;
    }

    /// <summary>Builds the frame's list, picks each quad's texture, orders them and plans the cache, once a frame.</summary>
    void Prepare(int w, int h)
    {
        if (preparedFrame == system.Engine.TimeState.FrameCount && preparedW == w && preparedH == h) return;
        var list = system.BuildDrawList();
        if (FlushGlyphs()) list = system.BuildDrawList();
        Classify(list.Commands);
        batcher.Plan(list.Commands, textureIds, w, h);
        system.LastDrawRuns = batcher.Runs;
        cache.Plan(list.Commands, plain, opaque, w, h);
        preparedFrame = system.Engine.TimeState.FrameCount;
        preparedW = w;
        preparedH = h;
    }

    /// <summary>Rasterises glyphs the texts asked for; true when any arrived (the list is then rebuilt with them).</summary>
    bool FlushGlyphs()
    {
        var fonts = system.FontsWithMissingGlyphs;
        if (fonts.Count == 0) return false;
        int added = 0;
        for (int i = 0; i < fonts.Count; i++)
            if (!fonts[i].File.IsStandIn) added += fonts[i].FlushMissing(rasterizer);
        system.ClearMissingGlyphs();
        return added > 0;
    }

    /// <summary>
    /// Picks each quad's GPU texture (uploading what changed), and marks the quads drawn as plain colour and those
    /// whose every pixel is opaque.
    /// </summary>
    void Classify(ReadOnlySpan<UIDrawCommand> cmds)
    {
        if (textureIds.Length < cmds.Length)
        {
            int n = Math.Max(cmds.Length, textureIds.Length * 2);
            Array.Resize(ref textureIds, n);
            Array.Resize(ref plainColors, n);
            Array.Resize(ref plain, n);
            Array.Resize(ref opaque, n);
        }
        UITexture? lastTexture = null;
        uint lastId = 0, whiteId = Upload(UITexture.White);
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            plain[i] = false;
            opaque[i] = false;
            if (c.Kind != UIDrawKind.Quad) { textureIds[i] = 0; continue; }
            if (c.EngineTexture != null) { textureIds[i] = c.EngineTexture.GpuTexture.Id; continue; }
            var tex = c.Texture ?? UITexture.White;
            opaque[i] = tex == UITexture.White && c.Color.A == 255;
            if (tex != UITexture.White && flat.TryGetColor(c, tex, out var texel))
            {
                textureIds[i] = whiteId;
                plainColors[i] = FlatTexels.Multiply(texel, c.Color);
                plain[i] = true;
                opaque[i] = plainColors[i].A == 255;
                continue;
            }
            // Runs of one texture are the rule (a panel's nine slices, a label's glyphs): skip the look-up for them.
            if (tex != lastTexture) { lastId = Upload(tex); lastTexture = tex; }
            textureIds[i] = lastId;
        }
    }

    /// <summary>
    /// Draws the prepared list into the current target (the window letterboxes the game's picture), y flipped by its
    /// height. The quads go in the batcher's order (same picture, far fewer draw calls: see <see cref="UIBatcher"/>),
    /// one rlgl batch a texture run; through the page cache when it pays (see <see cref="UIPageCache"/>).
    /// </summary>
    void Submit(UIDrawList list, int screenW, int screenH)
    {
        var cmds = list.Commands;
        var order = batcher.LastPlan;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (!cache.Draw(this, cmds, order, screenW, screenH)) DrawCommands(cmds, order, screenH, null, null);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Sends the commands in <paramref name="order"/>. With an <paramref name="area"/> (rows from the bottom), only the
    /// quads <paramref name="damage"/> says reach it, everything scissored to it; without, the whole list as it is.
    /// </summary>
    internal void DrawCommands(ReadOnlySpan<UIDrawCommand> cmds, ReadOnlySpan<int> order, int screenH, UIDamage? damage, PixelRect? area)
    {
        if (area is PixelRect start) Scissor(start);
        bool open = false;
        uint current = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case UIDrawKind.Quad:
                {
                    if (area is PixelRect a && !damage!.Reaches(i, a)) break;
                    var t0 = c.T0; var t1 = c.T1; var t2 = c.T2; var t3 = c.T3;
                    if (c.EngineTexture != null && c.EngineTexture.GpuRowsBottomFirst)
                    {
                        // Render targets keep their first row at the bottom: flip v.
                        t0.Y = 1 - t0.Y; t1.Y = 1 - t1.Y; t2.Y = 1 - t2.Y; t3.Y = 1 - t3.Y;
                    }
                    StartQuad(i, c.Color, ref open, ref current);
                    // Raylib's own quads go top-left, bottom-left, bottom-right, top-right (y down).
                    Vertex(c.P1, t1, screenH);
                    Vertex(c.P0, t0, screenH);
                    Vertex(c.P3, t3, screenH);
                    Vertex(c.P2, t2, screenH);
                    break;
                }
                case UIDrawKind.PushClip:
                case UIDrawKind.PopClip:
                    if (open) { Rlgl.End(); open = false; }
                    Rlgl.SetTexture(0);
                    bool none = c.Kind == UIDrawKind.PopClip && c.Clip.Width <= 0;
                    if (area is PixelRect r)
                        Scissor(none ? r : PixelRect.Intersect(PixelRect.OfClip(c.Clip, screenH), r));
                    else if (none)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.DisableScissorTest();
                    }
                    else Scissor(PixelRect.OfClip(c.Clip, screenH));
                    break;
            }
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (area != null) Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Draws the plain-colour rectangles reaching <paramref name="areas"/> (rows from the bottom), each cut to its clip
    /// and to every area as geometry: one pass for all of them, where a scissored pass an area cost its draw calls
    /// (a dimmer reaches dozens of scattered areas round a dialog). The same pixels as the scissored draws: the cuts
    /// fall on whole pixels, and each pixel still gets its quads in the list's order.
    /// </summary>
    internal void DrawPlainPieces(ReadOnlySpan<UIDrawCommand> cmds, ReadOnlySpan<int> order, int screenH, UIDamage damage, ReadOnlySpan<PixelRect> areas)
    {
        if (areas.Length == 0) return;
        var screen = new PixelRect(0, 0, int.MaxValue, int.MaxValue);
        var clip = screen;
        bool open = false;
        uint current = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            ref readonly var c = ref cmds[i];
            if (c.Kind != UIDrawKind.Quad)
            {
                clip = c.Kind == UIDrawKind.PopClip && c.Clip.Width <= 0 ? screen : PixelRect.OfClip(c.Clip, screenH);
                continue;
            }
            // Only plain rectangles reach these areas (anything else makes its tiles drawn another way).
            if (!UIDamage.IsUpright(c)) continue;
            float xa = c.P0.X, ya = c.P0.Y, xb = c.P2.X, yb = c.P2.Y;
            float x0 = MathF.Min(xa, xb), x1 = MathF.Max(xa, xb), y0 = MathF.Min(ya, yb), y1 = MathF.Max(ya, yb);
            for (int n = 0; n < areas.Length; n++)
            {
                var r = areas[n];
                if (!damage.Reaches(i, r)) continue;
                float cx0 = MathF.Max(x0, MathF.Max(clip.X0, r.X0)), cx1 = MathF.Min(x1, MathF.Min(clip.X1, r.X1));
                float cy0 = MathF.Max(y0, MathF.Max(clip.Y0, r.Y0)), cy1 = MathF.Min(y1, MathF.Min(clip.Y1, r.Y1));
                if (!(cx0 < cx1 && cy0 < cy1)) continue;
                StartQuad(i, c.Color, ref open, ref current);
                // The corners' texture coordinates follow the cut (the quad maps them affinely).
                var du = xb != xa ? (c.T3 - c.T0) / (xb - xa) : Vector2.Zero;
                var dv = yb != ya ? (c.T1 - c.T0) / (yb - ya) : Vector2.Zero;
                var t00 = c.T0 + (cx0 - xa) * du + (cy0 - ya) * dv;
                var ex = (cx1 - cx0) * du;
                var ey = (cy1 - cy0) * dv;
                Vertex(new Vector2(cx0, cy1), t00 + ey, screenH);
                Vertex(new Vector2(cx0, cy0), t00, screenH);
                Vertex(new Vector2(cx1, cy0), t00 + ex, screenH);
                Vertex(new Vector2(cx1, cy1), t00 + ex + ey, screenH);
            }
        }
        if (open) Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Begins command <paramref name="i"/>'s quad: in the open texture run when it shares its texture, else in a new one.</summary>
    void StartQuad(int i, Color32 listColor, ref bool open, ref uint current)
    {
        uint id = textureIds[i];
        if (!open || id != current)
        {
            // A new texture ends rlgl's draw call; the quads of one run share the next.
            if (open) Rlgl.End();
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(id);
            current = id;
            open = true;
        }
        Rlgl.CheckRenderBatchLimit(4);
        var color = plain[i] ? plainColors[i] : listColor;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    /// <summary>Scissors to <paramref name="r"/> (rows from the bottom, as GL counts them); an empty one lets nothing through.</summary>
    static void Scissor(in PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X0, r.Y0, Math.Max(0, r.Width), Math.Max(0, r.Height));
    }

    static void Vertex(Vector2 p, Vector2 t, int screenH)
    {
        Rlgl.TexCoord2f(t.X, t.Y);
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    unsafe uint Upload(UITexture tex)
    {
        if (textures.TryGetValue(tex, out var gpu) && gpu.Version == tex.Version) return gpu.Texture.Id;
        bool smooth = tex.Smooth && tex.Width > 2 && tex.Height > 2;
        if (!smooth && gpu.Texture.Id != 0 && gpu.Texture.Width == tex.Width && gpu.Texture.Height == tex.Height)
        {
            fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(gpu.Texture, p);
        }
        else
        {
            // A smooth texture goes up with all its levels, made on the CPU (see UITexture.TakeMipChain); a change
            // sends them again whole.
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            int levels = 1;
            var data = smooth ? tex.TakeMipChain(out levels) : tex.Pixels;
            fixed (byte* p = data)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = tex.Width,
                    Height = tex.Height,
                    Mipmaps = levels,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(gpu.Texture, smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        gpu.Version = tex.Version;
        textures[tex] = gpu;
        return gpu.Texture.Id;
    }

    void ReleaseTextures()
    {
        if (!Raylib.IsWindowReady()) return;
        cache.ReleaseAll();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
    }
}

/// <summary>Rasterises glyphs with Raylib's stb_truetype (works without a window, but needs the native library).</summary>
public sealed class RaylibGlyphRasterizer : IGlyphRasterizer
{
    public unsafe RasterGlyph[] Rasterize(TrueTypeFile font, int pixelHeight, int[] codepoints)
    {
        if (codepoints.Length == 0 || font.IsStandIn) return Array.Empty<RasterGlyph>();
        var result = new List<RasterGlyph>(codepoints.Length);
        var data = font.Data;
        // Raylib measures offsets from the top of the line (ascent); ours are from the baseline, as stb_truetype's.
        float scale = pixelHeight / (float)Math.Max(1, font.Ascent - font.Descent);
        int ascentPx = (int)(font.Ascent * scale);
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(d, data.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return Array.Empty<RasterGlyph>();
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    Raylib_cs.Image img = g.Image;
                    if (img.Data == null || img.Width <= 0 || img.Height <= 0 || !font.HasGlyph(g.Value)) continue;
                    var alpha = new byte[img.Width * img.Height];
                    new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
                    result.Add(new RasterGlyph(g.Value, img.Width, img.Height, g.OffsetX, g.OffsetY - ascentPx, alpha));
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
        return result.ToArray();
    }
}
