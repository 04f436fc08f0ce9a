using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Audio;

/// <summary>Keeps the ALSA library quiet while the audio device is probed.</summary>
/// <remarks>On a Linux machine without a sound card (a server, CI, a container) ALSA writes a screenful of
/// "cannot find card" lines to standard error while the device is looked for. That is the expected outcome there,
/// not an error: the game reports it in one line of its own. The library's default handler is put back afterwards,
/// so later ALSA problems still show.</remarks>
internal static unsafe class AlsaDiagnostics
{
    private static readonly delegate* unmanaged[Cdecl]<nint, int> SetHandler = FindSetHandler();

    public static T Quietly<T>(Func<T> probe)
    {
        if (SetHandler == null)
            return probe();
        SetHandler((nint)(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>)&Ignore);
        try
        {
            return probe();
        }
        finally
        {
            SetHandler(0);
        }
    }

    private static delegate* unmanaged[Cdecl]<nint, int> FindSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
            return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<nint, int>)export
            : null;
    }

    // ALSA's handler is variadic; the fixed arguments are all this one needs to ignore it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
