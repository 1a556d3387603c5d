using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Winery.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error printing quiet while the sound device is looked for. On a machine
/// without a sound card libasound writes a page of "cannot find card" lines straight to standard
/// error; the program says it in one line of its own instead.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    // The handler is variadic in C; the fixed arguments come first, so a function that takes only
    // them and ignores the rest is called correctly.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    /// <summary>Installs the silent handler; false where there is no ALSA (it then has nothing to say).</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            SetHandler(&Ignore);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
