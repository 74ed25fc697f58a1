/*
 * Runs real levels headless with the player state on and checks tools through
 * ToolController.Current: what they change in the session and hole, what they take from the
 * player's stock, and how long they last. The controller and GameCenter are reached statically, so
 * a test builds its LevelRig before it touches either. Time moves only when a test runs frames,
 * which makes remaining seconds predictable; values read without a frame in between show what a
 * call changes immediately. No test steers the stick, so the hole stays where it starts.
 */
using System.Numerics;
using Game.Events;
using Game.Gameplay;
using Game.Gameplay.Level;
using Game.Gameplay.Tools;
using Game.Startup;
using Game.Tests.Gameplay.Support;
using Xunit;

namespace Game.Tests.Gameplay;

/// <summary>Each tool's and booster's effect on a running level, its cost, its end, and timed periods across a restart.</summary>
public sealed class ToolTests
{
    private const int Plum = 6;
    private const int Frames = 60; // one second of game time

    /// <summary>
    /// Two target plums lie about 8.5 units from the hole, which starts at (0, 0). Both are still
    /// on the board when the compass pointers are counted, hence the expected 2.
    /// </summary>
    private static LevelRig Rig(float timeLimit = 120)
        => new(LevelFixtures.Square(8, timeLimit).Place(Plum, new Vector3(6, 0, 6), new Vector3(-6, 0, -6)).Target(Plum, 2), withPlayer: true);

    /// <summary>
    /// Collects the tool events of the running level as (kind, tool) pairs, for checks that one was
    /// raised.
    /// </summary>
    private sealed class Heard
    {
        public readonly List<(string Kind, EnumTool Type)> Events = new();

        /// <summary>
        /// Subscribes to the event component GameCenter holds at this moment, so create it after
        /// the rig and before the tool is used; earlier events are not recorded.
        /// </summary>
        public Heard()
        {
            var events = GameCenter.Event!;
            events.Subscribe(UseToolEventArgs.EventId, (_, e) => Events.Add(("use", ((UseToolEventArgs)e).Type)));
            events.Subscribe(UseTimeToolEventArgs.EventId, (_, e) => Events.Add(("start", ((UseTimeToolEventArgs)e).Type)));
            events.Subscribe(TimeToolEndEventArgs.EventId, (_, e) => Events.Add(("end", ((TimeToolEndEventArgs)e).Type)));
        }
    }

    /// <summary>
    /// The seconds are both the expected remaining time right after use and the base for the number
    /// of frames the test runs, so they must stay above 4.
    /// </summary>
    public static TheoryData<EnumTool, int> InLevelTools => new()
    {
        { EnumTool.Scope, 10 },
        { EnumTool.Magnet, 10 },
        { EnumTool.Compass, 15 },
        { EnumTool.Frozen, 10 },
    };

    /// <summary>What each in-level tool changes while it runs, read from the level.</summary>
    private static string EffectOf(EnumTool tool, LevelRig rig) => tool switch
    {
        EnumTool.Scope => $"physical level {rig.Hole.PhysicLevelData.Id}",
        EnumTool.Magnet => $"magnet {rig.Hole.MagnetOn}",
        EnumTool.Compass => $"pointers {CompassTargets.Select(rig.Session.HoleData, rig.Desktop).Count}",
        EnumTool.Frozen => $"clock stopped {ClockStopped(rig)}",
        _ => "",
    };

    // The countdown shows the same seconds a second later.
    private static bool ClockStopped(LevelRig rig)
    {
        // Measuring costs a second of game time: each call of EffectOf for Frozen moves the level
        // on by 60 frames, which the test's frame counts have to leave room for.
        var before = (double)rig.Session.RemainingTime;
        rig.Host.RunFrames(Frames);
        // A running countdown loses about 1 in this second and a stopped one nothing, so 0.5 tells
        // them apart.
        return Math.Abs(before - rig.Session.RemainingTime) < 0.5;
    }

    /// <summary>
    /// Expected texts of EffectOf, during the tool and after its end; they must match its wording
    /// exactly. The compass has the same text twice because its count comes from the remaining
    /// targets and the board, and both plums are still there.
    /// </summary>
    private static readonly Dictionary<EnumTool, (string Running, string After)> Effects = new()
    {
        [EnumTool.Scope] = ("physical level 3", "physical level 1"),
        [EnumTool.Magnet] = ("magnet True", "magnet False"),
        [EnumTool.Compass] = ("pointers 2", "pointers 2"),
        [EnumTool.Frozen] = ("clock stopped True", "clock stopped False"),
    };

