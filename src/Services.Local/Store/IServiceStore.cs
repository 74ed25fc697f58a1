namespace Services.Local.Store;

/// <summary>An account as the user service keeps it: its id and the user record's JSON.</summary>
public sealed record AccountRecord(string UserId, string UserJson);

/// <summary>A confirmed archive of a user: its id, summary, where its content file lies and when it was confirmed.</summary>
public sealed record ArchiveRecord(string ArchiveId, string UserId, string Summary, string ContentFile, long ArchiveTimeMs);

/// <summary>An account at the outside sign-in provider's stand-in: who signs in, the hash of their password, their outside id.</summary>
public sealed record ProviderAccount(string Type, string Account, string PasswordHash, string SnsId);

/// <summary>An announced archive waiting for its upload and confirmation.</summary>
public sealed record PendingArchive(string ArchiveId, string UserId, string Summary, string UploadToken, string? ContentFile, long ExpiresMs);

/// <summary>
/// What the local servers keep between requests and runs: accounts, sessions, the request ids already used,
/// outside-account links, player profiles and archives. Every method is safe to call from many requests at once.
/// </summary>
public interface IServiceStore : IAsyncDisposable
{
    Task InitializeAsync(CancellationToken token);

    /// <summary>Records a Request-Id; false when it was used before (a replay). Ids older than the cut-off are forgotten.</summary>
    Task<bool> TryUseRequestIdAsync(string requestId, long nowMs, long forgetBeforeMs, CancellationToken token);

    /// <summary>
    /// Takes a request's id on its own, unless one of the request's writes already carried it; throws
    /// <see cref="RequestIdUsedException"/> when it was used before. The writes that take a claim take its id in
    /// the same step as their own statements, and run only when it was not used before.
    /// </summary>
    Task TakeRequestIdAsync(RequestIdClaim claim, CancellationToken token);

    /// <summary>Creates the account and its per-user secret together: an account never exists without its credential.</summary>
    Task CreateAccountAsync(AccountRecord account, string secret, long nowMs, CancellationToken token, RequestIdClaim? claim = null);
    Task<AccountRecord?> GetAccountAsync(string userId, CancellationToken token);

    /// <summary>The secret requests for the user are signed with; null when there is no such account (or one made before secrets).</summary>
    Task<string?> GetSecretAsync(string userId, CancellationToken token);

    /// <summary>A key of the servers' own, made once and shared by every server process on the store.</summary>
    Task<string> GetOrAddServerKeyAsync(string name, string candidate, CancellationToken token);

    /// <summary>The outside provider's stand-in: registers (type, account) with its password hash and outside id unless known; answers what is kept.</summary>
    Task<ProviderAccount> GetOrAddProviderAccountAsync(ProviderAccount candidate, CancellationToken token);
    Task UpdateAccountAsync(AccountRecord account, long nowMs, CancellationToken token, RequestIdClaim? claim = null);
    Task AddSessionAsync(string userId, long nowMs, CancellationToken token, RequestIdClaim? claim = null);

    /// <summary>Links (type, snsId) to the user unless it is linked already; answers the user it is linked to.</summary>
    Task<string> LinkAsync(string type, string snsId, string userId, CancellationToken token, RequestIdClaim? claim = null);
    Task<string?> GetLinkAsync(string type, string snsId, CancellationToken token);

    Task SaveProfileAsync(string userId, string profileJson, CancellationToken token, RequestIdClaim? claim = null);
    Task<string?> GetProfileAsync(string userId, CancellationToken token);

    Task AddPendingArchiveAsync(PendingArchive pending, CancellationToken token, RequestIdClaim? claim = null);
    Task<PendingArchive?> GetPendingByUploadTokenAsync(string uploadToken, long nowMs, CancellationToken token);
    Task SetPendingContentAsync(string archiveId, string contentFile, CancellationToken token);

    /// <summary>Makes an uploaded pending archive the user's archive; null when there is none to confirm.</summary>
    Task<ArchiveRecord?> ConfirmArchiveAsync(string archiveId, string userId, long nowMs, CancellationToken token, RequestIdClaim? claim = null);
    Task<ArchiveRecord?> GetArchiveAsync(string userId, CancellationToken token);

    Task AddDownloadTokenAsync(string downloadToken, string contentFile, long expiresMs, CancellationToken token, RequestIdClaim? claim = null);
    Task<string?> ResolveDownloadTokenAsync(string downloadToken, long nowMs, CancellationToken token);
}
