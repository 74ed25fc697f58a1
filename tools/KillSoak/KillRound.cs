using System.Diagnostics;

namespace KillSoak;

/// <summary>What one round saw: the last acknowledged step, the step found on reopening (-1: none matched), steps written, time alive.</summary>
public sealed record KillOutcome(int LastAcknowledged, int Reopened, int StepsWritten, double AliveMs, string? Problem)
{
    public bool Passed => Problem == null;
}

/// <summary>
/// One round: a child process writes player-state changes and reports each step before and after its save; it is
/// killed with SIGKILL after a random delay; the folder is then reopened and must hold exactly the last acknowledged
/// step, or the one whose save had started (its write may have finished just before the kill). Never an older one.
/// </summary>
public static class KillRound
{
    /// <summary>The longest a round waits for the child to start or to die.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <param name="afterAcknowledged">The kill's random delay starts once this step is acknowledged (0: the first
    /// save), so that on a slow machine a round still kills a child that has made progress.</param>
    public static KillOutcome Run(string dataFolder, Random random, int maxDelayMs = 400, int afterAcknowledged = 0)
    {
        Directory.CreateDirectory(dataFolder);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true, // the child reports through its log, which writes to standard error
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(KillRound).Assembly.Location);
        start.ArgumentList.Add("child");
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add((random.Next() % 1000 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

        var pending = new List<(int Step, string Digest)>();
        var acknowledged = -1;
        var firstAck = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null || !e.Data.StartsWith(ChildProgram.Mark, StringComparison.Ordinal)) return;
            // A line cut short by the kill is dropped: an exception here would take the whole test host down.
            var parts = e.Data[ChildProgram.Mark.Length..].Split(' ');
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            lock (pending)
            {
                if (parts is ["pending", var s, var hash] && int.TryParse(s, System.Globalization.NumberStyles.Integer, ci, out var step)) pending.Add((step, hash));
                else if (parts is ["ack", var a] && int.TryParse(a, System.Globalization.NumberStyles.Integer, ci, out var ack))
                {
                    acknowledged = ack;
                    if (ack >= afterAcknowledged) firstAck.Set();
                }
            }
        };
        var watch = Stopwatch.StartNew();
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!firstAck.Wait(Limit))
        {
            process.Kill();
            return new KillOutcome(-1, -1, 0, watch.Elapsed.TotalMilliseconds, "the child never acknowledged the save the kill waits for");
        }
        var delay = random.Next(0, maxDelayMs + 1);
#pragma warning disable RS0030 // a test harness, not game code: waiting a random while before the kill is the point
        if (delay > 0) Thread.Sleep(delay);
#pragma warning restore RS0030
        var alive = watch.Elapsed.TotalMilliseconds;
        process.Kill(); // SIGKILL: no handler, no flush, no finally runs in the child
        if (!process.WaitForExit((int)Limit.TotalMilliseconds))
            return new KillOutcome(acknowledged, -1, pending.Count, alive, "the child did not die");
        process.WaitForExit(); // drains what it printed before it died

        int last, next;
        string? lastHash, nextHash;
        lock (pending)
        {
            // The step acknowledged last, and the one reported after it whose save may have finished unacknowledged.
            last = acknowledged;
            var at = pending.FindLastIndex(p => p.Step == last);
            lastHash = at >= 0 ? pending[at].Digest : null;
            next = at >= 0 && at + 1 < pending.Count ? pending[at + 1].Step : -1;
            nextHash = next >= 0 ? pending[at + 1].Digest : null;
        }
        string reopened;
        using (var writer = new SaveWriter(dataFolder, startPlayer: false)) reopened = writer.Snapshot();
        if (reopened == lastHash) return new KillOutcome(last, last, pending.Count, alive, null);
        if (reopened == nextHash) return new KillOutcome(last, next, pending.Count, alive, null);
        return new KillOutcome(last, -1, pending.Count, alive, $"the reopened state is neither step {last} (acknowledged) nor step {next} (in flight)");
    }
}
