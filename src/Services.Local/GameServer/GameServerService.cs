namespace Services.Local.GameServer;

/// <summary>
/// The game server: the time in milliseconds (with a settable offset), the player's profile upload and the
/// live-event list from "events.json" of the data folder, else the shipped list.
/// </summary>
public sealed class GameServerService
{
    public const string EventsFile = "events.json";

    private readonly LocalServicesOptions m_Options;
    private readonly IServiceStore m_Store;

    public GameServerService(LocalServicesOptions options, IServiceStore store)
    {
        m_Options = options;
        m_Store = store;
    }

    /// <summary>The server's clock in UTC milliseconds: the host's time moved by the settable offset.</summary>
    private long ServerNowMs => m_Options.NowMs + (long)m_Options.ClockOffset.TotalMilliseconds;

    public Task TimeAsync(ServiceRequest request)
    {
        var ms = ServerNowMs;
        return ServiceAnswer.Ok(request, new JsonObject { ["server_timestamp"] = ms }.ToJsonString());
    }

    public async Task InfoAsync(ServiceRequest request, string userId)
    {
        if (!UserIdFormat.IsValid(userId))
        {
            await ServiceAnswer.Write(request, RefusalCodes.BadRequest, "user id is invalid", null).ConfigureAwait(false);
            return;
        }
        var p = request.PayloadObject();
        var profile = new JsonObject
        {
            ["user_name"] = ServiceRequest.Text(p, "user_name") ?? "",
            ["picture_url"] = ServiceRequest.Text(p, "picture_url") ?? "1",
            ["user_level"] = p["user_level"]?.DeepClone() ?? 0,
            ["country"] = ServiceRequest.Text(p, "country") ?? "",
        };
        await m_Store.SaveProfileAsync(userId, profile.ToJsonString(), request.Context.RequestAborted, request.IdClaim).ConfigureAwait(false);
        await ServiceAnswer.Ok(request, null).ConfigureAwait(false);
    }

    public async Task EventsAsync(ServiceRequest request)
    {
        var userId = request.HeaderUserId;
        var profileText = UserIdFormat.IsValid(userId) ? await m_Store.GetProfileAsync(userId, request.Context.RequestAborted).ConfigureAwait(false) : null;
        var only = request.Context.Request.Query["events"].ToString();
        var events = new JsonArray();
        var now = ServerNowMs;
        foreach (var e in ReadEvents(now))
        {
            if (only.Length > 0 && (e as JsonObject)?["event_id"]?.ToString() != only) continue;
            var copy = e?.DeepClone();
            // Each event says when the answer was made, on the same clock as the time request.
            if (copy is JsonObject record) record["cur_timestamp"] = now;
            events.Add(copy);
        }
        var answer = new JsonObject
        {
            ["user_id"] = userId,
            ["user_info"] = profileText == null ? new JsonObject() : JsonNode.Parse(profileText),
            ["events"] = events,
        };
        await ServiceAnswer.Ok(request, answer.ToJsonString()).ConfigureAwait(false);
    }

    /// <summary>The data folder's events, else the shipped ones, each scheduled record resolved for <paramref name="nowMs"/>.</summary>
    private JsonArray ReadEvents(long nowMs)
    {
        var events = new JsonArray();
        foreach (var record in ShippedData.Read(m_Options.DataFolder, EventsFile, m_Options.Log, () => new JsonArray()))
        {
            var resolved = EventSchedule.Resolve(record, nowMs, out var problem);
            if (problem != null) m_Options.Log?.Invoke($"The event '{(record as JsonObject)?["event_id"]}' is left out: {problem}.");
            else events.Add(resolved?.DeepClone());
        }
        return events;
    }
}
