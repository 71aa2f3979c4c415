using System.Numerics;
using Raylib_cs;

namespace Zentrel.Engine.UI;

/// <summary>
/// Keeps the interface's picture in a texture of the target's size, with premultiplied alpha, and redraws only the
/// tiles whose commands changed (<see cref="UIDamage"/>); the texture is then laid over the 3D scene with one
/// nearest-sampled quad for each covered area. Why: under a software rasterizer the interface's blended, textured
/// layers (a dimmer, a dialog, its cards, their text) cost as much fill as the whole scene every frame, though most
/// frames change a few small parts of them. The picture is the same up to rounding: each pixel's layers are blended
/// in the same order, the colour as before and the alpha as coverage, and the result goes over the scene as a
/// premultiplied colour. When most of the page changes at once (a fade, a page sliding in) the list is drawn straight
/// into the target, as without the cache, and the cache catches up once the page holds still. Tiles that change every
/// frame (a turning car's picture, a pulsing button) and tiles whose own layers cost less than the cache's (a dimmer
/// alone) are drawn straight too: scissored to them, or, where only plain rectangles reach them, those rectangles cut
/// to them as geometry, all in one pass. Besides the fill saved, a frame that redraws nothing into the cache never
/// makes the rasterizer finish the scene before the cache can be read.
/// Window thread; allocation-free once warm. Without render-target support it stays off.
/// </summary>
public sealed class UIPageCache
{
    /// <summary>Set to 0 to draw the interface without the cache (to compare pictures and timings).</summary>
    public const string SwitchVariable = "ZENTREL_PAGE_CACHE";

    // GL's values for the blend factors and texture parameters rlgl takes as plain numbers.
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlNearest = 0x2600;
    const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlClampToEdge = 0x812F;

    readonly UIDamage damage = new();
    readonly bool enabled;
    bool unsupported, planned;
    uint framebuffer, texture;
    int width, height;

    /// <summary>A cache that is on unless <see cref="SwitchVariable"/> is 0, or as <paramref name="enabled"/> says.</summary>
    public UIPageCache(bool? enabled = null) => this.enabled = enabled ?? Environment.GetEnvironmentVariable(SwitchVariable) != "0";

    /// <summary>
    /// Works out how this frame's list is drawn: true when through the cache, false when the caller should draw it
    /// straight into the target (the cache is off or unsupported, or most of the page changed: a fade, a page sliding
    /// in). Needs no GL; <see cref="Draw"/> then draws the planned frame.
    /// </summary>
    public bool Plan(ReadOnlySpan<UIDrawCommand> cmds, ReadOnlySpan<bool> plain, ReadOnlySpan<bool> opaque, int screenW, int screenH)
    {
        planned = false;
        if (!enabled || unsupported || screenW <= 0 || screenH <= 0) return false;
        damage.Update(cmds, screenW, screenH, plain, opaque);
        // Redrawing most of the page and laying the cache over it costs more than drawing the page once.
        planned = damage.UsedTiles == 0 || damage.ChangedTiles * 2 <= damage.UsedTiles;
        return planned;
    }

    /// <summary>
    /// Where the planned frame's interface is opaque (tiles an opaque quad covers whole): the scene under them never
    /// shows. Empty unless the frame goes through the cache, so a fading page or the cache switched off hides nothing
    /// (the picture without the cache stays the one to compare with).
    /// </summary>
    public ReadOnlySpan<PixelRect> OpaqueAreas => planned ? damage.CoveredRects : default;

    /// <summary>
    /// Draws the frame <see cref="Plan"/> planned through the cache and returns true, or returns false (nothing drawn)
    /// when the caller should draw the list straight into the target.
    /// </summary>
    internal bool Draw(UIRenderPass pass, ReadOnlySpan<UIDrawCommand> cmds, ReadOnlySpan<int> order, int screenW, int screenH)
    {
        if (!planned) return false;
        planned = false;
        if (damage.UsedTiles == 0) return true;
        if (damage.CachedRects.Length > 0 || damage.OpaqueRects.Length > 0)
        {
            uint previous = Rlgl.GetActiveFramebuffer();
            if (!EnsureTarget(screenW, screenH, previous)) return false;
            var stale = damage.StaleRects;
            if (stale.Length > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(framebuffer);
                // The colour blends as ever; the alpha adds up coverage (a + (1 − a)·below) so the cached pixel is the
                // layers' premultiplied colour over whatever lies beneath.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rlgl.ClearColor(0, 0, 0, 0);
                for (int k = 0; k < stale.Length; k++)
                {
                    var r = stale[k];
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
                    Rlgl.ClearScreenBuffers();
                    pass.DrawCommands(cmds, order, screenH, damage, r);
                }
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Bind(previous);
                damage.MarkRedrawn();
            }
            Composite(damage.OpaqueRects, blend: false, screenW, screenH);
            Composite(damage.CachedRects, blend: true, screenW, screenH);
        }
        // What moves every frame, and what costs less than the cache's layer, goes straight into the target.
        var direct = damage.DirectRects;
        for (int k = 0; k < direct.Length; k++) pass.DrawCommands(cmds, order, screenH, damage, direct[k]);
        pass.DrawPlainPieces(cmds, order, screenH, damage, damage.PlainRects);
        return true;
    }

