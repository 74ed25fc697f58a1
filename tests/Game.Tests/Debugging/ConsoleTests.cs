/*
 * Runs the debug console inside the whole headless game, with ConsoleRig doing the tapping, typing
 * and waiting. A test builds its own rig, reaches the console through the hidden entry, presses
 * buttons or labelled rows, lets frames pass and then reads the game's state. Debugger.Instance
 * and GameCenter are static, so the rig must be disposed before the next test begins. Rows come
 * from ShowActions as a dictionary by label and have to be fetched again once the game has moved
 * to another level or to home.
 */
using Engine.Diagnostics;
using Engine.UI;
using Game.Data;
using Game.Events;
using Game.Gameplay;
using Game.Startup;
using ToolPackage.Debugger;

namespace Game.Tests.Debugging;

/// <summary>The hidden entry on the home settings screen, the console's own buttons and its debug-action rows, in the running game.</summary>
public sealed class ConsoleTests
{
    [Fact]
    public void Thirty_taps_the_remote_password_and_five_taps_open_the_console_and_nothing_less_does()
    {
        using var rig = new ConsoleRig();
        var entry = rig.OpenSettingsEntry();
        rig.TapTimes(entry, 29);
        // A pause of 240 frames ends the series, so the next tap counts as the first of a new one
        // and not as the thirtieth.
        rig.Frames(4 * 60);
        rig.TapTimes(entry, 1);
        Assert.False(entry.InputShown);

        // The single tap above has to expire too, or the thirty that follow would reach the limit
        // one tap early.
        rig.Frames(4 * 60);
        rig.TapTimes(entry, 30);
        Assert.True(entry.InputShown);
        // The count starts over when the field opens, so the taps after the password are counted
        // from zero.
        Assert.Equal(0, entry.Count);
        rig.Type(entry, "wrong");
        Assert.False(entry.InputShown);
        // After a wrong password five taps must do nothing, although the same five open the
        // console after the right one.
        rig.TapTimes(entry, 5);
        Assert.False(Debugger.IsInstantiated);

        // A wrong answer counts those taps towards the field again; a pause starts the series anew.
        rig.Frames(4 * 60);
        rig.TapTimes(entry, 30);
        rig.Type(entry, ConsoleRig.Password);
        rig.TapTimes(entry, 4);
        Assert.False(Debugger.IsInstantiated);
        rig.TapTimes(entry, 1);
        Assert.True(Debugger.IsInstantiated);
        var console = Debugger.Instance!;
        rig.Frames(2);
        Assert.True(console.EntryObject!.ActiveSelf);

        // Hidden by its own button, the console comes back with one tap, the framework debugger with it.
        Assert.False(console.ViewObject!.ActiveSelf);
        // A press made by code leaves the view closed; OpenView below taps with the pointer and
        // opens it.
        ConsoleRig.Find<Button>(console, "Entry").Press();
        Assert.False(console.ViewObject.ActiveSelf);
        rig.OpenView(console);
        ConsoleRig.Find<Button>(console, "View/Inner/TopBar/Hide").Press();
        rig.Frames(1);
        Assert.False(console.EntryObject.ActiveSelf);
        Assert.False(GameCenter.Debugger!.ActiveWindow);
        // The console already exists, so one tap is enough and neither the series nor the password
        // is asked for again.
        rig.TapTimes(entry, 1);
        Assert.True(console.EntryObject.ActiveSelf);
        Assert.True(GameCenter.Debugger.ActiveWindow);
        // Hiding keeps the console alive: the same object comes back, not a second one.
        Assert.Same(console, Debugger.Instance);
        // The typed password must not reach the log.
        Assert.False(rig.Flow.Scene.Logged(ConsoleRig.Password));
    }

    [Theory]
    // the remote password, the typed text -> whether five taps then open the console
    [InlineData("", "", false)]
    [InlineData(null, "", false)]
    [InlineData("Secret", "secret", false)]
    [InlineData("Secret", "Secret ", false)]
    [InlineData("Secret", "Secret", true)]
    public void Only_the_exact_remote_password_that_is_not_empty_opens_the_console(string? remote, string typed, bool opens)
    {
        using var rig = new ConsoleRig(password: remote);
        var entry = rig.OpenSettingsEntry();
        rig.TapTimes(entry, 30);
        // The comparison is exact: "secret" fails on its case and "Secret " on its trailing space.
        rig.Type(entry, typed);
        rig.TapTimes(entry, 5);
        Assert.Equal(opens, Debugger.IsInstantiated);
    }

