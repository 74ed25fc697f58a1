using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Services.Local.Store;

/// <summary>
/// The store over SQL: SQLite in the data folder by default, PostgreSQL when a connection string is given, so
/// several server processes can share one database. Both speak the same statements (upserts with ON CONFLICT);
/// only the connection and the first pragmas differ.
/// </summary>
public sealed class SqlServiceStore : IServiceStore
{
    private readonly Func<DbConnection> m_Open;
    private readonly bool m_IsSqlite;
    private readonly NpgsqlDataSource? m_Postgres;
    private long m_RequestIdsSincePrune;

    // SQLite takes one writer at a time: the writes queue here, not in its busy loop, and go in groups.
    private readonly SqliteWriteQueue? m_SqliteWrites;
    private DbConnection? m_Writer;
    // The writer's statements, parsed once and kept for its life: every write repeats one of a few statements.
    private PreparedStatements? m_WriterStatements;
    // The group's transaction while the writer runs one (only the writer's loop touches it).
    private DbTransaction? m_GroupTransaction;

    // A user's secret never changes once issued, and every signed request asks for it.
    private readonly ConcurrentDictionary<string, string> m_Secrets = new(StringComparer.Ordinal);
    private const int MaxCachedSecrets = 100_000;

    // SQLite's readers stay open with their statements prepared, each serving one read at a time: a read then costs
    // its statement's steps, not an open, a parse and a close.
    private readonly string? m_SqliteText;
    private readonly ConcurrentBag<KeptReader> m_Readers = new();
    private const int MaxKeptReaders = 32;

    // SQLite's log is copied back beside the writer, not inside its commits.
    private readonly LogLimits m_LogLimits;
    private LogCopier? m_LogCopier;

    private readonly Action<string>? m_Log;

    private SqlServiceStore(Func<DbConnection> open, bool isSqlite, NpgsqlDataSource? postgres, string? sqliteText = null, LogLimits? logLimits = null,
        Action<string>? log = null)
    {
        m_Log = log;
        m_Open = open;
        m_IsSqlite = isSqlite;
        m_Postgres = postgres;
        m_SqliteText = sqliteText;
        m_LogLimits = logLimits ?? LogLimits.Default;
        m_SqliteWrites = isSqlite ? new SqliteWriteQueue(this) : null;
    }

    public string Kind => m_IsSqlite ? "SQLite" : "PostgreSQL";

    /// <param name="log">Where the store reports faults it goes on after (the servers' log).</param>
    public static SqlServiceStore Sqlite(string file, Action<string>? log = null) => Sqlite(file, LogLimits.Default, log);

    internal static SqlServiceStore Sqlite(string file, LogLimits logLimits, Action<string>? log = null)
    {
        var text = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
        return new SqlServiceStore(() => new SqliteConnection(text), true, null, text, logLimits, log);
    }

    /// <summary>The log copier's last reading (tests): pages in the log, pages of it copied back.</summary>
    internal (long Pages, long Copied) LogReading => m_LogCopier?.LastRound ?? (0, 0);

    /// <summary>How often the writer started the log again (tests).</summary>
    internal int LogRestarts => Volatile.Read(ref m_LogRestarts);

    private int m_LogRestarts;

