using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Undercroft.App.Desktop;

/// <summary>
/// Keeps the native libraries' chatter off a quiet console: raylib logs errors only, and ALSA's probing
/// messages (two dozen lines on a machine without a sound card) go to a handler that drops them.
/// With --verbose both speak as they normally do.
/// </summary>
public static unsafe class QuietNativeOutput
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the arguments after the format are never read, so this fixed signature is safe to call.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void DropAlsaMessage(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    public static void Apply(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        if (verbose || !OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&DropAlsaMessage); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no ALSA: nothing to quiet
    }
}
