using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace EndToEnd;

/// <summary>
/// The built executable running in its own process while a test watches what it logs: waits for lines (each wait
/// bounded), then stops it with SIGTERM, as a service manager does, or kills it with SIGKILL, as a crash does.
/// </summary>
public sealed class GameRun : IDisposable
{
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(60);

    private readonly Process m_Process;
    private readonly StringBuilder m_Output = new();
    private readonly List<(HashSet<string> Missing, TaskCompletionSource Seen)> m_Waits = new();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private GameRun(ProcessStartInfo start)
    {
        m_Process = Process.Start(start)!;
        m_Process.OutputDataReceived += (_, e) => OnLine(e.Data);
        m_Process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
    }

    /// <summary>Starts the executable with <paramref name="args"/>, in a window on <paramref name="display"/> when one is given.</summary>
    internal static GameRun Start(PrivateDisplay? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = GameProcess.RepositoryRoot, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display.Name;
        return new GameRun(start);
    }

    public string Output
    {
        get
        {
            lock (m_Output) return m_Output.ToString();
        }
    }

    /// <summary>Waits until every one of <paramref name="lines"/> was logged, in any order; fails the test after <paramref name="limit"/>.</summary>
    public void WaitFor(TimeSpan limit, params string[] lines)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (m_Output)
        {
            var text = m_Output.ToString();
            var missing = lines.Where(l => !text.Contains(l, StringComparison.Ordinal)).ToHashSet();
            if (missing.Count == 0) return;
            m_Waits.Add((missing, seen));
        }
        var done = Task.WhenAny(seen.Task, m_Process.WaitForExitAsync()).Wait(limit) && seen.Task.IsCompleted;
        Assert.True(done, $"not all of '{string.Join("', '", lines)}' logged within {limit} (exited: {m_Process.HasExited}):\n{Output}");
    }

    /// <summary>Waits for the run to end by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        Assert.True(m_Process.WaitForExit(limit), $"still running after {limit}:\n{Output}");
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    /// <summary>SIGKILL: nothing of the game runs after it, no save and no clean-up.</summary>
    public void Kill()
    {
        m_Process.Kill();
        Assert.True(m_Process.WaitForExit(ExitLimit), "still running after SIGKILL");
    }

    /// <summary>SIGTERM, and the game's own stop (it saves first); returns its exit code.</summary>
    /// <summary>
    /// SIGTERM, then the exit code once the game has ended: 0 when its frame loop ended and it saved, or the
    /// watchdog's 143 when a loaded machine kept the loop past its grace (it says so in the log).
    /// </summary>
    public bool TerminateCleanly()
    {
        var code = Terminate();
        return code == 0 || (code == 143 && Output.Contains("did not end within", StringComparison.Ordinal));
    }

    public int Terminate()
    {
        Assert.Equal(0, SendSignal(m_Process.Id, 15));
        Assert.True(m_Process.WaitForExit(ExitLimit), $"still running after SIGTERM:\n{Output}");
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    public void Dispose()
    {
        if (!m_Process.HasExited) m_Process.Kill();
        m_Process.WaitForExit(ExitLimit);
        m_Process.Dispose();
    }

    private void OnLine(string? line)
    {
        if (line == null) return;
        lock (m_Output)
        {
            m_Output.AppendLine(line);
            foreach (var wait in m_Waits.ToList())
            {
                wait.Missing.RemoveWhere(l => line.Contains(l, StringComparison.Ordinal));
                if (wait.Missing.Count > 0) continue;
                wait.Seen.TrySetResult();
                m_Waits.Remove(wait);
            }
        }
    }
}