    /// <summary>
    /// Lays the cached picture over the target in <paramref name="areas"/>, texel for pixel: premultiplied over the
    /// scene, or without blending where every cached pixel is opaque (the same result, cheaper).
    /// </summary>
    void Composite(ReadOnlySpan<PixelRect> areas, bool blend, int w, int h)
    {
        if (areas.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        bool own = EnsureCopyShader();
        if (own) Raylib.BeginShaderMode(copyShader);
        if (blend) Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        else Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(255, 255, 255, 255);
        float iw = 1f / w, ih = 1f / h;
        for (int k = 0; k < areas.Length; k++)
        {
            var r = areas[k];
            Rlgl.CheckRenderBatchLimit(4);
            // The cache's rows count from the bottom, as the list's y does: texture v is the list's y over the height.
            Corner(r.X0, r.Y1, iw, ih, h);
            Corner(r.X0, r.Y0, iw, ih, h);
            Corner(r.X1, r.Y0, iw, ih, h);
            Corner(r.X1, r.Y1, iw, ih, h);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (own) Raylib.EndShaderMode();
        if (blend) Rlgl.SetBlendMode(BlendMode.Alpha);
        else Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The lay-over's shader: the cached texel as it is. Raylib's own multiplies it by the vertex colour and a tint,
    /// both white here, so the picture is the same; under llvmpipe the bare fetch costs less for every pixel laid over
    /// (measured: about 1 ms a frame less at one rasterizer thread on level 15).
    /// </summary>
    const string CopyFragment = "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n";

    Shader copyShader;
    bool copyShaderTried;

    /// <summary>Frees the target and the lay-over's shader (the window is closing).</summary>
    public void ReleaseAll()
    {
        Release();
        if (copyShader.Id != 0 && copyShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(copyShader);
        copyShader = default;
        copyShaderTried = false;
    }

    /// <summary>The lay-over's shader, made on first use; false (Raylib's own is used) when it cannot be made.</summary>
    bool EnsureCopyShader()
    {
        if (!copyShaderTried)
        {
            copyShaderTried = true;
            copyShader = Raylib.LoadShaderFromMemory(null, CopyFragment);
        }
        return copyShader.Id != 0 && copyShader.Id != Rlgl.GetShaderIdDefault();
    }

    static void Corner(int x, int y, float iw, float ih, int h)
    {
        Rlgl.TexCoord2f(x * iw, y * ih);
        Rlgl.Vertex2f(x, h - y);
    }

    /// <summary>
    /// Samples the cached picture once with a draw that changes no pixel (one pixel of alpha 0, blended), called at the
    /// frame's start while nothing is queued. Why: llvmpipe, asked to sample a texture that has been a render target,
    /// may first wait until all queued drawing is done; the first lay-over of a frame then stopped this thread until the
    /// whole scene was filled (3.5–5 ms a frame on a large level), so the rest of the interface was built and sent only
    /// afterwards, with the rasterizer idle. Sampled here first, the lay-over later in the frame no longer waits (measured:
    /// 4.4 ms → 0.1 ms of waiting); here there is nothing to wait for. Any other GL takes it as the no-op it is.
    /// </summary>
    public void Prime()
    {
        if (texture == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A colour-only target of the given size (made again when the size changes); false when GL cannot make one.</summary>
    unsafe bool EnsureTarget(int w, int h, uint previous)
    {
        if (framebuffer != 0 && w == width && h == height) return true;
        Release();
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = fbo == 0 ? 0 : Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        bool complete = false;
        if (tex != 0)
        {
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(fbo);
        }
        // Making and checking the target binds it and then the window's buffer: bind the caller's target again.
        Bind(previous);
        if (!complete)
        {
            if (tex != 0) Rlgl.UnloadTexture(tex);
            if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
            unsupported = true;
            Log.Warning("UI: no off-screen target for the page cache; the interface is drawn straight into the frame");
            return false;
        }
        Rlgl.TextureParameters(tex, GlTextureMagFilter, GlNearest);
        Rlgl.TextureParameters(tex, GlTextureMinFilter, GlNearest);
        Rlgl.TextureParameters(tex, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(tex, GlTextureWrapT, GlClampToEdge);
        framebuffer = fbo;
        texture = tex;
        width = w;
        height = h;
        damage.Invalidate();
        return true;
    }

    static void Bind(uint fbo)
    {
        Rlgl.DrawRenderBatchActive();
        if (fbo == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(fbo);
    }

    /// <summary>Frees the target (made again when next needed).</summary>
    public void Release()
    {
        if (framebuffer == 0) return;
        Rlgl.UnloadFramebuffer(framebuffer); // binds the window's buffer: callers drawing elsewhere bind theirs again
        Rlgl.UnloadTexture(texture);
        framebuffer = 0;
        texture = 0;
    }
}
