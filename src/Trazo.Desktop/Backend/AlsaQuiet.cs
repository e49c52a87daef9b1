using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

using Trazo.Desktop.Host;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Without a sound card, ALSA prints some thirty lines of errors while the audio device is probed;
/// the host says "running silent" once instead. Installs a handler that drops ALSA's messages.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    public static void Install()
    {
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to quieten.
        }
    }

    // ALSA calls this with printf-style varargs after these; ignoring them is safe for the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
