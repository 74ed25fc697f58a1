/*
 * Moves a player's save through announce, upload and confirm. AnnounceAsync stores a pending row
 * with an upload token, UploadAsync finds that row by the token and writes the body to a file, and
 * ConfirmAsync has the store make it the user's archive. Reading goes the other way: an answer
 * carries an address with a fresh download token, which DownloadAsync resolves to the file. The
 * outside-account calls first pass ProvenOutsideAccountAsync. What links one request to the next
 * lives in the store and the archives folder, not in this object.
 */
using Services.Local.Accounts;
using Services.Local.SignIn;

namespace Services.Local.Archives;

/// <summary>
/// The cloud archive and outside-account links: an announcement hands out a pre-signed upload address and an
/// archive id, the upload lands in a file of the data folder, and the confirmation makes it the user's archive.
/// An archive is acknowledged only once its file is on disk and its row committed.
/// </summary>
public sealed class ArchiveService : IDisposable
{
    private readonly LocalServicesOptions m_Options;
    private readonly IServiceStore m_Store;
    private readonly UserAccounts m_Accounts;
    private readonly string m_Folder;
    private readonly SignInAssertions m_Assertions;
    /// <summary>
    /// Passed to each upload's write as its flush step and owned by this service, so it must
    /// outlive running uploads; Dispose ends it.
    /// </summary>
    private readonly UploadFlush m_Flush = new();

    public ArchiveService(LocalServicesOptions options, IServiceStore store, UserAccounts accounts, SignInAssertions assertions)
    {
        m_Options = options;
        m_Assertions = assertions;
        m_Store = store;
        m_Accounts = accounts;
        m_Folder = Path.Combine(options.DataFolder, "archives");
        // Does nothing when the folder already exists, so archives from an earlier run stay;
        // uploads write into it without checking again.
        Directory.CreateDirectory(m_Folder);
    }

    private CancellationToken Aborted(ServiceRequest r) => r.Context.RequestAborted;

    public void Dispose() => m_Flush.Dispose();

    public async Task AnnounceAsync(ServiceRequest request, string userId)
    {
        if (await m_Accounts.FindAsync(request, userId).ConfigureAwait(false) == null)
        {
            await UserAccounts.NotFound(request).ConfigureAwait(false);
            return;
        }
        var summary = ServiceRequest.Text(request.PayloadObject(), "summary") ?? "";
        var current = await m_Store.GetArchiveAsync(userId, Aborted(request)).ConfigureAwait(false);
        // Checked before a pending row is made, so a client that is behind gets the stored
        // archive's address instead of an upload address. Stored "12" against announced "9" is
        // behind; "12" against "12" goes on to upload, since only a strictly higher count is
        // newer.
        if (current != null && IsNewer(current.Summary, summary))
        {
            var url = await DownloadUrlAsync(request, current.ContentFile).ConfigureAwait(false);
            var behind = new JsonObject { ["archive_url"] = url, ["summary"] = current.Summary, ["archive_id"] = current.ArchiveId, ["archive_time"] = current.ArchiveTimeMs };
            await ServiceAnswer.Write(request, (int)VLUserServiceCode.ArchiveBehind, "archive is behind", behind.ToJsonString()).ConfigureAwait(false);
            return;
        }
        // Two separate values: the archive id goes back to the client for ConfirmAsync and names
        // the file, while the upload token appears only in the address and is what UploadAsync
        // looks the row up by.
        var archiveId = NewToken(12);
        var uploadToken = NewToken(24);
        // An absolute time in milliseconds on the service's clock: a lifetime of 15 minutes adds
        // 900000 to NowMs.
        var expires = m_Options.NowMs + (long)m_Options.StorageUrlLifetime.TotalMilliseconds;
        // The row must be stored before the answer leaves, or an upload sent at once would not
        // find its token.
        await m_Store.AddPendingArchiveAsync(new PendingArchive(archiveId, userId, summary, uploadToken, null, expires), Aborted(request), request.IdClaim).ConfigureAwait(false);
        var answer = new JsonObject { ["upload_url"] = Origin(request.Context) + UserServicePaths.Storage + uploadToken, ["archive_id"] = archiveId };
        await ServiceAnswer.Ok(request, answer.ToJsonString()).ConfigureAwait(false);
    }

    public async Task ConfirmAsync(ServiceRequest request, string userId)
    {
        var archiveId = ServiceRequest.Text(request.PayloadObject(), "archive_id") ?? "";
        // The store receives the user id along with the archive id and decides whether the two
        // match an uploaded archive. Null covers every way that can fail, so the client gets one
        // answer for all of them.
        var confirmed = await m_Store.ConfirmArchiveAsync(archiveId, userId, m_Options.NowMs, Aborted(request), request.IdClaim).ConfigureAwait(false);
        if (confirmed == null)
        {
            await ServiceAnswer.Write(request, (int)VLUserServiceCode.UserNoArchive, "no uploaded archive with this id", "{}").ConfigureAwait(false);
            return;
        }
        var answer = new JsonObject { ["archive_id"] = confirmed.ArchiveId, ["archive_time"] = confirmed.ArchiveTimeMs };
        await ServiceAnswer.Ok(request, answer.ToJsonString()).ConfigureAwait(false);
    }

