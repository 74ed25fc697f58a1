using System.Diagnostics;

namespace ToolPackage.Utility;

/// <summary>The desktop whose file browser opens paths.</summary>
public enum DesktopKind { Windows, MacOS, Other }

/// <summary>
/// Shows a folder or a file (selected, in its folder) in the desktop's file browser, for the designers' tools.
/// Only paths that exist are opened; the path goes to the browser as its own argument, never through a shell,
/// so no character in it can add switches or commands.
/// </summary>
public static class FileBrowser
{
    public static DesktopKind Current =>
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Other;

    /// <summary>Opens the path; false when it does not exist or no browser could be started (logged, never thrown).</summary>
    public static bool Open(string? path) => Open(path, Current, StartProcess);

    /// <summary>Opens with the given desktop's commands, tried in order until one starts.</summary>
    public static bool Open(string? path, DesktopKind desktop, Func<ProcessStartInfo, bool> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var commands = CommandsFor(path, desktop);
        foreach (var command in commands)
        {
            try
            {
                if (start(command)) return true;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                Log.Warning($"File browser '{command.FileName}' did not start: {e.Message}");
            }
        }
        return false;
    }

    /// <summary>The commands that would open the path, or none when the path is unusable or missing.</summary>
    public static IReadOnlyList<ProcessStartInfo> CommandsFor(string? path, DesktopKind desktop)
    {
        var full = ExistingFullPath(path, out var isFolder);
        if (full == null) return Array.Empty<ProcessStartInfo>();
        return desktop switch
        {
            DesktopKind.Windows => new[] { Explorer(full, isFolder) },
            DesktopKind.MacOS => new[] { MacOpen(full, isFolder) },
            _ => new[] { FreedesktopOpen(full, isFolder) },
        };
    }

    private static string? ExistingFullPath(string? path, out bool isFolder)
    {
        isFolder = false;
        if (string.IsNullOrWhiteSpace(path) || path.Any(char.IsControl))
        {
            Log.Warning("File browser was given an empty or malformed path.");
            return null;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            Log.Warning($"File browser cannot use the path \"{path}\": {e.Message}");
            return null;
        }
        isFolder = Directory.Exists(full);
        if (!isFolder && !File.Exists(full))
        {
            Log.Warning($"File browser: \"{full}\" does not exist.");
            return null;
        }
        return full;
    }

    private static ProcessStartInfo Explorer(string full, bool isFolder)
    {
        var info = Command("explorer.exe");
        var windowsPath = full.Replace('/', '\\');
        info.ArgumentList.Add((isFolder ? "/root," : "/select,") + windowsPath);
        return info;
    }

    private static ProcessStartInfo MacOpen(string full, bool isFolder)
    {
        var info = Command("open");
        if (!isFolder) info.ArgumentList.Add("-R");
        info.ArgumentList.Add(full.Replace('\\', '/'));
        return info;
    }

    // The freedesktop opener has no "reveal": a file is shown by opening its folder.
    private static ProcessStartInfo FreedesktopOpen(string full, bool isFolder)
    {
        var info = Command("xdg-open");
        info.ArgumentList.Add(isFolder ? full : Path.GetDirectoryName(full) ?? full);
        return info;
    }

    private static ProcessStartInfo Command(string program) => new(program) { UseShellExecute = false, CreateNoWindow = true };

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
