namespace Data;

/// <summary>The row kinds of the screen, guide, popup, island, star-chest, wheel, sign-in and quest tables.</summary>
public static class GameRowKinds
{
    public static void Register(DataRowRegistry registry)
    {
        registry.Register(() => new DREntityGroup());
        registry.Register(() => new DRUIForm());
        registry.Register(() => new DRUIGroup());
        registry.Register(() => new DRGuideItem());
        registry.Register(() => new DRPopup());
        registry.Register(() => new DRIsland());
        registry.Register(() => new DRStarChest());
        registry.Register(() => new DRRaffleConfig());
        registry.Register(() => new DRDailySignConfig());
        registry.Register(() => new DRDailyTaskConfig());
        registry.Register(() => new DRDailyTaskTasks());
    }
}
