/*
 * Checks that what the store has accepted is still there when a server or store is opened anew on
 * the same data. The tests write through one server or store, dispose it, open another on the same
 * folder or file and compare what it answers. The PostgreSQL test instead runs two servers side by
 * side on one database. The folder helper at the end is also used by other tests here, and must
 * run once nothing needs the folder any more.
 */
using System.Net;
using System.Text;
using Game.Services.UserService;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>The servers' state lives in the store: it outlives the process, and PostgreSQL lets several processes share it.</summary>
public sealed class StoreTests
{
    [Fact]
    public async Task An_acknowledged_archive_and_the_account_survive_a_restart_of_the_servers()
    {
        var folder = Path.Combine(Path.GetTempPath(), "services-" + Guid.NewGuid().ToString("N"));
        // Held by the test rather than by the first server, so the user id and secret that the
        // login stores here can still be read after that server is gone.
        var records = new UserServiceRecords(null);
        await using (var first = await ServicesRig.Start(folder: folder))
        {
            var device = new UserServiceHttpSdk(first.Endpoints, records);
            await device.LoginAsync();
            Assert.Equal(VLUserServiceCode.Success, (await device.SaveArchiveAsync("3", "kept across restarts")).Code);
        }
        await using var second = await ServicesRig.Start(folder: folder);
        using var cleanup = new FolderCleanup(folder);
        // The same install, its local archive gone: it must find the archive on the service.
        var again = second.NewDevice();
        // The new device starts without an account. Giving it the old id and its secret makes it
        // act as the same user, so the fetch below can only be answered from what the server kept.
        var id = records.Get(UserServiceRecords.UserIdKey);
        again.Records.KeepSecret(id, records.SecretOf(id));
        again.SyncUserId(id);
        var (code, text) = await again.FetchArchiveAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        Assert.Contains("kept across restarts", text);
    }

    [Fact]
    public async Task Writes_that_meet_in_one_commit_are_kept_or_refused_each_on_its_own_and_survive_a_reopen()
    {
        var folder = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Declared before both stores, so it is disposed after them and deletes the folder last.
        using var cleanup = new FolderCleanup(folder);
        var file = Path.Combine(folder, "store.db");
        await using (var store = Store.SqlServiceStore.Sqlite(file))
        {
            await store.InitializeAsync(default);
            // Many at once, so they queue behind each other and go in shared commits; each id twice, and an
            // account that already exists, which fails alone.
            await store.CreateAccountAsync(new Store.AccountRecord("taken", "{}"), "s0", 1, default);
            // The remainder gives each id two places a hundred apart: "id-7" is at 7 and at 107.
            var ids = Enumerable.Range(0, 200).Select(i => "id-" + (i % 100)).ToArray();
            // ToArray starts all 200 calls before one is awaited; a lazy sequence would start them
            // only when enumerated. The two account writes below are started the same way, while
            // these may still be pending.
            var uses = ids.Select(id => store.TryUseRequestIdAsync(id, 1000, 0, default)).ToArray();
            var again = store.CreateAccountAsync(new Store.AccountRecord("taken", "{}"), "s1", 2, default);
            var fresh = Enumerable.Range(0, 20).Select(i => store.CreateAccountAsync(new Store.AccountRecord("user-" + i, "{}"), "s" + i, 3, default)).ToArray();
            var used = await Task.WhenAll(uses);
            Assert.Equal(100, used.Count(u => u));
            // The total of 100 could also come from one id accepted twice and another not at all,
            // so each id is checked for exactly one winner.
            Assert.All(Enumerable.Range(0, 100), i => Assert.Single(used.Where((u, k) => u && ids[k] == "id-" + i)));
            await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => again);
            await Task.WhenAll(fresh);
            // The refused call carried "s1"; reading "s0" shows that it changed nothing.
            Assert.Equal("s0", await store.GetSecretAsync("taken", default));
        }
        await using var reopened = Store.SqlServiceStore.Sqlite(file);
        await reopened.InitializeAsync(default);
        // Used before the reopen, so it is refused now: used ids are kept in the file and not just
        // in memory.
        Assert.False(await reopened.TryUseRequestIdAsync("id-7", 1000, 0, default));
        Assert.Equal("s19", await reopened.GetSecretAsync("user-19", default));
        Assert.NotNull(await reopened.GetAccountAsync("user-0", default));
    }

    [Fact]
    public async Task A_request_answered_before_a_restart_is_still_a_replay_after_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "services-" + Guid.NewGuid().ToString("N"));
        using var cleanup = new FolderCleanup(folder);
        using var http = new HttpClient();
        // Body and timestamp are made once and captured by the local function, so both calls send
        // the same request and the second counts as a replay.
        var data = BodyCipher.Encrypt("{\"user_service_sdk_version\":\"4.6\"}", ServicesRig.Settings.BodyKeyV1);
        var timestamp = RequestHeaders.FractionalMilliseconds(DateTime.UtcNow);
        async Task<HttpStatusCode> SignUp(ServicesRig rig)
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, rig.Host.Address + UserServicePaths.SignUp)
            {
                Content = new StringContent(Envelopes.Request(data), Encoding.UTF8, Headers.Json),
            };
            // The content type is already set on the StringContent, where HttpClient wants it; it
            // is not accepted among the request's own headers.
            foreach (var (name, value) in RequestHeaders.ForUserService(ServicesRig.Settings, ServicesRig.Client, timestamp, data))
                if (name != Headers.ContentType) message.Headers.TryAddWithoutValidation(name, value);
            using var response = await http.SendAsync(message);
            return response.StatusCode;
        }
        // The first server is disposed at the end of this statement, so the second can know of the
        // request only through the folder.
        await using (var first = await ServicesRig.Start(folder: folder)) Assert.Equal(HttpStatusCode.OK, await SignUp(first));
        await using var second = await ServicesRig.Start(folder: folder);
        Assert.Equal(HttpStatusCode.Conflict, await SignUp(second));
        Assert.Equal(1, second.CountAccounts());
    }

    [PostgresFact]
    public async Task Two_servers_on_one_PostgreSQL_database_share_accounts_archives_and_used_request_ids()
    {
        // Declared first and so disposed last, after both servers that use it.
        using var postgres = PostgresServer.Start();
        await using var a = await ServicesRig.Start(postgres.ConnectionString);
        await using var b = await ServicesRig.Start(postgres.ConnectionString);
        var device = a.NewDevice();
        Assert.Equal(VLUserServiceCode.Success, (await device.LoginAsync()).Code);
        Assert.Equal(VLUserServiceCode.Success, (await device.SaveArchiveAsync("1", "from server a")).Code);

        var other = b.SameAccount(device);
        var (code, text) = await other.FetchArchiveAsync();
        Assert.Equal(VLUserServiceCode.Success, code);
        Assert.Contains("from server a", text);

        // A request taken by one server is a replay for the other.
        Assert.True(await a.Host.Store.TryUseRequestIdAsync("same-id", 1000, 0, default));
        Assert.False(await b.Host.Store.TryUseRequestIdAsync("same-id", 1000, 0, default));
    }
}

/// <summary>
/// Deletes a test's folder on dispose, with all that is in it.
/// </summary>
internal sealed class FolderCleanup(string folder) : IDisposable
{
    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, and Windows
        // refuses to delete an open file. This clears the pools of the whole process, not only
        // those for this folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
