#pragma warning disable RS0030 // the log bridge is where Raylib hands its messages to the engine
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Hosting.Raylib;

/// <summary>Routes Raylib's own log lines into the engine log (its chatty start-up lines at debug level).</summary>
internal static unsafe class RaylibLogBridge
{
    private static bool installed;

    // Raylib logs on the thread that called it, so a quiet stretch belongs to one thread.
    [ThreadStatic] private static int t_WarningsAsDebug;

    /// <summary>
    /// Until disposed, Raylib's warnings on this thread are written at debug level: for calls whose failure the
    /// engine reports itself, in its own words.
    /// </summary>
    public static IDisposable WarningsAsDebug()
    {
        t_WarningsAsDebug++;
        return new QuietStretch();
    }

    private sealed class QuietStretch : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            t_WarningsAsDebug--;
        }
    }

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
            var mapped = Map(level);
            if (mapped == LogLevel.Warning && t_WarningsAsDebug > 0) mapped = LogLevel.Debug;
            EngineLog.Write(mapped, "raylib: " + text);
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
