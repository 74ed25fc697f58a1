/*
 * Gates popups by comparing the table's rule with the level, moment and daily count of earlier
 * showings. CheckPopup only reads, so a showing counts towards later checks once OnPopup records
 * it. InitPopup must run before OnPopup or SavePopup, because saving writes the in-memory maps
 * whole and would replace stored history with empty ones.
 */
namespace Game.Data.PlayerState;

/// <summary>When each automatic home popup last showed (level and moment), and its daily limit.</summary>
public sealed class PopupPacingStore
{
    private readonly PlayerContext context;
    /// <summary>
    /// Holds the daily counts, which are raised and saved here but not loaded by InitPopup.
    /// </summary>
    private readonly DailyCountersStore daily;
    private Dictionary<EnumPopup, int> popupLevel = new();
    private Dictionary<EnumPopup, long> popupTime = new();

    public PopupPacingStore(PlayerContext context, DailyCountersStore daily)
    {
        this.context = context;
        this.daily = daily;
    }

    public void InitPopup()
    {
        popupLevel = SavedKeys.PopupLevel.Read(context.Settings);
        popupTime = SavedKeys.PopupTime.Read(context.Settings);
    }

    /// <summary>Whether the popup may show now; a popup without a table row never shows.</summary>
    public bool CheckPopup(EnumPopup type)
    {
        var rule = context.Tables.GetPopupRule(type);
        if (rule == null || !rule.Switch) return false;
        var level = context.Level;
        if (level < rule.LevelLimit) return false;
        // With an interval of 3 and a last showing at level 10, levels 11 and 12 are refused and
        // 13 passes; a popup with no record passes.
        if (rule.LevelInterval > 0 && popupLevel.TryGetValue(type, out var shownAt) && level - shownAt < rule.LevelInterval) return false;
        if (rule.TimeInterval > 0 && popupTime.TryGetValue(type, out var shownWhen) && context.Now - shownWhen < rule.TimeInterval) return false;
        // A limit of zero or less means unlimited; a limit of 2 refuses once today's count is 2.
        return rule.PopupLimit <= 0 || !daily.PopupDaily.TryGetValue(type, out var today) || today < rule.PopupLimit;
    }

    public void OnPopup(EnumPopup type)
    {
        popupLevel[type] = context.Level;
        popupTime[type] = context.Now;
        daily.PopupDaily[type] = daily.PopupDaily.GetValueOrDefault(type) + 1;
        SavePopup();
    }

    public void SavePopup()
    {
        SavedKeys.PopupLevel.Write(context.Settings, popupLevel);
        SavedKeys.PopupTime.Write(context.Settings, popupTime);
        SavedKeys.PopupDaily.Write(context.Settings, daily.PopupDaily);
    }
}