    [Theory]
    [MemberData(nameof(InLevelTools))]
    public void An_in_level_tool_costs_one_starts_the_countdown_works_for_its_seconds_and_ends(EnumTool tool, int seconds)
    {
        using var rig = Rig();
        var heard = new Heard();
        var player = GameCenter.UserGameData!;
        var tools = ToolController.Current;
        var before = player.Tools.GetToolCount(tool);
        // Pins the starting state, so that Ongoing further down can only come from using the tool.
        Assert.Equal(GameStatus.ReadyToStart, rig.Session.Status);

        Assert.True(tools.UseTool(tool, ToolController.FromToolBar));
        rig.Host.RunFrames(1);

        Assert.Equal(before - 1, player.Tools.GetToolCount(tool));
        Assert.Equal(GameStatus.Ongoing, rig.Session.Status); // the tool counts as the first move
        Assert.True(tools.IsTimeToolInUse(tool));
        Assert.Equal(seconds, tools.GetToolRemainTime(tool));
        Assert.Equal(Effects[tool].Running, EffectOf(tool, rig));
        Assert.Contains(("use", tool), heard.Events);
        Assert.Contains(("start", tool), heard.Events);

        // Stops short of the end with room for the second that the Frozen check itself takes. With
        // 10 seconds: 1 for the first check, 6 here and 1 for the next check make about 8, still
        // inside the period.
        rig.Host.RunFrames((seconds - 4) * Frames);
        Assert.True(tools.IsTimeToolInUse(tool));
        Assert.Equal(Effects[tool].Running, EffectOf(tool, rig));
        // Five more seconds pass the end for each tool: a 10-second one has had at least 6 + 5 =
        // 11, the compass 11 + 5 = 16 of its 15.
        rig.Host.RunFrames(5 * Frames);
        Assert.False(tools.IsTimeToolInUse(tool));
        Assert.Equal(Effects[tool].After, EffectOf(tool, rig));
        Assert.Contains(("end", tool), heard.Events);
    }

    [Fact]
    public void A_tool_the_player_has_none_of_does_nothing()
    {
        using var rig = Rig();
        // Empties the stock first; a refused use must return false, start no period and not count
        // as the first move.
        GameCenter.UserGameData!.Tools.Debug_SetToolNum(EnumTool.Magnet, 0);
        Assert.False(ToolController.Current.UseTool(EnumTool.Magnet, ToolController.FromToolBar));
        Assert.False(ToolController.Current.IsTimeToolInUse(EnumTool.Magnet));
        Assert.Equal(GameStatus.ReadyToStart, rig.Session.Status);
    }

    [Fact]
    public void Frozen_before_the_first_move_stops_the_countdown_at_once_and_resumes_it_ten_seconds_later_from_the_same_value()
    {
        using var rig = Rig(timeLimit: 60);
        ToolController.Current.UseTool(EnumTool.Frozen, ToolController.FromToolBar);
        rig.Host.RunFrames(9 * Frames);
        Assert.Equal(60, (double)rig.Session.RemainingTime, 3);
        // 15 seconds have now passed, 10 of them frozen, so about 5 are gone from 60; the range
        // around 55 leaves room for frame steps.
        rig.Host.RunFrames(6 * Frames);
        Assert.InRange((double)rig.Session.RemainingTime, 54, 56.5);
    }

    [Fact]
    public void The_magnet_pulls_a_product_beside_the_hole_in_and_the_scope_lets_a_wide_one_fit()
    {
        // The plum beside the opening is out of the wake-up reach; only the magnet brings it.
        using var rig = new LevelRig(LevelFixtures.Square(8).Place(Plum, new Vector3(2.4f, 0, 0)).Target(Plum, 1), withPlayer: true);
        var plum = rig.Desktop.GetProducts(Plum)[0];
        rig.Host.RunFrames(30);
        // IsFrozen is the product's own resting state; the Frozen tool is not used here. Half a
        // second beside the hole has not woken the plum, so what follows is the magnet's doing.
        Assert.True(plum.IsFrozen);
        ToolController.Current.UseTool(EnumTool.Magnet, ToolController.FromToolBar);
        // The plum is the only target, so swallowing it completes the level. The 8-second limit
        // stays inside the magnet's 10.
        rig.Host.RunUntil(() => rig.Session.Status == GameStatus.Completing, 8 * Frames);
        Assert.Equal(GameStatus.Completing, rig.Session.Status);

        // The second rig starts while the first is still undisposed; from here the static
        // controller acts on this one.
        using var wide = new LevelRig(LevelFixtures.Square(8), withPlayer: true);
        var watermelon = 14;
        Assert.False(ProductFitOf(watermelon, wide));
        ToolController.Current.UseTool(EnumTool.Scope, ToolController.FromToolBar);
        // The physical level changes within the call, before a frame runs, while the opening gets
        // a second of frames before its radius is compared with the new scale.
        Assert.Equal(3, wide.Hole.PhysicLevelData.Id);
        Assert.Equal(1, wide.Hole.Level); // the real level and its ring stay
        wide.Host.RunFrames(Frames);
        Assert.Equal(wide.Hole.PhysicLevelData.Scale, wide.Hole.OpeningRadius, 3);
    }

