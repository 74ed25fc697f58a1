using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Game.Services.UserService;
using Game.Services.GameServer;
using Game.Services.Net;
using Services.Protocol;

namespace Benchmarks;

/// <summary>
/// `load`: the local user service and game server in a process of their own (SQLite in a temporary folder, or
/// PostgreSQL with --postgres CONNECTION), driven on loopback by 200 simulated clients for 30 s: each signs up,
/// logs in, uploads its profile and saves and syncs its archive over and over. Halfway the server process is
/// killed and started again on the same port and data; afterwards every client's last acknowledged archive must
/// still be there. Prints requests per second, p50/p99 latency and failures (apart from those of the restart),
/// beside a minimal endpoint driven by the same clients before and after the servers' run.
/// Bounded: at most 30 s of load (10 s with --quick), at most 400,000 requests.
/// </summary>
public static class LoadBenchmark
{
    private const int Clients = 200;
    private const int MaxRequests = 400_000;
    private static readonly ConcurrentQueue<string> ServerErrors = new();

    private sealed class Meter : DelegatingHandler
    {
        public readonly ConcurrentBag<double> Latencies = new();
        public readonly ConcurrentDictionary<string, ConcurrentBag<double>> ByRoute = new();
        public long Requests;
        public long Failures;
        public long OutageFailures;
        public volatile bool InOutage;
        /// <summary>Failures outside the outage by route and cause, with the second of the run each came in.</summary>
        public readonly ConcurrentDictionary<string, long> FailureCauses = new();
        public readonly ConcurrentBag<double> FailureTimes = new();
        public readonly Stopwatch Run = Stopwatch.StartNew();

