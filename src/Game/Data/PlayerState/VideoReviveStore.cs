/*
 * Counts revives by advert in two saved counters, one for the current UTC day and one per level,
 * and decides whether another is allowed. InitVideoRevive must load both before other calls,
 * because OnReviveWithAd writes the in-memory values over the saved ones. CanReviveWithAd only
 * asks; OnReviveWithAd does the counting and saves.
 */
namespace Game.Data.PlayerState;

/// <summary>Revives by advert per UTC date and per level, limited by the configuration's <c>revive_config</c>.</summary>
public sealed class VideoReviveStore
{
    private readonly PlayerContext context;
    private Dictionary<int, int> levelReviveTime = new();
    /// <summary>
    /// X is the UTC day number and Y the revives counted on that day, so Y means something only
    /// while X is today.
    /// </summary>
    private Vector2Int dayReviveTime;

    public VideoReviveStore(PlayerContext context) => this.context = context;

    public void InitVideoRevive()
    {
        dayReviveTime = SavedKeys.UserDayReviveTime.Read(context.Settings);
        levelReviveTime = SavedKeys.UserLevelReviveTime.Read(context.Settings);
    }

    // The UTC date (days since 1970), so the same day of a later month starts a new count.
    private int ReviveDay => (int)GameDays.UtcDay(context.Now);

    public int GetDayReviveTime()
    {
        var day = ReviveDay;
        if (dayReviveTime.X == day) return dayReviveTime.Y;
        // The reset stays in memory until the next SaveVideoRevive; the saved pair still carries
        // its old day, so reloading it gives 0 again.
        dayReviveTime = new Vector2Int(day, 0);
        return 0;
    }

    public int GetLevelReviveTime() => levelReviveTime.GetValueOrDefault(context.Level);

    public bool CanReviveWithAd(bool isStuck)
    {
        var game = context.Config.game_config;
        if (!game.video_config.revive) return false;
        var limits = game.revive_config;
        // A negative limit switches the check off, while 0 refuses every revive. With a limit of
        // 3, a count of 2 passes and 3 is refused.
        if (limits.video_revive_limit_day >= 0 && GetDayReviveTime() >= limits.video_revive_limit_day) return false;
        if (limits.video_revive_limit_level >= 0 && GetLevelReviveTime() >= limits.video_revive_limit_level) return false;
        var threshold = isStuck ? limits.video_revive_stuck : limits.video_revive_time_out;
        var counter = isStuck ? context.Game.VideoReviveStuckCount : context.Game.VideoReviveTimeOutCount;
        return threshold < 0 || counter < threshold;
    }

    public void OnReviveWithAd()
    {
        // Read once, so the comparison and the stored day agree even if midnight passes in
        // between.
        var day = ReviveDay;
        dayReviveTime = dayReviveTime.X == day ? new Vector2Int(day, dayReviveTime.Y + 1) : new Vector2Int(day, 1);
        levelReviveTime[context.Level] = GetLevelReviveTime() + 1;
        SaveVideoRevive();
    }

    public void SaveVideoRevive()
    {
        SavedKeys.UserDayReviveTime.Write(context.Settings, dayReviveTime);
        SavedKeys.UserLevelReviveTime.Write(context.Settings, levelReviveTime);
    }
}