    [Fact]
    public void While_the_time_scale_is_0_a_series_of_taps_does_not_expire()
    {
        using var rig = new ConsoleRig();
        var entry = rig.OpenSettingsEntry();
        rig.TapTimes(entry, 20);
        rig.Runtime.Time.TimeScale = 0f;
        // These 300 frames are more than the 240 that end a series at normal speed. With the time
        // scale at 0 the 20 taps survive, and 10 more make 30.
        rig.Frames(5 * 60);
        rig.TapTimes(entry, 10);
        Assert.True(entry.InputShown);
    }

    [Fact]
    public void The_rows_change_the_player_state_and_the_level_through_the_game()
    {
        using var rig = new ConsoleRig(level: 3);
        var console = rig.OpenConsole();
        // The labels are the lookup keys, so renaming a row in the game makes the matching Press
        // throw.
        var rows = rig.ShowActions(console);
        // A running level offers 24 rows; home shows 13.
        Assert.Equal(24, rows.Count);
        var player = rig.Flow.Player;
        var fired = new List<(DailyQuestType, int)>();
        // Subscribed before the first press so that no quest event is missed.
        GameCenter.Event!.Subscribe(DailyQuestGetGoalEventArgs.EventId, (_, e) => fired.Add((((DailyQuestGetGoalEventArgs)e).TaskType, ((DailyQuestGetGoalEventArgs)e).Count)));

        // The rows take a position in their option list, not an enum value, so the tools are
        // sorted by number and looked up by index.
        var tools = Enum.GetValues<EnumTool>().OrderBy(t => (int)t).ToList();
        // The type must be chosen first: the number row then gives its 3 pieces to the tool
        // selected here.
        rig.Press(rows, "Tool Type:", choice: tools.IndexOf(EnumTool.Lightning));
        rig.Press(rows, "Tool Num:", "3");
        Assert.Equal(3, player.Tools.GetToolCount(EnumTool.Lightning));
        rig.Press(rows, "Coins Num:", "1234");
        // Text that is no number is ignored and leaves the 1234 coins from the press before.
        rig.Press(rows, "Coins Num:", "lots");
        Assert.Equal(1234, player.Wallet.Coins);
        rig.Press(rows, "Life Num:", "2");
        Assert.Equal(2, player.Lives.Life);
        var streak = player.WinStreak;
        // The typed number is added to the streak, so -2 lowers it by two.
        rig.Press(rows, "streak count:", "-2");
        Assert.Equal(streak - 2, player.WinStreak);
        rig.Press(rows, "Daily Quest Task", "7", choice: 3);
        rig.Press(rows, "Daily Quest Task", choice: 1);
        // Events of other quest types are filtered out. What remains must be a single EatItems
        // event with count 7, though the row was pressed twice.
        Assert.Equal(new[] { (DailyQuestType.EatItems, 7) }, fired.Where(f => f.Item1 == DailyQuestType.EatItems));
        rig.Press(rows, "Change Tool Time", "30", choice: tools.IndexOf(EnumTool.SandGlass));
        Assert.True(Game.Gameplay.Tools.ToolController.Current.IsTimeToolInUse(EnumTool.SandGlass));
        // Scope gets the same 30 as SandGlass but does not become a running timed tool.
        rig.Press(rows, "Change Tool Time", "30", choice: tools.IndexOf(EnumTool.Scope));
        Assert.False(Game.Gameplay.Tools.ToolController.Current.IsTimeToolInUse(EnumTool.Scope));

        var tuning = GameplayTuning.Of(rig.Runtime);
        // The input shows the value in force before anything is typed.
        Assert.Equal("1.2", ((DebuggerCustomItem)rows["MagnetArg0"]).Input!.Text);
        rig.Press(rows, "MagnetArg0", "2.5");
        rig.Press(rows, "Gravity Scale (1)", "3");
        rig.Press(rows, "Finger Max Distance (1.5)", "0.75");
        rig.Press(rows, "Magnet Radius (2.0)", "4");
        // "four" cannot be read as a number, so the radius stays at 4.
        rig.Press(rows, "Magnet Radius (2.0)", "four");
        Assert.Equal((2.5f, 3f, 0.75f), (tuning.Forces.MagnetArg0, tuning.Forces.ExtraGravity, tuning.JoystickMaxDistance));
        Assert.Equal(4f, rig.Flow.Controller.Hole!.MagnetRadius);
        // The running hole shares the tuning's own force object, which is why a changed value
        // reaches it without a restart.
        Assert.Same(tuning.Forces, rig.Flow.Controller.Hole.ForceSettings);
        rig.Press(rows, "HoleLevel:", "4");
        Assert.Equal(4, rig.Flow.Controller.Hole.Level);
        rig.Press(rows, "Star count:", "5");
        Assert.Equal(5, rig.Flow.Controller.GameStars);

        // The hole's readout shows while its level is on screen.
        rig.Frames(1);
        Assert.StartsWith("Hole Score: ", console.HoleLabel!.Text, StringComparison.Ordinal);
        Assert.Contains("\nCurSpeed: ", console.HoleLabel.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bomb_failure_from_the_console_goes_home_like_a_bomb_and_home_shows_thirteen_rows()
    {
        using var rig = new ConsoleRig(level: 3);
        var console = rig.OpenConsole();
        var lives = rig.Flow.Player.Lives.Life;
        rig.Press(rig.ShowActions(console), "Level Failed Bomb");
        // Waits for the curtain to go as well, since home can already be shown beneath it; the
        // limit is 900 frames.
        Assert.True(rig.Flow.RunUntil(() => rig.Flow.HomeShown && !rig.Flow.CurtainShown, 900));
        Assert.Equal(lives - 1, rig.Flow.Player.Lives.Life);
        // Opening the actions tab again builds its rows anew, now for home.
        Assert.Equal(13, rig.ShowActions(console).Count);
        // The hole readout's parent is switched off away from a level.
        Assert.False(console.HoleLabel!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_debugger_the_console_switches_on_samples_the_level_s_meshes_and_pictures_on_its_memory_pages()
    {
        using var rig = new ConsoleRig(level: 3);
        var entry = rig.OpenSettingsEntry();
        rig.TapTimes(entry, 30);
        rig.Type(entry, ConsoleRig.Password);
        rig.TapTimes(entry, 5);
        var console = Debugger.Instance!;
        // Hidden and opened again through the hidden entry: the console's entry comes back with the debugger.
        rig.OpenView(console);
        // Hiding turns the framework debugger's window off as well, so the check further down
        // shows that it really came back.
        ConsoleRig.Find<Button>(console, "View/Inner/TopBar/Hide").Press();
        rig.Frames(1);
        rig.TapTimes(entry, 30);
        rig.Type(entry, ConsoleRig.Password);
        rig.TapTimes(entry, 5);
        var debugger = GameCenter.Debugger!;
        Assert.True(debugger.ActiveWindow);
        // The sample button is looked up among active labels, so the full window has to be open
        // and its page selected, with frames run, before the search.
        debugger.ShowFullWindow = true;
        foreach (var kind in new[] { Framework.Debugger.LoadedAssetKind.Mesh, Framework.Debugger.LoadedAssetKind.Texture, Framework.Debugger.LoadedAssetKind.Shader })
        {
            Assert.True(debugger.SelectDebuggerWindow("Profiler/Memory/" + kind));
            rig.Frames(2);
            // The page's own button, tapped as the pointer would.
            var take = rig.Runtime.FindObjectsOfType<RichLabel>().First(l => l.Text == "Take Sample" && l.GameObject.ActiveInHierarchy);
            // The label is only the caption; its parent is the rectangle that takes the tap.
            rig.Tap(take.Transform.Parent!.GameObject.GetComponent<RectTransform>()!);
            var page = (FrameworkRuntime.DebuggerMemoryPage)debugger.GetDebuggerWindow("Profiler/Memory/" + kind)!;
            Assert.NotEmpty(page.LastSample);
            Assert.All(page.LastSample, a => Assert.Equal(kind, a.Kind));
            // Compares sizes alone, so assets of equal size may stand in any order while the
            // largest still come first.
            Assert.Equal(page.LastSample.OrderByDescending(a => a.Size).Select(a => a.Size), page.LastSample.Select(a => a.Size));
            // The heading with the new count is drawn on the next frame.
            rig.Frames(1);
            Assert.Contains(debugger.Gui!.DrawnTexts, t => t.StartsWith($"<b>{page.LastSample.Count} {kind} Objects", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_complete_button_wins_the_level_through_the_same_complete_screen_as_a_win()
    {
        // End screens are switched on here so that the rig can record the complete screen being
        // opened.
        using var rig = new ConsoleRig(level: 3, endScreens: true);
        var console = rig.OpenConsole();
        var coins = rig.Flow.Player.Wallet.Coins;
        rig.OpenView(console);
        ConsoleRig.Find<Button>(console, "View/Inner/TopBar/Success").Press();
        Assert.True(rig.Flow.RunUntil(() => rig.Flow.Screens.Opened.Contains("complete"), 600));
        // By the time the complete screen opens, the win has already moved the player from level 3
        // to 4 and paid coins.
        Assert.Equal(4, rig.Flow.Player.Level);
        Assert.True(rig.Flow.Player.Wallet.Coins > coins);
        Assert.Equal(GameStatus.Completed, rig.Flow.Controller.GameStatus);
    }

    [Fact]
    public void The_level_row_counts_a_jump_forward_for_the_bundle_offer_and_the_next_level_button_does_not()
    {
        using var rig = new ConsoleRig(level: 3);
        var console = rig.OpenConsole();
        var products = Game.Services.Shop.ShopController.Instance.Products;
        // Taken before the first jump, so both ways of changing level are measured against the
        // same start.
        var counted = products.CurBundleContinuousLevel;
        rig.OpenView(console);
        ConsoleRig.Find<Button>(console, "View/Inner/TopBar/Next").Press();
        // The session can be null between two levels; the null-conditional read keeps the wait
        // going until level 4 has one.
        Assert.True(rig.Flow.RunUntil(() => rig.Flow.Controller.Session?.LevelNumber == 4, 900));
        rig.Flow.UntilReady();
        // The button raises the level to 4 but leaves the offer's count alone.
        Assert.Equal((4, counted), (rig.Flow.Player.Level, products.CurBundleContinuousLevel));
        var rows = rig.ShowActions(console);
        // Level 0 is refused and the player stays on 4, so the next jump is measured from there.
        rig.Press(rows, "Level:", "0");
        Assert.Equal(4, rig.Flow.Player.Level);
        rig.Press(rows, "Level:", "6");
        Assert.True(rig.Flow.RunUntil(() => rig.Flow.Controller.Session?.LevelNumber == 6, 900));
        // Far below the offer's threshold of 50 levels, the jump of two is simply counted.
        Assert.Equal(counted + 2, products.CurBundleContinuousLevel);
    }

    [Theory]
    [InlineData("1", false)]
    [InlineData("5", false)]
    [InlineData("3", true)]
    public void The_user_group_row_stores_groups_2_to_4_and_quits(string typed, bool quits)
    {
        using var rig = new ConsoleRig(level: 3);
        var console = rig.OpenConsole();
        // The label promises 1 to 4, but 1 is refused like 5, and neither makes the game quit.
        rig.Press(rig.ShowActions(console), "Set User Group (1-4)", typed);
        Assert.Equal(quits, rig.Runtime.IsQuitRequested);
        // Read back from the settings under the controller's own key, so the chosen group is there
        // for the next start.
        if (quits) Assert.Equal(3, GameCenter.Setting!.GetInt(Game.Data.UserGroupController.GROUP_DATA_PATH));
    }

    [Fact]
    public void The_log_page_keeps_the_last_thousand_lines_as_ascii_and_its_filters_and_clear_follow_the_kinds()
    {
        using var rig = new ConsoleRig(level: 3);
        var console = rig.OpenConsole();
        rig.OpenView(console);
        var log = console.Console!;
        // Removes the lines logged while the game started, so the counts below begin at zero.
        log.Clear();
        EngineLog.Error("first failure");
        rig.Frames(1);
        // The background turns red once a frame has passed after an error.
        Assert.Equal(new Engine.Color(1f, 0f, 0f, 0.7f), console.Background!.Color);
        log.Clear();
        EngineLog.Warning("careful");
        EngineLog.Error("Caf\u00e9 failed");
        // One warning, one error and 998 infos fill the log to exactly 1000 lines, so nothing has
        // been dropped yet.
        for (var i = 0; i < 998; i++) EngineLog.Info("line " + i);
        Assert.Equal(1000, log.LogNodes.Count);
        Assert.Equal("careful", log.LogNodes[0].logMessage);
        // The accented letter takes two bytes in UTF-8, which matches the two question marks shown
        // in its place.
        Assert.Equal("Caf?? failed", log.LogNodes[1].logMessage);
        Assert.Equal((998, 1, 1), (log.infoCount, log.warningCount, log.errorCount));
        Assert.StartsWith("<color=#ff0000ff>[", DebuggerConsole.RowText(log.LogNodes[1]), StringComparison.Ordinal);
        EngineLog.Info("line 998");
        Assert.Equal("Caf?? failed", log.LogNodes[0].logMessage);
        Assert.Equal((999, 0, 1), (log.infoCount, log.warningCount, log.errorCount));

        log.Select(0);
        var detail = ConsoleRig.Find<Label>(console, "View/Inner/Pages/Console/Detail/Text");
        Assert.Contains("<b>Caf?? failed</b>", detail.Text, StringComparison.Ordinal);
        foreach (var path in new[] { "Info", "Warning", "Error" })
        {
            var t = ConsoleRig.Find<Toggle>(console, "View/Inner/Pages/Console/Filters/" + path);
            var before = t.IsOn;
            t.IsOn = false;
            // Also requires that the filter was on to begin with, so switching it off is a real
            // change.
            Assert.True(before && !t.IsOn, path + " " + before + " " + t.IsOn + " " + log.ShownNodes.Count);
        }
        Assert.Empty(log.ShownNodes);
        // A filter hides lines without forgetting them, so its label still counts the hidden
        // error.
        Assert.Equal("Error(1)", ConsoleRig.Find<Label>(console, "View/Inner/Pages/Console/Filters/Error/Text").Text);
        ConsoleRig.Find<Toggle>(console, "View/Inner/Pages/Console/Filters/Error").IsOn = true;
        Assert.Single(log.ShownNodes);

        // Receive works differently from the filters: a line logged while it is off is never
        // stored, so switching it on again does not bring it back.
        ConsoleRig.Find<Toggle>(console, "View/Inner/Pages/Console/Filters/Receive").IsOn = false;
        EngineLog.Error("not kept");
        ConsoleRig.Find<Toggle>(console, "View/Inner/Pages/Console/Filters/Receive").IsOn = true;
        Assert.DoesNotContain(log.LogNodes, n => n.logMessage == "not kept");

        ConsoleRig.Find<Button>(console, "View/Inner/Pages/Console/Filters/Clear").Press();
        Assert.Empty(log.LogNodes);
        Assert.Equal(0, log.errorCount);
        // Clearing empties the list and the counts, but the detail pane keeps the line selected
        // earlier.
        Assert.Contains("Caf?? failed", detail.Text, StringComparison.Ordinal);
        rig.Frames(1);
        Assert.Equal(new Engine.Color(1f, 1f, 1f, 0.7f), console.Background!.Color);
    }

    [Fact]
    public void The_console_resource_builds_without_a_template_error()
    {
        using var rig = new ConsoleRig(level: 3);
        // Capturing starts after the rig is ready, so the errors looked at are those logged while
        // the console is being opened.
        var log = new TestSupport.LogCapture();
        rig.OpenConsole();
        log.Dispose();
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Analytics_events_show_on_their_page_once_the_console_exists()
    {
        using var rig = new ConsoleRig(level: 3);
        var tracker = Game.Analytics.Tracker.BehaviorTrackerUtil.Instance;
        // Logged before the console exists, so it must not appear on the page later: earlier
        // events are not filled in.
        tracker.ForceLogEvent("before_console");
        var console = rig.OpenConsole();
        tracker.ForceLogEvent("after_console");
        var rows = console.BehaviorInfo!.Rows;
        Assert.DoesNotContain(rows, r => r.main == "[before_console]");
        // Exactly one row is allowed, so an event that was listed twice would fail too.
        var row = Assert.Single(rows, r => r.main == "[after_console]");
        Assert.StartsWith("Params: {", row.sub, StringComparison.Ordinal);
    }
}
