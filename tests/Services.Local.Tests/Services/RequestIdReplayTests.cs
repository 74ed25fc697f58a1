using System.Data.Common;
using System.Net;
using System.Text;
using Game.Services.GameServer;
using Game.Services.Net;
using Services.Local.Store;
using Services.Protocol;
using ProtocolHeaders = Services.Protocol.Headers;

namespace Services.Local.Tests.Services;

/// <summary>
/// A request's id is taken in the same step as its first write, or on its own before the answer of a request that
/// writes nothing: a replay must still be refused when it races the original, when it comes after a restart, and
/// when the original's write failed after its id was taken.
/// </summary>
public sealed class RequestIdReplayTests
{
    [Fact]
    public Task Ids_taken_with_writes_refuse_replays_on_SQLite() =>
        WithFolder(folder => TakesIdsWithWrites(() => SqlServiceStore.Sqlite(Path.Combine(folder, "store.db"))));

    [PostgresFact]
    public async Task Ids_taken_with_writes_refuse_replays_on_PostgreSQL()
    {
        using var postgres = PostgresServer.Start();
        await TakesIdsWithWrites(() => SqlServiceStore.Postgres(postgres.ConnectionString));
    }

    private static async Task TakesIdsWithWrites(Func<SqlServiceStore> open)
    {
        RequestIdClaim Claim(IServiceStore store, string key) => new(store, key, 1000, 0);
        AccountRecord Account(string id) => new(id, "{}");
        await using (var store = open())
        {
            await store.InitializeAsync(default);

            // Taken by the write; a later write of the same request neither takes it again nor is refused.
            var original = Claim(store, "first");
            await store.CreateAccountAsync(Account("user-1"), "s1", 1, default, original);
            await store.AddSessionAsync("user-1", 2, default, original);
            await original.EnsureTakenAsync(default);
            Assert.True(await original.Outcome);

            // Its replay's write is not run.
            var replay = Claim(store, "first");
            await Assert.ThrowsAsync<RequestIdUsedException>(() => store.CreateAccountAsync(Account("user-2"), "s2", 1, default, replay));
            Assert.Null(await store.GetAccountAsync("user-2", default));

            // A write that fails after its id went in has still used the id.
            var failing = Claim(store, "second");
            await Assert.ThrowsAnyAsync<DbException>(() => store.CreateAccountAsync(Account("user-1"), "other", 1, default, failing));
            Assert.True(await failing.Outcome);
            Assert.Equal("s1", await store.GetSecretAsync("user-1", default));
            await Assert.ThrowsAsync<RequestIdUsedException>(() => store.AddSessionAsync("user-1", 3, default, Claim(store, "second")));

            // The same request twice at once, in many pairs so that some meet in one commit: one of each pair runs.
            var pairs = Enumerable.Range(0, 20).Select(i => new[] { "a", "b" }.Select(side => Try(() =>
                store.CreateAccountAsync(Account($"pair-{i}-{side}"), "s", 1, default, Claim(store, "pair-" + i)))).ToArray()).ToArray();
            foreach (var pair in pairs)
            {
                var outcomes = await Task.WhenAll(pair);
                Assert.Single(outcomes, ran => ran);
            }

            // A request that writes nothing takes its id on its own.
            await Claim(store, "read").EnsureTakenAsync(default);
            await Assert.ThrowsAsync<RequestIdUsedException>(() => Claim(store, "read").EnsureTakenAsync(default));
        }

        // Every id taken above is still taken after the store is opened again.
        await using var reopened = open();
        await reopened.InitializeAsync(default);
        foreach (var key in new[] { "first", "second", "read", "pair-0", "pair-19" })
            await Assert.ThrowsAsync<RequestIdUsedException>(() => Claim(reopened, key).EnsureTakenAsync(default));
        Assert.Equal(20, (await Task.WhenAll(Enumerable.Range(0, 20).SelectMany(i => new[] { "a", "b" }
            .Select(side => reopened.GetAccountAsync($"pair-{i}-{side}", default))))).Count(a => a != null));
    }

