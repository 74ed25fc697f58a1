namespace Engine.Hosting;

/// <summary>What the machine offers a window.</summary>
public static class HostEnvironment
{
    /// <summary>How long the X server may take to accept the connection before the display counts as gone.</summary>
    public static readonly TimeSpan DisplayAnswerTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// True when an X11 or Wayland display is named. Without one the window library crashes the process in a
    /// way that cannot be caught, so the window host is never started then.
    /// </summary>
    public static bool HasDisplay(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(getVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Why the window cannot open here, or null when it can. A named display is not enough: the window library
    /// speaks X11 only and crashes the process when its X server does not answer (a wrong DISPLAY, a server that
    /// went away), so on Linux the display is opened once, and closed again, before the window library starts.
    /// </summary>
    public static string? FindDisplayProblem() =>
        OperatingSystem.IsLinux() ? X11DisplayProbe.FindProblem(DisplayAnswerTimeout) : null;
}
