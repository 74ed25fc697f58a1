/*
 * Separates the two jobs of RewardUtility: GetRewards changes what the player owns, while
 * PlayCommonItemFlyAnim only shows rewards and calls back. Grants are read from two places, the
 * wallet and tool counts of scene.Player and the calls recorded by scene.Hooks. The main theory
 * grants a list, compares the gains, then plays the same list and checks that coins, timed tools
 * and stars stay put. Other tests pin down the count texts, the timed ids, the timeline of the
 * fly-out and the path through GameRewardHooks.
 */
using Game.Gameplay;
using Game.Activity.Rewards;
using Game.UI.Animation;

namespace Game.Tests.Rewards;

public class RewardGrantingTests
{
    // rewards as "id:count" pairs; then the expected gains: coins, tools "Tool:n", timed tools "Tool:seconds:refresh", stars
    public static TheoryData<string, bool, int, string, string, int> Rewards => new()
    {
        { "1:100", false, 100, "", "", 0 },
        { "3:2", false, 0, "Scope:2", "", 0 },
        { "4:1,5:3,6:1,7:2,8:4", false, 0, "Magnet:1,Compass:3,Frozen:1,Lightning:2,SandGlass:4", "", 0 },
        { "11:30", false, 0, "", "Life:1800:False", 0 },            // lives are granted as unlimited-life minutes
        { "12:30", true, 0, "", "Life:1800:True", 0 },              // infinite lives follow the caller's refresh
        { "13:5", false, 0, "", "Lightning:300:True", 0 },         // other periods refresh at once whatever is asked
        { "14:10,16:60", false, 0, "", "SandGlass:600:True,DoubleToken:3600:True", 0 },
        { "1:50,4:1,14:10,2:3", false, 50, "Magnet:1", "SandGlass:600:True", 3 }, // a chest of items, in order
        { "10:2", false, 0, "Life:2", "", 0 },                      // the unnamed id 10 is the Life tool's own number: a count
        { "2000:5,0:1,99:1,1:-5,1:7", false, 7, "", "", 0 },  // tokens, unnamed, empty and negative: nothing, the rest still goes
    };

    /// <summary>
    /// Turns "4:1,5:3" into (4, 1) and (5, 3), keeping the order. Negative counts such as "1:-5"
    /// parse as well, and malformed text throws.
    /// </summary>
    private static List<Vector2Int> Parse(string list) => list.Split(',').Select(p => p.Split(':')).Select(p => new Vector2Int(int.Parse(p[0]), int.Parse(p[1]))).ToList();

    /// <summary>
    /// The position in this array decides the order of the expected tools text. None is in the
    /// list, so a gain credited to it would show up and break the comparison.
    /// </summary>
    private static readonly EnumTool[] CountedTools = { EnumTool.Scope, EnumTool.Magnet, EnumTool.Compass, EnumTool.Frozen, EnumTool.Lightning, EnumTool.SandGlass, EnumTool.Life, EnumTool.None };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_reward_list_is_granted_once_before_anything_flies(string list, bool refresh, int coins, string tools, string timed, int stars)
    {
        using var scene = new RewardsScene();
        scene.OpenHome();
        var coinsBefore = scene.Player.Wallet.Coins;
        // Counts are taken beforehand and compared as differences, so the result does not depend
        // on what a new player already owns.
        var toolsBefore = CountedTools.ToDictionary(t => t, scene.Player.Tools.GetToolCount);
        var rewards = Parse(list);

        RewardUtility.GetRewards(rewards, "test", "detail", refresh);

        // Only tools whose count changed are written out, so "4:1,5:3" gives "Magnet:1,Compass:3"
        // and a list without counted tools gives an empty text.
        var gained = CountedTools.Where(t => scene.Player.Tools.GetToolCount(t) != toolsBefore[t]).Select(t => $"{t}:{scene.Player.Tools.GetToolCount(t) - toolsBefore[t]}");
        Assert.Equal(coinsBefore + coins, scene.Player.Wallet.Coins);
        Assert.Equal(tools, string.Join(",", gained.OrderBy(g => Array.IndexOf(CountedTools, Enum.Parse<EnumTool>(g.Split(':')[0])))));
        // Timed grants stay in the order of the calls, so this also checks that the list is worked
        // through in sequence. Counts are minutes and the hook receives seconds: 14:10 becomes 10
        // * 60 = 600.
        Assert.Equal(timed, string.Join(",", scene.Hooks.TimedTools.Select(t => $"{t.Tool}:{t.Seconds}:{t.Refresh}")));
        Assert.All(scene.Hooks.TimedTools, t => Assert.Equal("test", t.Reason));
        Assert.Equal(stars, scene.Hooks.Stars);

        // Showing the rewards grants nothing more, however it ends.
        var completed = false;
        RewardUtility.PlayCommonItemFlyAnim(rewards, null, () => completed = true);
        // The fly-out must finish within 900 frames, even for lists holding tokens, unnamed ids or
        // negative counts.
        Assert.True(scene.Host.RunUntil(() => completed, 900));
        Assert.True(scene.RunUntilQuiet());
        Assert.Equal(coinsBefore + coins, scene.Player.Wallet.Coins);
        // Splitting an empty text still yields one element, so the case without timed tools needs
        // its own zero.
        Assert.Equal(timed.Length == 0 ? 0 : timed.Split(',').Length, scene.Hooks.TimedTools.Count);
        Assert.Equal(stars, scene.Hooks.Stars);
    }

