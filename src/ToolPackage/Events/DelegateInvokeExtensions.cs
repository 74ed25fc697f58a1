/*
 * Wraps delegate calls of zero to three arguments in a try/catch, so that the caller carries on
 * after a failing callback. A null delegate does nothing, or gives the default value in the
 * overloads that return a result. All failures go through one reporting method.
 */
namespace ToolPackage.Events;

/// <summary>Calls a callback so that an exception inside it is logged at error level and swallowed.</summary>
public static class DelegateInvokeExtensions
{
    /// <summary>
    /// With several handlers combined, an exception ends the call: later handlers do not run.
    /// </summary>
    public static void SafeInvoke(this Action? action)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Report(e); }
    }

    public static void SafeInvoke<T1>(this Action<T1>? action, T1 a)
    {
        try { action?.Invoke(a); }
        catch (Exception e) { Report(e); }
    }

    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 a, T2 b)
    {
        try { action?.Invoke(a, b); }
        catch (Exception e) { Report(e); }
    }

    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a, T2 b, T3 c)
    {
        try { action?.Invoke(a, b, c); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>
    /// Null, a failure and a genuine default result look alike to the caller: for int, all three
    /// give 0.
    /// </summary>
    public static TResult? SafeInvoke<TResult>(this Func<TResult>? func)
    {
        try { return func == null ? default : func(); }
        catch (Exception e) { Report(e); return default; }
    }

    public static TResult? SafeInvoke<T1, TResult>(this Func<T1, TResult>? func, T1 a)
    {
        try { return func == null ? default : func(a); }
        catch (Exception e) { Report(e); return default; }
    }

    public static TResult? SafeInvoke<T1, T2, TResult>(this Func<T1, T2, TResult>? func, T1 a, T2 b)
    {
        try { return func == null ? default : func(a, b); }
        catch (Exception e) { Report(e); return default; }
    }

    public static TResult? SafeInvoke<T1, T2, T3, TResult>(this Func<T1, T2, T3, TResult>? func, T1 a, T2 b, T3 c)
    {
        try { return func == null ? default : func(a, b, c); }
        catch (Exception e) { Report(e); return default; }
    }

    /// <summary>
    /// ToString keeps the exception's type, message, stack trace and inner exceptions in the log
    /// line.
    /// </summary>
    private static void Report(Exception e) => Log.Error(e.ToString());
}
