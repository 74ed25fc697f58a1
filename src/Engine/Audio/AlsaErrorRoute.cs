using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>
/// While the sound device opens, the ALSA library's own error lines (some thirty on a machine without a sound
/// card, printed straight to the process's standard error) go into the log at debug level instead. The game says
/// itself, in one line, when it runs silent. Outside the open, ALSA reports as it always does.
/// </summary>
internal static unsafe class AlsaErrorRoute
{
    private const string Alsa = "libasound.so.2";

    // The handler ALSA calls is variadic; this one takes the fixed arguments and leaves the rest unread, which
    // the C calling conventions of Linux allow.
    [DllImport(Alsa, EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Runs <paramref name="open"/> with ALSA's errors in the log; without ALSA it just runs it.</summary>
    public static void During(Action open)
    {
        var routed = OperatingSystem.IsLinux() && TrySet(&OnError);
        try
        {
            open();
        }
        finally
        {
            if (routed) TrySet(null); // ALSA's default handler again
        }
    }

    private static bool TrySet(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try
        {
            return SetHandler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no ALSA here, so nothing of it can print either
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            // The format's arguments cannot be reached from here, so the line keeps its placeholders.
            var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} {Marshal.PtrToStringUTF8((nint)function)}";
            EngineLog.Debug($"alsa: {where}: {Marshal.PtrToStringUTF8((nint)format)} (error {error})");
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