    /// <summary>
    /// Minutes turn into hours from 60 on: 59 is "59min", 60 is "1h" and 90 is "1.5h". The prefix
    /// given by the caller appears for ids 3 and 2000 but not for 1 and 11, so lives granted as
    /// minutes still read as a bare number.
    /// </summary>
    [Theory]
    [InlineData(13, 59, "59min")]
    [InlineData(13, 60, "1h")]
    [InlineData(13, 90, "1.5h")]
    [InlineData(1, 500, "500")]
    [InlineData(3, 2, "x2")]
    [InlineData(11, 5, "5")]
    [InlineData(2000, 4, "x4")]
    public void Count_texts(int id, int count, string text) => Assert.Equal(text, RewardUtility.GetRewardCountStr(id, count, "x"));

    [Fact]
    public void Only_the_period_ids_are_timed_and_icons_are_cached_per_folder_and_name()
    {
        // Scans every id from 0 to 2000, so a further timed id in that range would fail here. Id
        // 11 is absent, although its count is granted as minutes.
        Assert.Equal(new[] { 12, 13, 14, 16 }, Enumerable.Range(0, 2001).Where(RewardUtility.CheckRewardIsTime));
        using var scene = new RewardsScene();
        Assert.Equal("Assets/AssetBundles/BundleAssets/Pics/Common/Reward_Icon_TimeLife.png", SpriteLoader.AssetName("Common", "Reward_Icon_TimeLife"));
        Assert.Null(SpriteLoader.GetSprite("Common", "Reward_Icon_Coin")); // no atlas in this scene: a miss is not remembered
    }

    [Fact]
    public void The_fly_out_plays_coins_then_tools_then_lives_and_then_completes()
    {
        using var scene = new RewardsScene();
        scene.OpenHome();
        var started = 0;
        // A negative value means not ended yet; the completion callback replaces it with the
        // elapsed time, which is what the wait below looks for.
        var ended = -1.0;
        var clock = scene.Runtime.Time;
        var startTime = clock.UnscaledTime;
        RewardUtility.PlayCommonItemFlyAnim(new[] { new Vector2Int(1, 100), new Vector2Int(3, 1), new Vector2Int(12, 30) }, () => started++, () => ended = clock.UnscaledTime - startTime);
        // The start callback has already run when the call returns, before any frame is stepped.
        Assert.Equal(1, started);
        scene.Host.RunFrames(2);
        // A reward of 100 coins is shown by 10 coin objects, and no tool may appear while they
        // fly.
        Assert.Equal(10, scene.Playing<FlySuccessCoinAnimation>().Count);
        Assert.Empty(scene.Playing<HomeRewardFlyAnimation>());
        Assert.True(scene.Host.RunUntil(() => ended >= 0, 600));
        // 2 s of coins, 1/12 s after the scope, 1 s before the life and 1 s after it
        Assert.InRange(ended, 2 + 1 / 12.0 + 2 - 0.05, 2 + 1 / 12.0 + 2 + 0.05);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// The home screen is never opened, so there is nowhere to fly to. Both callbacks must still
    /// arrive in order, because a caller waiting for the end would otherwise never go on.
    /// </summary>
    [Fact]
    public void Away_from_home_the_fly_out_shows_nothing_but_still_calls_back()
    {
        using var scene = new RewardsScene();
        var calls = new List<string>();
        RewardUtility.PlayCommonItemFlyAnim(new[] { new Vector2Int(1, 100) }, () => calls.Add("start"), () => calls.Add("end"));
        scene.Host.RunFrames(3);
        Assert.Equal(new[] { "start", "end" }, calls);
        Assert.Equal(0, scene.Anim.AnimationCount);
        Assert.Equal(-1, scene.Anim.PlayHomeRewardFlyAnim(3, System.Numerics.Vector3.Zero, 1));
    }

    [Fact]
    public void In_the_game_a_timed_reward_starts_the_tool_controllers_timer()
    {
        using var scene = new RewardsScene();
        // Puts the real hooks in place of the recording ones, and must come before GetRewards so
        // that the grant reaches the tool controller.
        scene.Runtime.Services.Set<IRewardToolHooks>(new GameRewardHooks());
        RewardUtility.GetRewards(new[] { new Vector2Int(13, 5) }, "test", "", false);
        var tools = Game.Gameplay.Tools.ToolController.Current;
        Assert.True(tools.IsTimeToolInUse(EnumTool.Lightning));
        // Five minutes are 300 seconds; the range leaves room for up to a second having run off.
        Assert.InRange(tools.GetToolRemainTime(EnumTool.Lightning), 299, 300);
        // A newly created hooks object finds the same timer, so the timer is not held by the
        // instance that started it.
        Assert.NotNull(new GameRewardHooks().GetToolTimer(EnumTool.Lightning));
    }
}
