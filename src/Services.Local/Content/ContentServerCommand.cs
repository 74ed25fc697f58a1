/*
 * Reads its arguments as pairs of option and value, starts a LocalContentServer with them, reports
 * the server's bundle address through the output callback and keeps it running until the token is
 * cancelled. It returns 2 for arguments it refuses and 0 once the wait has been cancelled.
 */
namespace Services.Local.Content;

/// <summary>Runs the content server on its own: "--root {folder} [--port {n}] [--path-base {path}]".</summary>
public static class ContentServerCommand
{
    public static async Task<int> RunAsync(IReadOnlyList<string> args, Action<string> output, CancellationToken cancellationToken)
    {
        string? root = null;
        int port = 0;
        string pathBase = new ContentServerOptions().PathBase;
        for (int i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--root": root = args[i + 1]; break;
                // A value with a sign, or one above 65535, fails this guard and falls to the
                // default case, which ends with 2.
                case "--port" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535: port = p; break;
                case "--path-base": pathBase = args[i + 1]; break;
                default:
                    output("Unknown or invalid option " + args[i]);
                    return 2;
            }
        }
        if (root == null || !Directory.Exists(root))
        {
            output("Usage: --root {folder} [--port {n}] [--path-base {path}]; the folder must exist.");
            return 2;
        }

        await using var server = await LocalContentServer.Start(root, new ContentServerOptions { Port = port, PathBase = pathBase, Log = output }, cancellationToken)
            .ConfigureAwait(false);
        output(server.RemoteBundlePath);
        try
        {
            // Only cancellation ends this wait. It is swallowed so that the server is disposed and
            // the caller gets 0.
            await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }
}
