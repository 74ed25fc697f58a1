namespace Services.Local.Accounts;

/// <summary>
/// The user service's account side: sign-up, login (with "user not found" for an unknown id, which makes the
/// client sign up again), user updates, switching to a user id, conversion data and mails.
/// </summary>
public sealed class UserAccounts(LocalServicesOptions options, IServiceStore store, RemoteConfigSource config)
{
    /// <summary>The members of the user record the service keeps and answers, in this order.</summary>
    private static readonly string[] UserFields =
        ["user_id", "user_name", "country_code", "device_model", "client_country_code", "created_time", "updated_time", "ut"];

    private readonly LocalServicesOptions m_Options = options;
    private readonly IServiceStore m_Store = store;
    private readonly RemoteConfigSource m_Config = config;

    public async Task SignUpAsync(ServiceRequest request)
    {
        var info = request.PayloadObject();
        var now = m_Options.NowMs;
        var id = NewUserId();
        var user = new JsonObject();
        foreach (var f in UserFields) user[f] = "";
        user["user_id"] = id;
        user["user_name"] = "Player " + id[..6];
        user["country_code"] = ServiceRequest.Text(info, "country_code") ?? "";
        user["device_model"] = ServiceRequest.Text(info, "device_model") ?? "";
        user["created_time"] = now.ToString(CultureInfo.InvariantCulture);
        user["updated_time"] = now.ToString(CultureInfo.InvariantCulture);
        user["ut"] = "good_user";
        // The members a client sent before its first login are kept beside the record.
        var extra = new JsonObject();
        foreach (var (k, v) in info) extra[k] = v?.DeepClone();
        var stored = new JsonObject { ["user"] = user, ["info"] = extra };
        // The player's secret is issued once, here; every later request about the player is signed with it.
        var secret = UserCredential.NewSecret();
        await m_Store.CreateAccountAsync(new AccountRecord(id, stored.ToJsonString()), secret, now, request.Context.RequestAborted, request.IdClaim).ConfigureAwait(false);
        await m_Store.AddSessionAsync(id, now, request.Context.RequestAborted, request.IdClaim).ConfigureAwait(false);
        await ServiceAnswer.Ok(request, AccountAnswer(user, a => a[UserCredential.SecretMember] = secret)).ConfigureAwait(false);
    }

    public async Task LoginAsync(ServiceRequest request, string userId)
    {
        var account = m_Options.Fault == ServiceFault.ForceSignup ? null : await FindAsync(request, userId).ConfigureAwait(false);
        if (account == null)
        {
            await NotFound(request).ConfigureAwait(false);
            return;
        }
        await m_Store.AddSessionAsync(userId, m_Options.NowMs, request.Context.RequestAborted, request.IdClaim).ConfigureAwait(false);
        await ServiceAnswer.Ok(request, AccountAnswer(UserOf(account))).ConfigureAwait(false);
    }

    /// <summary>Merges the payload's members into what the service keeps of the user (an update, or a switch to the id).</summary>
    public async Task UpdateAsync(ServiceRequest request, string userId)
    {
        var account = await FindAsync(request, userId).ConfigureAwait(false);
        if (account == null)
        {
            await NotFound(request).ConfigureAwait(false);
            return;
        }
        var stored = Parse(account.UserJson);
        var info = stored["info"] as JsonObject ?? new JsonObject();
        foreach (var (k, v) in request.PayloadObject()) info[k] = v?.DeepClone();
        stored["info"] = info;
        var user = stored["user"] as JsonObject ?? new JsonObject();
        var now = m_Options.NowMs;
        user["updated_time"] = now.ToString(CultureInfo.InvariantCulture);
        await m_Store.UpdateAccountAsync(account with { UserJson = stored.ToJsonString() }, now, request.Context.RequestAborted, request.IdClaim).ConfigureAwait(false);
        await ServiceAnswer.Ok(request, AccountAnswer(user)).ConfigureAwait(false);
    }

