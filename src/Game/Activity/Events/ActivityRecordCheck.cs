using Game.Activity.Server;

namespace Game.Activity.Events;

/// <summary>
/// Whether a server event record may open on the device: an id, its times present and in order, spans that fit
/// the device's count-downs, and a reward table that reads. A record that fails is skipped (the reason is logged by
/// the caller); the others of the reply still count.
/// </summary>
public static class ActivityRecordCheck
{
    /// <summary>No live event runs longer than this; a longer one is a fault of the record.</summary>
    public const long MaxSpanMs = 366L * 24 * 3600 * 1000;

    /// <summary>Null when the record may open, else why not.</summary>
    public static string? Problem(ActivityInfoResultModel record, TypeOfActivity type)
    {
        if (string.IsNullOrWhiteSpace(record.event_id)) return "it has no event id";
        if (record.period < 0) return $"its period {record.period} is negative";
        if (!Enum.IsDefined(record.status)) return $"its status {(int)record.status} is unknown";
        if (record.cur_timestamp <= 0 || record.end_timestamp <= 0 || record.summary_end_timestamp <= 0)
            return "its current, end or summary end time is missing";
        if (record.start_timestamp > record.end_timestamp) return "it starts after its playing phase ends";
        if (record.end_timestamp > record.summary_end_timestamp) return "its playing phase ends after the event";
        if (record.summary_end_timestamp - record.cur_timestamp > MaxSpanMs || record.summary_end_timestamp - record.end_timestamp > MaxSpanMs)
            return "it runs for more than a year";
        var kind = record.event_info?.event_type;
        if (!string.IsNullOrEmpty(kind) && kind != type.ToString()) return $"it is of kind '{kind}', not {type}";
        var rewards = record.event_info?.reward_config;
        if (string.IsNullOrEmpty(rewards)) return null;
        var model = Game.Config.ConfigJson.TryRead<SingleActivityRewardModel>(rewards, out var error);
        if (model == null) return $"its reward configuration cannot be read ({error})";
        foreach (var stage in model.rewards ?? new List<SingleRewardConfig>())
        {
            if (stage == null) return "its reward configuration has an empty stage";
            if (stage.goal <= 0) return $"a stage's goal {stage.goal} is not positive";
            if (stage.reward?.Any(r => r == null || r.count <= 0) == true) return "a stage's reward has no count";
        }
        return null;
    }
}
