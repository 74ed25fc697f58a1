/*
 * Checks the popups for retrying, quitting, pausing, refilling lives and buying tools against a
 * PopupScene. Each test sets the player and the fakes, opens one form, presses its buttons and
 * compares the recorded flow calls, the player's balances and the forms left open. The test
 * framework creates a new class instance for each case, so every case starts from a fresh scene.
 * Many tests press twice or give one coin too few, because a popup must act once and must not take
 * a partial payment.
 */
using Game.Gameplay;
using Game.UI;
using Game.UI.Popups;

namespace Game.Tests.UI.Popups;

/// <summary>
/// Covers the forms that leave or restart a level. Their effects are read from Flow.Calls, since
/// the recording flow performs none of them.
/// </summary>
public sealed class RetryAndQuitPopupTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 10, coins: 1000, lives: 3);

    public void Dispose() => m_Scene.Dispose();

    // source tag, button, lives -> flow calls, open forms afterwards
    [Theory]
    [InlineData("fail", "Container/Close", 3, "Interstitial(level_fail),ReturnHome(False)", "")]
    [InlineData("quit", "Container/Close", 3, "Interstitial(level_quit),ReturnHome(False)", "")]
    [InlineData("fail", "Container/Retry", 3, "Interstitial(level_restart),RestartLevel()", "")]
    [InlineData("fail", "Container/Retry", 0, "", "MoreLifeView")]
    public void The_retry_popup_goes_home_restarts_or_asks_for_lives(string from, string button, int lives, string calls, string forms)
    {
        // Replaces the 3 lives from the scene's constructor, so the last row can open the popup
        // with none.
        m_Scene.Player.Lives.Debug_SetLifeNum(lives);
        m_Scene.Open<LevelRetryView>(EnumUIForm.LevelRetryView, from, dontClose: true);
        m_Scene.Press(EnumUIForm.LevelRetryView, button);
        // The order counts: the interstitial comes before the action it delays. Its place follows
        // the source tag on Close, but is level_restart on Retry. With no lives neither is
        // recorded, and the lives popup is the one form left open.
        Assert.Equal(calls, string.Join(",", m_Scene.Flow.Calls));
        Assert.Equal(forms, m_Scene.OpenForms());
    }

    [Fact]
    public void Retry_takes_the_selected_boosters_and_a_refused_refill_returns_home_once()
    {
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.Lightning, 1);
        var view = m_Scene.Open<LevelRetryView>(EnumUIForm.LevelRetryView, "fail", dontClose: true);
        Assert.True(view.BoosterUnlocked);
        m_Scene.Press(EnumUIForm.LevelRetryView, "Container/Boosters/Lightning");
        // The lives run out after the booster was chosen, so Retry leads to the lives popup
        // instead of a restart.
        m_Scene.Player.Lives.Debug_SetLifeNum(0);
        m_Scene.Press(EnumUIForm.LevelRetryView, "Container/Retry");
        m_Scene.Press(EnumUIForm.MoreLifeView, "Container/Close");
        // Refusing the refill goes home without an interstitial, and the call must appear exactly
        // once.
        Assert.Equal(new[] { "ReturnHome(False)" }, m_Scene.Flow.Calls);
        m_Scene.Flow.Calls.Clear();
        m_Scene.Player.Lives.Debug_SetLifeNum(2);
        view = m_Scene.Open<LevelRetryView>(EnumUIForm.LevelRetryView, "fail", dontClose: true);
        // The booster is chosen again on the newly opened view, and this time it must reach the
        // restart call.
        m_Scene.Press(EnumUIForm.LevelRetryView, "Container/Boosters/Lightning");
        m_Scene.Press(EnumUIForm.LevelRetryView, "Container/Retry");
        Assert.Equal(new[] { "Interstitial(level_restart)", "RestartLevel(Lightning)" }, m_Scene.Flow.Calls);
    }

    [Fact]
    public void Without_unlocked_boosters_the_retry_panel_is_short_and_has_no_booster_row()
    {
        // Level 2 is below the booster unlock, while the scene's usual level 10 is above it.
        m_Scene.Player.Level = 2;
        var view = m_Scene.Open<LevelRetryView>(EnumUIForm.LevelRetryView, "fail");
        Assert.False(view.BoosterUnlocked);
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelRetryView, "Container/Boosters"));
        var panel = (Engine.UI.RectTransform)view.Transform.Find("Container/Panel")!;
        Assert.Equal(985f, panel.SizeDelta.Y);
        // The short panel keeps its title on its top edge, the caption below the heart and the button inside.
        Engine.UI.Rect At(string path) => ((Engine.UI.RectTransform)view.Transform.Find(path)!).WorldRect;
        var (box, title, heart, caption, retry) = (At("Container/Panel"), At("Container/Title"), At("Container/Heart"), At("Container/Caption"), At("Container/Retry"));
        // Y grows upwards, so YMax is a top edge. The title's centre may lie from 30 units below
        // the panel's top edge to 1 above it, and the 1 absorbs rounding here and in the checks
        // below.
        Assert.InRange(title.Y + title.Height / 2, box.YMax - 30, box.YMax + 1);
        Assert.True(caption.YMax <= heart.Y + 1 && caption.Y >= retry.YMax, $"caption {caption} between heart {heart} and button {retry}");
        Assert.True(retry.Y >= box.Y && heart.YMax <= title.Y + 1, $"button {retry} or heart {heart} outside the panel {box}");
    }

    [Fact]
    public void A_slow_interstitial_and_a_second_press_restart_only_once()
    {
        // A non-null list makes the flow keep the success callback, which holds the popup in the
        // state between the press and the end of the advert.
        m_Scene.Flow.HeldInterstitials = new();
        var view = m_Scene.Open<LevelRetryView>(EnumUIForm.LevelRetryView, "fail");
        // The button is pressed directly because the scene's Press runs frames afterwards, and the
        // two presses must fall in the same frame.
        var retry = view.Transform.Find("Container/Retry")!.GameObject.GetComponent<Engine.UI.Button>()!;
        retry.Press();
        retry.Press();
        Assert.Single(m_Scene.Flow.HeldInterstitials);
        // Finishing the advert by hand is what lets the restart through, so one held callback
        // gives one restart.
        m_Scene.Flow.HeldInterstitials[0]();
        Assert.Equal(new[] { "Interstitial(level_restart)", "RestartLevel()" }, m_Scene.Flow.Calls);
    }

    // win streak, bonus level, lost tokens -> pages before the quit
    [Theory]
    [InlineData(2, false, true, "Streak,Tokens")]
    [InlineData(2, true, true, "Tokens")]
    [InlineData(1, false, false, "Streak")]
    [InlineData(0, false, true, "Tokens")]
    public void Quit_shows_each_loss_page_in_turn_then_quits(int streak, bool bonus, bool tokens, string pages)
    {
        // A streak adds the Streak page except on a bonus level, and lost tokens add the Tokens
        // page. A streak of 2 with tokens therefore shows Streak, then Tokens.
        m_Scene.Player.WinStreak = streak;
        m_Scene.Flow.IsBonusLevel = bonus;
        m_Scene.Flow.Status = GameStatus.Paused;
        if (tokens) m_Scene.Flow.Lost.Add(new Vector2Int(2, 1));
        var view = m_Scene.Open<LevelQuitView>(EnumUIForm.LevelQuitView, string.Empty);
        // The open view stops game time, yet frames still run and the presses below take effect.
        Assert.Equal(0f, m_Scene.Runtime.Time.TimeScale);
        var seen = new List<string> { view.CurrentPage };
        // The limit of 5 ends the loop if the view never closes. For two pages, the first press
        // turns to Tokens and the second one quits.
        for (var i = 0; i < 5 && m_Scene.IsOpen(EnumUIForm.LevelQuitView); i++)
        {
            m_Scene.Press(EnumUIForm.LevelQuitView, "Container/Leave");
            // The last press closes the view, so its page is noted only while the form is still
            // open.
            if (m_Scene.IsOpen(EnumUIForm.LevelQuitView)) seen.Add(view.CurrentPage);
        }
        Assert.Equal(pages, string.Join(",", seen));
        Assert.Equal(new[] { "QuitLevel(quit)" }, m_Scene.Flow.Calls);
    }

    [Theory]
    [InlineData("Container/Stay")]
    [InlineData("Container/Close")]
    public void Staying_resumes_the_paused_level_and_quits_nothing(string button)
    {
        // Gives the view a loss page to open on.
        m_Scene.Player.WinStreak = 1;
        m_Scene.Flow.Status = GameStatus.Paused;
        m_Scene.Open<LevelQuitView>(EnumUIForm.LevelQuitView, string.Empty);
        m_Scene.Press(EnumUIForm.LevelQuitView, button);
        Assert.Equal(new[] { "ResumeGame" }, m_Scene.Flow.Calls);
        Assert.False(m_Scene.IsOpen(EnumUIForm.LevelQuitView));
    }

    // anything lost, button -> flow calls, next form
    [Theory]
    [InlineData(false, "Container/Quit", "QuitLevel(quit)", "")]
    [InlineData(true, "Container/Quit", "", "LevelQuitView")]
    [InlineData(false, "Container/Continue", "ResumeGame", "")]
    [InlineData(false, "Container/Close", "ResumeGame", "")]
    public void The_in_level_settings_resume_quit_or_confirm_the_quit(bool anyLost, string button, string calls, string forms)
    {
        // Both values are needed: AnyLost answers whether anything would be lost, and the streak
        // gives the quit view a page to show.
        m_Scene.Player.WinStreak = anyLost ? 1 : 0;
        m_Scene.Flow.AnyLost = anyLost;
        m_Scene.Flow.Status = GameStatus.Paused;
        m_Scene.Open<GameSettingsView>(EnumUIForm.GameSettingsView, "game_view");
        m_Scene.Press(EnumUIForm.GameSettingsView, button);
        // When something would be lost, Quit records no call yet. It replaces the settings with
        // the confirming view.
        Assert.Equal(calls, string.Join(",", m_Scene.Flow.Calls));
        Assert.Equal(forms, m_Scene.OpenForms());
    }

    [Fact]
    public void The_vibration_switch_of_the_in_level_settings_changes_the_player_switch_and_shows_the_slash()
    {
        m_Scene.Open<GameSettingsView>(EnumUIForm.GameSettingsView, "game_view");
        var before = m_Scene.Player.Profile.IsVibrationOn;
        m_Scene.Press(EnumUIForm.GameSettingsView, "Container/Vibration");
        Assert.Equal(!before, m_Scene.Player.Profile.IsVibrationOn);
        // The slash marks the switch as off, so after one press it shows exactly when vibration
        // was on before.
        Assert.Equal(before, m_Scene.IsShown(EnumUIForm.GameSettingsView, "Container/Vibration/Slash"));
    }
}

