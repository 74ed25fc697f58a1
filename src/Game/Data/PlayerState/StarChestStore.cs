namespace Game.Data.PlayerState;

/// <summary>Stars collected in levels fill the current chest; a claim keeps the surplus and moves to the next chest.</summary>
public sealed class StarChestStore
{
    public const string StarChestActivityName = "star_box";

    private readonly PlayerContext context;

    public StarChestStore(PlayerContext context) => this.context = context;

    /// <summary>Stars granted but not yet shown; the level-complete screen animates them and clears this.</summary>
    public int CacheAnimStars { get; set; }

    public bool StarChestUnlocked => context.Level >= context.Config.level_config.star_chest_unlock_Level;

    public int StarChestId
    {
        get => SavedKeys.StarChestId.Read(context.Settings);
        set => SavedKeys.StarChestId.Write(context.Settings, Math.Max(value, 1));
    }

    public int StarChestProgress => SavedKeys.StarChestProgress.Read(context.Settings);

    public void ChangeStarChestProgress(int count, string reason)
    {
        SavedKeys.StarChestProgress.Write(context.Settings, PlayerContext.Saturate((long)StarChestProgress + count));
        if (count <= 0) return;
        CacheAnimStars = PlayerContext.Saturate((long)CacheAnimStars + count);
        context.Analytics.ActivityTokenFlow(count, StarChestActivityName, StarChestProgress, StarChestId);
    }

    public int GetStarChestRequiredStarCount() => context.Tables.GetChestRequiredStarCount(StarChestId);

    public List<Vector2Int> GetCurStarChestRewards() => context.Tables.GetStarChestReward(StarChestId);

    public bool CheckStarChest() => StarChestProgress >= GetStarChestRequiredStarCount();

    /// <summary>Moves to the next chest, keeping surplus stars; false (nothing changes) while the chest is not full.</summary>
    public bool OnClaimStarChestRewards(string from)
    {
        var required = GetStarChestRequiredStarCount();
        if (StarChestProgress < required)
        {
            Log.Error($"Star chest {StarChestId} claimed from '{from}' with {StarChestProgress} of {required} stars; refused.");
            return false;
        }
        ChangeStarChestProgress(-required, from);
        StarChestId = StarChestId + 1;
        context.Fire(DailyQuestGetGoalEventArgs.Create(DailyQuestType.OpenStarChest, 1));
        return true;
    }
}
