/*
 * Checks the popups shown before a level: the normal and bonus start popups, the choice between
 * them, the booster buttons and how popups stack. Tests arrange counts, level, lives or services
 * before opening a form, because those decide its first look, then press buttons by transform path
 * and read the result from booster states, open forms and the flow log. An entry such as
 * StartLevel(home;SandGlass+Lightning;False) carries where the popup was opened from and the
 * chosen boosters. The booster rule is also tested alone as a pure function of state, running
 * period, count and uses.
 */
using Game.Gameplay;
using Game.UI;
using Game.UI.Popups;

namespace Game.Tests.UI.Popups;

/// <summary>
/// Covers the start popups at level 10, where both boosters are unlocked; the test for locked
/// boosters lowers the level itself.
/// </summary>
public sealed class LevelStartPopupTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 10);

    /// <summary>
    /// Runs before each test case and clears both counts, so a test's own AddTool calls alone
    /// decide what the player holds.
    /// </summary>
    public LevelStartPopupTests()
    {
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.Lightning, 0);
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.SandGlass, 0);
    }

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// A running period always gives Selected, even with a count of 0. Otherwise a selected booster
    /// with stock stays selected, stock never used before is Free, and stock with earlier uses is
    /// UnSelected: a count of 2 gives Free after 0 uses and UnSelected after 1. No stock after some
    /// use is Empty, but with no use it stays UnSelected. The look is true only when the next state
    /// is Selected.
    /// </summary>
    [Theory]
    // state, running, count, used -> next state, selected look
    [InlineData(BoosterState.UnSelected, true, 0, 0, BoosterState.Selected, true)]
    [InlineData(BoosterState.UnSelected, false, 0, 3, BoosterState.Empty, false)]
    [InlineData(BoosterState.Selected, false, 2, 0, BoosterState.Selected, true)]
    [InlineData(BoosterState.UnSelected, false, 2, 0, BoosterState.Free, false)]
    [InlineData(BoosterState.Free, false, 2, 1, BoosterState.UnSelected, false)]
    [InlineData(BoosterState.Empty, false, 1, 1, BoosterState.UnSelected, false)]
    [InlineData(BoosterState.Selected, false, 1, 1, BoosterState.Selected, true)]
    [InlineData(BoosterState.UnSelected, false, 0, 0, BoosterState.UnSelected, false)]
    public void The_booster_state_follows_the_counts(BoosterState state, bool running, int count, int used, BoosterState next, bool look)
        => Assert.Equal((next, look), BoosterStateRule.Next(state, running, count, used));

    /// <summary>
    /// Both hard kinds share one layout, with the panel 14 lower and 48 shorter than on a normal
    /// level, and differ only in their badge. The numbers are compared exactly, without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Normal, 71.5f, 850f, false, false)]
    [InlineData(LevelType.Hard, 57.5f, 802f, true, false)]
    [InlineData(LevelType.SuperHard, 57.5f, 802f, false, true)]
    public void The_middle_panel_and_badges_follow_the_difficulty(LevelType type, float y, float height, bool hard, bool superHard)
    {
        // The type is stored under the level number, so the key must equal the scene's level.
        m_Scene.Flow.LevelTypes[10] = type;
        m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        var mid = m_Scene.Get<LevelStartView>(EnumUIForm.LevelStartView)!.Transform.Find("Container/Mid") as Engine.UI.RectTransform;
        Assert.Equal((y, height), (mid!.AnchoredPosition.Y, mid.SizeDelta.Y));
        Assert.Equal((hard, superHard), (m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Hard"), m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/SuperHard")));
        Assert.Equal("Level 10", m_Scene.Text(EnumUIForm.LevelStartView, "Container/Title/Text"));
    }

    /// <summary>
    /// Lightning is pressed first, yet the call lists SandGlass first, so the order handed to the
    /// flow is fixed and does not follow the clicks. SandGlass has no stock and no uses, which
    /// makes it UnSelected rather than Empty, so its press selects it instead of opening the shop.
    /// </summary>
    [Fact]
    public void Play_hands_the_selected_boosters_sand_glass_first_and_a_second_press_starts_nothing()
    {
        m_Scene.Player.Tools.AddTool(EnumTool.Lightning, 2, "test");
        var view = m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView, "home");
        Assert.Equal(BoosterState.Free, view.Lightning!.State);
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning");
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass");
        Assert.Equal((BoosterState.Selected, BoosterState.Selected), (view.Lightning.State, view.SandGlass!.State));
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Play");
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Play");
        Assert.Equal(new[] { "StartLevel(home;SandGlass+Lightning;False)" }, m_Scene.Flow.Calls);
    }

    /// <summary>
    /// Unselecting returns to Free and not to UnSelected, because selecting alone does not count as
    /// a use.
    /// </summary>
    [Fact]
    public void A_second_click_unselects_a_free_booster_and_the_free_label_returns()
    {
        m_Scene.Player.Tools.AddTool(EnumTool.SandGlass, 2, "test");
        var view = m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass");
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass/Unlock/Banner/Free"));
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass");
        Assert.Equal(BoosterState.Free, view.SandGlass!.State);
        Assert.True(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass/Unlock/Banner/Free"));
    }

    [Fact]
    public void An_empty_booster_opens_the_purchase_popup_and_a_purchase_selects_it_keeping_the_start_popup()
    {
        // Adding one and using it leaves a count of 0 with one use, which is what makes the
        // booster Empty; clearing the count alone would not.
        m_Scene.Player.Tools.AddTool(EnumTool.Lightning, 1, "test");
        m_Scene.Player.Tools.UseTool(EnumTool.Lightning, "test");
        var view = m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        Assert.Equal(BoosterState.Empty, view.Lightning!.State);
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning");
        Assert.True(m_Scene.IsOpen(EnumUIForm.PurchaseToolView));
        Assert.True(m_Scene.IsOpen(EnumUIForm.LevelStartView));
        var coins = m_Scene.Player.Wallet.Coins;
        m_Scene.Press(EnumUIForm.PurchaseToolView, "Container/LeftBuy");
        Assert.False(m_Scene.IsOpen(EnumUIForm.PurchaseToolView));
        Assert.Equal(coins - 250, m_Scene.Player.Wallet.Coins);
        Assert.Equal(1, m_Scene.Player.Tools.GetToolCount(EnumTool.Lightning));
        // A bought booster is selected at once. By the counts alone, one in stock with an earlier
        // use, it would only be UnSelected.
        Assert.Equal(BoosterState.Selected, view.Lightning.State);
    }

    /// <summary>
    /// SandGlass unlocks at level 4, so at level 3 its button is disabled and shows that level.
    /// With no booster to grant, the video start is hidden as well.
    /// </summary>
    [Fact]
    public void Locked_boosters_show_their_unlock_level_and_leave_only_the_single_play_button()
    {
        m_Scene.Player.Level = 3;
        var view = m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        Assert.True(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass/Lock"));
        Assert.Equal("Lv.4", m_Scene.Text(EnumUIForm.LevelStartView, "Container/Mid/Boosters/SandGlass/Lock/Level"));
        Assert.False(view.SandGlass!.Button!.Interactable);
        Assert.True(view.ShowsSinglePlay);
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Ad"));
    }

    /// <summary>
    /// The finished video grants one of each booster and starts with both, though neither was
    /// pressed. Places holds two entries because the refused request is recorded too.
    /// </summary>
    [Fact]
    public void The_video_start_grants_and_starts_with_both_boosters_and_a_refused_video_changes_nothing()
    {
        m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView, "home");
        m_Scene.Ads.Watch = false;
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Ad");
        Assert.Empty(m_Scene.Flow.Calls);
        Assert.Equal(0, m_Scene.Player.Tools.GetToolCount(EnumTool.Lightning));
        m_Scene.Ads.Watch = true;
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Ad");
        Assert.Equal(new[] { "start_level_booster", "start_level_booster" }, m_Scene.Ads.Places);
        Assert.Equal((1, 1), (m_Scene.Player.Tools.GetToolCount(EnumTool.Lightning), m_Scene.Player.Tools.GetToolCount(EnumTool.SandGlass)));
        Assert.Equal(new[] { "StartLevel(home;SandGlass+Lightning;False)" }, m_Scene.Flow.Calls);
    }

    /// <summary>
    /// OpenForms is compared as a whole, so each check also proves that the other popup has closed.
    /// The reopened start popup reports more_life as its source and no longer home.
    /// </summary>
    [Fact]
    public void Without_lives_play_opens_the_lives_popup_whose_close_reopens_the_start_popup()
    {
        m_Scene.Player.Lives.Debug_SetLifeNum(0);
        m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView, "home");
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Play");
        Assert.Equal("MoreLifeView", m_Scene.OpenForms());
        m_Scene.Press(EnumUIForm.MoreLifeView, "Container/Close");
        Assert.Equal("LevelStartView", m_Scene.OpenForms());
        Assert.Equal("more_life", m_Scene.Get<LevelStartView>(EnumUIForm.LevelStartView)!.From);
        Assert.Empty(m_Scene.Flow.Calls);
    }

    /// <summary>
    /// The dash in the logged call means that no boosters were handed over. The second press on
    /// Play must add no second entry.
    /// </summary>
    [Fact]
    public void The_bonus_start_popup_starts_without_boosters_once()
    {
        m_Scene.Open<BonusLevelStartView>(EnumUIForm.BonusLevelStartView, "home");
        m_Scene.Press(EnumUIForm.BonusLevelStartView, "Container/Play");
        m_Scene.Press(EnumUIForm.BonusLevelStartView, "Container/Play");
        Assert.Equal(new[] { "StartLevel(home;-;False)" }, m_Scene.Flow.Calls);
        m_Scene.Press(EnumUIForm.BonusLevelStartView, "Container/Close");
        Assert.Equal(string.Empty, m_Scene.OpenForms());
    }
}

