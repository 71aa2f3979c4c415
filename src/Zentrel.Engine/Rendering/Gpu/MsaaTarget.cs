using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// A multisampled off-screen target (colour and depth render buffers) that the window draws the frame into and then
/// resolves into its plain frame texture, for smooth edges on the flat-shaded geometry. Raylib has no multisampled
/// render textures, so the few OpenGL 3.0 calls needed are fetched here through GLX (Linux only; elsewhere, and when
/// the driver refuses, the window simply draws without it).
/// </summary>
internal sealed unsafe class MsaaTarget
{
    const uint GlFramebuffer = 0x8D40, GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    const uint GlRgba8 = 0x8058, GlDepth24 = 0x81A6, GlMaxSamples = 0x8D57;
    const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    delegate* unmanaged<uint, int*, void> getIntegerv;

    uint fbo, color, depth;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }

    /// <summary>The target as Raylib sees one, for BeginTextureMode (its texture is never sampled).</summary>
    public RenderTexture2D AsRenderTexture => new()
    {
        Id = fbo,
        Texture = new Raylib_cs.Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>A target of <paramref name="samples"/> samples a pixel, or null (with the reason logged) when it cannot be had.</summary>
    public static MsaaTarget? TryCreate(int width, int height, int samples)
    {
        if (samples < 2 || !OperatingSystem.IsLinux()) return null;
        var t = new MsaaTarget();
        try
        {
            if (!t.Load()) { Log.Warning("Anti-aliasing off: the OpenGL driver lacks multisampled render buffers"); return null; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Anti-aliasing off: " + e.Message);
            return null;
        }
        int max = 0;
        t.getIntegerv(GlMaxSamples, &max);
        samples = Math.Min(samples, max);
        if (samples < 2) { Log.Warning("Anti-aliasing off: the driver offers no multisampling"); return null; }
        t.Width = width;
        t.Height = height;
        t.Samples = samples;
        t.fbo = Rlgl.LoadFramebuffer();
        t.color = GlRenderbuffers.Make(t.fbo, GlColorAttachment0, GlRgba8, samples, width, height);
        t.depth = GlRenderbuffers.Make(t.fbo, GlDepthAttachment, GlDepth24, samples, width, height);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        if (!Rlgl.FramebufferComplete(t.fbo))
        {
            Log.Warning("Anti-aliasing off: the multisampled target is incomplete");
            t.Unload();
            return null;
        }
        return t;
    }

    /// <summary>True when the OpenGL driver draws on the CPU (Mesa's llvmpipe or softpipe, as under Xvfb).</summary>
    public static bool IsSoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var getString = (delegate* unmanaged<uint, byte*>)Proc("glGetString");
            if (getString == null) return false;
            var name = Marshal.PtrToStringAnsi((IntPtr)getString(0x1F01)) ?? string.Empty; // GL_RENDERER
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || name.Contains("software", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Resolves the samples into the plain target <paramref name="destinationFbo"/> of the same size.</summary>
    public void ResolveInto(uint destinationFbo)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, destinationFbo);
        RlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    public void Unload()
    {
        GlRenderbuffers.Delete(ref color);
        GlRenderbuffers.Delete(ref depth);
        if (fbo != 0) { Rlgl.UnloadFramebuffer(fbo); fbo = 0; }
    }

    bool Load()
    {
        getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        return GlRenderbuffers.Available() && getIntegerv != null;
    }

    internal static IntPtr Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GlXGetProcAddress(p);
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern IntPtr GlXGetProcAddress(byte* name);

    // Raylib-cs 7.0.2 binds rlBlitFramebuffer without its arguments; this is raylib 5.5's real signature.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static extern void RlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
