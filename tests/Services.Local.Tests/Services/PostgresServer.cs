/*
 * Gives tests a real PostgreSQL server and removes it afterwards, or skips them where the tools
 * are not found. Start creates the folder, runs initdb and then pg_ctl, and Dispose stops the
 * server before deleting the folder. Both go through Pg, which picks the account to run as, and
 * Run, which throws when a tool fails.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Services.Local.Tests.Services;

/// <summary>Runs only where the PostgreSQL server binaries are installed.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresServer.BinFolder == null) Skip = "PostgreSQL's initdb and pg_ctl are not installed; the PostgreSQL store is not tested here.";
    }
}

/// <summary>
/// A throw-away PostgreSQL server in a temporary folder on a free port. As root the server runs as the
/// "postgres" account, which PostgreSQL requires.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    private readonly string m_Folder;
    private readonly bool m_AsPostgres;

    /// <summary>
    /// Searched once, when the type is initialised. Pg needs it to be non-null, so Start belongs
    /// behind PostgresFact.
    /// </summary>
    public static string? BinFolder { get; } = Find();

    private PostgresServer(string folder, int port, bool asPostgres)
    {
        m_Folder = folder;
        Port = port;
        m_AsPostgres = asPostgres;
    }

    public int Port { get; }

    /// <summary>
    /// The user name must match the one given to initdb with -U.
    /// </summary>
    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=hf;Database=postgres;Pooling=true;Maximum Pool Size=50";

    public static PostgresServer Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pg-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(folder);
        var asPostgres = Environment.UserName == "root";
        // Has to come before initdb, which runs as postgres and creates the data folder inside
        // this one.
        if (asPostgres) Run("chown", "postgres", folder);
        var port = FreePort();
        var server = new PostgresServer(folder, port, asPostgres);
        server.Pg("initdb", "-D", data, "-A", "trust", "-U", "hf", "--no-sync");
        // With -w the call returns once the server is ready, waiting up to 30 seconds, so callers
        // can connect at once. Turning fsync off is acceptable because the data is thrown away.
        server.Pg("pg_ctl", "-D", data, "-l", Path.Combine(folder, "log.txt"), "-w", "-t", "30", "-o",
            $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start");
        return server;
    }

    public void Dispose()
    {
        try
        {
            // Immediate mode skips the clean shutdown, and -w waits for the server to end before
            // its files are deleted.
            Pg("pg_ctl", "-D", Path.Combine(m_Folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    private void Pg(string tool, params string[] args)
    {
        var path = Path.Combine(BinFolder!, tool);
        if (m_AsPostgres) Run("runuser", ["-u", "postgres", "--", path, .. args]);
        else Run(path, args);
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs, since a full pipe would block it and the
        // wait below.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {output.Result}{error.Result}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, and disposing the listener on return releases
        // it for the server.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static string? Find()
    {
        // The first folder holding both tools wins. They must be together, because Pg joins either
        // name to one BinFolder.
        foreach (var dir in new[] { "/usr/local/bin", "/usr/bin" }.Concat(Directory.Exists("/usr/lib/postgresql")
                     ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")) : []))
            if (File.Exists(Path.Combine(dir, "initdb")) && File.Exists(Path.Combine(dir, "pg_ctl"))) return dir;
        return null;
    }
}
