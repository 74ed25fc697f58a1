using System.Text.Json;
using Game.Services.GameServer;
using Services.Protocol;

namespace Game.Activity.Server;

/// <summary>
/// The live events' requests to the game server, all through the game-server client (its one transport, keys and
/// headers): the one-time upload of the player record, the list of current events, and one event by id.
/// </summary>
public static class ActivityHttpUtil
{
    public const string HasUploadedInfoKey = "UserHasUploadedInfo";

    /// <summary>
    /// Uploads the player record under the signed-in user id; success, whatever the reply, marks it uploaded. A user
    /// id that is not of the service's form is never put into a path: the upload fails with code 0.
    /// </summary>
    public static void UploadUserInfo(Action? success, Action<int>? failed)
    {
        var userId = UserInfoCache.Instance.UserInfo.user_id;
        if (!UserIdFormat.IsValid(userId))
        {
            Log.Warning("The player record is not uploaded: the signed-in user id is not of the service's form.");
            failed?.Invoke(0);
            return;
        }
        ClientHttp.HttpPost(GameServerPaths.Info(userId!), GetUserInfoRequestModel(), _ =>
        {
            GameCenter.Setting?.SetBool(HasUploadedInfoKey, true);
            success?.Invoke();
        }, failed, false);
    }

    public static void RequestAllActivities(Action<ActivityRequestResultModel?>? success, Action<int>? failed)
        => ClientHttp.HttpGet(GameServerPaths.Events, text => success?.Invoke(ParseReply(text)), failed, true);

    /// <summary>One event by id; nothing in the game asks for one.</summary>
    public static void RequestSingleActivity(string eventId, Action<ActivityRequestResultModel?>? success, Action<int>? failed)
        => ClientHttp.HttpGet(GameServerPaths.Events + GameServerPaths.EventsQuery + Uri.EscapeDataString(eventId ?? ""),
            text => success?.Invoke(ParseReply(text)), failed, true);

    public static UserInfoRequestModel GetUserInfoRequestModel()
    {
        var player = GameCenter.UserGameData;
        return new UserInfoRequestModel
        {
            user_name = player?.Profile.GetUserName() ?? "",
            picture_url = (player?.Profile.GetCurAvatarId() ?? 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            user_level = player?.Level ?? 1,
            country = UserInfoCache.Instance.regionInfo?.EnglishName ?? "",
        };
    }

    /// <summary>
    /// The reply, or null when the text is not a JSON object. Each event record is read on its own, so one record
    /// of the wrong shape is logged and left out and the others still count.
    /// </summary>
    public static ActivityRequestResultModel? ParseReply(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error("The live-event reply is not a record; no event is matched.");
                return null;
            }
            var result = new ActivityRequestResultModel { events = new List<ActivityInfoResultModel?>() };
            if (root.TryGetProperty("user_id", out var uid) && uid.ValueKind == JsonValueKind.String) result.user_id = uid.GetString();
            if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array) return result;
            var index = 0;
            foreach (var e in events.EnumerateArray())
            {
                var record = ReadRecord(e, index++);
                if (record != null) result.events.Add(record);
            }
            return result;
        }
        catch (JsonException e)
        {
            Log.Error($"The live-event reply is not JSON ({e.Message}); no event is matched.");
            return null;
        }
    }

    private static ActivityInfoResultModel? ReadRecord(JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Live-event record {index} is not a record; it is skipped.");
            return null;
        }
        try
        {
            return e.Deserialize<ActivityInfoResultModel>(ConfigJson.Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"Live-event record {index} cannot be read ({ex.Message}); it is skipped.");
            return null;
        }
    }

    /// <summary>The configuration text as a record, or null (logged) when it is empty or does not fit.</summary>
    public static T? ReadConfig<T>(string? text, string what) where T : class
    {
        var value = ConfigJson.TryRead<T>(text, out var error);
        if (value == null) Log.Error($"The {what} cannot be read: {error}.");
        return value;
    }
}