    public static SqlServiceStore Postgres(string connectionString)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        return new SqlServiceStore(() => source.CreateConnection(), false, source);
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (user_id TEXT PRIMARY KEY, user_json TEXT NOT NULL, created_ms BIGINT NOT NULL, updated_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS sessions (user_id TEXT NOT NULL, started_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS request_ids (request_id TEXT PRIMARY KEY, seen_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS links (type TEXT NOT NULL, sns_id TEXT NOT NULL, user_id TEXT NOT NULL, PRIMARY KEY (type, sns_id));
        CREATE TABLE IF NOT EXISTS profiles (user_id TEXT PRIMARY KEY, profile_json TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS pending_archives (archive_id TEXT PRIMARY KEY, user_id TEXT NOT NULL, summary TEXT NOT NULL,
            upload_token TEXT NOT NULL UNIQUE, content_file TEXT, expires_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS archives (user_id TEXT PRIMARY KEY, archive_id TEXT NOT NULL, summary TEXT NOT NULL,
            content_file TEXT NOT NULL, archive_time_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS download_tokens (token TEXT PRIMARY KEY, content_file TEXT NOT NULL, expires_ms BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS credentials (user_id TEXT PRIMARY KEY, secret TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS server_keys (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS provider_accounts (type TEXT NOT NULL, account TEXT NOT NULL, password_hash TEXT NOT NULL, sns_id TEXT NOT NULL,
            PRIMARY KEY (type, account));
        CREATE INDEX IF NOT EXISTS request_ids_seen ON request_ids (seen_ms);
        """;

    public async Task InitializeAsync(CancellationToken token)
    {
        await using var c = await OpenAsync(token).ConfigureAwait(false);
        if (m_IsSqlite)
        {
            // Write-ahead logging lets readers run beside the one writer; a committed row survives a killed process.
            await ExecAsync(c, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;", token).ConfigureAwait(false);
        }
        await ExecAsync(c, Schema, token).ConfigureAwait(false);
    }

    public Task<bool> TryUseRequestIdAsync(string requestId, long nowMs, long forgetBeforeMs, CancellationToken token) =>
        WriteAsync(c => InsertRequestIdAsync(c, requestId, nowMs, forgetBeforeMs, token), token);

    public Task TakeRequestIdAsync(RequestIdClaim claim, CancellationToken token) => WriteAsync(_ => Task.FromResult(0), token, claim);

    /// <summary>Adds the id unless it is there; false when it was (a replay).</summary>
    private async Task<bool> InsertRequestIdAsync(DbConnection c, string requestId, long nowMs, long forgetBeforeMs, CancellationToken token)
    {
        // A stale id is refused by its timestamp before it gets here, so ids past the window need not be kept.
        if (Interlocked.Increment(ref m_RequestIdsSincePrune) % 1000 == 0)
            await ExecAsync(c, "DELETE FROM request_ids WHERE seen_ms < @cut", token, ("@cut", forgetBeforeMs)).ConfigureAwait(false);
        var rows = await ExecAsync(c, "INSERT INTO request_ids (request_id, seen_ms) VALUES (@id, @now) ON CONFLICT (request_id) DO NOTHING",
            token, ("@id", requestId), ("@now", nowMs)).ConfigureAwait(false);
        return rows == 1;
    }

    public async Task CreateAccountAsync(AccountRecord account, string secret, long nowMs, CancellationToken token, RequestIdClaim? claim = null)
    {
        await WriteAsync(async c =>
    {
        await using var tx = await BeginAsync(c, token).ConfigureAwait(false);
        await ExecAsync(c, tx.Transaction, "INSERT INTO accounts (user_id, user_json, created_ms, updated_ms) VALUES (@id, @json, @now, @now)", token,
            ("@id", account.UserId), ("@json", account.UserJson), ("@now", nowMs)).ConfigureAwait(false);
        await ExecAsync(c, tx.Transaction, "INSERT INTO credentials (user_id, secret) VALUES (@id, @secret)", token, ("@id", account.UserId), ("@secret", secret))
            .ConfigureAwait(false);
        await tx.CommitAsync(token).ConfigureAwait(false);
        return 0;
    }, token, claim).ConfigureAwait(false);
        Remember(account.UserId, secret);
    }

    public async Task<string?> GetSecretAsync(string userId, CancellationToken token)
    {
        if (m_Secrets.TryGetValue(userId, out var known)) return known;
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        var secret = await ScalarAsync<string>(c, "SELECT secret FROM credentials WHERE user_id = @id", token, ("@id", userId)).ConfigureAwait(false);
        if (secret != null) Remember(userId, secret);
        return secret;
    }

    private void Remember(string userId, string secret)
    {
        // Bounded: past the cap the cache starts again (the table still answers).
        if (m_Secrets.Count >= MaxCachedSecrets) m_Secrets.Clear();
        m_Secrets[userId] = secret;
    }

    public Task<string> GetOrAddServerKeyAsync(string name, string candidate, CancellationToken token) => WriteAsync(async c =>
    {
        await ExecAsync(c, "INSERT INTO server_keys (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", token, ("@n", name), ("@v", candidate))
            .ConfigureAwait(false);
        return (await ScalarAsync<string>(c, "SELECT value FROM server_keys WHERE name = @n", token, ("@n", name)).ConfigureAwait(false))!;
    }, token);

    public Task<ProviderAccount> GetOrAddProviderAccountAsync(ProviderAccount candidate, CancellationToken token) => WriteAsync(async c =>
    {
        await ExecAsync(c, "INSERT INTO provider_accounts (type, account, password_hash, sns_id) VALUES (@t, @a, @p, @s) ON CONFLICT (type, account) DO NOTHING",
            token, ("@t", candidate.Type), ("@a", candidate.Account), ("@p", candidate.PasswordHash), ("@s", candidate.SnsId)).ConfigureAwait(false);
        await using var cmd = Command(c, "SELECT password_hash, sns_id FROM provider_accounts WHERE type = @t AND account = @a",
            ("@t", candidate.Type), ("@a", candidate.Account));
        await using var r = await cmd.ExecuteReaderAsync(token).ConfigureAwait(false);
        await r.ReadAsync(token).ConfigureAwait(false);
        return candidate with { PasswordHash = r.GetString(0), SnsId = r.GetString(1) };
    }, token);

    public async Task<AccountRecord?> GetAccountAsync(string userId, CancellationToken token)
    {
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        var json = await ScalarAsync<string>(c, "SELECT user_json FROM accounts WHERE user_id = @id", token, ("@id", userId)).ConfigureAwait(false);
        return json == null ? null : new AccountRecord(userId, json);
    }

    public Task UpdateAccountAsync(AccountRecord account, long nowMs, CancellationToken token, RequestIdClaim? claim = null) =>
        WriteAsync(c => ExecAsync(c, "UPDATE accounts SET user_json = @json, updated_ms = @now WHERE user_id = @id", token,
            ("@id", account.UserId), ("@json", account.UserJson), ("@now", nowMs)), token, claim);

    public Task AddSessionAsync(string userId, long nowMs, CancellationToken token, RequestIdClaim? claim = null) =>
        WriteAsync(c => ExecAsync(c, "INSERT INTO sessions (user_id, started_ms) VALUES (@id, @now)", token, ("@id", userId), ("@now", nowMs)), token, claim);

    public Task<string> LinkAsync(string type, string snsId, string userId, CancellationToken token, RequestIdClaim? claim = null) => WriteAsync(async c =>
    {
        await ExecAsync(c, "INSERT INTO links (type, sns_id, user_id) VALUES (@t, @s, @u) ON CONFLICT (type, sns_id) DO NOTHING", token,
            ("@t", type), ("@s", snsId), ("@u", userId)).ConfigureAwait(false);
        return (await ScalarAsync<string>(c, "SELECT user_id FROM links WHERE type = @t AND sns_id = @s", token, ("@t", type), ("@s", snsId))
            .ConfigureAwait(false))!;
    }, token, claim);

    public async Task<string?> GetLinkAsync(string type, string snsId, CancellationToken token)
    {
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        return await ScalarAsync<string>(c, "SELECT user_id FROM links WHERE type = @t AND sns_id = @s", token, ("@t", type), ("@s", snsId))
            .ConfigureAwait(false);
    }

    public Task SaveProfileAsync(string userId, string profileJson, CancellationToken token, RequestIdClaim? claim = null) =>
        WriteAsync(c => ExecAsync(c, "INSERT INTO profiles (user_id, profile_json) VALUES (@u, @p) ON CONFLICT (user_id) DO UPDATE SET profile_json = excluded.profile_json",
            token, ("@u", userId), ("@p", profileJson)), token, claim);

    public async Task<string?> GetProfileAsync(string userId, CancellationToken token)
    {
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        return await ScalarAsync<string>(c, "SELECT profile_json FROM profiles WHERE user_id = @u", token, ("@u", userId)).ConfigureAwait(false);
    }

    public Task AddPendingArchiveAsync(PendingArchive p, CancellationToken token, RequestIdClaim? claim = null) =>
        WriteAsync(c => ExecAsync(c, "INSERT INTO pending_archives (archive_id, user_id, summary, upload_token, content_file, expires_ms) VALUES (@a, @u, @s, @t, NULL, @e)",
            token, ("@a", p.ArchiveId), ("@u", p.UserId), ("@s", p.Summary), ("@t", p.UploadToken), ("@e", p.ExpiresMs)), token, claim);

    public async Task<PendingArchive?> GetPendingByUploadTokenAsync(string uploadToken, long nowMs, CancellationToken token)
    {
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        await using var query = QueryOf(c, "SELECT archive_id, user_id, summary, content_file, expires_ms FROM pending_archives WHERE upload_token = @t AND expires_ms >= @now",
            ("@t", uploadToken), ("@now", nowMs));
        await using var r = await query.Command.ExecuteReaderAsync(token).ConfigureAwait(false);
        if (!await r.ReadAsync(token).ConfigureAwait(false)) return null;
        return new PendingArchive(r.GetString(0), r.GetString(1), r.GetString(2), uploadToken, r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4));
    }

    public Task SetPendingContentAsync(string archiveId, string contentFile, CancellationToken token) =>
        WriteAsync(c => ExecAsync(c, "UPDATE pending_archives SET content_file = @f WHERE archive_id = @a", token, ("@f", contentFile), ("@a", archiveId)), token);

    public Task<ArchiveRecord?> ConfirmArchiveAsync(string archiveId, string userId, long nowMs, CancellationToken token, RequestIdClaim? claim = null) => WriteAsync(async c =>
    {
        await using var tx = await BeginAsync(c, token).ConfigureAwait(false);
        string summary, file;
        await using (var cmd = Command(c, "SELECT summary, content_file FROM pending_archives WHERE archive_id = @a AND user_id = @u AND content_file IS NOT NULL",
                         ("@a", archiveId), ("@u", userId)))
        {
            cmd.Transaction = tx.Transaction;
            await using var r = await cmd.ExecuteReaderAsync(token).ConfigureAwait(false);
            if (!await r.ReadAsync(token).ConfigureAwait(false)) return (ArchiveRecord?)null;
            summary = r.GetString(0);
            file = r.GetString(1);
        }
        await ExecAsync(c, tx.Transaction, """
            INSERT INTO archives (user_id, archive_id, summary, content_file, archive_time_ms) VALUES (@u, @a, @s, @f, @now)
            ON CONFLICT (user_id) DO UPDATE SET archive_id = excluded.archive_id, summary = excluded.summary,
                content_file = excluded.content_file, archive_time_ms = excluded.archive_time_ms
            """, token, ("@u", userId), ("@a", archiveId), ("@s", summary), ("@f", file), ("@now", nowMs)).ConfigureAwait(false);
        await ExecAsync(c, tx.Transaction, "DELETE FROM pending_archives WHERE archive_id = @a", token, ("@a", archiveId)).ConfigureAwait(false);
        await tx.CommitAsync(token).ConfigureAwait(false);
        return (ArchiveRecord?)new ArchiveRecord(archiveId, userId, summary, file, nowMs);
    }, token, claim);

    public async Task<ArchiveRecord?> GetArchiveAsync(string userId, CancellationToken token)
    {
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        await using var query = QueryOf(c, "SELECT archive_id, summary, content_file, archive_time_ms FROM archives WHERE user_id = @u", ("@u", userId));
        await using var r = await query.Command.ExecuteReaderAsync(token).ConfigureAwait(false);
        if (!await r.ReadAsync(token).ConfigureAwait(false)) return null;
        return new ArchiveRecord(r.GetString(0), userId, r.GetString(1), r.GetString(2), r.GetInt64(3));
    }

    public Task AddDownloadTokenAsync(string downloadToken, string contentFile, long expiresMs, CancellationToken token, RequestIdClaim? claim = null) =>
        WriteAsync(c => ExecAsync(c, "INSERT INTO download_tokens (token, content_file, expires_ms) VALUES (@t, @f, @e)", token,
            ("@t", downloadToken), ("@f", contentFile), ("@e", expiresMs)), token, claim);

    public async Task<string?> ResolveDownloadTokenAsync(string downloadToken, long nowMs, CancellationToken token)
    {
        await using var lease = await ReadAsync(token).ConfigureAwait(false);
        var c = lease.Connection;
        return await ScalarAsync<string>(c, "SELECT content_file FROM download_tokens WHERE token = @t AND expires_ms >= @now", token,
            ("@t", downloadToken), ("@now", nowMs)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_SqliteWrites != null) await m_SqliteWrites.StopAsync().ConfigureAwait(false);
        m_LogCopier?.Dispose();
        m_WriterStatements?.Dispose();
        if (m_Writer != null) await m_Writer.DisposeAsync().ConfigureAwait(false);
        while (m_Readers.TryTake(out var reader)) await reader.DisposeAsync().ConfigureAwait(false);
        if (m_Postgres != null) await m_Postgres.DisposeAsync().ConfigureAwait(false);
        if (m_IsSqlite) SqliteConnection.ClearAllPools();
    }

    /// <summary>A connection for one read: a kept SQLite reader, or a connection of the pool opened for it.</summary>
    private async Task<ReadLease> ReadAsync(CancellationToken token)
    {
        if (m_SqliteText == null) return new ReadLease(this, await OpenAsync(token).ConfigureAwait(false));
        if (m_Readers.TryTake(out var kept)) return new ReadLease(this, kept);
        var reader = new KeptReader(m_SqliteText);
        try
        {
            await reader.OpenAsync(token).ConfigureAwait(false);
        }
        catch
        {
            await reader.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new ReadLease(this, reader);
    }

    private readonly struct ReadLease(SqlServiceStore store, DbConnection connection) : IAsyncDisposable
    {
        public DbConnection Connection => connection;

        public ValueTask DisposeAsync()
        {
            // Its statements are reset when their readers close, so a kept reader holds no snapshot between reads.
            if (connection is KeptReader kept && kept.State == System.Data.ConnectionState.Open && store.m_Readers.Count < MaxKeptReaders)
            {
                store.m_Readers.Add(kept);
                return ValueTask.CompletedTask;
            }
            return connection.DisposeAsync();
        }
    }

    private sealed class KeptReader(string connectionString) : SqliteConnection(connectionString)
    {
        private PreparedStatements? m_Statements;

        public PreparedStatements Statements => m_Statements ??= new PreparedStatements(this);

        protected override void Dispose(bool disposing)
        {
            if (disposing) m_Statements?.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>A command for a read: a kept reader's prepared one (not disposed), or one of its own.</summary>
    private readonly struct Query(DbCommand command, bool owned) : IAsyncDisposable
    {
        public DbCommand Command => command;

        public ValueTask DisposeAsync() => owned ? command.DisposeAsync() : ValueTask.CompletedTask;
    }

    private Query QueryOf(DbConnection c, string sql, params (string Name, object Value)[] args) =>
        c is KeptReader kept ? new Query(kept.Statements.Get(sql, null, args), owned: false) : new Query(Command(c, sql, args), owned: true);

    private async Task<DbConnection> OpenAsync(CancellationToken token)
    {
        var c = m_Open();
        await c.OpenAsync(token).ConfigureAwait(false);
        return c;
    }

    /// <summary>
    /// Runs a write. SQLite's writes go through one connection kept open, in groups: whatever queued while the
    /// last group committed goes in one transaction (a failed statement is undone alone, and a write of several
    /// statements that must hold together takes a savepoint), with its statements kept prepared. A write is answered only after its group's commit has reached the operating system
    /// (a killed process cannot undo it; only a power cut could), and a group costs one commit instead of one each.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> write, CancellationToken token, RequestIdClaim? claim = null)
    {
        if (claim != null && !claim.TryCarry())
        {
            // An earlier write of the request carried the id: this one runs only when that took it.
            if (!await claim.Outcome.WaitAsync(token).ConfigureAwait(false)) throw new RequestIdUsedException();
            claim = null;
        }
        if (m_SqliteWrites == null) return await WriteAloneAsync(write, claim, token).ConfigureAwait(false);
        return await m_SqliteWrites.Enqueue(write, claim, token).ConfigureAwait(false);
    }

    private async Task<T> WriteAloneAsync<T>(Func<DbConnection, Task<T>> write, RequestIdClaim? claim, CancellationToken token)
    {
        try
        {
            await using var c = await OpenAsync(token).ConfigureAwait(false);
            if (claim != null)
            {
                // Committed on its own, before the write, as each of a database's server processes sees it at once.
                var taken = await InsertRequestIdAsync(c, claim.Key, claim.NowMs, claim.ForgetBeforeMs, token).ConfigureAwait(false);
                claim.Settle(taken);
                if (!taken) throw new RequestIdUsedException();
            }
            return await write(c).ConfigureAwait(false);
        }
        catch (Exception e) when (claim != null && e is not RequestIdUsedException)
        {
            // The id was not stored (or was, and the write failed after it): either way the outcome is known now.
            claim.Fail(e);
            throw;
        }
    }

    /// <summary>
    /// A transaction of the write's own, or, inside a group, a savepoint of the group's transaction: a write of
    /// several statements that fails part way is undone alone, and its commit is the group's.
    /// </summary>
    private async Task<WriteTransaction> BeginAsync(DbConnection c, CancellationToken token)
    {
        if (m_GroupTransaction != null && ReferenceEquals(c, m_Writer))
        {
            await ExecAsync(c, m_GroupTransaction, "SAVEPOINT one_write", CancellationToken.None).ConfigureAwait(false);
            return new WriteTransaction(this, m_GroupTransaction, owned: false);
        }
        return new WriteTransaction(this, await c.BeginTransactionAsync(token).ConfigureAwait(false), owned: true);
    }

    private sealed class WriteTransaction(SqlServiceStore store, DbTransaction transaction, bool owned) : IAsyncDisposable
    {
        private bool m_Done;

        public DbTransaction Transaction { get; } = transaction;

        public async Task CommitAsync(CancellationToken token)
        {
            if (owned) await Transaction.CommitAsync(token).ConfigureAwait(false);
            else await store.ExecAsync(Transaction.Connection!, Transaction, "RELEASE one_write", CancellationToken.None).ConfigureAwait(false);
            m_Done = true;
        }

        public async ValueTask DisposeAsync()
        {
            if (owned)
            {
                await Transaction.DisposeAsync().ConfigureAwait(false);
                return;
            }
            if (m_Done) return;
            // Left without a commit (it failed or returned early): its statements are undone, the group's kept.
            await store.ExecAsync(Transaction.Connection!, Transaction, "ROLLBACK TO one_write", CancellationToken.None).ConfigureAwait(false);
            await store.ExecAsync(Transaction.Connection!, Transaction, "RELEASE one_write", CancellationToken.None).ConfigureAwait(false);
        }
    }

    /// <summary>The SQLite writes waiting for the writer, and the one loop that runs them group by group.</summary>
    /// <summary>
    /// The SQLite writes waiting for the writer, and the one loop that runs them group by group. The loop has a
    /// thread of its own: woken straight by the next write, it does not wait its turn behind the requests queued
    /// for the pool, and every request that writes would otherwise wait for that turn too.
    /// </summary>
    private sealed class SqliteWriteQueue(SqlServiceStore store)
    {
        private const int MaxGroup = 256;
        private readonly object m_Lock = new();
        private readonly Queue<PendingWrite> m_Queue = new();
        private readonly List<PendingWrite> m_Group = new(MaxGroup);
        private readonly TaskCompletionSource m_Stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Thread? m_Thread;
        private bool m_Closed;

        public Task<T> Enqueue<T>(Func<DbConnection, Task<T>> write, RequestIdClaim? claim, CancellationToken token)
        {
            var pending = new PendingWrite<T>(store, write, claim, token);
            lock (m_Lock)
            {
                if (m_Closed)
                {
                    var closed = new ObjectDisposedException(nameof(SqlServiceStore));
                    claim?.Fail(closed);
                    return Task.FromException<T>(closed);
                }
                m_Queue.Enqueue(pending);
                if (m_Thread == null)
                {
                    m_Thread = new Thread(Run) { IsBackground = true, Name = "Store writer" };
                    m_Thread.Start();
                }
                else if (m_Queue.Count == 1) Monitor.Pulse(m_Lock);
            }
            return pending.Task;
        }

        /// <summary>Takes no more writes and waits (boundedly) for the queued ones to be committed.</summary>
        public async Task StopAsync()
        {
            lock (m_Lock)
            {
                m_Closed = true;
                Monitor.Pulse(m_Lock);
                if (m_Thread == null) return;
            }
            await Task.WhenAny(m_Stopped.Task, Task.Delay(TimeSpan.FromSeconds(10))).ConfigureAwait(false);
        }

        private void Run()
        {
            try
            {
                while (TakeGroup())
                {
                    try
                    {
                        // SQLite's calls finish on the calling thread: the group runs here from start to commit.
                        RunGroupAsync().GetAwaiter().GetResult();
                        foreach (var w in m_Group) w.Finish();
                        // After the answers: a restart of the log holds up only the writes queued meanwhile.
                        RestartLogIfDue();
                    }
                    catch (Exception e)
                    {
                        // The commit itself failed (a full disk, a lost file): nothing of the group was kept.
                        foreach (var w in m_Group) w.Fail(e);
                        DropWriterAsync().GetAwaiter().GetResult();
                    }
                }
            }
            finally
            {
                m_Stopped.TrySetResult();
            }
        }

        /// <summary>The next group (what queued meanwhile, up to a bound); false once closed and drained.</summary>
        private bool TakeGroup()
        {
            m_Group.Clear();
            lock (m_Lock)
            {
                while (m_Queue.Count == 0)
                {
                    if (m_Closed) return false;
                    Monitor.Wait(m_Lock);
                }
                while (m_Group.Count < MaxGroup && m_Queue.TryDequeue(out var next)) m_Group.Add(next);
            }
            return true;
        }

        private async Task RunGroupAsync()
        {
            if (store.m_Writer == null)
            {
                var writer = await store.OpenAsync(CancellationToken.None).ConfigureAwait(false);
                await store.ExecAsync(writer, null, "PRAGMA synchronous=NORMAL", CancellationToken.None).ConfigureAwait(false);
                // The writer is the only connection that changes the database, so its page cache stays valid from one
                // group to the next: kept large (32 MiB at most), the pages its inserts land on are found there instead
                // of read again from the file.
                await store.ExecAsync(writer, null, "PRAGMA cache_size=-32768", CancellationToken.None).ConfigureAwait(false);
                // The log copier copies the log back; the writer's commits no longer do (see LogCopier).
                await store.ExecAsync(writer, null, "PRAGMA wal_autocheckpoint=0", CancellationToken.None).ConfigureAwait(false);
                store.m_LogCopier ??= new LogCopier(store.m_SqliteText!, store.m_LogLimits, store.m_Log);
                store.m_WriterStatements = new PreparedStatements(writer);
                store.m_Writer = writer;
            }
            var c = store.m_Writer;
            await using var tx = await c.BeginTransactionAsync(CancellationToken.None).ConfigureAwait(false);
            store.m_GroupTransaction = tx;
            try
            {
                foreach (var w in m_Group)
                {
                    if (w.Token.IsCancellationRequested)
                    {
                        w.Failure = new OperationCanceledException(w.Token);
                        continue;
                    }
                    // A replay (its id in the table, or taken earlier in this group) is refused before its write runs.
                    // A failing statement is undone by SQLite alone (the transaction stays); a write of several
                    // statements that must stand or fall together opens its own savepoint (BeginAsync).
                    try
                    {
                        await w.RunAsync(c).ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is DbException or OperationCanceledException or InvalidOperationException or InvalidDataException
                                                  or RequestIdUsedException)
                    {
                        w.Failure = e;
                    }
                }
                await tx.CommitAsync(CancellationToken.None).ConfigureAwait(false);
            }
            finally
            {
                store.m_GroupTransaction = null;
            }
        }

        /// <summary>
        /// Tells the copier of the commit and, when it has copied nearly all of a long log, copies the rest and
        /// starts the log again from its beginning. The wait for readers still on the old log is bounded; a restart
        /// they hold up is tried again after a later round.
        /// </summary>
        private void RestartLogIfDue()
        {
            var copier = store.m_LogCopier;
            var writer = store.m_Writer;
            if (copier == null || writer == null) return;
            copier.Committed();
            if (!copier.TakeRestart()) return;
            try
            {
                store.ExecAsync(writer, null, "PRAGMA busy_timeout=100", CancellationToken.None).GetAwaiter().GetResult();
                using (var cmd = writer.CreateCommand())
                {
                    cmd.CommandText = "PRAGMA wal_checkpoint(RESTART)";
                    using var r = cmd.ExecuteReader();
                    if (r.Read() && r.GetInt64(0) == 0) Interlocked.Increment(ref store.m_LogRestarts);
                }
            }
            catch (DbException)
            {
                // Busy or failed: the log stays as it is and grows until the next try; nothing committed is touched.
            }
            finally
            {
                try
                {
                    store.ExecAsync(writer, null, "PRAGMA busy_timeout=30000", CancellationToken.None).GetAwaiter().GetResult();
                }
                catch (DbException)
                {
                    // The next group's failure, if the connection is gone, replaces the writer.
                }
            }
        }

        private async Task DropWriterAsync()
        {
            if (store.m_Writer == null) return;
            store.m_WriterStatements?.Dispose();
            store.m_WriterStatements = null;
            try
            {
                await store.m_Writer.DisposeAsync().ConfigureAwait(false);
            }
            catch (DbException)
            {
                // It is being replaced; the next group opens a new one.
            }
            store.m_Writer = null;
        }
    }

    private abstract class PendingWrite(CancellationToken token)
    {
        public CancellationToken Token { get; } = token;
        public Exception? Failure { get; set; }
        public abstract Task RunAsync(DbConnection c);
        public abstract void Finish();
        public abstract void Fail(Exception e);
    }

    private sealed class PendingWrite<T>(SqlServiceStore store, Func<DbConnection, Task<T>> write, RequestIdClaim? claim, CancellationToken token)
        : PendingWrite(token)
    {
        private readonly TaskCompletionSource<T> m_Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? m_Result;
        // Whether the carried id went in: unknown until its statement ran.
        private bool? m_IdTaken;

        public Task<T> Task => m_Done.Task;

        public override async Task RunAsync(DbConnection c)
        {
            if (claim != null)
            {
                m_IdTaken = await store.InsertRequestIdAsync(c, claim.Key, claim.NowMs, claim.ForgetBeforeMs, Token).ConfigureAwait(false);
                if (m_IdTaken == false) throw new RequestIdUsedException();
            }
            m_Result = await write(c).ConfigureAwait(false);
        }

        // Answered once the group is committed: with its result, or with the error that undid it alone. An id that
        // went in stays taken even when the write after it failed, as it would had it been taken on its own.
        public override void Finish()
        {
            if (claim != null)
            {
                if (m_IdTaken is { } taken) claim.Settle(taken);
                else claim.Fail(Failure ?? new InvalidOperationException("the request id was not stored"));
            }
            if (Failure != null) m_Done.TrySetException(Failure);
            else m_Done.TrySetResult(m_Result!);
        }

        // The group's commit failed: nothing of it was kept, the id neither.
        public override void Fail(Exception e)
        {
            claim?.Fail(e);
            m_Done.TrySetException(e);
        }
    }

    private DbCommand Command(DbConnection c, string sql, params (string Name, object Value)[] args)
    {
        var cmd = CommandOf(c, sql, args);
        if (m_GroupTransaction != null && ReferenceEquals(c, m_Writer)) cmd.Transaction = m_GroupTransaction;
        return cmd;
    }

    private static DbCommand CommandOf(DbConnection c, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private Task<int> ExecAsync(DbConnection c, string sql, CancellationToken token, params (string, object)[] args) =>
        ExecAsync(c, m_GroupTransaction != null && ReferenceEquals(c, m_Writer) ? m_GroupTransaction : null, sql, token, args);

    private async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken token, params (string, object)[] args)
    {
        if (ReferenceEquals(c, m_Writer) && m_WriterStatements != null)
            return await m_WriterStatements.Get(sql, tx, args).ExecuteNonQueryAsync(token).ConfigureAwait(false);
        await using var cmd = CommandOf(c, sql, args);
        cmd.Transaction = tx;
        return await cmd.ExecuteNonQueryAsync(token).ConfigureAwait(false);
    }

    private async Task<T?> ScalarAsync<T>(DbConnection c, string sql, CancellationToken token, params (string, object)[] args) where T : class
    {
        if (ReferenceEquals(c, m_Writer) && m_WriterStatements != null)
            return await m_WriterStatements.Get(sql, m_GroupTransaction, args).ExecuteScalarAsync(token).ConfigureAwait(false) as T;
        if (c is KeptReader kept) return await kept.Statements.Get(sql, null, args).ExecuteScalarAsync(token).ConfigureAwait(false) as T;
        await using var cmd = Command(c, sql, args);
        return await cmd.ExecuteScalarAsync(token).ConfigureAwait(false) as T;
    }

    /// <summary>Commands kept by their text on one connection; only its one user (the writer loop) touches them.</summary>
    private sealed class PreparedStatements(DbConnection connection) : IDisposable
    {
        private readonly Dictionary<string, DbCommand> m_Commands = new(StringComparer.Ordinal);

        public DbCommand Get(string sql, DbTransaction? tx, (string Name, object Value)[] args)
        {
            if (!m_Commands.TryGetValue(sql, out var cmd))
            {
                cmd = CommandOf(connection, sql, args);
                m_Commands[sql] = cmd;
            }
            else
            {
                // The same text names the same parameters in the same order.
                for (var i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i].Value;
            }
            cmd.Transaction = tx;
            return cmd;
        }

        public void Dispose()
        {
            foreach (var cmd in m_Commands.Values) cmd.Dispose();
            m_Commands.Clear();
        }
    }
}
