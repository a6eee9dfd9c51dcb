using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// raylib prints its messages on stdout, which belongs to the host channel: this routes them to the
/// engine log (stderr and the log file) instead, formatted by the C library as raylib would.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int MaxMessageBytes = 1024;

    public static void Install() => SetTraceLogCallback(&OnMessage);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[MaxMessageBytes];
            var n = OperatingSystem.IsWindows() ? VsnPrintfWindows(buffer, MaxMessageBytes, format, args) : VsnPrintf(buffer, MaxMessageBytes, format, args);
            var text = n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, MaxMessageBytes - 1));
            var line = "raylib: " + text;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(line); break;
                case TraceLogLevel.Warning: Log.Warning(line); break;
                default: Log.Info(line); break;
            }
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnPrintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
