using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Winery.Engine.Logging;

namespace Winery.Desktop.Window;

/// <summary>
/// Sends the graphics library's own messages through the game's log sinks instead of letting it
/// print them on standard output, which a headless run keeps for its report alone. Its errors
/// are errors of the game; its warnings and info lines (the GL driver, a shader's compile log)
/// are details behind a line the game writes in its own words, so they are info lines, kept in
/// the log file and shown on the console with --verbose.
/// </summary>
internal static unsafe partial class RaylibTrace
{
    private const int MessageBytes = 1024;

    private static IReadOnlyList<ILogSink> sinks = Array.Empty<ILogSink>();

    /// <summary>From now on the library's messages, info lines included, go to <paramref name="to"/>.</summary>
    public static void Install(IReadOnlyList<ILogSink> to)
    {
        sinks = to;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The game's level for one of the library's, and how the line starts.</summary>
    public static (LogLevel Level, string Prefix) Classify(int libraryLevel) => (TraceLogLevel)libraryLevel switch
    {
        TraceLogLevel.Error or TraceLogLevel.Fatal => (LogLevel.Error, "raylib: "),
        TraceLogLevel.Warning => (LogLevel.Info, "raylib warning: "),
        _ => (LogLevel.Info, "raylib: "),
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into the library's stack frames.
        try
        {
            string text = Format(format, args);
            var to = sinks;
            var (ours, prefix) = Classify(level);
            string line = prefix + text;
            for (int i = 0; i < to.Count; i++) to[i].Write(ours, line);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    // The message is a printf format with its arguments still in a va_list: only the C library can
    // read that list, and only once.
    private static string Format(sbyte* format, sbyte* args)
    {
        byte* buffer = stackalloc byte[MessageBytes];
        int written;
        try
        {
            written = OperatingSystem.IsWindows() ? WindowsFormat(buffer, MessageBytes, format, args) : UnixFormat(buffer, MessageBytes, format, args);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
        if (written < 0) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        return Encoding.UTF8.GetString(buffer, Math.Min(written, MessageBytes - 1)).TrimEnd('\n');
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    private static partial int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
