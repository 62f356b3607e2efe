using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Sends raylib's own messages to the engine's log instead of standard output: its warnings (a glyph larger
/// than the face's size, a texture format fallback) are notes for the log file, its errors are errors. The
/// code that calls raylib checks the results that matter and reports real failures itself.
/// </summary>
internal static unsafe class NativeLog
{
    const int BufferSize = 1024;
    static int installed;

    /// <summary>Installs the callback once per process (before the first raylib call that may log).</summary>
    internal static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        Raylib.SetTraceLogCallback(&Receive);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Receive(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string message = "raylib: " + Format(format, args);
            if (level >= (int)TraceLogLevel.Error) Debug.LogError(message);
            else Debug.Log(message);
        }
        catch (Exception)
        {
            // An exception must not cross back into native code; a lost note is the lesser harm.
        }
    }

    /// <summary>The message with its arguments filled in by the C library; the bare format when that is unavailable.</summary>
    static string Format(sbyte* format, sbyte* args)
    {
        byte* buffer = stackalloc byte[BufferSize];
        try
        {
            // Windows' _vsnprintf leaves a cut message unterminated: the last byte is kept for the terminator.
            int n = OperatingSystem.IsWindows() ? vsnprintfWindows(buffer, BufferSize - 1, format, args) : vsnprintf(buffer, BufferSize - 1, format, args);
            buffer[BufferSize - 1] = 0;
            if (n >= 0 || OperatingSystem.IsWindows()) return Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return Marshal.PtrToStringUTF8((nint)format) ?? "";
    }

    // The va_list arrives as a pointer on every platform the game runs on (an array or a reference on Linux, a
    // char pointer on Windows and macOS), so it is passed on unchanged.
    [DllImport("libc", EntryPoint = "vsnprintf")] static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
    [DllImport("msvcrt", EntryPoint = "_vsnprintf")] static extern int vsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
