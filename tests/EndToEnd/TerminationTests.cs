using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace EndToEnd;

/// <summary>
/// A service manager's SIGTERM stops the game on its own, saving first, on the screens a player rests on; and the
/// local servers run on their own stop on it too. The waits are for lines the programs print, each bounded.
/// </summary>
public sealed class TerminationTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("e2e-term-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>Starts a program, waits for a line, sends SIGTERM and returns its exit code and output.</summary>
    private static (int ExitCode, string Output) TerminateAfter(string readyLine, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = GameProcess.RepositoryRoot, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = new StringBuilder();
        using var ready = new ManualResetEventSlim();
        void OnLine(string? line)
        {
            if (line == null) return;
            lock (output) output.AppendLine(line);
            if (line.Contains(readyLine, StringComparison.Ordinal)) ready.Set();
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(GameProcess.HangLimit), $"'{readyLine}' never printed:\n{Text()}");
            Assert.Equal(0, Kill(process.Id, SigTerm));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), $"still running after SIGTERM:\n{Text()}");
            process.WaitForExit();
            return (process.ExitCode, Text());
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        string Text()
        {
            lock (output) return output.ToString();
        }
    }

    [Fact]
    public void The_game_saves_and_stops_on_SIGTERM_on_the_level_complete_screen_and_at_home()
    {
        var data = Path.Combine(m_Folder, "data");
        string[] Game(params string[] more) => [GameProcess.GameDll, "--headless", "--data-dir", data, "--no-audio", "--offline", "--frames", "5000000", .. more];
        void StoppedByItself(int code, string log)
        {
            // 143 is the watchdog's: the frame loop did not end within its grace.
            Assert.True(code == 0, $"exit code {code}:\n{log}");
            Assert.Contains("SIGTERM received: the game saves and stops.", log);
            Assert.Matches(@"Ran \d+ frames on the headless host\.", log);
        }

        var (code, log) = TerminateAfter("The level complete screen is shown.", Game("--level", "1", "--autoplay"));
        StoppedByItself(code, log);
        // The win was saved before the stop: the next start is a returning player's, at home on level 2.
        (code, log) = TerminateAfter("Home opened from 'launch'", Game());
        StoppedByItself(code, log);
        Assert.Contains("Home opened from 'launch': current level 2", log);
    }

    [Theory]
    [InlineData("services", "User service and game server listening on")]
    [InlineData("content", "Content server listening on")]
    public void The_local_servers_stop_cleanly_on_SIGTERM(string server, string ready)
    {
        var servers = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "Services.Local.dll");
        Assert.True(File.Exists(servers), $"{servers} is not built");
        var data = Directory.CreateDirectory(Path.Combine(m_Folder, server)).FullName;
        string[] args = server == "services" ? [servers, "services", "--port", "0", "--data", data] : [servers, "content", "--root", data, "--port", "0"];
        var (code, log) = TerminateAfter(ready, args);
        Assert.True(code == 0, $"exit code {code}:\n{log}");
    }
}
