/*
 * Moves the player's archive between the local records, the user service and the storage addresses
 * named in its replies. The callback methods hand a task to Answer; saving and syncing first pass
 * through Queued, while linking and fetching start at once. Each operation checks the login, then
 * sends through NewRequestAsync, whose success means only a readable reply, so the body code is
 * checked afterwards. An upload has a fixed order: AnnounceAsync, the transfer to storage, the
 * confirmation, and only then the records.
 */
using System.Text.Json.Nodes;
using Services.Protocol;

namespace Game.Services.UserService;

/// <summary>
/// The archive and account-link operations: a local archive (summary, content, synced flag) in the client's
/// records, and the service's archive reached through pre-signed storage addresses. Saves and syncs run one at
/// a time, so two of them never upload at once and race on the synced flag.
/// </summary>
public sealed partial class UserServiceHttpSdk
{
    /// <summary>
    /// One permit, free at the start. It is not re-entrant: an operation run inside Queued that
    /// awaited another queued call would wait for itself for ever.
    /// </summary>
    private readonly SemaphoreSlim m_ArchiveQueue = new(1, 1);

    private static readonly string EmptyPair = new JsonObject { ["summary"] = "", ["content"] = "" }.ToJsonString();

    public void LinkThirdPartyAccount(string type, string snsId, string snsToken, UserServiceCallback? callback) =>
        Answer(LinkAsync(type, snsId, snsToken), callback);

    public void FetchArchive(UserServiceCallback? callback) => Answer(FetchArchiveAsync(), callback);

    public void FetchThirdPartyArchive(string type, string snsId, string snsToken, UserServiceCallback? callback) =>
        Answer(FetchLinkedArchiveAsync(type, snsId, snsToken), callback);

    /// <summary>
    /// SaveArchiveAsync and SyncArchiveAsync do not take the queue themselves; the turn is taken
    /// here, so code that awaits them directly runs outside it.
    /// </summary>
    public void SaveArchive(string summary, string content, UserServiceCallback? callback) => Answer(Queued(() => SaveArchiveAsync(summary, content)), callback);

    public void SyncArchive(UserServiceCallback? callback) => Answer(Queued(SyncArchiveAsync), callback);

    /// <summary>An outside account without its provider's proof is refused before anything is sent.</summary>
    private static (VLUserServiceCode, string) NotProven() => (VLUserServiceCode.ParamsInvalid, "outside account is not proven");

    /// <summary>
    /// Both parts must be non-blank to count as an archive. The out values are filled even when the
    /// result is false, so they may then hold only half of one.
    /// </summary>
    private bool HasLocalArchive(out string summary, out string content)
    {
        summary = m_Records.Get(UserServiceRecords.SummaryKey);
        content = m_Records.Get(UserServiceRecords.ContentKey);
        return !UserServiceRecords.IsBlank(summary) && !UserServiceRecords.IsBlank(content);
    }