    public async Task FetchAsync(ServiceRequest request, string userId)
    {
        if (await m_Accounts.FindAsync(request, userId).ConfigureAwait(false) == null)
        {
            await UserAccounts.NotFound(request).ConfigureAwait(false);
            return;
        }
        await AnswerArchiveAsync(request, userId).ConfigureAwait(false);
    }

    /// <summary>
    /// The outside account named in the payload, when the payload's assertion proves it; else the request is
    /// refused here (answered) and null comes back. An outside-account id alone proves nothing: anyone may know it.
    /// </summary>
    private async Task<(string Type, string SnsId)?> ProvenOutsideAccountAsync(ServiceRequest request)
    {
        var p = request.PayloadObject();
        var type = ServiceRequest.Text(p, "type") ?? "";
        var snsId = ServiceRequest.Text(p, "sns_id") ?? "";
        // CheckAsync gives null when the proof holds and otherwise the reason. The reason goes to
        // the log only; the client gets a general message.
        var why = await m_Assertions.CheckAsync(ServiceRequest.Text(p, "sns_token"), type, snsId, m_Options.NowMs, Aborted(request)).ConfigureAwait(false);
        if (why == null) return (type, snsId);
        m_Options.Log?.Invoke($"Refused an outside account ({type}): {why}");
        await ServiceAnswer.Refuse(request.Context, RefusalCodes.Unauthorized, "outside account not proven").ConfigureAwait(false);
        return null;
    }

    public async Task FetchLinkedAsync(ServiceRequest request)
    {
        // A null result does not match the pattern, and by then the refusal has been written, so
        // the caller must return without answering again.
        if (await ProvenOutsideAccountAsync(request).ConfigureAwait(false) is not var (type, snsId)) return;
        var linked = await m_Store.GetLinkAsync(type, snsId, Aborted(request)).ConfigureAwait(false);
        if (linked == null)
        {
            await ServiceAnswer.Write(request, (int)VLUserServiceCode.ThirdPartyAccountNotLinked, "account is not linked", "{}").ConfigureAwait(false);
            return;
        }
        // Answers for the user the outside account is linked to; this request names no user id of
        // its own.
        await AnswerArchiveAsync(request, linked).ConfigureAwait(false);
    }

    /// <summary>Links an outside account; one linked to another user answers that user's account and archive.</summary>
    public async Task LinkAsync(ServiceRequest request, string userId)
    {
        if (await m_Accounts.FindAsync(request, userId).ConfigureAwait(false) == null)
        {
            await UserAccounts.NotFound(request).ConfigureAwait(false);
            return;
        }
        if (await ProvenOutsideAccountAsync(request).ConfigureAwait(false) is not var (type, snsId)) return;
        // The store returns the user who holds the link after the call. If that is the caller, the
        // link stands; otherwise the rest of the method answers with the holder's data.
        var owner = await m_Store.LinkAsync(type, snsId, userId, Aborted(request), request.IdClaim).ConfigureAwait(false);
        if (owner == userId)
        {
            await ServiceAnswer.Ok(request, new JsonObject { ["type"] = type, ["sns_id"] = snsId }.ToJsonString()).ConfigureAwait(false);
            return;
        }
        var other = await m_Store.GetAccountAsync(owner, Aborted(request)).ConfigureAwait(false);
        var archive = await m_Store.GetArchiveAsync(owner, Aborted(request)).ConfigureAwait(false);
        var archiveNode = new JsonObject
        {
            ["archive_url"] = archive == null ? "" : await DownloadUrlAsync(request, archive.ContentFile).ConfigureAwait(false),
            ["summary"] = archive?.Summary ?? "",
        };
        // Proving the outside account proves the account it is linked to: the install switches to that user and
        // receives the user's secret, as a sign-up would hand it.
        var secret = await m_Store.GetSecretAsync(owner, Aborted(request)).ConfigureAwait(false);
        // Without an account record for the owner, the answer still names the owner's id. The
        // callback is synchronous, so the archive address and the secret are fetched before it;
        // its members come after "user" and "remote_config".
        var answer = m_Accounts.AccountAnswer(other == null ? new JsonObject { ["user_id"] = owner } : UserAccounts.UserOf(other), a =>
        {
            a["archive"] = archiveNode;
            if (secret != null) a[UserCredential.SecretMember] = secret;
        });
        await ServiceAnswer.Write(request, (int)VLUserServiceCode.ThirdPartyAccountHasBeenLinked, "account is linked to another user", answer).ConfigureAwait(false);
    }