    /// <summary>This service keeps no attribution data.</summary>
    public Task ConversionAsync(ServiceRequest request) =>
        ServiceAnswer.Write(request, (int)VLUserServiceCode.ConversionNotFound, "conversion not found", "{}");

    public async Task MailsAsync(ServiceRequest request, string userId, string kind)
    {
        if (await FindAsync(request, userId).ConfigureAwait(false) == null)
        {
            await NotFound(request).ConfigureAwait(false);
            return;
        }
        if (kind == "inbox")
        {
            await ServiceAnswer.Ok(request, "{\"mails\":[]}").ConfigureAwait(false);
            return;
        }
        // No mail was ever sent, so a status change or a claim names a mail that does not exist.
        var code = kind == "mail" ? VLUserServiceCode.MailNotExist : VLUserServiceCode.RewardMailNotExist;
        await ServiceAnswer.Write(request, (int)code, "mail does not exist", "{}").ConfigureAwait(false);
    }

    public async Task<AccountRecord?> FindAsync(ServiceRequest request, string userId) =>
        UserIdFormat.IsValid(userId) ? await m_Store.GetAccountAsync(userId, request.Context.RequestAborted).ConfigureAwait(false) : null;

    public static Task NotFound(ServiceRequest request) =>
        ServiceAnswer.Write(request, (int)VLUserServiceCode.UserNotFound, "user not found", "{}");

    /// <summary>{"user":{...},"remote_config":{...}}, the answer of every account operation, with the members <paramref name="extend"/> adds after them.</summary>
    public string AccountAnswer(JsonObject user, Action<JsonObject>? extend = null)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("user");
            user.WriteTo(writer);
            // The configuration is the same text for every answer until its file changes: spliced in, not rebuilt.
            writer.WritePropertyName("remote_config");
            writer.WriteRawValue(m_Config.ReadJson(), skipInputValidation: true);
            if (extend != null)
            {
                var more = new JsonObject();
                extend(more);
                foreach (var (name, value) in more)
                {
                    writer.WritePropertyName(name);
                    if (value == null) writer.WriteNullValue();
                    else value.WriteTo(writer);
                }
            }
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static JsonObject UserOf(AccountRecord account) => Parse(account.UserJson)["user"] as JsonObject ?? new JsonObject();

    private static JsonObject Parse(string json) => JsonNode.Parse(json) as JsonObject ?? new JsonObject();

    private static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
}

/// <summary>
/// The remote configuration every account answer carries: "remote_config.json" of the data folder, else the shipped
/// one (the live events' activity list and the store's price list; every other rule keeps the game's built-in value).
/// </summary>
public sealed class RemoteConfigSource
{
    public const string FileName = "remote_config.json";

    private readonly string m_DataFolder;
    private readonly Action<string>? m_Log;

    public RemoteConfigSource(string dataFolder, Action<string>? log)
    {
        m_DataFolder = dataFolder;
        m_Log = log;
    }

    private sealed record Parsed(byte[]? Own, string Json);

    // The last file read and its JSON: every login answers the configuration, which seldom changes.
    private volatile Parsed? m_Last;

    public JsonNode Read() => ShippedData.Read(m_DataFolder, FileName, m_Log, () => new JsonObject());

    /// <summary>
    /// The configuration as compact JSON text. The file is read every time (a change shows in the next answer, as
    /// before), but parsed again only when its bytes differ from the last read.
    /// </summary>
    public string ReadJson()
    {
        byte[]? own;
        try
        {
            own = ShippedData.ReadOwnBytes(m_DataFolder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Read().ToJsonString();
        }
        var last = m_Last;
        if (last != null && (own == null ? last.Own == null : last.Own != null && own.AsSpan().SequenceEqual(last.Own))) return last.Json;
        var json = ShippedData.Parse(own, m_DataFolder, FileName, m_Log, () => new JsonObject()).ToJsonString();
        m_Last = new Parsed(own, json);
        return json;
    }
}
