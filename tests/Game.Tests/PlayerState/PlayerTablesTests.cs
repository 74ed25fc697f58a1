/*
 * Runs the player state on tables parsed by the real data managers, to check that rows and cells
 * arrive where the stores expect them. A test writes its tables as text, loads the matching data
 * objects and only then builds the player and calls InitUserGameData, because start-up already
 * reads some of these rows. The data scene supplies the host and runtime that the player is
 * attached to.
 */
using Data;
using Engine.Platform;
using Engine.Scene;
using FrameworkRuntime;
using Game.Config;
using Game.Data;
using Game.Data.PlayerState;
using Game.Gameplay;
using Game.Tests.Data.Tables;

namespace Game.Tests.PlayerState;

/// <summary>The player state over the real data managers, read through its framework table adapter.</summary>
public sealed class PlayerTablesTests : IDisposable
{
    private readonly DataScene m_Scene = new();
    private readonly FakePlatform m_Platform = new();

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Platform.Dispose();
    }

    /// <summary>
    /// Adds settings and the player component to the data scene's runtime, then runs one frame.
    /// Starting the state is left to the caller.
    /// </summary>
    private UserGameDataComponent Player(string config)
    {
        var runtime = m_Scene.Host.Runtime;
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        runtime.Services.Set<IPlatform>(m_Platform);
        runtime.Services.Set(new RemoteConfigCache(null, () => config, () => "1.0.0"));
        new GameObject(runtime, "Settings").AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        var player = new GameObject(runtime, "UserGameData").AddComponent<UserGameDataComponent>();
        m_Scene.Host.RunFrames(1);
        return player;
    }

    [Fact]
    public void Claims_walk_the_star_chest_chain_into_its_loop_keeping_the_surplus_stars()
    {
        // Five chests, the last two looping; chest i needs 10 x i stars and gives reward (1, i).
        m_Scene.WriteTable("StarChest", "1,10,1;1,false\n2,20,1;2,false\n3,30,1;3,false\n4,40,1;4,true\n5,50,1;5,true\n");
        m_Scene.StartAndLoad(new DataStarChest());
        var p = Player("{}");
        p.InitUserGameData();

        // Enough for all eight claims, so no claim in the walk can fail for lack of stars.
        p.StarChest.ChangeStarChestProgress(1000, "level");
        var walk = new List<(int Chest, int Needs, int Reward)>();
        for (var i = 0; i < 8; i++)
        {
            // Recorded before the claim, since claiming moves on to the next chest.
            walk.Add((p.StarChest.StarChestId, p.StarChest.GetStarChestRequiredStarCount(), p.StarChest.GetCurStarChestRewards().Single().Y));
            Assert.True(p.StarChest.OnClaimStarChestRewards("chest"));
        }
        // Chest ids keep counting past the table's five rows, while the rewards go back to the
        // looping rows: 6, 7 and 8 give 4, 5 and 4, at 40 stars each.
        Assert.Equal(new[] { (1, 10, 1), (2, 20, 2), (3, 30, 3), (4, 40, 4), (5, 50, 5), (6, 40, 4), (7, 40, 5), (8, 40, 4) }, walk);
        // The eight needs add up to 270, so 730 stars remain.
        Assert.Equal(1000 - walk.Sum(w => w.Needs), p.StarChest.StarChestProgress);
    }

    [Fact]
    public void The_quest_sign_in_and_wheel_tables_reach_the_player_state_cell_by_cell()
    {
        m_Scene.WriteTable("DailyTaskTasks", "1,Quest_Login\n4,Quest_Eat\n");
        // The cells run in parallel: tasks 1 and 4 need 1 and 30 and pay (1, 50) and (3, 1). The
        // last cell holds the two final rewards.
        m_Scene.WriteTable("DailyTaskConfig", "1,1|4,1|30,1;50|3;1,1;200|4;2\n");
        // Day d pays 10 x d, so the zero-based day 6 read below must give 70.
        m_Scene.WriteTable("DailySignConfig", string.Concat(Enumerable.Range(1, 7).Select(d => $"{d},1;{d * 10}\n")));
        // Three spins per 24-hour period, then six slots written as reward, count and weight.
        m_Scene.WriteTable("RaffleConfig", "1,0,3,24,1;50;30|1;100;20|3;1;15|4;1;15|12;15;12|1;300;8\n");
        m_Scene.StartAndLoad(new DataDailyTask());
        m_Scene.StartAndLoad(new DataDailyTaskConfig());
        m_Scene.StartAndLoad(new DataDailySign());
        m_Scene.StartAndLoad(new DataRaffle());
        // A level limit of 1 opens the daily quest to a new player, so Init fills its progress.
        var p = Player("""{"game_config":{"dailyquest_config":{"level_limit":1}}}""");
        p.InitUserGameData();

        Assert.Equal(new[] { ("Quest_Login", 1, new Vector2Int(1, 50)), ("Quest_Eat", 30, new Vector2Int(3, 1)) },
            p.Quest.QuestProgress.Select(q => (q.showTip!, q.needCount, q.reward)));
        Assert.Equal(new[] { new Vector2Int(1, 200), new Vector2Int(4, 2) }, p.Quest.FinalRewards);
        Assert.Equal(1, p.Sign.DailySignUnLockDays);
        Assert.Equal(70, p.Sign.GetRewardOfOneDay(6)![0].Y);
        Assert.Equal((3, 6), (p.Wheel.TotalSpinCount, p.Wheel.GetCurRaffleRewards().Count));
        Assert.Equal(new Vector3Int(1, 300, 8), p.Wheel.GetCurRaffleRewards()[5]);
    }
}