    /// <summary>True when the write ran, false when it was refused as a replay.</summary>
    private static async Task<bool> Try(Func<Task> write)
    {
        try
        {
            await write();
            return true;
        }
        catch (RequestIdUsedException)
        {
            return false;
        }
    }

    public static TheoryData<string> Requests => new() { "sign-up, which writes", "the events, which write nothing" };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task A_request_sent_twice_at_once_is_answered_once_and_refused_once_and_again_after_a_restart(string kind)
    {
        var folder = Path.Combine(Path.GetTempPath(), "services-" + Guid.NewGuid().ToString("N"));
        using var cleanup = new FolderCleanup(folder);
        using var http = new HttpClient();
        var sent = new List<HttpRequestMessageSource>();
        await using (var rig = await ServicesRig.Start(folder: folder))
        {
            var source = kind.StartsWith("sign-up", StringComparison.Ordinal) ? SignUps() : await EventQueries(rig);
            for (var i = 0; i < 10; i++)
            {
                var request = source();
                sent.Add(request);
                var statuses = await Task.WhenAll(http.SendAsync(request.Message(rig.Host.Address)), http.SendAsync(request.Message(rig.Host.Address)));
                Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Conflict], statuses.Select(s => s.StatusCode).Order());
            }
            if (kind.StartsWith("sign-up", StringComparison.Ordinal)) Assert.Equal(10, rig.CountAccounts());
        }
        await using var again = await ServicesRig.Start(folder: folder);
        foreach (var request in sent)
            Assert.Equal(HttpStatusCode.Conflict, (await http.SendAsync(request.Message(again.Host.Address))).StatusCode);
    }

    /// <summary>One request, sent as often as asked to whichever server is up, with the very same headers and body.</summary>
    private sealed record HttpRequestMessageSource(string Method, string PathAndQuery, IReadOnlyList<KeyValuePair<string, string>> Headers, string? Body)
    {
        public HttpRequestMessage Message(string origin)
        {
            var message = new HttpRequestMessage(new HttpMethod(Method), origin + PathAndQuery);
            if (Body != null) message.Content = new StringContent(Body, Encoding.UTF8, ProtocolHeaders.Json);
            foreach (var (name, value) in Headers)
                if (name != ProtocolHeaders.ContentType) message.Headers.TryAddWithoutValidation(name, value);
            return message;
        }
    }

    private static Func<HttpRequestMessageSource> SignUps() => () =>
    {
        var data = BodyCipher.Encrypt("{\"user_service_sdk_version\":\"4.6\"}", ServicesRig.Settings.BodyKeyV1);
        var timestamp = RequestHeaders.FractionalMilliseconds(DateTime.UtcNow);
        return new("POST", UserServicePaths.SignUp, RequestHeaders.ForUserService(ServicesRig.Settings, ServicesRig.Client, timestamp, data).ToList(),
            Envelopes.Request(data));
    };

    /// <summary>A signed-in player's event queries, each with its credential as the game's transport signs it.</summary>
    private static async Task<Func<HttpRequestMessageSource>> EventQueries(ServicesRig rig)
    {
        var device = rig.NewDevice();
        await device.LoginAsync();
        var client = ServicesRig.GameServer(device);
        var secret = device.Records.SecretOf(device.GetUserId());
        return () =>
        {
            var request = client.Build("GET", GameServerPaths.Events, null, true, device.GetUserId());
            var headers = request.Headers!.ToList();
            var timestamp = headers.Single(h => h.Key == ProtocolHeaders.Timestamp).Value;
            headers.Add(new(UserCredential.Header, UserCredential.Sign(device.GetUserId(), secret, "GET", GameServerPaths.Events, timestamp, null)));
            return new("GET", GameServerPaths.Events, headers, null);
        };
    }

    private static async Task WithFolder(Func<string, Task> body)
    {
        var folder = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var cleanup = new FolderCleanup(folder);
        await body(folder);
    }
}
