#pragma warning disable RS0030 // the log bridge is where Raylib hands its messages to the engine
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Hosting.Raylib;

/// <summary>Routes Raylib's own log lines into the engine log (its chatty start-up lines at debug level).</summary>
internal static unsafe class RaylibLogBridge
{
    private static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        if (OperatingSystem.IsLinux())
        {
            global::Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
        }
        else
        {
            // The printf-style arguments can only be formatted through the C library we know the layout of.
            global::Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int FormatArguments(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int size = 2048;
            var buffer = stackalloc byte[size];
            var n = FormatArguments(buffer, size, format, args);
            var text = n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            EngineLog.Write(Map(level), "raylib: " + text);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    private static LogLevel Map(int raylibLevel) => raylibLevel switch
    {
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Fatal => LogLevel.Fatal,
        _ => LogLevel.Debug,
    };
}
