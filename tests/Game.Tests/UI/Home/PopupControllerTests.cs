/*
 * Checks which popups the home screen queues, in what order, and when the queue waits or stops.
 * Start builds a home scene with a player level and a popup limit and registers simple openers for
 * the kinds in Stand_ins. Visit then plays the user: it starts the queue, lets frames run, closes
 * whatever opened and returns the sequence. Tests that need finer control call the queue directly
 * and advance frames themselves. Each test owns its scene and disposes it, and pacing state such
 * as levels, saved keys and popups already shown has to be set before the visit it should affect.
 */
using Engine.Platform;
using Game.Data;
using Game.UI;
using Game.UI.Home;

namespace Game.Tests.UI.Home;

public sealed class PopupControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so nothing stored on this
    /// platform carries over to the next case.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    // The kinds whose screens other parts of the game own stand in here as plain screens opened on their turn.
    private static readonly (EnumPopup Kind, EnumUIForm Form)[] Stand_ins =
    {
        (EnumPopup.DailySign, EnumUIForm.DailySignView),
        (EnumPopup.DailyQuest, EnumUIForm.DailyQuestView),
        (EnumPopup.Raffle, EnumUIForm.RaffleWheelView),
    };

    private (HomeScene Scene, PopupController Queue) Start(int level, int popupLimit = 6, DateTime? utc = null)
    {
        var scene = new HomeScene(m_Platform, utc);
        scene.Remote.game_config.popup_times_limit = popupLimit;
        scene.Player.Level = level;
        scene.AddScreen(EnumUIForm.RateUsView, "Popup");
        scene.AddScreen(EnumUIForm.IslandUnlockView, "Popup");
        scene.AddScreen(EnumUIForm.MainView, "Main");
        var queue = PopupController.Instance;
        foreach (var (kind, form) in Stand_ins)
        {
            scene.AddScreen(form, "Popup");
            // The opener captures this scene's UI, so it has to be registered again for each
            // scene. Its result tells the queue whether a screen really opened.
            queue.RegisterKind(kind, () => UIExtension.OpenUIForm(scene.UI, form, "auto", dontClose: true, closeLast: true) != null);
        }
        return (scene, queue);
    }

    /// <summary>Starts a visit and closes each popup the queue shows, recording them, until it shows no more.</summary>
    private static List<EnumUIForm> Visit(HomeScene scene, PopupController queue, params EnumUIForm[] alsoWatched)
    {
        var shown = new List<EnumUIForm>();
        queue.StartPopup("launch");
        // The bound ends the loop even if a popup kept coming back after being closed; a normal
        // visit leaves at the first round with nothing open.
        for (var guard = 0; guard < 20; guard++)
        {
            scene.Frames(2);
            // OpenPopups knows a fixed set of screens, so a test that expects another one must
            // pass it in alsoWatched, or the visit would neither record nor close it.
            var open = OpenPopups(scene).Concat(alsoWatched.Where(f => UIExtension.HasUIForm(scene.UI, f))).ToList();
            Assert.True(open.Count <= 1, $"two popups at once: {string.Join(", ", open)}");
            if (open.Count == 0) break;
            shown.Add(open[0]);
            // Closing the popup is what lets the queue go on; the frames at the top of the next
            // round give it time to open another.
            UIExtension.CloseUIForm(scene.UI, open[0]);
        }
        return shown;
    }

    /// <summary>A popup of some other part of the game, on screen before the visit starts.</summary>
    private static void OpenBlockingPopup(HomeScene scene)
    {
        // LevelStartView is not among the screens OpenPopups looks for, so tests can still assert
        // that the queue itself has opened nothing.
        scene.AddScreen(EnumUIForm.LevelStartView, "Popup");
        UIExtension.OpenUIForm(scene.UI, EnumUIForm.LevelStartView, "home");
        scene.Frames(1);
    }

    /// <summary>
    /// The result follows the order of this list, not the order of opening, which makes no
    /// difference while at most one popup is open.
    /// </summary>
    private static List<EnumUIForm> OpenPopups(HomeScene scene)
        => new[] { EnumUIForm.RateUsView, EnumUIForm.IslandUnlockView, EnumUIForm.DailySignView, EnumUIForm.DailyQuestView, EnumUIForm.RaffleWheelView }
            .Where(f => UIExtension.HasUIForm(scene.UI, f)).ToList();

    /// <summary>
    /// The rows at level 12 differ only in the limit: 2 cuts the five popups to the first two,
    /// while 0 gives the same five as 6 and so means no limit. The rows at levels 3, 5 and 8 show
    /// kinds joining as the level rises, and the last two show that a kind already shown today is
    /// left out.
    /// </summary>
    public static TheoryData<int, int, string, string> Visits => new()
    {
        // level, popup limit, shown earlier today, the popups of the visit in order
        { 3, 6, "", "" },
        { 5, 6, "", "DailySignView" },
        { 8, 6, "", "DailySignView DailyQuestView RaffleWheelView" },
        { 12, 6, "", "IslandUnlockView DailySignView DailyQuestView RaffleWheelView RateUsView" },
        { 12, 2, "", "IslandUnlockView DailySignView" },
        { 12, 0, "", "IslandUnlockView DailySignView DailyQuestView RaffleWheelView RateUsView" },
        { 8, 6, "DailySign", "DailyQuestView RaffleWheelView" },
        { 8, 6, "DailySign DailyQuest Raffle", "" },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void A_visit_shows_what_pacing_allows_one_at_a_time_in_priority_order_up_to_the_limit(int level, int limit, string shownToday, string expected)
    {
        var (scene, queue) = Start(level, limit);
        using (scene)
        {
            // Dropping empty entries matters for rows that name no earlier popup: a blank name
            // would make Enum.Parse throw.
            foreach (var kind in shownToday.Split(' ', StringSplitOptions.RemoveEmptyEntries)) scene.Player.Popups.OnPopup(Enum.Parse<EnumPopup>(kind));
            // Comparing the joined names checks the order and the number of popups at once.
            Assert.Equal(expected, string.Join(" ", Visit(scene, queue)));
            Assert.True(queue.PopupFinished);
            Assert.Empty(scene.ScreenErrors);
        }
    }

    [Fact]
    public void The_next_day_the_daily_popups_come_back_and_a_second_visit_the_same_day_shows_none_of_them()
    {
        var (scene, queue) = Start(8);
        using (scene)
        {
            Assert.Equal(3, Visit(scene, queue).Count);
            // The first visit has recorded its three popups as shown today, which leaves nothing
            // for the second.
            Assert.Empty(Visit(scene, queue));
            scene.Clock.Advance(TimeSpan.FromDays(1).TotalSeconds);
            // Moving the clock forward by 86,400 seconds is followed by an explicit daily check,
            // so that the player's daily data rolls over before the third visit.
            scene.Player.Daily.CheckDailyData();
            Assert.Equal(new[] { EnumUIForm.DailySignView, EnumUIForm.DailyQuestView, EnumUIForm.RaffleWheelView }, Visit(scene, queue));
        }
    }

    [Fact]
    public void Nothing_opens_over_a_popup_already_on_screen_and_the_queue_goes_on_when_it_closes()
    {
        var (scene, queue) = Start(8);
        using (scene)
        {
            OpenBlockingPopup(scene);
            queue.StartPopup("launch");
            scene.Frames(5);
            Assert.Empty(OpenPopups(scene));
            // The kind must wait in the queue while the other popup is open, not be used up by a
            // failed attempt.
            Assert.Contains(EnumPopup.DailySign, queue.Queue);
            UIExtension.CloseUIForm(scene.UI, EnumUIForm.LevelStartView);
            scene.Frames(2);
            Assert.Equal(new[] { EnumUIForm.DailySignView }, OpenPopups(scene));
        }
    }

    [Fact]
    public void A_kind_added_while_a_popup_shows_comes_next_and_a_stopped_queue_shows_nothing_more()
    {
        var (scene, queue) = Start(8);
        using (scene)
        {
            scene.AddScreen(EnumUIForm.DailyBundleView, "Popup");
            queue.RegisterKind(EnumPopup.DailyBundle, () => UIExtension.OpenUIForm(scene.UI, EnumUIForm.DailyBundleView, "force_show") != null);
            // Below the bundle's level at the fill; its entry appears while the first popup shows.
            scene.Player.Level = 13;
            // The queue is filled here, at level 13, so the bundle cannot be in it yet and the
            // island popup comes first.
            queue.StartPopup("launch");
            scene.Frames(2);
            Assert.Equal(new[] { EnumUIForm.IslandUnlockView }, OpenPopups(scene));
            scene.Player.Level = 14;
            queue.AddPopupType(EnumPopup.DailyBundle, addFirst: true);
            // The second identical call must not add another entry; the asserts below expect the
            // bundle once, at the head.
            queue.AddPopupType(EnumPopup.DailyBundle, addFirst: true);
            Assert.Equal(EnumPopup.DailyBundle, queue.Queue.First());
            Assert.Single(queue.Queue, EnumPopup.DailyBundle);
            UIExtension.CloseUIForm(scene.UI, EnumUIForm.IslandUnlockView);
            scene.Frames(2);
            // The bundle overtakes the daily kinds that were queued before it.
            Assert.True(UIExtension.HasUIForm(scene.UI, EnumUIForm.DailyBundleView));

            // The home screen closed (a level starts): what is left must not open over the level.
            queue.StopPopup();
            UIExtension.CloseUIForm(scene.UI, EnumUIForm.DailyBundleView);
            scene.Frames(3);
            Assert.Empty(OpenPopups(scene));
        }
    }

    [Fact]
    public void A_visit_interrupted_by_a_level_queues_no_kind_twice_on_the_next_visit()
    {
        var (scene, queue) = Start(8);
        using (scene)
        {
            // With a popup in the way nothing leaves the queue, so the full first fill can be
            // compared with the one after the second start.
            OpenBlockingPopup(scene);
            queue.StartPopup("launch");
            var first = queue.Queue.ToList();
            queue.StartPopup("level_success");
            Assert.Equal(first, queue.Queue);
            Assert.Equal(new[] { EnumPopup.DailySign, EnumPopup.DailyQuest, EnumPopup.Raffle }, queue.Queue.Where(k => Stand_ins.Any(s => s.Kind == k)));
        }
    }

    /// <summary>
    /// With no dismissal (0) the unlock level decides: level 2 is due, level 1 is not. After a
    /// dismissal at 20 with interval 5 the popup is due from 20 + 5 = 25, so 24 is too early. A
    /// rating, a dismissal value of -1 or an unlock level of 0 keeps it from being due even at a
    /// high level.
    /// </summary>
    [Theory]
    // rated, dismissed at, level, unlock level, interval -> due
    [InlineData(false, 0, 2, 2, 2, true)]
    [InlineData(false, 0, 1, 2, 2, false)]
    [InlineData(true, 0, 30, 2, 2, false)]
    [InlineData(false, 20, 24, 2, 5, false)]
    [InlineData(false, 20, 25, 2, 5, true)]
    [InlineData(false, -1, 50, 2, 5, false)]
    [InlineData(false, 0, 50, 0, 5, false)]
    public void The_rating_popup_is_due_by_its_rule(bool rated, int dismissedAt, int level, int unlock, int interval, bool due)
        => Assert.Equal(due, RateRule.IsDue(rated, dismissedAt, level, unlock, interval));

    [Fact]
    public void The_rating_popup_waits_for_the_interval_after_a_dismissal_and_never_returns_after_a_rating()
    {
        var (scene, queue) = Start(20);
        using (scene)
        {
            scene.Remote.game_config.rate_us_config.interval = 5;
            SavedKeys.ShowRateLevel.Write(scene.Setting, 20);
            SavedKeys.IslandUnlockCount.Write(scene.Setting, 99);
            // Marking the daily kinds as shown, together with the high island count, leaves the
            // rating popup as the only one that could appear.
            foreach (var (kind, _) in Stand_ins) scene.Player.Popups.OnPopup(kind);
            Assert.Empty(Visit(scene, queue));
            // Exactly the dismissal level plus the interval, 20 + 5, the first level at which it
            // is due again.
            scene.Player.Level = 25;
            Assert.Equal(new[] { EnumUIForm.RateUsView }, Visit(scene, queue));
            SavedKeys.UserHasRate.Write(scene.Setting, true);
            // Far beyond the interval, so only the stored rating can be holding the popup back.
            scene.Player.Level = 60;
            Assert.Empty(Visit(scene, queue));
        }
    }

    [Theory]
    // today's interstitials -> shown on the second visit (never on the first after launch)
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_no_ads_offer_waits_for_a_later_visit_and_the_day_s_first_or_seventh_interstitial(int interstitials, bool shown)
    {
        var (scene, queue) = Start(30);
        using (scene)
        {
            scene.AddScreen(EnumUIForm.NoAdView, "Popup");
            // This and the next two lines silence the other kinds, so they cannot get in the way
            // of the offer.
            SavedKeys.UserHasRate.Write(scene.Setting, true);
            SavedKeys.IslandUnlockCount.Write(scene.Setting, 99);
            foreach (var (kind, _) in Stand_ins) scene.Player.Popups.OnPopup(kind);
            scene.Player.Daily.DailyInterstitialTimes = interstitials;
            // The offer is passed as a watched screen so that Visit records and closes it. Both
            // visits use the same scene, which is what makes the second one a later visit.
            Assert.DoesNotContain(EnumUIForm.NoAdView, Visit(scene, queue, EnumUIForm.NoAdView));
            Assert.Equal(shown, Visit(scene, queue, EnumUIForm.NoAdView).Contains(EnumUIForm.NoAdView));
        }
    }
}
