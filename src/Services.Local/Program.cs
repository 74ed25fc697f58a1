using System.Runtime.InteropServices;
using Services.Local.Content;

namespace Services.Local;

/// <summary>
/// Runs the local servers on their own. "services [--port N] [--data FOLDER] [--postgres CONNECTION] [--fault F]
/// [--clock-offset SECONDS]" runs the user service and game server; "content --root FOLDER ..." the content server.
/// </summary>
public static class Program
{
    // The servers run apart from the game and its log; their console is their log.
#pragma warning disable RS0030
    public static async Task<int> Main(string[] args)
    {
        using var stop = new CancellationTokenSource();
        // Ctrl+C, a service manager's SIGTERM and a closed terminal's SIGHUP all stop the servers cleanly.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
        void Output(string line) => Console.Error.WriteLine(line);
        if (args.Length > 0 && args[0] == "content") return await ContentServerCommand.RunAsync(args[1..], Output, stop.Token).ConfigureAwait(false);
        var rest = args.Length > 0 && args[0] == "services" ? args[1..] : args;
        return await ServicesCommand.RunAsync(rest, Output, stop.Token).ConfigureAwait(false);
    }
#pragma warning restore RS0030
}
