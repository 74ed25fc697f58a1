namespace Engine.Hosting;

/// <summary>
/// Ends the frame loop on SIGTERM, SIGINT or SIGHUP the way a closed window does: the runtime is asked to quit,
/// the loop ends after the frame it is in, and the quit listeners save. A loop that has not ended within the
/// grace (a frame stuck) is ended by force, so a service manager never has to kill the game. The grace is a few
/// seconds, not one: a healthy game ends after its current frame, but on a loaded machine one frame (the editor's,
/// say) can take over a second, and ending it by force then would skip the save. The save that
/// follows the loop has a bound of its own, longer than the grace: a loaded machine slows it, and cutting it off
/// would lose what the player did.
/// </summary>
public sealed class QuitOnTermination : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly EngineRuntime runtime;
    private readonly TimeSpan grace;
    private readonly TimeSpan saveLimit;
    private readonly ManualResetEventSlim ended = new(false);
    private int signalled;

    public QuitOnTermination(EngineRuntime runtime, TimeSpan? grace = null, TimeSpan? saveLimit = null)
    {
        this.runtime = runtime;
        this.grace = grace ?? TimeSpan.FromSeconds(5);
        this.saveLimit = saveLimit ?? TimeSpan.FromSeconds(15);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // No such signal here: the default handling stays.
            }
        }
    }

    /// <summary>True once a termination signal came.</summary>
    public bool Signalled => Volatile.Read(ref signalled) != 0;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (Interlocked.Exchange(ref signalled, 1) != 0) return;
        EngineLog.Info($"{context.Signal} received: the game saves and stops.");
        runtime.RequestQuit();
        var watchdog = new Thread(() =>
        {
            if (ended.Wait(grace)) return;
            if (runtime.IsQuitting)
            {
                if (ended.Wait(saveLimit)) return;
                EngineLog.Error($"The save after {context.Signal} did not end within {saveLimit.TotalSeconds:0.#} s; the game stops now.");
                Environment.Exit(143);
            }
            EngineLog.Error($"The frame loop did not end within {grace.TotalSeconds:0.#} s of {context.Signal}; the game stops now.");
            Environment.Exit(143);
        }) { IsBackground = true, Name = "termination watchdog" };
        watchdog.Start();
    }

    /// <summary>The loop has ended and saved; the watchdog stands down.</summary>
    public void Dispose()
    {
        ended.Set();
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
