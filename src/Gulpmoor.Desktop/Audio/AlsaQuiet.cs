using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gulpmoor.Desktop;

/// <summary>Stops the ALSA library from printing a page of errors while the audio device is probed on a machine
/// without sound hardware; the program says itself, once, that it runs silent.</summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // ALSA's handler is variadic; ignoring the extra arguments is safe with the C calling conventions of Linux.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA, nothing to hush */ }
    }
}