/// <summary>
/// Covers how popups share the screen: which one darkens the background and what remains after the
/// top one closes.
/// </summary>
public sealed class PopupStackTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 10);

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// Reads the alpha of a popup's background image. It asks for the common popup base type, so it
    /// works for any popup that has a Bg child with an Image.
    /// </summary>
    private float Dim(EnumUIForm id) => m_Scene.Get<Game.UI.Base.GuiFormPopUp>(id)!.Transform.Find("Bg")!.GameObject.GetComponent<Engine.UI.Image>()!.Color.A;

    [Fact]
    public void Only_the_top_popup_dims_it_appears_on_unscaled_time_and_closing_it_goes_back_to_its_opener()
    {
        // Stops game time before opening, so the popup can only finish appearing if its animation
        // ignores the time scale.
        m_Scene.Runtime.Time.TimeScale = 0f;
        // One Lightning set and then used leaves the booster Empty, so that pressing it opens the
        // purchase popup on top.
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.Lightning, 1);
        m_Scene.Player.Tools.UseTool(EnumTool.Lightning, "test");
        var start = m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        Assert.True(start.HasViewAppeared);
        Assert.Equal(0.85f, Dim(EnumUIForm.LevelStartView), 2);
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning");
        // The dimming moves to the new top popup instead of adding up: the lower one drops to 0
        // while the upper one takes 0.85. Closing the upper one hands it back.
        Assert.Equal((0f, 0.85f), (Dim(EnumUIForm.LevelStartView), Dim(EnumUIForm.PurchaseToolView)));
        m_Scene.Press(EnumUIForm.PurchaseToolView, "Container/Close");
        Assert.Equal("LevelStartView", m_Scene.OpenForms());
        Assert.Equal(0.85f, Dim(EnumUIForm.LevelStartView), 2);
    }
}

