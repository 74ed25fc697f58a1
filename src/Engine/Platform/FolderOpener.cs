using System.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// Shows a folder in the desktop's file browser. Only an existing folder given by its full path is opened, handed
/// to the opener as one argument, never through a shell.
/// </summary>
public static class FolderOpener
{
    public static bool Open(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder)) return false;
        ProcessStartInfo info;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows)) info = new ProcessStartInfo("explorer.exe") { UseShellExecute = false };
        else info = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(folder);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Diagnostics.EngineLog.Warning($"The folder {folder} cannot be shown: {e.Message}");
            return false;
        }
    }
}