        public Meter() : base(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), MaxConnectionsPerServer = Clients }) { }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var outage = InOutage;
            var watch = Stopwatch.StartNew();
            Interlocked.Increment(ref Requests);
            try
            {
                var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) Count(outage || InOutage, request, "HTTP " + (int)response.StatusCode);
                else
                {
                    Latencies.Add(watch.Elapsed.TotalMilliseconds);
                    ByRoute.GetOrAdd(RouteOf(request), _ => new()).Add(watch.Elapsed.TotalMilliseconds);
                }
                return response;
            }
            catch (Exception e)
            {
                Count(outage || InOutage, request, e is OperationCanceledException ? "no answer in time"
                    : e is HttpRequestException h ? h.HttpRequestError.ToString() : e.GetType().Name);
                throw;
            }
        }

        private static string RouteOf(HttpRequestMessage request)
        {
            var segments = request.RequestUri!.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var last = segments.Length == 0 ? "" : segments[^1];
            var name = segments.Length > 0 && segments[0] == "storage" ? "storage" : segments.Contains("login") ? "login" : segments.Contains("info") ? "info" : last;
            return request.Method.Method + " " + name;
        }

        private void Count(bool outage, HttpRequestMessage request, string cause)
        {
            if (outage)
            {
                Interlocked.Increment(ref OutageFailures);
                return;
            }
            Interlocked.Increment(ref Failures);
            FailureCauses.AddOrUpdate(RouteOf(request) + ": " + cause, 1, (_, n) => n + 1);
            FailureTimes.Add(Run.Elapsed.TotalSeconds);
        }
    }

    /// <summary>What a client knows the service confirmed: the highest archive number acknowledged.</summary>
    private sealed class ClientRecord
    {
        public string UserId = "";
        public string Secret = "";
        public long Acknowledged;
    }

    // The clients are the load, not what is measured: they run in a process of their own without profile-guided
    // tiering, whose instrumented first compilation of every method took a fifth of their CPU for the run's first
    // seconds, time the servers beside them then lacked. The servers run as they ship; the minimal endpoint runs
    // with the runtime's defaults.
    private const string PgoSwitch = "DOTNET_TieredPGO";

    public static int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(PgoSwitch) != "0") return RunClientsApart(args);
        var seconds = args.Contains("--quick") ? 10 : 30;
        // The clients' per-operation lines would cost more than the requests they describe.
        var level = EngineLog.MinimumLevel;
        EngineLog.MinimumLevel = LogLevel.Warning;
        var postgres = ArgAfter(args, "--postgres");
        var server = ServerToRun(out var which);
        if (server == null)
        {
            EngineLog.Error("load bench: Services.Local.dll is not built beside the benchmarks.");
            return 2;
        }
        var settings = ProtocolSettings.Load(ProtocolSettings.DefaultPath);
        var data = Directory.CreateTempSubdirectory("load-bench-").FullName;
        var port = FreePort();
        var address = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        // The ceiling: the same number of clients against an endpoint with nothing behind it, in the same run, once
        // before the servers' run and once after it. The machine's other load drifts over a minute; the mean of the
        // two is the yardstick, both are printed.
        var benchmarks = Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll");
        var ceilingSeconds = Math.Max(5, seconds / 3.0);
        var ceilingBefore = MinimalEndpoint.Drive(benchmarks, FreePort(), Clients, ceilingSeconds);
        var host = StartServer(server, port, data, postgres, address);
        var meter = new Meter();
        // Each simulated install has its own transport, which carries its own credential; all share the meter.
        ServiceEndpoints Install() =>
            new(settings, address, address, new ClientIdentity("1.0.0"), new ServiceTransport(TimeSpan.FromSeconds(10), meter, ownsHandler: false));
        var records = new ClientRecord[Clients];
        var operationFailures = 0L;
        try
        {
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            var clientCpu = Process.GetCurrentProcess().TotalProcessorTime;
            var started = Stopwatch.StartNew();
            var clients = Enumerable.Range(0, Clients).Select(i =>
            {
                records[i] = new ClientRecord();
                return Task.Run(() => ClientLoop(Install, records[i], meter, stop.Token, () => Interlocked.Increment(ref operationFailures)));
            }).ToArray();

            // Halfway, the server dies without warning and comes back on the same port and data.
            if (!SleepUntil(started, seconds / 2.0, stop.Token)) { }
            meter.InOutage = true;
            // What the servers cost apart from the machine's other load: their processes' CPU time per request.
            var serverCpu = host.TotalProcessorTime;
            host.Kill(entireProcessTree: true);
            host.WaitForExit(10_000);
            host.Dispose();
            var killedAt = meter.Run.Elapsed.TotalSeconds;
            host = StartServer(server, port, data, postgres, address);
            meter.InOutage = false;
            var backAt = meter.Run.Elapsed.TotalSeconds;

            ((IAsyncResult)Task.WhenAll(clients)).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(seconds + 30));
            var elapsed = started.Elapsed.TotalSeconds;
            clientCpu = Process.GetCurrentProcess().TotalProcessorTime - clientCpu;
            var cpuPerRequest = (serverCpu + host.TotalProcessorTime).TotalMilliseconds * 1000 / Math.Max(1, Interlocked.Read(ref meter.Requests));
            var (lost, unverified) = VerifyArchives(Install, records);
            var ceilingAfter = MinimalEndpoint.Drive(benchmarks, FreePort(), Clients, ceilingSeconds);
            (double PerSecond, double P99, double CpuUsPerRequest) ceiling = ((ceilingBefore.PerSecond + ceilingAfter.PerSecond) / 2, (ceilingBefore.P99 + ceilingAfter.P99) / 2,
                (ceilingBefore.CpuUsPerRequest + ceilingAfter.CpuUsPerRequest) / 2);
            EngineLog.MinimumLevel = level;
            EngineLog.Info("load: the servers ran " + which);
            Report(meter, elapsed, lost, unverified, records.Count(r => r.Acknowledged > 0), ceiling);
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"load: the minimal endpoint answered {ceilingBefore.PerSecond:F0} requests/s before the servers' run and {ceilingAfter.PerSecond:F0} after it"));
            ReportFailures(meter, killedAt, backAt);
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"load: the servers were down {backAt - killedAt:F2} s between the kill and their start again (on the same data)"));
            // A log the writer could not copy back grows with every commit, and a restart reads all of it first.
            var log = new FileInfo(Path.Combine(data, "services.db-wal"));
            if (postgres == null && log.Exists)
                EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"load: the store's write-ahead log is {log.Length / 1048576.0:F1} MiB at the end"));
            var clientCpuPerRequest = clientCpu.TotalMilliseconds * 1000 / Math.Max(1, Interlocked.Read(ref meter.Requests));
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"load: the servers' processes took {cpuPerRequest:F0} us of CPU per request (the minimal endpoint {ceiling.CpuUsPerRequest:F0} us; the clients' own process {clientCpuPerRequest:F0} us)"));
            foreach (var line in ServerErrors.Take(5)) EngineLog.Info("load: server said: " + line);
            return lost == 0 && unverified == 0 ? 0 : 1;
        }
        finally
        {
            try
            {
                host.Kill(entireProcessTree: true);
                host.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
            host.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    private static int RunClientsApart(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll"));
        start.ArgumentList.Add("load");
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[PgoSwitch] = "0";
        using var clients = Process.Start(start)!;
        // Bounded: the run's own limits end it well within this.
        if (!clients.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            clients.Kill(entireProcessTree: true);
            EngineLog.Error("load bench: the clients' process did not end in time.");
            return 1;
        }
        return clients.ExitCode;
    }

    private static async Task ClientLoop(Func<ServiceEndpoints> install, ClientRecord record, Meter meter, CancellationToken stop, Action failed)
    {
        while (!stop.IsCancellationRequested && Interlocked.Read(ref meter.Requests) < MaxRequests)
        {
            var endpoints = install();
            var game = new GameServerClient(endpoints);
            var device = new UserServiceHttpSdk(endpoints, new UserServiceRecords(null));
            // Each simulated install has its own customer id, as real devices do.
            device.SetCustomerUserId(Guid.NewGuid().ToString("N"));
            if ((await device.LoginAsync().ConfigureAwait(false)).Code != VLUserServiceCode.Success)
            {
                failed();
                continue;
            }
            record.UserId = device.GetUserId();
            record.Secret = device.Records.SecretOf(record.UserId);
            record.Acknowledged = 0;
            for (long n = 1; !stop.IsCancellationRequested && Interlocked.Read(ref meter.Requests) < MaxRequests; n++)
            {
                if ((await device.LoginAsync().ConfigureAwait(false)).Code != VLUserServiceCode.Success) failed();
                var profile = "{\"user_name\":\"load\",\"picture_url\":\"1\",\"user_level\":" + n.ToString(CultureInfo.InvariantCulture) + ",\"country\":\"\"}";
                if (!(await game.SendAsync(game.Build("POST", GameServerPaths.Info(record.UserId), profile, false, ""), false).ConfigureAwait(false)).Success) failed();
                var summary = n.ToString(CultureInfo.InvariantCulture);
                var content = "archive " + summary + " of " + record.UserId;
                // The first save uploads at once; later ones are kept locally until the sync uploads them.
                var save = await device.SaveArchiveAsync(summary, content).ConfigureAwait(false);
                if (save.Code != VLUserServiceCode.Success) failed();
                else if (n == 1) record.Acknowledged = n;
                if (n > 1)
                {
                    var sync = await device.SyncArchiveAsync().ConfigureAwait(false);
                    if (sync.Code == VLUserServiceCode.Success && save.Code == VLUserServiceCode.Success) record.Acknowledged = n;
                    else if (sync.Code != VLUserServiceCode.Success) failed();
                }
            }
        }
    }

    /// <summary>
    /// Clients whose last acknowledged archive the service no longer has (or has only an older one of), and clients
    /// whose archive could not be fetched at all (no answer after three tries, or no answer within the time-out): a
    /// failed fetch proves nothing either way, so it is counted apart, never as lost and never as kept.
    /// </summary>
    private static (int Lost, int Unverified) VerifyArchives(Func<ServiceEndpoints> install, ClientRecord[] records)
    {
        var lost = 0;
        var verified = 0;
        var toCheck = records.Where(r => r.Acknowledged > 0).ToArray();
        var checks = toCheck.Select(async r =>
        {
            for (var attempt = 0; attempt < 3; attempt++)
            {
                // Another install of the same account, holding its credential and none of its local archive.
                var reader = new UserServiceHttpSdk(install(), new UserServiceRecords(null));
                reader.Records.KeepSecret(r.UserId, r.Secret);
                reader.SyncUserId(r.UserId);
                var (code, text) = await reader.FetchArchiveAsync().ConfigureAwait(false);
                if (code != VLUserServiceCode.Success)
                {
                    await Task.Delay(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
                    continue;
                }
                // Answered: an empty or older summary is a real loss.
                var summary = JsonNode.Parse(text)?["summary"]?.GetValue<string>() ?? "";
                if (!long.TryParse(summary, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kept) || kept < r.Acknowledged)
                    Interlocked.Increment(ref lost);
                Interlocked.Increment(ref verified);
                return;
            }
        }).ToArray();
        ((IAsyncResult)Task.WhenAll(checks)).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(90));
        var answered = Volatile.Read(ref verified);
        return (Volatile.Read(ref lost), toCheck.Length - answered);
    }

    /// <summary>When and where the failures outside the outage came: after the restart (reconnecting), or in steady load.</summary>
    private static void ReportFailures(Meter meter, double killedAt, double backAt)
    {
        if (meter.Failures == 0) return;
        var times = meter.FailureTimes.ToArray();
        var settling = times.Count(t => t >= backAt && t < backAt + 5);
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"load: failures outside the restart ({killedAt:F1}-{backAt:F1} s): {settling} in the 5 s after it, {times.Length - settling} elsewhere "
            + $"(first at {(times.Length == 0 ? 0 : times.Min()):F1} s, last at {(times.Length == 0 ? 0 : times.Max()):F1} s)"));
        foreach (var (cause, n) in meter.FailureCauses.OrderByDescending(p => p.Value).Take(8))
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"load:   {n} x {cause}"));
    }

    private const double AimShareOfCeiling = 0.25;
    private const double AimP99Ms = 20;

    private static void Report(Meter meter, double seconds, int lost, int unverified, int acknowledged, (double PerSecond, double P99, double CpuUsPerRequest) ceiling)
    {
        var latencies = meter.Latencies.ToArray();
        Array.Sort(latencies);
        double P(double q) => latencies.Length == 0 ? 0 : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"load: {Clients} clients, {seconds:F1} s, {meter.Requests} requests, {meter.Requests / seconds:F0} requests/s, "
            + $"p50 {P(0.50):F1} ms, p99 {P(0.99):F1} ms, failed {meter.Failures} (+{meter.OutageFailures} during the restart), "
            + $"archives checked {acknowledged}, lost {lost}, not fetched {unverified}"));
        var rate = meter.Requests / seconds;
        foreach (var (route, bag) in meter.ByRoute.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var all = bag.ToArray();
            Array.Sort(all);
            EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
                $"load:   {route}: {all.Length} answered, p50 {all[all.Length / 2]:F1} ms, p99 {all[Math.Min(all.Length - 1, (int)(0.99 * all.Length))]:F1} ms"));
        }
        EngineLog.Info(string.Create(CultureInfo.InvariantCulture,
            $"load: a minimal endpoint under the same {Clients} clients: {ceiling.PerSecond:F0} requests/s, p99 {ceiling.P99:F1} ms; the servers reach "
            + $"{(ceiling.PerSecond > 0 ? rate / ceiling.PerSecond * 100 : 0):F1} % of it (aim: at least {AimShareOfCeiling * 100:F0} %), p99 {P(0.99):F1} ms (aim: at most {AimP99Ms:F0} ms)"));
    }

    /// <summary>
    /// The servers as the game ships them, compiled ahead of time in its published build (`./play` makes it), when
    /// that build is at least as new as the benchmarks' own; else the benchmarks' own build, compiled at run time.
    /// </summary>
    private static string? ServerToRun(out string which)
    {
        var own = Path.Combine(AppContext.BaseDirectory, "Services.Local.dll");
        var game = StartupBenchmark.FindGame();
        var published = game == null ? null : Path.Combine(Path.GetDirectoryName(game)!, "Services.Local.dll");
        // A build that cannot start the servers on their own (no runtime settings of theirs beside them) is passed over.
        if (published != null && File.Exists(published) && File.Exists(Path.ChangeExtension(published, ".runtimeconfig.json")) && IsCompiledAheadOfTime(published)
            && (!File.Exists(own) || File.GetLastWriteTimeUtc(published) >= File.GetLastWriteTimeUtc(own)))
        {
            which = $"as published, compiled ahead of time ({published})";
            return published;
        }
        which = published != null && File.Exists(published) && !File.Exists(Path.ChangeExtension(published, ".runtimeconfig.json"))
            ? $"from the benchmarks' build, compiled at run time: the published build cannot start the servers on their own ({own})"
            : published != null && File.Exists(published)
            ? $"from the benchmarks' build, compiled at run time: the published build is older (./play rebuilds it) ({own})"
            : $"from the benchmarks' build, compiled at run time: no published build (./play makes one) ({own})";
        return File.Exists(own) ? own : null;
    }

    private static bool IsCompiledAheadOfTime(string dll)
    {
        using var stream = File.OpenRead(dll);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static Process StartServer(string dll, int port, string data, string? postgres, string address)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment.Remove(PgoSwitch);
        foreach (var a in new[] { dll, "services", "--port", port.ToString(CultureInfo.InvariantCulture), "--data", data }) start.ArgumentList.Add(a);
        if (postgres != null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(postgres);
        }
        var process = Process.Start(start)!;
        using var ready = new ManualResetEventSlim();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (e.Data.Trim() == address) ready.Set();
            else if (e.Data.Contains("failed", StringComparison.Ordinal) || e.Data.Contains("Refused", StringComparison.Ordinal)) ServerErrors.Enqueue(e.Data);
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("load bench: the services did not start.");
        return process;
    }

    private static bool SleepUntil(Stopwatch watch, double seconds, CancellationToken token)
    {
        var left = TimeSpan.FromSeconds(seconds) - watch.Elapsed;
        return left <= TimeSpan.Zero || !token.WaitHandle.WaitOne(left);
    }

    private static string? ArgAfter(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