/// <summary>
/// Checks which start popup is chosen for the current level: a bonus level has its own, and the
/// normal and super hard kinds share one.
/// </summary>
public sealed class LevelStartOpenerTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 7);

    public void Dispose() => m_Scene.Dispose();

    [Theory]
    [InlineData(LevelType.Normal, "LevelStartView")]
    [InlineData(LevelType.SuperHard, "LevelStartView")]
    [InlineData(LevelType.Bonus, "BonusLevelStartView")]
    public void The_start_popup_of_the_current_level_follows_its_kind(LevelType type, string form)
    {
        m_Scene.Flow.LevelTypes[7] = type;
        // Calls the opener directly and not through the scene's Open helper, so the test has to
        // settle the scene itself before it reads the open forms.
        Assert.NotNull(LevelStartPopups.Open("home"));
        m_Scene.Settle();
        Assert.Equal(form, m_Scene.OpenForms());
    }
}

/// <summary>
/// Covers a booster that is free to use for a limited time, both while the period runs and after it
/// ends.
/// </summary>
public sealed class UnlimitedBoosterTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 10);

    public void Dispose() => m_Scene.Dispose();

    /// <summary>An unlimited Lightning period of a few seconds, counted down by a real timer.</summary>
    private sealed class RunningLightning : IPopupTools
    {
        /// <summary>
        /// Can be set after the object is registered as a service; null means that no period was
        /// started.
        /// </summary>
        public ToolPackage.Timers.CountDownTimer? Timer { get; set; }
        /// <summary>
        /// The pattern also fails on a null timer, so a missing and a finished period both read as
        /// not in use.
        /// </summary>
        public bool IsTimeToolInUse(EnumTool tool) => tool == EnumTool.Lightning && Timer is { IsTimeOver: false };
        public int RemainSeconds(EnumTool tool) => (int)(Timer?.RemainTime ?? 0);
        /// <summary>
        /// Hands the timer out only while the period runs, so a caller never receives a finished
        /// one.
        /// </summary>
        public ToolPackage.Timers.CountDownTimer? GetToolTimer(EnumTool tool) => IsTimeToolInUse(tool) ? Timer : null;
        public void UseTool(EnumTool tool, string from) { }
    }

    [Fact]
    public void A_running_unlimited_booster_stays_selected_with_its_countdown_and_keeps_the_choice_when_it_ends()
    {
        var tools = new RunningLightning();
        // Replaces the tools service before the popup opens, so that its booster buttons see the
        // running period.
        m_Scene.Runtime.Services.Set<IPopupTools>(tools);
        m_Scene.Player.Tools.Debug_SetToolNum(EnumTool.Lightning, 0);
        tools.Timer = new ToolPackage.Timers.CountDownTimer(3);
        tools.Timer.StartCountDown();
        var view = m_Scene.Open<LevelStartView>(EnumUIForm.LevelStartView);
        Assert.Equal(BoosterState.Selected, view.Lightning!.State);
        Assert.True(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning/Unlock/Banner/Infinite"));
        // While the period runs the Infinite banner alone marks the choice, and the plain
        // selection mark stays hidden although the state is Selected.
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning/Unlock/Selected"));
        // A press would normally unselect a selected booster, but during the period it has no
        // effect.
        m_Scene.Press(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning");
        Assert.Equal(BoosterState.Selected, view.Lightning.State);
        // 240 steps are about four seconds, enough for the three-second timer to run out and the
        // button to redraw.
        m_Scene.Settle(60 * 4);
        // The period's end redraws from the counts: the choice stays, now shown by the plain selection mark.
        Assert.Equal(BoosterState.Selected, view.Lightning.State);
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning/Unlock/Banner"));
        Assert.True(m_Scene.IsShown(EnumUIForm.LevelStartView, "Container/Mid/Boosters/Lightning/Unlock/Selected"));
    }
}
