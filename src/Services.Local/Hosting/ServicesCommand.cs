/*
 * Turns the command-line switches into options, loads the protocol settings, starts the host and
 * keeps it running until the token is cancelled. Switches are read left to right and checked
 * before the settings file is opened, so a bad switch or unreadable settings ends the run with 2
 * and no host started. A run stopped by cancellation while serving returns 0.
 */
namespace Services.Local.Hosting;

/// <summary>The switches of the user service and game server run on their own.</summary>
public static class ServicesCommand
{
    public const string Usage =
        "usage: services [--port N] [--data FOLDER] [--postgres CONNECTION] [--fault none|forcesignup|servererror|slow|cutconnection|garbage] [--clock-offset SECONDS] [--settings FILE]";

    public static async Task<int> RunAsync(IReadOnlyList<string> args, Action<string> output, CancellationToken cancellationToken)
    {
        int port = 0;
        string data = Path.Combine(Environment.CurrentDirectory, "services-data");
        string? postgres = null;
        string settingsPath = ProtocolSettings.DefaultPath;
        var fault = ServiceFault.None;
        double offset = 0;
        for (int i = 0; i < args.Count; i++)
        {
            // Moves i onto the switch's value so the loop does not read it as a switch. With
            // nothing left it returns null and every arm below turns that into a failure, so a
            // trailing "--port" is refused.
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            var ok = args[i] switch
            {
                "--port" => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535,
                "--data" => (data = Next() ?? "") != "",
                "--postgres" => (postgres = Next()) != null,
                "--settings" => (settingsPath = Next() ?? "") != "",
                "--fault" => Enum.TryParse(Next(), ignoreCase: true, out fault),
                "--clock-offset" => double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out offset),
                _ => false,
            };
            if (!ok)
            {
                output($"Unknown or invalid option {args[i]}. {Usage}");
                return 2;
            }
        }
        ProtocolSettings settings;
        try
        {
            settings = ProtocolSettings.Load(settingsPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            output($"The service settings cannot be read: {e.Message}");
            return 2;
        }
        var options = new LocalServicesOptions
        {
            Port = port,
            DataFolder = Path.GetFullPath(data),
            PostgresConnectionString = postgres,
            Settings = settings,
            Log = output,
            Fault = fault,
            ClockOffset = TimeSpan.FromSeconds(offset),
        };
        // The host is disposed when this method returns, so it must stay in scope across the wait
        // below.
        await using var host = await LocalServicesHost.Start(options, cancellationToken).ConfigureAwait(false);
        output(host.Address);
        try
        {
            // This delay can end only through the token, so the cancellation caught below is the
            // normal stop.
            await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }
}
