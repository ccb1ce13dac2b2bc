using System.Runtime.InteropServices;

namespace Glimfold.Desktop.Media;

/// <summary>
/// ALSA prints its own complaints to standard error while OpenAL probes for a sound card ("ALSA lib ... cannot
/// find card '0'"), which read like errors of the game on a machine without sound. Outside --verbose we give ALSA
/// a handler that drops them; the game's own line about the missing device still goes to the log. Does nothing
/// where libasound is absent.
/// </summary>
internal static class AlsaMessages
{
    // ALSA's handler is variadic; the arguments past the format are ignored, which the C calling convention allows.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int error, nint format);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(ErrorHandler handler);

    // Kept for the life of the process: ALSA holds the pointer.
    private static readonly ErrorHandler Ignore = static (_, _, _, _, _) => { };

    public static void Silence()
    {
        try { _ = SetHandler(Ignore); } // refused: ALSA keeps printing, nothing worse
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
