using System.Runtime.InteropServices;

namespace Zentrel.Engine;

/// <summary>What the OpenGL driver says about the graphics device (the debug console shows it).</summary>
/// <param name="DeviceName">GL_RENDERER, e.g. "llvmpipe (LLVM 15.0.6, 256 bits)".</param>
/// <param name="Vendor">GL_VENDOR.</param>
/// <param name="Api">The graphics API ("OpenGL").</param>
/// <param name="ApiVersion">GL_VERSION.</param>
/// <param name="MemoryMegabytes">Video memory, or −1 when the driver does not tell.</param>
/// <param name="DeviceId">PCI device id, or −1 when the driver does not tell.</param>
/// <param name="VendorId">PCI vendor id, or −1 when the driver does not tell.</param>
public sealed record GraphicsInfo(string DeviceName, string Vendor, string Api, string ApiVersion, int MemoryMegabytes, int DeviceId, int VendorId)
{
    public static readonly GraphicsInfo Unknown = new("", "", "OpenGL", "", -1, -1, -1);

    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;
    const int GlxRendererVendorIdMesa = 0x8183, GlxRendererDeviceIdMesa = 0x8184, GlxRendererVideoMemoryMesa = 0x8187;
    const uint GlDedicatedVidmemNvx = 0x9047;

    /// <summary>Asks the current OpenGL context (window only, main thread); <see cref="Unknown"/> without one.</summary>
    public static unsafe GraphicsInfo Query()
    {
        if (!Gpu.Available || !OperatingSystem.IsLinux()) return Unknown;
        try
        {
            string Str(uint name) => Marshal.PtrToStringUTF8((IntPtr)GlGetString(name)) ?? "";
            string renderer = Str(GlRenderer), vendor = Str(GlVendor), version = Str(GlVersion);
            int memory = -1, device = -1, vendorId = -1;
            // Mesa answers the renderer query extension; NVIDIA's driver tells its memory through an extension of its own.
            var query = (delegate* unmanaged<int, uint*, int>)Proc("glXQueryCurrentRendererIntegerMESA");
            if (query != null)
            {
                uint v;
                if (query(GlxRendererVideoMemoryMesa, &v) != 0) memory = (int)v;
                if (query(GlxRendererDeviceIdMesa, &v) != 0) device = (int)v;
                if (query(GlxRendererVendorIdMesa, &v) != 0) vendorId = (int)v;
            }
            if (memory < 0 && vendor.Contains("NVIDIA", StringComparison.OrdinalIgnoreCase))
            {
                var getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
                int kb = 0;
                if (getIntegerv != null) getIntegerv(GlDedicatedVidmemNvx, &kb);
                if (kb > 0) memory = kb / 1024;
            }
            return new GraphicsInfo(renderer, vendor, "OpenGL", version, memory, device, vendorId);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unknown;
        }
    }

    static unsafe IntPtr Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GlXGetProcAddress(p);
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern unsafe byte* GlGetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    static extern unsafe IntPtr GlXGetProcAddress(byte* name);
}
