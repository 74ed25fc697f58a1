/*
 * Runs a bare Kestrel server on loopback and measures it from a second process. Run is the child's
 * side: it binds, starts, logs ReadyLine and blocks until shutdown. Drive is the parent's side: it
 * launches the benchmarks assembly again in this mode, waits for ReadyLine on the child's standard
 * error, then lets its client loops request the root until the time is up. The child is killed on
 * the way out, whether or not there was a measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Engine.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Benchmarks;

/// <summary>
/// `minimal-endpoint --port N`: the framework's own ceiling on this machine, one loopback endpoint answering a
/// fixed text with nothing behind it. The load benchmark drives it with the same clients beside the servers.
/// </summary>
internal static class MinimalEndpoint
{
    public const string ReadyLine = "Minimal endpoint listening.";

    public static int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--port");
        // Without --port, or with nothing after it, the port is 0 and Kestrel picks a free one;
        // text that is not a number throws.
        var port = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 0;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.MapGet("/", () => "ok");
        app.Start();
        // Logged only after Start has returned, when the socket is bound, because Drive begins
        // sending requests as soon as it sees this line.
        EngineLog.Info(ReadyLine);
        app.WaitForShutdown();
        return 0;
    }

    /// <summary>
    /// Requests per second, p99 and the endpoint process's CPU time per request (microseconds) of
    /// <paramref name="clients"/> clients asking the endpoint for <paramref name="seconds"/>.
    /// </summary>
    public static (double PerSecond, double P99, double CpuUsPerRequest) Drive(string benchmarksDll, int port, int clients, double seconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The endpoint runs with the runtime's defaults, whatever its driver runs with.
        start.Environment.Remove("DOTNET_TieredPGO");
        foreach (var a in new[] { benchmarksDll, "minimal-endpoint", "--port", port.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        using var ready = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) => { if (e.Data?.Contains(ReadyLine, StringComparison.Ordinal) == true) ready.Set(); };
        // The output is thrown away but must still be read, or a full pipe would block the child.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            // All zeros mean the endpoint did not report ready in time; the finally block still
            // stops it.
            if (!ready.Wait(TimeSpan.FromSeconds(30))) return (0, 0, 0);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(10) };
            var address = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");
            var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
            long requests = 0;
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var watch = Stopwatch.StartNew();
            var loops = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var one = Stopwatch.StartNew();
                    try
                    {
                        using var response = await http.GetAsync(address, CancellationToken.None).ConfigureAwait(false);
                        await response.Content.ReadAsStringAsync(CancellationToken.None).ConfigureAwait(false);
                        latencies.Add(one.Elapsed.TotalMilliseconds);
                        Interlocked.Increment(ref requests);
                    }
                    catch (HttpRequestException)
                    {
                        // Counted by its absence.
                    }
                }
            })).ToArray();
            ((IAsyncResult)Task.WhenAll(loops)).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(seconds + 20));
            // Must be read while the child is alive. It covers the child's whole life so far,
            // start-up included: 2,000 ms over 100,000 requests is 20 microseconds each.
            var cpuUs = process.TotalProcessorTime.TotalMilliseconds * 1000 / Math.Max(1, requests);
            var all = latencies.ToArray();
            Array.Sort(all);
            // Loops check the stop token only between requests, so the rate divides by the time
            // really elapsed. For p99, 250 sorted samples give index 247 (247.5 cut down).
            return (requests / watch.Elapsed.TotalSeconds, all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(0.99 * all.Length))], cpuUs);
        }
        finally
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
        }
    }
}