/// <summary>
/// Covers the forms that give the player lives or tools for coins or a video. The scene starts with
/// 2 lives, which leaves room for a refill to 5.
/// </summary>
public sealed class LivesAndToolPopupTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 10, coins: 1000, lives: 2);

    public void Dispose() => m_Scene.Dispose();

    // button, coins -> lives, coins afterwards, popup closed, success runs
    [Theory]
    [InlineData("Container/AdFill", 1000, 3, 1000, true)]
    [InlineData("Container/CoinFill", 1000, 5, 100, true)]
    [InlineData("Container/CoinFill", 899, 2, 899, false)]
    public void The_lives_popup_refills_by_video_or_coins_and_short_coins_change_nothing(string button, int coins, int lives, int coinsAfter, bool success)
    {
        // The coin refill costs 900 here: 1000 coins leave 100 and 5 lives, while 899 is one short
        // and changes nothing.
        m_Scene.Player.Wallet.Debug_SetCoinNum(coins);
        var successes = 0;
        var view = m_Scene.Open<MoreLifeView>(EnumUIForm.MoreLifeView, "home", new MoreLifeInfo { successAction = () => successes++ });
        Assert.Equal("more_lives", view.Type);
        m_Scene.Press(EnumUIForm.MoreLifeView, button);
        // The second half of a double click. After a success the popup is gone and this does
        // nothing. With too few coins it presses again, and still nothing may be charged.
        m_Scene.TryPress(EnumUIForm.MoreLifeView, button);
        Assert.Equal((lives, coinsAfter, success ? 1 : 0), (m_Scene.Player.Lives.Life, m_Scene.Player.Wallet.Coins, successes));
        Assert.Equal(!success, m_Scene.IsOpen(EnumUIForm.MoreLifeView));
        // A short purse opens the shop while the lives popup stays.
        Assert.Equal(!success, m_Scene.IsOpen(EnumUIForm.ShopView));
    }

    [Fact]
    public void A_life_regained_while_the_popup_is_open_counts_as_success_once()
    {
        m_Scene.Player.Lives.Debug_SetLifeNum(0);
        var successes = 0;
        m_Scene.Open<MoreLifeView>(EnumUIForm.MoreLifeView, "home", new MoreLifeInfo { successAction = () => successes++ });
        m_Scene.Player.Lives.ChangeLife(true, 1, "timer");
        // Two gains arrive with no frame between them, so the popup must not report success for
        // each one.
        m_Scene.Player.Lives.ChangeLife(true, 1, "timer");
        m_Scene.Settle();
        Assert.Equal(1, successes);
        Assert.False(m_Scene.IsOpen(EnumUIForm.MoreLifeView));
    }

    // remote offer, coins, in a level -> coins afterwards, magnets afterwards (from 1), used at once, popup closed
    [Theory]
    [InlineData(true, 1000, false, 400, 3, 0, true)]
    [InlineData(false, 1000, false, 850, 2, 0, true)]
    [InlineData(false, 1000, true, 850, 1, 1, true)]
    [InlineData(true, 599, false, 599, 1, 0, false)]
    public void A_tool_pack_is_paid_before_it_is_granted_and_a_short_purse_changes_nothing(bool remote, int coins, bool inLevel, int coinsAfter, int magnets, int used, bool closed)
    {
        // The remote offer has to be loaded before the popup opens. It sells 2 magnets at 300
        // each, so 1000 coins become 400 and 599 is one short of the 600 needed. Without it the
        // pack is 1 magnet for 150.
        if (remote)
        {
            var config = new Game.Config.RemoteConfig();
            config.game_config.tool_config.Add(new Game.Config.ToolConfig { tool_id = (int)EnumTool.Magnet, price = 300, count = 2 });
            Game.Config.RemoteConfigCache.For(m_Scene.Runtime).ReloadConfig(config);
        }
        var tools = new RecordingTools(m_Scene.Player);
        m_Scene.Runtime.Services.Set<IPopupTools>(tools);
        m_Scene.Player.Wallet.Debug_SetCoinNum(coins);
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.Magnet, 1);
        var bought = 0;
        Game.Startup.GameCenter.Event!.Subscribe(Game.Events.PurchaseToolSuccessEventArgs.EventId, (_, _) => bought++);
        // An open GameView is what puts the popup in a level: game time stops and the bought tool
        // is used at once.
        if (inLevel) { PopupUi.Open(EnumUIForm.GameView, "level"); m_Scene.Settle(); }
        var view = m_Scene.Open<PurchaseToolView>(EnumUIForm.PurchaseToolView, "in_game", EnumTool.Magnet, closeLast: false);
        Assert.Equal(remote ? "300" : "150", m_Scene.Text(EnumUIForm.PurchaseToolView, "Container/LeftBuy/Price"));
        Assert.Equal(inLevel ? 0f : 1f, m_Scene.Runtime.Time.TimeScale);
        m_Scene.Press(EnumUIForm.PurchaseToolView, "Container/LeftBuy");
        m_Scene.TryPress(EnumUIForm.PurchaseToolView, "Container/LeftBuy");
        // In a level the magnets go 1 + 1 - 1 = 1 with one use counted, while at home the bought
        // magnet is kept and the count is 2. The success event is raised once, or not at all when
        // the coins are short.
        Assert.Equal((coinsAfter, magnets, used, closed ? 1 : 0), (m_Scene.Player.Wallet.Coins, m_Scene.Player.Tools.GetToolCount(EnumTool.Magnet), tools.Used, bought));
        Assert.Equal(!closed, m_Scene.IsOpen(EnumUIForm.PurchaseToolView));
        Assert.Equal(!closed, m_Scene.IsOpen(EnumUIForm.ShopView));
        Assert.Equal(1f, closed ? m_Scene.Runtime.Time.TimeScale : 1f);
    }

    [Fact]
    public void The_video_buys_the_pack_for_nothing_and_a_refused_video_leaves_the_popup()
    {
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.Scope, 0);
        m_Scene.Open<PurchaseToolView>(EnumUIForm.PurchaseToolView, string.Empty, EnumTool.Scope);
        m_Scene.Ads.Watch = false;
        m_Scene.Press(EnumUIForm.PurchaseToolView, "Container/Ad");
        Assert.True(m_Scene.IsOpen(EnumUIForm.PurchaseToolView));
        m_Scene.Ads.Watch = true;
        m_Scene.Press(EnumUIForm.PurchaseToolView, "Container/Ad");
        Assert.Equal((1, 1000), (m_Scene.Player.Tools.GetToolCount(EnumTool.Scope), m_Scene.Player.Wallet.Coins));
        // Both attempts asked for a video at the same place. The refused one granted nothing, as
        // the single tool shows.
        Assert.Equal(new[] { "get_booster", "get_booster" }, m_Scene.Ads.Places);
        Assert.False(m_Scene.IsOpen(EnumUIForm.PurchaseToolView));
    }
}

/// <summary>In-level tool use as the tool buttons would do it: one of the player's tools.</summary>
internal sealed class RecordingTools : IPopupTools
{
    private readonly Game.Data.PlayerState.UserGameDataComponent m_Player;

    public RecordingTools(Game.Data.PlayerState.UserGameDataComponent player) => m_Player = player;

    public int Used { get; private set; }
    /// <summary>
    /// No tool is timed in this fake, so the three timer members report nothing running.
    /// </summary>
    public bool IsTimeToolInUse(EnumTool tool) => false;
    public int RemainSeconds(EnumTool tool) => 0;
    public ToolPackage.Timers.CountDownTimer? GetToolTimer(EnumTool tool) => null;

    public void UseTool(EnumTool tool, string from)
    {
        Used++;
        // Takes the tool from the player's real stock, so a purchase used at once shows up in the
        // tool count as well.
        m_Player.Tools.UseTool(tool, from);
    }
}
