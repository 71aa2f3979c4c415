using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zentrel.Engine;

/// <summary>
/// Keeps the ALSA library from printing to the terminal while the sound device is looked for: without a sound card
/// it reports every configuration it tries on standard error. Its error handler is replaced by one that drops the
/// report, and put back afterwards. Where ALSA is not installed this does nothing.
/// </summary>
internal static unsafe class QuietAlsa
{
    static readonly delegate* unmanaged[Cdecl]<nint, int> setHandler = Find();

    static delegate* unmanaged[Cdecl]<nint, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return null;
        return NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<nint, int>)export
            : null;
    }

    /// <summary>ALSA stays quiet until the returned scope is disposed.</summary>
    public static Quiet Scope()
    {
        if (setHandler == null) return default;
        setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Drop);
        return new Quiet(true);
    }

    static void Restore()
    {
        // Null puts ALSA's own handler (standard error) back.
        if (setHandler != null) setHandler(0);
    }

    /// <summary>While alive, ALSA prints nothing.</summary>
    public readonly struct Quiet(bool active) : IDisposable
    {
        public void Dispose()
        {
            if (active) Restore();
        }
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); the fixed arguments are all it reads here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(nint file, int line, nint function, int error, nint format) { }
}
