/*
 * Exercises the home screen and the screens around it: star chest, pages and tabs, settings,
 * profile, rating, islands and language. Each test builds a HomeScene with the shipped templates
 * and a player level, opens home, acts through buttons or view methods, and runs frames so that
 * opening, closing and animation can finish. What is asserted without a frame in between must
 * happen within the call itself. Tests about saved values build two scenes one after the other on
 * the same platform.
 */
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Game.Data;
using Game.UI;
using Game.UI.Home;
using Game.UI.Home.Islands;
using Game.UI.Home.Rate;
using Game.UI.Home.Settings;

namespace Game.Tests.UI.Home;

public sealed class HomeScreensTests : IDisposable
{
    /// <summary>
    /// Both scenes of a restart test receive this platform, which is how saved values reach the
    /// second one. xUnit creates the class anew for each test, so one test's platform is not seen
    /// by another.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// The level is set before any screen opens, because it decides which islands are unlocked and
    /// which popups home queues.
    /// </summary>
    private HomeScene Scene(int level = 5)
    {
        var scene = new HomeScene(m_Platform);
        scene.AddHomeScreens();
        scene.Player.Level = level;
        return scene;
    }

    /// <summary>
    /// The two frames let the opened screen settle before a test reads it. dontClose is passed as
    /// true, as for the other screens opened with the launch source.
    /// </summary>
    private static MainView OpenHome(HomeScene scene, string from = "launch")
    {
        var home = scene.Open<MainView>(EnumUIForm.MainView, from, dontClose: true);
        scene.Frames(2);
        return home;
    }

    [Fact]
    public void The_star_chest_entry_shows_unclamped_stars_refreshes_when_any_screen_closes_and_opens_its_clamped_preview()
    {
        using var scene = Scene();
        var home = OpenHome(scene);
        var entry = home.GetComponentInChildren<StarChestEntry>()!;
        Assert.True(entry.isOn);
        var required = scene.Player.StarChest.GetStarChestRequiredStarCount();
        // Two stars beyond the requirement separate the two displays: the preview caps its text at
        // the requirement, while the entry shows the surplus.
        scene.Player.StarChest.ChangeStarChestProgress(required + 2, "test");
        Assert.Equal($"0/{required}", entry.ProgressText); // not yet: the entry follows screens closing
        entry.GetComponent<Button>()!.Press();
        scene.Frames(2);
        var preview = Assert.IsType<Game.Activity.StarChest.StarChestPreView>(UIExtension.GetUIForm(scene.UI, EnumUIForm.StarChestPreView));
        Assert.Equal($"{required}/{required}", preview.Transform.Find("Container/Bar/Text")!.GameObject.GetComponent<Label>()!.Text);
        preview.Transform.Find("Container/Close")!.GameObject.GetComponent<Button>()!.Press();
        // Closing is animated, so the popup is gone only after some frames. The entry takes up the
        // new count through that close.
        scene.Frames(30);
        Assert.False(UIExtension.HasUIForm(scene.UI, EnumUIForm.StarChestPreView));
        Assert.Equal($"{required + 2}/{required}", entry.ProgressText);
        // The text goes past the requirement but the bar stops at full.
        Assert.Equal(1f, entry.ProgressFill);
    }

