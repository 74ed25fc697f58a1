/*
 * Drives the collection event's screens in a running game: a FlowRig plays frames,
 * CollectionEventTests.Open starts the event, and the tests open forms or return home and read
 * what is shown. The home tests wait through RunUntil while CloseOthers clears unrelated popups on
 * each poll, so the queue can reach the form under test. Screens are reached through the global
 * GameCenter.UI, so a FlowRig must exist and be ready before a helper is called.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Activity;
using Game.Activity.Events;
using Game.Activity.ProgressBar;
using Game.Gameplay;
using Game.Gameplay.Tools;
using Game.Startup;
using Game.Tests.Gameplay.Flow;
using Game.UI;
using Game.UI.Home;

namespace Game.Tests.Activity;

/// <summary>The collection event's screens on the running game: the double-token badge and offer, the page, the fly view, the home guide.</summary>
public sealed class CollectionScreensTests
{
    /// <summary>
    /// Forms that CloseOthers leaves open whatever the caller passes, since the home screen itself
    /// has to survive the clearing.
    /// </summary>
    private static readonly EnumUIForm[] Kept = { EnumUIForm.MainView, EnumUIForm.TopCurrencyContainer };

    // Home, with whatever the home queue put up closed (the guide and the offer stay when asked to).
    private static MainView GoHome(FlowRig rig, params EnumUIForm[] keep)
    {
        // Expects a ready rig. The home screen must be up and the curtain gone before anything is
        // closed, and the half second after that gives the queue time to put up its popups so that
        // they are closed too.
        rig.Controller.ReturnHome(true);
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 900), "not home");
        rig.RunSeconds(0.5);
        CloseOthers(keep);
        return Assert.IsType<MainView>(UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.MainView));
    }

    /// <summary>
    /// The result is false so the call can stand on the left of || in a RunUntil condition: each
    /// poll closes the popups in the way, then the right side decides whether the wait is over.
    /// </summary>
    private static bool CloseOthers(params EnumUIForm[] keep)
    {
        var ui = GameCenter.UI!;
        foreach (var form in Enum.GetValues<EnumUIForm>())
            if (!Kept.Contains(form) && !keep.Contains(form) && UIExtension.HasUIForm(ui, form)) UIExtension.CloseUIForm(ui, form);
        return false;
    }

    /// <summary>
    /// Describes the home state for a failed wait. The text is built as an argument of Assert.True,
    /// so it is also evaluated when the wait succeeds; it must therefore only read state and cope
    /// with a missing home screen or event, hence the null-conditional reads.
    /// </summary>
    private static string Why()
    {
        var ui = GameCenter.UI!;
        var open = string.Join(",", Enum.GetValues<EnumUIForm>().Where(f => UIExtension.HasUIForm(ui, f)));
        var home = UIExtension.GetUIForm(ui, EnumUIForm.MainView) as MainView;
        ActivityController.Instance.TryGetOpenedActivity(TypeOfActivity.ProgressBar, out var a, true);
        return $"open {open}; finished {PopupController.Instance.PopupFinished}; covered {UIExtension.IsUIFormCovered(ui, 30)}; page {home?.PageScroll?.currentPageIndex} drag {home?.PageScroll?.IsDrag}; event {a?.States} locked {a?.IsLocked} entry {a?.Entry}; guide {GameCenter.Guide}";
    }

    /// <summary>
    /// Does nothing when no advert is up, so it can be called whether or not the way home showed
    /// one. Otherwise it waits for the close button to become active, as pressing earlier would not
    /// be what a player can do.
    /// </summary>
    private static void CloseAdvert(FlowRig rig, Game.Services.Ads.DesktopAdNetwork network)
    {
        if (network.Overlay == null) return;
        Assert.True(rig.RunUntil(() => network.Overlay?.CloseButton?.GameObject.ActiveSelf == true, 900), "the advert did not end");
        network.Overlay!.CloseButton!.Press();
        rig.RunSeconds(0.1);
    }

    /// <summary>
    /// IsType demands the exact type, so a form that is not open or is of another class fails here
    /// and not later on a null.
    /// </summary>
    private static T Form<T>(EnumUIForm id) where T : class => Assert.IsType<T>(UIExtension.GetUIForm(GameCenter.UI!, id));

    /// <summary>
    /// Hidden badges are searched too, because the tests also assert that a badge is not shown.
    /// Single fails if the host carries none or more than one.
    /// </summary>
    private static ProgressBarDoubleToken Badge(Component host) => host.GameObject.GetComponentsInChildren<ProgressBarDoubleToken>(includeInactive: true).Single();

    [Fact]
    public void The_home_badge_shows_the_double_token_time_while_the_event_runs_and_hides_when_it_leaves_ongoing()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        var activity = CollectionEventTests.Open(ActivityController.For(rig.Scene.Runtime));
        // 905 seconds is 15 minutes and 5 seconds, which leaves about five seconds for the trip
        // home before the text would drop to 14 minutes.
        ToolController.Current.UseTimeLimitTool(EnumTool.DoubleToken, 905, "test", true);
        var badge = Badge(GoHome(rig));
        Assert.True(badge.Shown);
        Assert.StartsWith("15m ", badge.TimeText);
        var before = badge.TimeText;
        // More than two seconds pass, so a text that counts seconds must have changed at least
        // once.
        rig.RunSeconds(2.1);
        Assert.NotEqual(before, badge.TimeText);
        // Another timed tool starting does not touch it.
        ToolController.Current.UseTimeLimitTool(EnumTool.Lightning, 60, "test", true);
        rig.RunSeconds(0.2);
        Assert.True(badge.Shown);
        // The level start popup carries its own badge, under the same rule.
        UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.LevelStartView, "test", null);
        rig.RunSeconds(0.3);
        var start = Badge(Form<Game.UI.Popups.LevelStartView>(EnumUIForm.LevelStartView));
        Assert.True(start.Shown);
        Assert.EndsWith("s", start.TimeText);
        UIExtension.CloseUIForm(GameCenter.UI!, EnumUIForm.LevelStartView);
        rig.RunSeconds(0.3);
        // The event turns ReadyToClose: hidden at once, and it stops following the clock.
        activity.SetStates(TypeOfActivityStates.ReadyToClose);
        // No frame is run between the state change and this check, so the badge has to hide within
        // SetStates itself. The 1.1 seconds that follow cover a full one-second tick, which must
        // not bring it back.
        Assert.False(badge.Shown);
        rig.RunSeconds(1.1);
        Assert.False(badge.Shown);
    }

    [Fact]
    public void A_locked_event_or_no_double_token_keeps_the_badge_hidden()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        // The limit of 30 lies above the level 10 the rig is built with, which locks the event.
        CollectionEventTests.Open(ActivityController.For(rig.Scene.Runtime), levelLimit: 30);
        var home = GoHome(rig);
        Assert.False(Badge(home).Shown);
        // The event stays locked and only the token is added, so this second check shows that a
        // running token does not override the lock.
        ToolController.Current.UseTimeLimitTool(EnumTool.DoubleToken, 300, "test", true);
        rig.RunSeconds(0.2);
        Assert.False(Badge(home).Shown);
    }

    [Fact]
    public void After_the_first_counted_win_the_home_queue_offers_double_tokens_for_the_configured_minutes()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        var controller = ActivityController.For(rig.Scene.Runtime);
        var activity = CollectionEventTests.Open(controller);
        // Recorded before going home. The guide test below leaves this call out and gets
        // ActivityGuideView from the same queue.
        rig.Player.Guides.OnActivityGuideExecute(TypeOfActivity.ProgressBar);
        // A won level, as the level's end tells the live events.
        controller.OnPassLevel();
        Assert.True(activity.CanShowDoubleTokenView());
        rig.Controller.ReturnHome(true);
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 900), "not home");
        // The offer is in the keep list, otherwise CloseOthers would close it on the poll that
        // should find it.
        Assert.True(rig.RunUntil(() => CloseOthers(EnumUIForm.ProgressBarDoubleTokenView) || UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarDoubleTokenView), 1500),
            $"no offer: {Why()} rule {activity.CanShowDoubleTokenView()}");
        var offer = Form<ProgressBarDoubleTokenView>(EnumUIForm.ProgressBarDoubleTokenView);
        // The 20 comes from double_duration in the default event configuration of
        // CollectionEventTests.Open.
        Assert.Equal((20, "20m"), (offer.DoubleMin, offer.DurationText));
        Assert.Contains("20", offer.DescText);
        // Shown once for this count.
        Assert.False(activity.CanShowDoubleTokenView());

        // The desktop adverts: the interstitial of the way home is closed first, then a video is watched to its end.
        var network = Assert.IsType<Game.Services.Ads.DesktopAdNetwork>(rig.Scene.Runtime.Services.TryGet<Game.Services.Ads.IAdMediationSdk>());
        var ads = Game.Services.Ads.AdRewardController.Instance;
        CloseAdvert(rig, network);
        // Pressing the offer's button only leads to an advert once a video is loaded, so the test
        // waits for one to be ready.
        Assert.True(rig.RunUntil(() => ads.IsVideoReady(), 600), "no advert filled");
        offer.Transform.Find("Container/Double")!.GameObject.GetComponent<Button>()!.Press();
        Assert.NotNull(network.Overlay);
        // The offer stays open under the running advert and goes only after the advert has been
        // closed.
        Assert.True(UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarDoubleTokenView));
        CloseAdvert(rig, network);
        Assert.True(rig.RunUntil(() => !UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarDoubleTokenView), 300), "the offer stayed");
        // 20 minutes are 1200 seconds; the range allows up to ten seconds to have run off since
        // the grant.
        Assert.InRange(ToolController.Current.GetToolRemainTime(EnumTool.DoubleToken), 1190, 1200);
    }

    [Fact]
    public void The_guide_points_at_the_entry_once_home_is_quiet_and_ends_when_the_entry_opens_the_page()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        CollectionEventTests.Open(ActivityController.For(rig.Scene.Runtime));
        // The guide must still be unplayed here, or the wait below would have nothing to find.
        Assert.False(rig.Player.Guides.HasPlayedActivityGuide(TypeOfActivity.ProgressBar));
        rig.Controller.ReturnHome(true);
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 900), "not home");
        Assert.True(rig.RunUntil(() => CloseOthers(EnumUIForm.ActivityGuideView) || UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ActivityGuideView), 1500), $"no guide: {Why()}");
        var home = Form<MainView>(EnumUIForm.MainView);
        var entry = LiveEventRig.HomeEntries<ProgressBarEntry>().Single();
        // The guide counts as played as soon as it is shown, before the player has tapped the
        // entry.
        Assert.True(rig.Player.Guides.HasPlayedActivityGuide(TypeOfActivity.ProgressBar));
        // While the guide is up, swiping between home pages is off and the entry has a canvas of
        // its own with the guide's sorting order. The end of the test checks that both are undone.
        Assert.False(home.PageScroll!.rect!.Enabled);
        Assert.Equal(ProgressBarEntry.GuideSortingOrder, entry.GameObject.GetComponent<Canvas>()?.SortingOrder);

        entry.OnClickListener();
        Assert.True(rig.RunUntil(() => !UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ActivityGuideView), 120));
        Assert.True(UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.ProgressBarActivityView));
        // The canvas has to be removed altogether, not merely given back a lower order.
        Assert.Null(entry.GameObject.GetComponent<Canvas>());
        Assert.True(home.PageScroll.rect.Enabled);
    }

    [Fact]
    public void The_page_climbs_from_the_first_stage_a_touch_outside_closes_the_bubble_and_a_long_list_springs_back_from_its_top()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        // Forty stages of 5 tokens each, paying 10 to 49 of reward 1, make the list long enough to
        // scroll. In a $$ string single braces are literal JSON and double braces insert a value,
        // so the first stage ends in "count":10.
        var stages = string.Join(",", Enumerable.Range(0, 40).Select(i => $$"""{"goal":5,"type":0,"reward":[{"id":1,"count":{{10 + i}}}]}"""));
        var activity = CollectionEventTests.Open(ActivityController.For(rig.Scene.Runtime), rewardConfig: $$"""{"rewards":[{{stages}}]}""");
        GoHome(rig);
        UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.ProgressBarActivityView, "test", activity);
        rig.RunSeconds(0.5);
        var page = Form<ProgressBarActivityView>(EnumUIForm.ProgressBarActivityView);
        Assert.Equal(40, page.Rows.Count);
        // Stage 1 sits below stage 2, and the list opens at the bottom (nothing completed).
        Assert.True(page.Rows[0].Transform.Position.Y < page.Rows[1].Transform.Position.Y);
        var scroll = page.Transform.Find("Container/List")!.GameObject.GetComponent<ScrollRect>()!;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 2);

        // A locked row's tap: the bubble 0.8 above it; a touch on the bubble keeps it, one elsewhere closes it.
        page.Rows[0].GetComponent<Button>()!.Press();
        var tip = page.RewardTip!;
        Assert.True(tip.Shown);
        Assert.Contains("Ducks", tip.Text);
        Assert.Equal(page.Rows[0].Transform.Position.Y + 0.8f * Game.UI.Animation.FlySpace.PixelsPerUnit, tip.Transform.Position.Y, 1);
        rig.RunSeconds(0.3);
        var input = rig.Scene.Runtime.Input;
        // The bubble's position is in world space while the pointer is set in screen space, so it
        // is converted first. The pointer is held down here and moved to the corner without a
        // release.
        input.SetPointer(Engine.UI.UiDrawContext.WorldToScreen(new Vector2(tip.Transform.Position.X, tip.Transform.Position.Y)), true);
        rig.RunSeconds(0.1);
        Assert.True(tip.Shown);
        input.SetPointer(new Vector2(10, 10), true);
        rig.RunSeconds(0.1);
        Assert.False(tip.Shown);
        // Released before the scroll steps, so a held pointer cannot act on the list.
        input.SetPointer(new Vector2(10, 10), false);
        rig.RunSeconds(0.1);

        // Scrolled to the very top the content passes the limit: scrolling stops and it eases back to its rest.
        scroll.VerticalNormalizedPosition = 1f;
        rig.RunSeconds(0.1);
        // The spring-back is caught midway: scrolling is off 0.1 seconds after the jump to the
        // top, and on again 0.6 seconds later with the content at its rest position.
        Assert.False(scroll.Enabled);
        rig.RunSeconds(0.6);
        Assert.True(scroll.Enabled);
        Assert.Equal(ProgressBarActivityView.OverScrollRest, scroll.Content!.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_fly_view_darkens_home_to_the_full_shade_while_its_taps_are_held_off()
    {
        using var rig = new FlowRig(10, endScreens: true);
        rig.UntilReady();
        GoHome(rig);
        var info = ProgressBarAnimInfo.Create(Vector3.Zero, new Vector3(300, 900, 0), 4, 1, null, null, false);
        UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.ProgressBarHomeFlyView, "test", info);
        // Late enough for the fade to have finished, yet early enough for the view still to hold
        // off taps.
        rig.RunSeconds(0.6);
        var bg = Form<ProgressBarHomeFlyView>(EnumUIForm.ProgressBarHomeFlyView).Transform.Find("Bg")!.GameObject;
        Assert.False(bg.GetComponent<Button>()!.Interactable);
        var image = bg.GetComponent<Image>()!;
        // What is seen is the image's alpha times the button's state tint. A disabled tint of
        // alpha 0.5 would turn 0.8 into 0.4, so the product is checked and not the image colour
        // alone.
        Assert.Equal(0.8f, image.Color.A * image.StateTint.A, 2);
    }
}