    /// <summary>
    /// Works from the product table, since no watermelon is placed on the board. The row's scale is
    /// already multiplied into the size, so the fit gets half extents and a scale of one.
    /// </summary>
    private static bool ProductFitOf(int productId, LevelRig rig)
    {
        var row = LevelRig.ProductTable.GetProductData(productId)!;
        var size = row.SizeVector * row.Scale;
        return Game.Gameplay.Products.ProductFit.Fits(size / 2, Vector3.One, rig.Hole.PhysicLevelData.Scale);
    }

    /// <summary>
    /// The text is compared with a formatted difference, so sign, spacing and whole numbers matter.
    /// </summary>
    public static TheoryData<EnumTool, bool, string> Boosters => new()
    {
        // booster, swallowed as a special (else used before the level), the change
        { EnumTool.SandGlass, false, "time +30" },
        { EnumTool.SandGlass, true, "time +10" },
        { EnumTool.Lightning, false, "exp +30" },
        { EnumTool.Lightning, true, "exp +10" },
    };

    [Theory]
    [MemberData(nameof(Boosters))]
    public void A_booster_adds_time_or_experience_and_only_a_pre_level_one_costs_a_booster(EnumTool booster, bool eaten, string change)
    {
        using var rig = Rig();
        var player = GameCenter.UserGameData!;
        var count = player.Tools.GetToolCount(booster);
        var time = (double)rig.Session.RemainingTime;
        var exp = rig.Hole.Growth.Exp;
        if (eaten) ToolController.Current.EatBooster(booster);
        else ToolController.Current.UseBooster(booster, ToolController.FromBeforeLevel);
        // Read before any frame runs, so the countdown takes nothing off: 120 seconds become 150,
        // giving "time +30". Nothing has been eaten either, so the experience gained is the
        // booster's alone.
        var got = booster == EnumTool.SandGlass ? $"time +{rig.Session.RemainingTime - time}" : $"exp +{rig.Hole.Growth.Exp - exp}";
        Assert.Equal(change, got);
        Assert.Equal(eaten ? count : count - 1, player.Tools.GetToolCount(booster));

        // Time added before the first move is there when the countdown starts, and so is time added after.
        rig.Session.StartLevelTimer();
        rig.Host.RunFrames(Frames);
        // One second of countdown has run: from 150 the result must lie between 148.9 and 150, the
        // extra 0.1 being slack for frame steps.
        if (booster == EnumTool.SandGlass) Assert.InRange((double)rig.Session.RemainingTime, time + (eaten ? 10 : 30) - 1.1, time + (eaten ? 10 : 30));
    }

    [Fact]
    public void A_pre_level_booster_costs_nothing_while_its_free_period_runs()
    {
        using var rig = Rig();
        var player = GameCenter.UserGameData!;
        ToolController.Current.UseTimeLimitTool(EnumTool.SandGlass, 600, "reward", refreshImmediately: true);
        // Counted after the period is granted, so the comparison covers the booster's use alone.
        var count = player.Tools.GetToolCount(EnumTool.SandGlass);
        ToolController.Current.UseBooster(EnumTool.SandGlass, ToolController.FromBeforeLevel);
        Assert.Equal(count, player.Tools.GetToolCount(EnumTool.SandGlass));
    }

    [Fact]
    public void Winning_or_failing_ends_the_in_level_tools_but_not_the_periods()
    {
        using var rig = Rig();
        var tools = ToolController.Current;
        tools.UseTool(EnumTool.Magnet, ToolController.FromToolBar);
        tools.UseTool(EnumTool.Scope, ToolController.FromToolBar);
        tools.UseTimeLimitTool(EnumTool.DoubleToken, 300, "reward", refreshImmediately: true);
        // Called directly instead of playing to a win or a loss. The magnet and the scope must
        // undo their effect on the hole without a further frame, while the DoubleToken period goes
        // on.
        tools.ClearUsingTimeTools();
        Assert.False(tools.IsTimeToolInUse(EnumTool.Magnet));
        Assert.False(tools.IsTimeToolInUse(EnumTool.Scope));
        Assert.False(rig.Hole.MagnetOn);
        Assert.Equal(1, rig.Hole.PhysicLevelData.Id);
        Assert.True(tools.IsTimeToolInUse(EnumTool.DoubleToken));
    }