    [Fact]
    public void A_chest_form_whose_template_carries_the_plain_screen_claims_without_flights_and_closes_by_its_button()
    {
        using var scene = Scene();
        // AddHomeScreens has already added a row for this form id. This later row takes its place,
        // which is why the form found below is a StarChestClaimView1.
        scene.AddShippedScreen(EnumUIForm.StarChestClaimView, "Popup", "StarChestClaimView1");
        var home = OpenHome(scene);
        var entry = home.GetComponentInChildren<StarChestEntry>()!;
        var required = scene.Player.StarChest.GetStarChestRequiredStarCount();
        scene.Player.StarChest.ChangeStarChestProgress(required, "test");
        var chest = scene.Player.StarChest.StarChestId;
        var coins = scene.Player.Wallet.Coins;
        Assert.True(entry.CheckStarChest());
        var claim = Assert.IsType<Game.Activity.StarChest.StarChestClaimView1>(UIExtension.GetUIForm(scene.UI, EnumUIForm.StarChestClaimView));
        // The claim button is locked while the rewards grow from scale 0 to 1, so the test has to
        // run frames before it can press.
        Assert.False(claim.ClaimInteractable);
        Assert.All(claim.Items, c => Assert.Equal(0f, c.Transform.LocalScale.X));
        scene.Frames(60);
        Assert.True(claim.ClaimInteractable);
        Assert.All(claim.Items, c => Assert.Equal(1f, c.Transform.LocalScale.X, 2));
        var rewards = claim.Rewards.ToList();
        var close = claim.Transform.Find("Container/Close")!.GameObject;
        Assert.False(close.ActiveSelf);

        claim.Transform.Find("Container/Claim")!.GameObject.GetComponent<Button>()!.Press();
        Assert.Equal(chest + 1, scene.Player.StarChest.StarChestId);
        // Rewards are pairs: those with X equal to 1 add Y coins, and other kinds are left out of
        // the sum. No frame runs between the press and this check, so the grant is immediate.
        Assert.Equal(coins + rewards.Where(r => r.X == 1).Sum(r => r.Y), scene.Player.Wallet.Coins);
        Assert.False(claim.ClaimInteractable);
        scene.Frames(60);
        // It stays until the player leaves it.
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.StarChestClaimView));
        Assert.True(close.ActiveSelf);
        close.GetComponent<Button>()!.Press();
        scene.Frames(30);
        Assert.False(UIExtension.HasUIForm(scene.UI, EnumUIForm.StarChestClaimView));
        // Leaving by the close button grants nothing more: the chest id has moved on by one only.
        Assert.Equal(chest + 1, scene.Player.StarChest.StarChestId);
    }

    [Fact]
    public void A_full_chest_opened_from_the_entry_is_claimed_and_the_next_full_chest_opens_after_it()
    {
        using var scene = Scene();
        var home = OpenHome(scene);
        var entry = home.GetComponentInChildren<StarChestEntry>()!;
        var first = scene.Player.StarChest.GetStarChestRequiredStarCount();
        // Three times the first requirement leaves enough stars after one claim for the next chest
        // to be full as well.
        scene.Player.StarChest.ChangeStarChestProgress(first * 3, "test");
        var chest = scene.Player.StarChest.StarChestId;
        var coins = scene.Player.Wallet.Coins;
        Assert.True(entry.CheckStarChest());
        var claim = Assert.IsType<Game.Activity.StarChest.StarChestClaimView>(UIExtension.GetUIForm(scene.UI, EnumUIForm.StarChestClaimView));
        scene.Frames(120);
        var n = claim.Items.Count;
        // Items are centred around 0 and stand 300 apart. Three of them sit at -300, 0 and 300,
        // two at -150 and 150.
        Assert.Equal(Enumerable.Range(0, n).Select(i => (2 * i + 1 - n) * 150f), claim.Items.Select(c => MathF.Round(c.Transform.LocalPosition.X)));
        Assert.True(claim.ClaimInteractable);
        // The list is copied before the press, because the press moves on to the next chest and
        // opens the claim screen again.
        var rewards = claim.Rewards.ToList();
        // The screen has a different claim button depending on whether it offers an ad, so the
        // test presses the one that belongs to the current state.
        var button = claim.ShowAd ? "Container/Claim" : "Container/SingleClaim";
        claim.Transform.Find(button)!.GameObject.GetComponent<Button>()!.Press();
        Assert.Equal(chest + 1, scene.Player.StarChest.StarChestId); // granted at the claim, before anything flies
        Assert.Equal(coins + rewards.Where(r => r.X == 1).Sum(r => r.Y), scene.Player.Wallet.Coins);
        // The chain: the next chest is still full, so the claim screen opens again for it.
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.StarChestClaimView));
        scene.Frames(180);
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.StarChestClaimView));
    }

    [Fact]
    public void The_home_screen_opens_on_the_home_page_with_the_pages_a_screen_width_apart_and_the_wide_home_tab()
    {
        using var scene = Scene();
        var home = OpenHome(scene);
        var pages = home.PageScroll!;
        // Positions are normalized scroll values: three pages leave two steps, hence 0, 0.5 and 1.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, pages.PagePositions);
        Assert.Equal(1, pages.currentPageIndex);
        var content = pages.rect!.Content!;
        // Three pages of 1080 in a 1080 wide view can scroll by 2160, and the middle page at 0.5
        // puts the content at -1080. Page centres start at 540, half a page, and go up by 1080.
        Assert.Equal(-1080f, content.AnchoredPosition.X, 1);
        Assert.Equal(new[] { 540f, 1620f, 2700f }, Enumerable.Range(0, 3).Select(i => ((RectTransform)content.GetChild(i)).AnchoredPosition.X));
        var tabs = home.GameObject.GetComponentsInChildren<HomeTab>();
        // The widths add up to the screen: 320.76 + 438.48 + 320.76 = 1080. The tab that is on
        // takes the wide share, so another width must change with it.
        Assert.Equal(new[] { 320.76f, 438.48f, 320.76f }, tabs.Select(t => MathF.Round(t.Content.SizeDelta.X, 2)));
        Assert.Equal(new[] { false, true, false }, tabs.Select(t => t.IsOn));
        Assert.Empty(scene.ScreenErrors);
    }

    [Fact]
    public void A_tab_pages_the_screen_and_the_pages_turn_the_tabs()
    {
        using var scene = Scene();
        var home = OpenHome(scene);
        var tabs = home.GameObject.GetComponentsInChildren<HomeTab>();
        // First the tab drives the pages, then PageTo drives the tabs. Both directions have to end
        // in the same state, with one tab on and only that tab wide.
        tabs[0].IsOn = true;
        scene.Frames(40);
        Assert.Equal(0, home.PageScroll!.currentPageIndex);
        Assert.Equal(0f, home.PageScroll.rect!.HorizontalNormalizedPosition, 3);
        Assert.Equal(new[] { true, false, false }, tabs.Select(t => t.IsOn));
        Assert.Equal(438.48f, tabs[0].Content.SizeDelta.X, 1);

        home.PageScroll.PageTo(2);
        scene.Frames(40);
        Assert.Equal(new[] { false, false, true }, tabs.Select(t => t.IsOn));
        Assert.Equal(438.48f, tabs[2].Content.SizeDelta.X, 1);
        Assert.Equal(320.76f, tabs[0].Content.SizeDelta.X, 1);
    }

    [Fact]
    public void A_popup_the_queue_opens_while_the_home_screen_opens_is_not_closed_by_the_home_screen_s_own_opening()
    {
        using var scene = Scene(level: 12);
        // The player counts as having rated already, so that the popup expected below is the
        // island unlock and not the rating.
        SavedKeys.UserHasRate.Write(scene.Setting, true);
        OpenHome(scene);
        scene.Frames(3);
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.IslandUnlockView));
        var unlock = Assert.IsType<IslandUnlockView>(UIExtension.GetUIForm(scene.UI, EnumUIForm.IslandUnlockView));
        Assert.Equal(2, unlock.Island!.Id);
        // The unlock is counted while the popup is still open, so seeing it is enough and it need
        // not be closed first.
        Assert.Equal(2, scene.Player.Profile.IslandUnlockCount);
    }

    [Fact]
    public void Closing_the_home_screen_ends_the_visit_s_popups()
    {
        using var scene = Scene(level: 8);
        OpenHome(scene);
        UIExtension.CloseUIForm(scene.UI, EnumUIForm.MainView);
        scene.Frames(3);
        // The queue belongs to a shared controller and not to the screen, so closing home has to
        // empty it or its popups would outlast the visit.
        Assert.Empty(PopupController.Instance.Queue);
    }

    [Fact]
    public void Sound_and_vibration_switches_act_at_once_and_survive_a_restart()
    {
        // The first scene is disposed before the second is built, as in a real restart. The second
        // then has only what was saved.
        using (var scene = Scene())
        {
            OpenHome(scene);
            var settings = scene.Open<HomeSettingsView>(EnumUIForm.HomeSettingsView, "home", closeLast: false);
            scene.Frames(2);
            var switches = settings.GameObject.GetComponentsInChildren<SettingButton>().ToDictionary(b => b._type);
            Assert.All(switches.Values, b => Assert.True(b.IsOn));
            switches[SettingButtonType.Music].OnClick();
            switches[SettingButtonType.Vibration].OnClick();
            Assert.False(scene.Player.Profile.IsMusicOn);
            Assert.True(scene.Player.Profile.IsSoundOn);
            Assert.False(scene.Player.Profile.IsVibrationOn);
            // The slash marks a switch that is off. Sound is left untouched to show that the
            // switches act independently.
            Assert.True(switches[SettingButtonType.Music]._goSlash!.ActiveSelf);
            Assert.False(switches[SettingButtonType.Sound]._goSlash!.ActiveSelf);
        }
        using (var again = Scene())
        {
            Assert.False(again.Player.Profile.IsMusicOn);
            Assert.True(again.Player.Profile.IsSoundOn);
            Assert.False(again.Player.Profile.IsVibrationOn);
            OpenHome(again);
            var settings = again.Open<HomeSettingsView>(EnumUIForm.HomeSettingsView, "home", closeLast: false);
            again.Frames(1);
            var music = settings.GameObject.GetComponentsInChildren<SettingButton>().Single(b => b._type == SettingButtonType.Music);
            Assert.False(music.IsOn);
            music.OnClick();
            // A switch restored as off must also turn back on, so the click toggles the loaded
            // state and not a default.
            Assert.True(again.Player.Profile.IsMusicOn);
        }
    }

    /// <summary>
    /// Runs of spaces collapse and the ends are trimmed, control characters vanish without leaving
    /// a space, and the alphabet is cut to its first 16 letters. The emoji comes through the cut
    /// whole. Names that end up empty or contain a reserved word such as Admin or GM are refused,
    /// while "free coins" passes.
    /// </summary>
    [Theory]
    // typed -> the stored name afterwards ("=" keeps the old one)
    [InlineData("Chef Mia", "Chef Mia")]
    [InlineData("  Chef   Mia  ", "Chef Mia")]
    [InlineData("Tab\tand\u0007bell", "Tabandbell")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("Éléonore 🍕 Chef de cuisine", "Éléonore 🍕 Chef")]
    [InlineData("", "=")]
    [InlineData("   ", "=")]
    [InlineData("Old Name", "=")]
    [InlineData("Real Admin", "=")]
    [InlineData("GM", "=")]
    [InlineData("free coins", "free coins")]
    public void A_typed_name_is_cleaned_limited_and_filtered_before_it_is_stored(string typed, string stored)
    {
        using var scene = Scene();
        scene.Player.Profile.SetUserName("Old Name");
        OpenHome(scene);
        var profile = scene.Open<ProfileSettingsView>(EnumUIForm.ProfileSettingsView, "home", false);
        scene.Frames(2);
        Assert.Equal("Old Name", profile.NameField!.Text);
        profile.NameField.ActivateInputField();
        profile.NameField.Text = typed;
        // Ending the edit is what commits the text. The cleaned or refused result is then written
        // back, so the profile, the field and the cache must agree.
        profile.NameField.DeactivateInputField();
        var expected = stored == "=" ? "Old Name" : stored;
        Assert.Equal(expected, scene.Player.Profile.GetUserName());
        Assert.Equal(expected, profile.NameField.Text);
        Assert.Equal(expected, profile.NameCache);
    }

    [Fact]
    public void The_avatar_chosen_in_the_profile_is_stored_and_shown_on_the_home_page()
    {
        using (var scene = Scene())
        {
            scene.Player.Profile.SetAvatarId(2);
            OpenHome(scene);
            var profile = scene.Open<ProfileSettingsView>(EnumUIForm.ProfileSettingsView, "home", false);
            scene.Frames(2);
            var items = profile.AvatarItems;
            Assert.Equal(9, items.Count);
            // The comparison with a one-element array also proves that the avatars exclude each
            // other: turning on 7 below has to turn off 2.
            Assert.Equal(new[] { 2 }, items.Where(i => i._togAvatar!.IsOn).Select(i => i.AvatarIndex));
            items.Single(i => i.AvatarIndex == 7)._togAvatar!.IsOn = true;
            Assert.Equal(7, scene.Player.Profile.GetCurAvatarId());
            Assert.Equal(new[] { 7 }, items.Where(i => i._togAvatar!.IsOn).Select(i => i.AvatarIndex));
        }
        using var again = Scene();
        // The second scene reads the choice without opening a screen, so it comes from the save
        // and not from the view.
        Assert.Equal(7, again.Player.Profile.GetCurAvatarId());
    }

    [Fact]
    public void The_rating_popup_submits_only_with_stars_lights_up_to_the_chosen_star_and_a_dismissal_postpones_it()
    {
        using var scene = Scene(level: 20);
        OpenHome(scene);
        var rate = scene.Open<RateUsView>(EnumUIForm.RateUsView, "launch", dontClose: true);
        scene.Frames(1);
        Assert.False(rate.CanSubmit);
        rate.UpdateRateStar(3);
        Assert.True(rate.CanSubmit);
        Assert.Equal(new[] { true, true, true, false, false }, rate.LitStars.Select(s => s.ActiveSelf));
        // Choosing a lower star has to put out the higher ones, so going from 3 to 1 leaves only
        // the first lit.
        rate.UpdateRateStar(1);
        Assert.Equal(new[] { true, false, false, false, false }, rate.LitStars.Select(s => s.ActiveSelf));
        rate.Transform.Find("Container/Close")!.GameObject.GetComponent<Button>()!.Press();
        // Dismissing the popup stores the level at which it was shown, 20 here, and does not count
        // as a rating.
        Assert.Equal(20, SavedKeys.ShowRateLevel.Read(scene.Setting));
        Assert.False(SavedKeys.UserHasRate.Read(scene.Setting));

        var again = scene.Open<RateUsView>(EnumUIForm.RateUsView, "launch", dontClose: true);
        again.UpdateRateStar(5);
        again.Rate();
        Assert.True(SavedKeys.UserHasRate.Read(scene.Setting));
        Assert.False(UIExtension.HasUIForm(scene.UI, EnumUIForm.RateUsView));
        // With five stars, submitting marks the player as having rated, closes the popup and asks
        // the store for a review.
        Assert.True(scene.Logged(Engine.Diagnostics.LogLevel.Info, "Store review requested"));
    }

    [Theory]
    // player level -> the island the list opens on (by the content's scroll), and which items show a lock
    [InlineData(1, 1)]
    [InlineData(15, 2)]
    [InlineData(200, 6)]
    public void The_islands_list_shows_the_last_island_on_top_under_coming_soon_and_opens_at_the_current_island(int level, int current)
    {
        using var scene = Scene(level);
        var islands = scene.Open<IslandView>(EnumUIForm.IslandsView, "home");
        scene.Frames(2);
        var items = islands.Items;
        Assert.Equal(6, items.Count);
        var content = islands.ContentRect!;
        // The coming soon row has id 99 and is the first child of the content, but it is not part
        // of Items, which is why Items has six and the content seven.
        Assert.Equal(new[] { 99, 6, 5, 4, 3, 2, 1 }, Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject.GetComponent<IslandModelItem>()!.Row!.Id));
        // An island is open from its own level on: a player exactly at the row's level no longer
        // sees the lock.
        Assert.All(items, i => Assert.Equal(level < i.Row!.Level, i.IsLocked));
        Assert.False(islands.ComingSoon!.IsLocked);
        Assert.False(islands.ComingSoon._progress!.ActiveSelf);
        // Rows are 450 high, and the scroll leaves one row above the current island. Island 2
        // gives 450 × 4 = 1800 and island 6 gives 0. The upper limit is the content height less
        // the viewport, so low islands stop at the end of the list.
        var expectedY = Math.Clamp(450f * (6 - current), 0, 450f * 7 + 40 - 30 - ((RectTransform)content.Parent!).Size.Y);
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 0);
        Assert.False(items[^1]._progress!.ActiveSelf);
    }

    [Fact]
    public void An_island_shows_the_progress_toward_the_next_one()
    {
        using var scene = Scene(level: 15);
        var islands = scene.Open<IslandView>(EnumUIForm.IslandsView, "home");
        scene.Frames(1);
        var second = islands.Items.Single(i => i.Row!.Id == 2);
        Assert.True(second._progress!.ActiveSelf);
        // The figures fit an island 2 that starts at level 11 and an island 3 at level 26: 15 - 11
        // = 4 done out of 26 - 11 = 15.
        Assert.Equal("4/15", second._tmpProgress!.Text);
        Assert.False(islands.Items.Single(i => i.Row!.Id == 1)._progress!.ActiveSelf);
    }

    [Fact]
    public void The_home_islands_button_keeps_its_island_until_the_unlock_popup_was_seen()
    {
        using var scene = Scene(level: 20);
        SavedKeys.UserHasRate.Write(scene.Setting, true);
        // The stored count says that island 2 was the last one announced, and the button follows
        // this count rather than the level alone.
        scene.Player.Profile.IslandUnlockCount = 2;
        var home = OpenHome(scene);
        var entry = home.HomeView!.IslandsEntry!;
        Assert.Equal(2, entry.ShownIslandId);
        // Island 3 is reached at level 26 but not seen yet: the button still shows what it had.
        scene.Player.Level = 30;
        home.HomeView.SetUI();
        Assert.Equal(2, entry.ShownIslandId);
        // The payload hands the popup its island directly. Opening it raises the count and updates
        // the button in the same call, with no frame in between.
        scene.Open<IslandUnlockView>(EnumUIForm.IslandUnlockView, "force_show", scene.Islands.GetIsland(3));
        Assert.Equal((3, 3), (entry.ShownIslandId, scene.Player.Profile.IslandUnlockCount));
    }

    private static Label LabelAt(Engine.Scene.Component form, string path) => form.Transform.Find(path)!.GameObject.GetComponent<Label>()!;

    [Fact]
    public void The_language_popup_lists_the_offered_languages_and_ok_switches_the_whole_interface_closing_keeps_it()
    {
        using var scene = Scene(level: 3);
        var home = OpenHome(scene);
        // The label is kept from before the switch, so the later check proves that the open home
        // screen changes its text in place.
        var play = LabelAt(home, "Pages/Content/HomePage/PlayArea/PlayGroup/Play/Text");
        Assert.Equal(("Play", "Level 3"), (play.Text, home.LevelText));
        var settings = scene.Open<HomeSettingsView>(EnumUIForm.HomeSettingsView, "home", closeLast: false);
        scene.Frames(1);
        settings.Transform.Find("Container/Language")!.GameObject.GetComponent<Button>()!.Press();
        scene.Frames(2);
        Assert.False(UIExtension.HasUIForm(scene.UI, EnumUIForm.HomeSettingsView));
        var popup = Assert.IsType<SettingLocalizationView>(UIExtension.GetUIForm(scene.UI, EnumUIForm.SettingLocalizationView));
        var items = popup.Items;
        Assert.Equal(new[] { "English", "Français", "Deutsch", "Español", "Português", "Русский" }, items.Select(i => i._languageTmp!.Text));
        Assert.Equal(new[] { true, false, false, false, false, false }, items.Select(i => i._selectedObj!.ActiveSelf));
        // The line separates an item from the next one, so the last item has none.
        Assert.Equal(new[] { true, true, true, true, true, false }, items.Select(i => i._lineObj!.ActiveSelf));
        // Six languages fit the list, so its scrollbar stays hidden.
        scene.Frames(1);
        Assert.False(popup.Transform.Find("Container/List")!.GameObject.GetComponent<ScrollRect>()!.VerticalScrollbar!.GameObject.ActiveSelf);

        // Choosing and closing keeps the language.
        items[1]._selectBtn!.Press();
        Assert.Equal(new[] { false, true, false, false, false, false }, items.Select(i => i._selectedObj!.ActiveSelf));
        popup.Transform.Find("Container/Close")!.GameObject.GetComponent<Button>()!.Press();
        scene.Frames(2);
        Assert.Equal(Framework.Localization.Language.English, scene.Localization.Language);
        Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.HomeSettingsView));

        // The choice in the closed popup was dropped, so French has to be selected again before OK
        // can apply it.
        var again = scene.Open<SettingLocalizationView>(EnumUIForm.SettingLocalizationView, "settings");
        scene.Frames(2);
        again.Items[1]._selectBtn!.Press();
        again.Transform.Find("Container/OK")!.GameObject.GetComponent<Button>()!.Press();
        scene.Frames(2);
        Assert.Equal(Framework.Localization.Language.French, scene.Localization.Language);
        Assert.Equal(("Jouer", "Niveau 3"), (play.Text, home.LevelText));
        // The settings popup was closed when the language popup opened, so it is looked up again
        // instead of using the earlier reference.
        var reopened = Assert.IsType<HomeSettingsView>(UIExtension.GetUIForm(scene.UI, EnumUIForm.HomeSettingsView));
        Assert.Equal("Paramètres", LabelAt(reopened, "Container/Title").Text);
        Assert.Equal("Accueil", LabelAt(home, "Tabs/Root/Tab1/Text").Text);
    }

    [Fact]
    public void The_islands_screen_sends_the_home_page_away_and_brings_it_back_to_its_places_on_closing()
    {
        using var scene = Scene(level: 3);
        var home = OpenHome(scene);
        var page = home.HomeView!.Transform;
        RectTransform At(string path) => (RectTransform)page.Find(path)!;
        var play = home.HomeView.Transform.Find("PlayArea/PlayGroup")!.GameObject.GetComponent<Engine.UI.CanvasGroup>()!;
        scene.Open<IslandView>(EnumUIForm.IslandsView, "home");
        scene.Frames(40);
        // The top bar rests at -70 and is pushed up by 521 to leave the screen, while the play
        // group fades out in place of being deactivated.
        Assert.Equal(521f - 70f, At("Top").AnchoredPosition.Y, 1);
        Assert.Equal(0f, play.Alpha, 2);
        UIExtension.CloseUIForm(scene.UI, EnumUIForm.IslandsView);
        scene.Frames(40);
        // The resting places are compared exactly, because a small error left by the animation
        // would add up over repeated visits.
        Assert.Equal(new Vector2(0, -70), At("Top").AnchoredPosition);
        Assert.Equal(new Vector2(-414.1f, -26), At("LeftEntry").AnchoredPosition);
        Assert.Equal(new Vector2(414.1f, -26), At("RightEntry").AnchoredPosition);
        Assert.Equal(new Vector2(0, 45), ((RectTransform)play.Transform).AnchoredPosition);
        Assert.Equal((1f, 1f), (play.Alpha, play.Transform.LocalScale.X));
    }

    [Fact]
    public void Coins_still_flying_to_the_panel_are_not_counted_yet()
    {
        using var scene = Scene();
        scene.Player.Wallet.Debug_SetCoinNum(130);
        // The wallet already holds the 30 coins that are still in flight, so the panel shows 130 -
        // 30 = 100. Both values are set before home opens, because its first display must already
        // leave them out.
        scene.Player.Wallet.CacheAnimCoin = 30;
        var home = OpenHome(scene);
        Assert.Equal(100, home.HomeView!.CoinPanel!.Shown);
    }

    [Fact]
    public void Islands_show_their_model_in_the_list_the_locked_one_until_reached_and_a_tap_plays_it_once()
    {
        using var scene = Scene(level: 15);
        var islands = scene.Open<IslandView>(EnumUIForm.IslandsView, "home");
        scene.Frames(2);
        var first = islands.Items.Single(i => i.Row!.Id == 1);
        var third = islands.Items.Single(i => i.Row!.Id == 3);
        Assert.Equal("Island_1", first._animator!.Mesh!.Name);
        // Level 15 lies below the 26 that island 3 needs, so that item gets the locked model in
        // place of its own.
        Assert.Equal("Island_Locked", third._animator!.Mesh!.Name);
        Assert.False(first._staticIsland!.ActiveSelf);
        // The island still to come has no model: its picture shows.
        Assert.True(islands.ComingSoon!._staticIsland!.ActiveSelf);
        Assert.Null(islands.ComingSoon._animator);

        var button = first._button!;
        // Down and up are sent as separate pointer events, so that the second tap below can reach
        // the button while it is not interactable.
        button.OnPointerDown(new PointerEventData());
        button.OnPointerUp(new PointerEventData());
        Assert.False(button.Interactable);
        scene.Frames(6);
        Assert.True(first._animator.IsInState(UiModel.PlayState));
        // Pressed again while it plays: only the press animation.
        button.OnPointerUp(new PointerEventData());
        scene.Frames(60);
        Assert.True(button.Interactable);
        // Sixty frames after the second tap the model is idle and the button usable again, so that
        // tap did not leave it playing.
        Assert.True(first._animator.IsInState(UiModel.IdleState));
    }
}