    public async Task<(VLUserServiceCode Code, string Text)> LinkAsync(string type, string snsId, string snsToken)
    {
        if (!IsLoggedIn) return NotLoggedIn();
        if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(snsId)) return (VLUserServiceCode.ParamsInvalid, "type or snsId is invalid");
        if (string.IsNullOrEmpty(snsToken)) return NotProven();
        var payload = new JsonObject { ["type"] = type, ["sns_id"] = snsId, ["user_id"] = GetUserId(), ["sns_token"] = snsToken }.ToJsonString();
        var result = await m_Connection.NewRequestAsync(Post(UserServicePaths.BindSns, GetUserId(), payload)).ConfigureAwait(false);
        // -3 is the connection's code for no reply at all. An HTTP error carries its status and an
        // unreadable reply -1, and both become SDKInternalError.
        if (!result.Success) return (result.Code == -3 ? VLUserServiceCode.NetworkError : VLUserServiceCode.SDKInternalError, result.Text);
        switch ((VLUserServiceCode)result.Code)
        {
            case VLUserServiceCode.ThirdPartyAccountHasBeenLinked:
                if (!TryReadObject(result.Text, out var answer) || answer["archive"] is not JsonObject archive) return Unreadable();
                var url = archive["archive_url"]?.GetValue<string>() ?? "";
                var content = "";
                // An archive without an address is accepted here and gives empty content;
                // StorageAsync would refuse an empty address and turn the whole link answer into
                // an error.
                if (url.Length > 0)
                {
                    var download = await m_Connection.StorageAsync("GET", url, null).ConfigureAwait(false);
                    if (!download.Success) return (VLUserServiceCode.SDKInternalError, download.Text);
                    content = download.Text;
                }
                // The archive is a node inside the answer, so this also adds the content to the
                // answer serialised below.
                archive["content"] = content;
                return Saved(answer.ToJsonString(), VLUserServiceCode.ThirdPartyAccountHasBeenLinked);
            case VLUserServiceCode.UserNotFound:
                return (VLUserServiceCode.UserNotFound, result.Text);
            case VLUserServiceCode.Success:
                Log.Info("[UserService] bind sns succeed");
                return (VLUserServiceCode.Success, result.Text);
            default:
                return (VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError);
        }
    }

    public async Task<(VLUserServiceCode Code, string Text)> FetchArchiveAsync()
    {
        if (!IsLoggedIn) return NotLoggedIn();
        // The local copy wins without a request, even while its synced flag is "0", so the caller
        // sees changes that are not uploaded yet. This answer has no archive_time.
        if (HasLocalArchive(out var summary, out var content))
            return (VLUserServiceCode.Success, new JsonObject { ["summary"] = summary, ["content"] = content }.ToJsonString());
        var result = await m_Connection.NewRequestAsync(Get(UserServicePaths.FetchArchive, GetUserId())).ConfigureAwait(false);
        return await ArchiveAnswerAsync(result, linked: false).ConfigureAwait(false);
    }

    public async Task<(VLUserServiceCode Code, string Text)> FetchLinkedArchiveAsync(string type, string snsId, string snsToken)
    {
        if (!IsLoggedIn) return NotLoggedIn();
        if (string.IsNullOrEmpty(type) || string.IsNullOrEmpty(snsId)) return (VLUserServiceCode.ParamsInvalid, "type or snsId is invalid");
        if (string.IsNullOrEmpty(snsToken)) return NotProven();
        var payload = new JsonObject { ["type"] = type, ["sns_id"] = snsId, ["sns_token"] = snsToken }.ToJsonString();
        var result = await m_Connection.NewRequestAsync(Post(UserServicePaths.FetchThirdPartyArchive, GetUserId(), payload)).ConfigureAwait(false);
        return await ArchiveAnswerAsync(result, linked: true).ConfigureAwait(false);
    }

    /// <summary>
    /// Shared end of both fetches. Only for an outside account (linked is true) is
    /// ThirdPartyAccountNotLinked an expected result; for the player's own archive that code falls
    /// to the default case.
    /// </summary>
    private async Task<(VLUserServiceCode, string)> ArchiveAnswerAsync(RoutineResult result, bool linked)
    {
        if (!result.Success) return (result.Code == -3 ? VLUserServiceCode.NetworkError : VLUserServiceCode.SDKInternalError, result.Text);
        switch ((VLUserServiceCode)result.Code)
        {
            case VLUserServiceCode.UserNoArchive or VLUserServiceCode.UserEmptyArchive:
                return (VLUserServiceCode.Success, EmptyPair);
            case VLUserServiceCode.ThirdPartyAccountNotLinked when linked:
                return (VLUserServiceCode.ThirdPartyAccountNotLinked, EmptyPair);
            case VLUserServiceCode.Success:
                if (!TryReadObject(result.Text, out var answer)) return Unreadable();
                // A missing address becomes an empty one, which StorageAsync refuses as not
                // absolute, so the fetch ends as SDKInternalError instead of passing for an empty
                // archive.
                var download = await m_Connection.StorageAsync("GET", answer["archive_url"]?.GetValue<string>() ?? "", null).ConfigureAwait(false);
                if (!download.Success) return (VLUserServiceCode.SDKInternalError, download.Text);
                // DeepClone is needed because a JsonNode can have only one parent; adding the
                // answer's own nodes to the new object would throw.
                var archive = new JsonObject
                {
                    ["summary"] = answer["summary"]?.DeepClone(),
                    ["content"] = download.Text,
                    ["archive_time"] = answer["archive_time"]?.DeepClone(),
                };
                return (VLUserServiceCode.Success, archive.ToJsonString());
            default:
                return linked
                    ? (VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError)
                    : (VLUserServiceCode.SDKInternalError, result.Text);
        }
    }

    public async Task<(VLUserServiceCode Code, string Text)> SaveArchiveAsync(string summary, string content)
    {
        if (!IsLoggedIn) return NotLoggedIn();
        if (UserServiceRecords.IsBlank(summary) || UserServiceRecords.IsBlank(content))
            return (VLUserServiceCode.ParamsInvalid, "summary or content is invalid.");
        var announced = await AnnounceAsync(summary).ConfigureAwait(false);
        if (announced.Answer is { } early) return early;
        Log.Info("[UserService] pre archive succeed.");
        // With a local archive present, the save only replaces it and leaves the upload to
        // SyncArchive. Example: the first save goes to storage and leaves the flag at "1"; a
        // second one changes the records and leaves "0" until the next successful sync.
        if (HasLocalArchive(out _, out _))
        {
            m_Records.Change(v =>
            {
                v[UserServiceRecords.SummaryKey] = summary;
                v[UserServiceRecords.ContentKey] = content;
                v[UserServiceRecords.SyncedKey] = "0";
            });
            return (VLUserServiceCode.Success, "OK.");
        }
        // The records are written by the callback after the confirmation, so a failed first upload
        // leaves them as they were and the next save takes this path again.
        return await UploadAndConfirmAsync(announced.Payload!, content, () => m_Records.Change(v =>
        {
            v[UserServiceRecords.SummaryKey] = summary;
            v[UserServiceRecords.ContentKey] = content;
            v[UserServiceRecords.SyncedKey] = "1";
        })).ConfigureAwait(false);
    }

    public async Task<(VLUserServiceCode Code, string Text)> SyncArchiveAsync()
    {
        if (!IsLoggedIn) return NotLoggedIn();
        // Only "1" counts as synced; a missing flag or "0" leads to an upload. Having nothing
        // stored is also Success, so a logged-in caller need not check first.
        if (m_Records.Get(UserServiceRecords.SyncedKey) == "1" || !HasLocalArchive(out var summary, out var content))
            return (VLUserServiceCode.Success, "OK.");
        var announced = await AnnounceAsync(summary).ConfigureAwait(false);
        if (announced.Answer is { } early) return early;
        // The flag vouches for the content read above. The queue keeps a queued save from
        // replacing that content during the upload; otherwise text that was never sent would be
        // marked synced.
        return await UploadAndConfirmAsync(announced.Payload!, content, () => m_Records.Set(UserServiceRecords.SyncedKey, "1")).ConfigureAwait(false);
    }

    /// <summary>The announcement: an answer to hand back at once (failure, or the service's newer archive), or the upload address.</summary>
    private async Task<((VLUserServiceCode, string)? Answer, JsonObject? Payload)> AnnounceAsync(string summary)
    {
        var result = await m_Connection.NewRequestAsync(Post(UserServicePaths.PreArchive, GetUserId(), new JsonObject { ["summary"] = summary }.ToJsonString()))
            .ConfigureAwait(false);
        // A network failure is reported as one here too, as by every other operation.
        if (!result.Success) return ((result.Code == -3 ? VLUserServiceCode.NetworkError : VLUserServiceCode.SDKInternalError, result.Text), null);
        if (!TryReadObject(result.Text, out var payload)) return (Unreadable(), null);
        // ArchiveBehind arrives as a readable reply, not as a failure. The service's content is
        // downloaded into the payload and handed back as the answer, which stops the save or sync
        // before it uploads.
        if (result.Code == (int)VLUserServiceCode.ArchiveBehind)
        {
            var download = await m_Connection.StorageAsync("GET", payload["archive_url"]?.GetValue<string>() ?? "", null).ConfigureAwait(false);
            if (!download.Success) return ((VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError), null);
            payload["content"] = download.Text;
            return ((VLUserServiceCode.ArchiveBehind, payload.ToJsonString()), null);
        }
        if (result.Code != 200) return ((VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError), null);
        // Exactly one of the two is set on each return, so callers may use Payload without a null
        // check once Answer is null.
        return (null, payload);
    }

    /// <summary>
    /// PUTs the content to storage, confirms it by archive_id, then runs store. Because store waits
    /// for body code 200, a failure at either request leaves the records unchanged, and the next
    /// attempt starts with a new announcement.
    /// </summary>
    private async Task<(VLUserServiceCode, string)> UploadAndConfirmAsync(JsonObject announcement, string content, Action store)
    {
        var upload = await m_Connection.StorageAsync("PUT", announcement["upload_url"]?.GetValue<string>() ?? "", content).ConfigureAwait(false);
        if (!upload.Success)
        {
            Log.Warning($"[UserService] upload archive failed. ({upload.Code})");
            return (VLUserServiceCode.SDKInternalError, upload.Text);
        }
        Log.Info("[UserService] upload archive succeed.");
        var archiveId = announcement["archive_id"]?.GetValue<string>() ?? "";
        var confirm = await m_Connection.NewRequestAsync(Post(UserServicePaths.PostArchive, GetUserId(), new JsonObject { ["archive_id"] = archiveId }.ToJsonString()))
            .ConfigureAwait(false);
        if (!confirm.Success)
        {
            Log.Warning($"[UserService] post archive failed. ({confirm.Code})");
            return (VLUserServiceCode.SDKInternalError, confirm.Text);
        }
        if (confirm.Code != 200) return (VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError);
        Log.Info("[UserService] post archive succeed.");
        store();
        return (VLUserServiceCode.Success, confirm.Text);
    }

    /// <summary>
    /// Takes a function, not a task: an async method starts running when it is called, so a task
    /// passed in could already be sending before its turn came.
    /// </summary>
    private async Task<(VLUserServiceCode, string)> Queued(Func<Task<(VLUserServiceCode Code, string Text)>> operation)
    {
        await m_ArchiveQueue.WaitAsync().ConfigureAwait(false);
        try
        {
            return await operation().ConfigureAwait(false);
        }
        finally
        {
            m_ArchiveQueue.Release();
        }
    }
}