    [Fact]
    public void A_period_runs_on_the_game_clock_even_while_the_game_is_paused_and_survives_a_restart_with_its_end_time()
    {
        // Owned by the test: a rig does not dispose a platform passed to it, so the persistent
        // folder outlives the first rig and carries the save to the second.
        var platform = new Engine.Platform.FakePlatform();
        long storedEnd;
        using (var rig = new LevelRig(LevelFixtures.Square(4), withPlayer: true, platform))
        {
            var tools = ToolController.Current;
            tools.UseTimeLimitTool(EnumTool.DoubleToken, 300, "reward", refreshImmediately: true);
            Assert.Equal(300, tools.GetToolRemainTime(EnumTool.DoubleToken));
            // A paused game (time scale 0) does not stop the clock the period is measured on.
            rig.Host.Runtime.Time.TimeScale = 0;
            rig.Host.RunFrames(100 * Frames);
            // 300 minus the 100 seconds just run, give or take one.
            Assert.InRange(tools.GetToolRemainTime(EnumTool.DoubleToken), 199, 201);
            storedEnd = Game.Data.SavedKeys.ToolTime.For(nameof(EnumTool.DoubleToken)).Read(GameCenter.Setting!);
            // Must come before the rig is disposed, as the next rig knows the period only from
            // what was saved.
            GameCenter.Setting!.Save();
        }
        using (var again = new LevelRig(LevelFixtures.Square(4), withPlayer: true, platform))
        {
            var tools = ToolController.Current;
            Assert.True(tools.IsTimeToolInUse(EnumTool.DoubleToken));
            var now = GameCenter.UserGameData!.GameClock.GetCurUtcTime();
            // Compares against the stored end rather than a fixed number, so the check holds
            // whatever time the second rig's clock shows.
            Assert.Equal(storedEnd - now, tools.GetToolRemainTime(EnumTool.DoubleToken));
        }
        platform.Dispose();
    }

    [Fact]
    public void An_unlimited_life_extension_granted_without_refresh_waits_for_its_animation_but_is_stored_at_once()
    {
        using var rig = Rig();
        var tools = ToolController.Current;
        tools.UseTimeLimitTool(EnumTool.Life, 20 * 60, "reward", refreshImmediately: true);
        tools.UseTimeLimitTool(EnumTool.Life, 30 * 60, "reward", refreshImmediately: false);
        tools.UseTimeLimitTool(EnumTool.Life, 10 * 60, "reward", refreshImmediately: false);
        // Only the refreshed 20 minutes show; the other 30 + 10 are held back in
        // CachedLifeRemainTime.
        Assert.Equal(20 * 60, tools.GetToolRemainTime(EnumTool.Life));
        var now = GameCenter.UserGameData!.GameClock.GetCurUtcTime();
        // The stored end already covers 20 + 30 + 10 = 60 minutes. No frame has run since the
        // grants, so the clock still reads the same and the match can be exact.
        Assert.Equal(now + 60 * 60, Game.Data.SavedKeys.ToolTime.For(nameof(EnumTool.Life)).Read(GameCenter.Setting!));
        tools.TriggerUnlimitedLifeTimeChangedEvent();
        // The trigger moves the held 40 minutes into the visible time, 1200 + 2400 = 3600 seconds,
        // and empties the cache.
        Assert.Equal(60 * 60, tools.GetToolRemainTime(EnumTool.Life));
        Assert.Equal(0, tools.CachedLifeRemainTime);
    }

    [Fact]
    public void The_tools_split_into_in_level_and_out_of_level_by_their_rows()
    {
        using var rig = Rig();
        ToolController.Current.SplitAllToolsType(out var outTools, out var inTools);
        // The sequences are compared element by element, so the order of the tools is pinned along
        // with the split.
        Assert.Equal(new[] { EnumTool.Scope, EnumTool.Magnet, EnumTool.Compass, EnumTool.Frozen }, inTools);
        Assert.Equal(new[] { EnumTool.Life, EnumTool.Lightning, EnumTool.SandGlass, EnumTool.DoubleToken }, outTools);
    }
}
