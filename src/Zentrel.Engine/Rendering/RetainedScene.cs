using Raylib_cs;
using Zentrel.Engine.UI;

namespace Zentrel.Engine;

/// <summary>
/// Keeps the screen cameras' picture of the scene in an off-screen target (colour and depth) from frame to frame:
/// each frame only the rectangles <see cref="SceneDamage"/> finds changed are drawn again, scissored, and the picture
/// is then copied onto the frame's target with one unblended copy before the interface is drawn over it. Why: under a
/// software rasterizer a still level spent most of its frame filling the same scene again (12–13 ms of CPU a frame on
/// a large lot) when only a marker, an idle car or a few particles had changed. Inside a damaged rectangle the whole
/// scene is drawn as ever, in the same order, so its pixels are the same as a full redraw's. A frame where most of
/// the picture changes (the camera moves, a light turns) is drawn straight into the frame as before, since drawing it
/// into the kept picture and copying that costs more; the picture is drawn whole the first frame things hold still.
/// Mesa keeps a window's buffer upside down (rows from the top); drawn for the window, the kept picture is too (clip
/// space turned over with GL 4.5's clip control, and copied back the right way up), so its triangles fall on the same
/// pixel grid and not even an edge pixel rounds another way than when drawn straight. Off with
/// <c>ZENTREL_RETAINED_SCENE=0</c>; with <c>ZENTREL_RETAINED_SCENE=check</c> every frame is also drawn whole into a
/// second target and compared (a debugging aid: slow). Window thread only; without an off-screen target the scene is
/// drawn straight into the frame.
/// </summary>
internal sealed unsafe class RetainedScene
{
    /// <summary>Set to 0 to draw the scene whole every frame, to "check" to compare every frame with a whole redraw.</summary>
    public const string SwitchVariable = "ZENTREL_RETAINED_SCENE";

    const uint GlDepthStencilAttachment = 0x821A, GlDepth24Stencil8 = 0x88F0;
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000, GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    readonly string? mode = Environment.GetEnvironmentVariable(SwitchVariable);
    readonly SceneDamage damage = new();
    Target kept, whole;
    bool unsupported;
    int width, height;
    uint previous;

    struct Target
    {
        public uint Fbo, Color, Depth;
    }

    /// <summary>False when switched off.</summary>
    public bool Enabled => mode != "0" && !unsupported;

    /// <summary>True when every frame is compared with a whole redraw.</summary>
    public bool Checking => mode == "check";

    public SceneDamage Damage => damage;

    /// <summary>False when the kept picture does not show the scene as the damage's last frame left it (draw it whole).</summary>
    public bool PictureValid { get; set; }

    /// <summary>Frames compared, frames of those redrawn in part, and frames whose pictures differed (check mode).</summary>
    public int CheckedFrames { get; private set; }
    public int CheckedPartial { get; private set; }
    public int CheckedDiffering { get; private set; }

    /// <summary>Binds the kept picture (made first, at this size) as the target; false when no target can be had.</summary>
    public bool Begin(int w, int h)
    {
        previous = Rlgl.GetActiveFramebuffer();
        if (kept.Fbo == 0 || w != width || h != height)
        {
            Release();
            if (!Make(ref kept, w, h) || Checking && !Make(ref whole, w, h))
            {
                Release();
                Bind(previous);
                unsupported = true;
                Log.Warning("Scene: no off-screen target for the kept picture; the scene is drawn whole every frame");
                return false;
            }
            width = w;
            height = h;
            PictureValid = false;
        }
        // Drawn into the window, the picture is kept upside down as Mesa keeps the window's own buffer, so its
        // triangles are rasterized on the same pixel grid and the pixels come out as when drawn straight.
        bool flip = previous == 0 && CanFlip();
        if (flip != Flipped)
        {
            Flipped = flip;
            PictureValid = false;
        }
        Bind(kept.Fbo);
        Rlgl.Viewport(0, 0, w, h);
        if (Flipped) clipControl(GlUpperLeft, GlNegativeOneToOne);
        return true;
    }

    /// <summary>True while the kept picture is stored upside down (rows from the top), as the window's buffer.</summary>
    public bool Flipped { get; private set; }

    /// <summary>The scissor rows of a rectangle given in picture rows from the bottom.</summary>
    public int ScissorY(in PixelRect r) => Flipped ? height - r.Y1 : r.Y0;

    static bool flipChecked, flipWorks;

    /// <summary>Whether the driver turns clip space upside down on request (GL 4.5's clip control), checked once.</summary>
    static bool CanFlip()
    {
        if (flipChecked) return flipWorks;
        flipChecked = true;
        if (clipControl == null || getIntegerv == null) return false;
        Rlgl.DrawRenderBatchActive();
        clipControl(GlUpperLeft, GlNegativeOneToOne);
        int origin = 0;
        getIntegerv(GlClipOrigin, &origin);
        clipControl(GlLowerLeft, GlNegativeOneToOne);
        flipWorks = origin == GlUpperLeft;
        return flipWorks;
    }

    void Unflip()
    {
        Rlgl.DrawRenderBatchActive();
        if (Flipped) clipControl(GlLowerLeft, GlNegativeOneToOne);
    }

    /// <summary>Binds the second target a check draws the whole scene into.</summary>
    public void BeginWhole()
    {
        Rlgl.DisableScissorTest();
        Bind(whole.Fbo);
    }

