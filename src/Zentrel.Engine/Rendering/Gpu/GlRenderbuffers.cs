using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// Render buffers: storage a framebuffer draws into and nothing samples (multisampled colour, depth and stencil).
/// Raylib binds none of the OpenGL 3.0 calls they need, so they are fetched here through GLX, once, for every target
/// that uses them. Linux only; window thread.
/// </summary>
internal static unsafe class GlRenderbuffers
{
    const uint GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40;

    static bool loaded, found;
    static delegate* unmanaged<int, uint*, void> gen;
    static delegate* unmanaged<uint, uint, void> bind;
    static delegate* unmanaged<uint, int, uint, int, int, void> storage;
    static delegate* unmanaged<uint, uint, uint, uint, void> attach;
    static delegate* unmanaged<int, uint*, void> delete;

    /// <summary>True when the driver has render buffers (looked up the first time).</summary>
    /// <exception cref="DllNotFoundException">No libGL at all.</exception>
    public static bool Available()
    {
        if (loaded) return found;
        loaded = true;
        if (!OperatingSystem.IsLinux()) return false;
        gen = (delegate* unmanaged<int, uint*, void>)MsaaTarget.Proc("glGenRenderbuffers");
        bind = (delegate* unmanaged<uint, uint, void>)MsaaTarget.Proc("glBindRenderbuffer");
        storage = (delegate* unmanaged<uint, int, uint, int, int, void>)MsaaTarget.Proc("glRenderbufferStorageMultisample");
        attach = (delegate* unmanaged<uint, uint, uint, uint, void>)MsaaTarget.Proc("glFramebufferRenderbuffer");
        delete = (delegate* unmanaged<int, uint*, void>)MsaaTarget.Proc("glDeleteRenderbuffers");
        found = gen != null && bind != null && storage != null && attach != null && delete != null;
        return found;
    }

    /// <summary>
    /// A render buffer of <paramref name="format"/> with <paramref name="samples"/> a pixel (0: a plain one), attached
    /// to <paramref name="fbo"/> at <paramref name="attachment"/>; the framebuffer is left bound.
    /// </summary>
    public static uint Make(uint fbo, uint attachment, uint format, int samples, int width, int height)
    {
        uint rb;
        gen(1, &rb);
        bind(GlRenderbuffer, rb);
        storage(GlRenderbuffer, samples, format, width, height);
        bind(GlRenderbuffer, 0);
        Rlgl.BindFramebuffer(GlFramebuffer, fbo);
        attach(GlFramebuffer, attachment, GlRenderbuffer, rb);
        return rb;
    }

    /// <summary>Deletes a render buffer made by <see cref="Make"/> (none: nothing) and zeroes its name.</summary>
    public static void Delete(ref uint rb)
    {
        if (rb == 0) return;
        uint r = rb;
        delete(1, &r);
        rb = 0;
    }
}
