namespace Engine.Hosting;

/// <summary>
/// Opens the X display the window library will use, through the same Xlib it loads, and closes it again. A null
/// display name makes Xlib read DISPLAY from the native environment, exactly as the window library does.
/// </summary>
internal static class X11DisplayProbe
{
    private const string Xlib = "libX11.so.6";

    [DllImport(Xlib)]
    private static extern nint XOpenDisplay(nint displayName);

    [DllImport(Xlib)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(Xlib)]
    private static extern nint XDisplayName(nint displayName);

    private const string Remedy =
        "Correct DISPLAY or start the X server, unset DISPLAY so that ./play falls back to xvfb-run, or pass --headless.";

    public static string? FindProblem(TimeSpan timeout)
    {
        string name;
        try
        {
            name = Marshal.PtrToStringUTF8(XDisplayName(0)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X11 client library ({Xlib}) cannot be loaded, so no window can open: {e.Message}. "
                + "Install libx11-6, or pass --headless.";
        }
        if (name.Length == 0)
            return "No X display: DISPLAY is not set, and the window needs an X server (on Wayland, XWayland provides one). " + Remedy;

        // A display on another machine can leave the connection hanging for minutes; the probe gets its own thread
        // so that start-up gives up after the time-out instead.
        var opened = false;
        var probe = new Thread(() =>
        {
            var display = XOpenDisplay(0);
            if (display == 0) return;
            opened = true;
            XCloseDisplay(display);
        }) { IsBackground = true, Name = "X display probe" };
        probe.Start();
        if (!probe.Join(timeout))
            return $"The X display '{name}' did not answer within {timeout.TotalSeconds:0} s. " + Remedy;
        return opened
            ? null
            : $"The X display '{name}' cannot be opened: no X server answers there, or it refuses this user. " + Remedy;
    }
}