    /// <summary>Compares the two pictures (check mode) and logs the first difference.</summary>
    public void CompareWhole(bool partial, int frame, ReadOnlySpan<PixelRect> covered)
    {
        Rlgl.DrawRenderBatchActive();
        int n = width * height * 4;
        if (keptPixels.Length != n) { keptPixels = new byte[n]; wholePixels = new byte[n]; }
        fixed (byte* p = wholePixels) ReadPixels(0, 0, width, height, GlRgba, GlUnsignedByte, p);
        Bind(kept.Fbo);
        fixed (byte* p = keptPixels) ReadPixels(0, 0, width, height, GlRgba, GlUnsignedByte, p);
        int differ = 0, first = -1;
        for (int i = 0; i < n; i += 4)
        {
            if (keptPixels[i] == wholePixels[i] && keptPixels[i + 1] == wholePixels[i + 1] && keptPixels[i + 2] == wholePixels[i + 2]) continue;
            // Under the interface's opaque areas the scene is left unfilled (and may be stale): nothing of it shows.
            int x = i / 4 % width, y = Flipped ? height - 1 - i / 4 / width : i / 4 / width;
            bool hidden = false;
            for (int k = 0; k < covered.Length && !hidden; k++)
                hidden = x >= covered[k].X0 && x < covered[k].X1 && y >= covered[k].Y0 && y < covered[k].Y1;
            if (hidden) continue;
            if (first < 0) first = i / 4;
            differ++;
        }
        CheckedFrames++;
        if (partial) CheckedPartial++;
        if (differ == 0) return;
        CheckedDiffering++;
        int firstRow = Flipped ? height - 1 - first / width : first / width;
        Log.Error($"Scene check: frame {frame}: {differ} pixels of the kept picture differ from a whole redraw, the first at ({first % width}, {firstRow} from the bottom)");
    }

    byte[] keptPixels = Array.Empty<byte>(), wholePixels = Array.Empty<byte>();

    /// <summary>
    /// Puts the kept picture on the frame's target (copied, no blending) and binds that target again; where the
    /// interface will cover the frame with opaque pixels (<paramref name="covered"/>) nothing is copied.
    /// </summary>
    public void End(ReadOnlySpan<PixelRect> covered)
    {
        Unflip();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, kept.Fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, previous);
        if (!covered.IsEmpty && SceneDamage.Outside(covered, width, height, outside, out int n))
        {
            for (int i = 0; i < n; i++)
            {
                var r = outside[i];
                if (Flipped) MsaaTarget.RlBlitFramebuffer(r.X0, height - r.Y1, r.X1, height - r.Y0, r.X0, r.Y1, r.X1, r.Y0, GlColorBufferBit);
                else MsaaTarget.RlBlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, GlColorBufferBit);
            }
        }
        else if (Flipped) MsaaTarget.RlBlitFramebuffer(0, 0, width, height, 0, height, width, 0, GlColorBufferBit);
        else MsaaTarget.RlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Bind(previous);
    }

    readonly PixelRect[] outside = new PixelRect[24];

    /// <summary>Binds the frame's own target again without the copy (after a failure part-way).</summary>
    public void Abandon()
    {
        Unflip();
        Rlgl.DisableScissorTest();
        Bind(previous);
        PictureValid = false;
    }

    static void Bind(uint fbo)
    {
        Rlgl.DrawRenderBatchActive();
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
    }

    /// <summary>
    /// A colour texture with a 24-bit depth and 8-bit stencil buffer, as the window's own: the same depth precision
    /// gives the same depth test results, and depth and stencil cleared together are a plain fill.
    /// </summary>
    static bool Make(ref Target t, int w, int h)
    {
        if (!LoadGl()) return false;
        Rlgl.DrawRenderBatchActive();
        t.Fbo = Rlgl.LoadFramebuffer();
        if (t.Fbo == 0) return false;
        t.Color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        if (t.Color == 0) return false;
        Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        t.Depth = GlRenderbuffers.Make(t.Fbo, GlDepthStencilAttachment, GlDepth24Stencil8, 0, w, h);
        return Rlgl.FramebufferComplete(t.Fbo);
    }

    static void Free(ref Target t)
    {
        GlRenderbuffers.Delete(ref t.Depth);
        if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        if (t.Fbo != 0) Rlgl.UnloadFramebuffer(t.Fbo);
        t = default;
    }

    /// <summary>Frees the targets (made again when next needed); binds the window's buffer.</summary>
    public void Release()
    {
        Rlgl.DrawRenderBatchActive();
        Free(ref kept);
        Free(ref whole);
        width = height = 0;
    }

    static bool glLoaded, glFound;
    static delegate* unmanaged<uint, uint, void> clipControl;
    static delegate* unmanaged<uint, int*, void> getIntegerv;
    const uint GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E, GlClipOrigin = 0x935C;

    static bool LoadGl()
    {
        if (glLoaded) return glFound;
        glLoaded = true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // Clip control is optional (without it the picture is kept the right way up).
            clipControl = (delegate* unmanaged<uint, uint, void>)MsaaTarget.Proc("glClipControl");
            getIntegerv = (delegate* unmanaged<uint, int*, void>)MsaaTarget.Proc("glGetIntegerv");
            glFound = GlRenderbuffers.Available();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            glFound = false;
        }
        return glFound;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    static extern void ReadPixels(int x, int y, int width, int height, int format, int type, byte* pixels);
}