    /// <summary>
    /// PUT of a pre-signed upload address: the content lands in a file, flushed to disk, before the answer.
    /// </summary>
    public async Task UploadAsync(HttpContext context, string token)
    {
        // The current time goes along so that the store can judge expiry; no pending row for the
        // token means 404, before any of the body is read.
        var pending = await m_Store.GetPendingByUploadTokenAsync(token, m_Options.NowMs, context.RequestAborted).ConfigureAwait(false);
        if (pending == null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // The name comes from the id generated in AnnounceAsync, not from the request, so it is
        // plain hex. A repeated upload to the same address targets the same path.
        var file = Path.Combine(m_Folder, pending.ArchiveId + ".txt");
        var stored = await UploadFile.WriteAsync(file, async (output, aborted) =>
        {
            // The pool may hand out a larger array with old content in it, so only the first
            // "read" bytes are written below.
            var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(8192);
            try
            {
                long total = 0;
                int read;
                while ((read = await context.Request.Body.ReadAsync(chunk, aborted).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    // Counted while reading, so it does not depend on a declared length, and
                    // checked before the write. With a limit of 10000, reads of 8192 and 1808
                    // pass; one more byte returns false, which becomes the 413 below.
                    if (total > m_Options.MaxBodyBytes) return false;
                    await output.WriteAsync(chunk.AsMemory(0, read), aborted).ConfigureAwait(false);
                }
                return true;
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
            }
        }, m_Flush.FlushAsync, context.RequestAborted).ConfigureAwait(false);
        if (!stored)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        // Reached only after the write has succeeded; an oversized or aborted upload never records
        // its path on the pending row.
        await m_Store.SetPendingContentAsync(pending.ArchiveId, file, context.RequestAborted).ConfigureAwait(false);
        await ServiceAnswer.WriteRaw(context, StatusCodes.Status200OK, "OK").ConfigureAwait(false);
    }

    public async Task DownloadAsync(HttpContext context, string token)
    {
        var file = await m_Store.ResolveDownloadTokenAsync(token, m_Options.NowMs, context.RequestAborted).ConfigureAwait(false);
        // A token can outlive its file, so a missing file gets the same 404 as an unknown token.
        if (file == null || !File.Exists(file))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Status and content type have to be set before SendFileAsync starts the response, after
        // which headers can no longer change.
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.SendFileAsync(file, context.RequestAborted).ConfigureAwait(false);
    }

    private async Task AnswerArchiveAsync(ServiceRequest request, string userId)
    {
        var archive = await m_Store.GetArchiveAsync(userId, Aborted(request)).ConfigureAwait(false);
        if (archive == null)
        {
            await ServiceAnswer.Write(request, (int)VLUserServiceCode.UserNoArchive, "no archive", "{}").ConfigureAwait(false);
            return;
        }
        // Existence is tested first because FileInfo.Length throws for a missing file. An archive
        // row without content gets its own code, apart from a user with no archive at all.
        if (!File.Exists(archive.ContentFile) || new FileInfo(archive.ContentFile).Length == 0)
        {
            await ServiceAnswer.Write(request, (int)VLUserServiceCode.UserEmptyArchive, "empty archive", "{}").ConfigureAwait(false);
            return;
        }
        // The time goes out as text here but as a number from AnnounceAsync and ConfirmAsync, so a
        // change must keep each form its reader expects.
        var answer = new JsonObject
        {
            ["archive_url"] = await DownloadUrlAsync(request, archive.ContentFile).ConfigureAwait(false),
            ["summary"] = archive.Summary,
            ["archive_time"] = archive.ArchiveTimeMs.ToString(CultureInfo.InvariantCulture),
        };
        await ServiceAnswer.Ok(request, answer.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>
    /// Each call stores a new token with its own expiry, so call it only when the address will be
    /// sent.
    /// </summary>
    private async Task<string> DownloadUrlAsync(ServiceRequest request, string contentFile)
    {
        var token = NewToken(24);
        await m_Store.AddDownloadTokenAsync(token, contentFile, m_Options.NowMs + (long)m_Options.StorageUrlLifetime.TotalMilliseconds, Aborted(request),
                request.IdClaim)
            .ConfigureAwait(false);
        // Upload and download addresses share this path prefix; what separates them is which store
        // lookup the token is given to.
        return Origin(request.Context) + UserServicePaths.Storage + token;
    }

    /// <summary>
    /// The stored archive is newer when both summaries are progress counts and the stored one is higher; other
    /// summaries never conflict, and the latest save wins.
    /// </summary>
    public static bool IsNewer(string stored, string announced) =>
        long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
        && long.TryParse(announced, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && a > b;

    /// <summary>
    /// Built from the request's own scheme and host, port included, so the client gets an address
    /// under the name it used to reach the service.
    /// </summary>
    private static string Origin(HttpContext context) => context.Request.Scheme + "://" + context.Request.Host.Value;

    /// <summary>
    /// Random bytes from the cryptographic generator, since the token alone opens a storage
    /// address. Hex doubles the length (12 bytes give 24 characters) and needs no escaping in a URL
    /// or file name.
    /// </summary>
    private static string NewToken(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));
}
