/*
 * Plays the sign-in, daily quest and raffle wheel as a player would: Home starts the game at level
 * 20, an entry's button opens a screen, and claim buttons are pressed there. Results are checked
 * both on the screen and in the player state behind GameCenter.UserGameData. Home must run first
 * in a test, since it starts the scene that the helpers reach through the global GameCenter. Many
 * buttons are pressed twice in a row to show that a grant or a spin happens once.
 */
using Engine.Platform;
using Engine.UI;
using Game.Activity.DailyQuest;
using Game.Activity.DailySign;
using Game.Activity.Raffle;
using Game.Data;
using Game.Data.PlayerState;
using Game.Startup;
using Game.Tests.Startup;
using Game.Tests.UI.Popups;
using Game.UI;
using Game.UI.Popups;

namespace Game.Tests.Activity;

/// <summary>
/// The daily features through the home screen of the game: each entry opens its screen, and the claims there grant
/// once, by the player state's rules.
/// </summary>
public sealed class DailyScreensTests : IDisposable
{
    /// <summary>
    /// Shared by both scenes that Home starts, which is how the level saved in the first reaches
    /// the second.
    /// </summary>
    private readonly FakePlatform m_Platform = new();
    private readonly FakeAds m_Ads = new();
    /// <summary>
    /// Stays null until Home has got past its first start, so Dispose must cope with a test that
    /// failed before then.
    /// </summary>
    private StartupScene? m_Run;

    public void Dispose()
    {
        // The scene goes before the platform it runs on.
        m_Run?.Dispose();
        m_Platform.Dispose();
    }

    /// <summary>Home at level 20, offline, with adverts the test decides; the automatic popups are put away.</summary>
    private StartupScene Home()
    {
        // The first start exists only to create player data and save level 20. It is disposed
        // before the second start, which then loads that level from the same platform.
        using (var first = new StartupScene(m_Platform))
        {
            Assert.True(first.RunUntil(() => GameCenter.UserGameData?.HasInit == true));
            SavedKeys.Level.Write(GameCenter.Setting!, 20);
            GameCenter.Setting!.Save();
        }
        m_Run = new StartupScene(m_Platform);
        // Registered before the game is run to the home screen, ahead of the popups that come up
        // there.
        m_Run.Runtime.Services.Set<IPopupAds>(m_Ads);
        Assert.True(m_Run.RunUntil(() => PopupUi.IsOpen(EnumUIForm.MainView)));
        // The automatic popups need some frames to appear before they can be closed, and the
        // second run of frames lets the closing finish.
        m_Run.Host.RunFrames(30);
        foreach (var form in new[] { EnumUIForm.DailySignView, EnumUIForm.DailyQuestView, EnumUIForm.RaffleWheelView, EnumUIForm.CommonRewardsView })
            PopupUi.Close(form);
        m_Run.Host.RunFrames(30);
        return m_Run;
    }

    private static T Entry<T>() where T : class => LiveEventRig.HomeEntries<T>().Single();

    /// <summary>
    /// The cast goes through object because T is only known to be a class, and C# allows no direct
    /// cast from the form's type to it.
    /// </summary>
    private static T Form<T>(EnumUIForm form) where T : class => (T)(object)UIExtension.GetUIForm(GameCenter.UI!, form)!;

    private static Button Button(Engine.Scene.Component owner, string path) => owner.Transform.Find(path)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void The_sign_in_claims_today_once_and_makes_up_only_a_past_missed_day()
    {
        var run = Home();
        var sign = GameCenter.UserGameData!.Sign;
        // Third day of the round, the first signed and the second missed.
        sign.DailySignUnLockDays = 3;
        // Cleared first, so that day 1 is the only signed day whatever the start of the game
        // recorded.
        sign.SignedList.Clear();
        sign.SignedList.Add(1);
        var entry = Entry<SignEntry>();
        Assert.True(entry.isOn);
        entry._btnSign!.Press();
        run.Host.RunFrames(20);
        var view = Form<DailySignView>(EnumUIForm.DailySignView);
        Assert.Equal(7, view.Cards.Count);
        // With day 3 as today: day 1 is signed, day 2 was missed and can be made up, day 3 can be
        // claimed, and day 4 is still locked.
        Assert.Equal(new[] { ESignStatus.Collected, ESignStatus.SupllyCollected, ESignStatus.CanCollected, ESignStatus.Lock },
            view.Cards.Take(4).Select(c => c.status));
        Assert.True(view.Cards[2].isToday && !view.Cards[1].isToday);
        AssertReadsClaimed(view.Cards[0], true);
        AssertReadsClaimed(view.Cards[2], false);
        // Today's claim shows on the first opening.
        var video = Game.Config.RemoteConfigCache.Instance.RemoteConfig.game_config.video_config?.daily_sign ?? false;
        // The remote configuration decides which plain claim button is used: Claim when daily_sign
        // video is on, SingleClaim when it is off or not configured. Neither asks for an advert,
        // as the empty m_Ads.Places further down confirms.
        var claim = Button(view, video ? "Container/Claim" : "Container/SingleClaim");
        Assert.True(claim.GameObject.ActiveInHierarchy);

        var coins = GameCenter.UserGameData.Wallet.Coins;
        claim.Press();
        run.Host.RunFrames(5);
        Assert.Equal(coins + 100, GameCenter.UserGameData.Wallet.Coins);
        Assert.Contains(3, sign.SignedList);
        Assert.False(claim.GameObject.ActiveInHierarchy);
        // Press is called on a button that is already hidden; the balance must still not grow a
        // second time.
        claim.Press();
        Assert.Equal(coins + 100, GameCenter.UserGameData.Wallet.Coins);
        // The rewards screen took the sign-in's place; the entry opens it again.
        Assert.True(PopupUi.IsOpen(EnumUIForm.CommonRewardsView));
        PopupUi.Close(EnumUIForm.CommonRewardsView);
        run.Host.RunFrames(20);
        entry._btnSign.Press();
        run.Host.RunFrames(20);
        view = Form<DailySignView>(EnumUIForm.DailySignView);
        Assert.False(Button(view, video ? "Container/Claim" : "Container/SingleClaim").GameObject.ActiveInHierarchy);

        // A later day's card does nothing; the missed day is made up after a video, once.
        Button(view.Cards[3], "").Press();
        Assert.Empty(m_Ads.Places);
        var missed = view.Cards[1].GetComponent<Button>()!;
        missed.Press();
        missed.Press();
        // Two presses, but only one advert place is recorded and one reward paid.
        Assert.Equal(new[] { DailySignView.VideoPlace }, m_Ads.Places);
        Assert.Contains(2, sign.SignedList);
        // 100 for day 3 plus 80 for the made-up day 2: a start of 500 coins would end at 680.
        Assert.Equal(coins + 100 + 80, GameCenter.UserGameData.Wallet.Coins);
        Assert.Equal(ESignStatus.Collected, view.Cards[1].status);
        AssertReadsClaimed(view.Cards[1], true);
        AssertReadsClaimed(view.Cards[2], true);
    }

    // A claimed card shows its check mark and none of its rewards' counts; an open one its rewards and no check.
    private static void AssertReadsClaimed(BaseSignItem card, bool claimed)
    {
        Assert.Equal(claimed, card.CollectedTrans!.ActiveInHierarchy);
        // The count check matters because All is true for an empty list, so a card without rewards
        // would otherwise pass as open.
        Assert.Equal(!claimed, card.Rewards.Count > 0 && card.Rewards.All(r => r._countText!.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void The_daily_quest_claims_a_finished_task_once_fills_the_chest_bar_and_opens_the_chest_when_all_are_claimed()
    {
        var run = Home();
        var quest = GameCenter.UserGameData!.Quest;
        // Two tasks are needed: one to finish and one left unfinished for comparison.
        Assert.True(quest.QuestProgress.Count >= 2);
        var first = quest.QuestProgress[0];
        // The task is finished by writing its count directly, before the quest screen is opened,
        // so the screen builds its rows from the finished state.
        first.hasCount = first.needCount;
        var entry = Entry<DailyQuestEntry>();
        Assert.True(entry.isOn);
        entry._btnMain!.Press();
        run.Host.RunFrames(20);
        var view = Form<DailyQuestView>(EnumUIForm.DailyQuestView);
        // Inactive rows are left out, so the count matches the tasks actually shown.
        var rows = view.Rows.Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(quest.QuestProgress.Count, rows.Count);
        var row = rows.Single(r => r.Quest == first);
        Assert.True(row._btnClaim!.GameObject.ActiveSelf && !row._btnGo!.GameObject.ActiveSelf);
        Assert.False(rows.Single(r => r.Quest == quest.QuestProgress[1])._btnClaim!.GameObject.ActiveSelf);

        var coins = GameCenter.UserGameData.Wallet.Coins;
        row._btnClaim.Press();
        row._btnClaim.Press();
        // reward.Y is the amount, and the check reads it as coins, so the first task must be one
        // that pays coins.
        Assert.Equal(coins + first.reward.Y, GameCenter.UserGameData.Wallet.Coins);
        Assert.True(first.hasClaimed && row._goClaimed!.ActiveSelf);
        // The chest bar follows once the reward's flight has landed, and the claimed row goes last.
        var share = DailyQuestView.BarWidth / quest.QuestProgress.Count;
        // One claimed task fills one part of the bar: with five tasks, a fifth of BarWidth. The
        // wait is needed because the fill only follows the flight.
        Assert.True(run.RunUntil(() => Math.Abs(view.BarFillWidth - share) < 1, 600), $"bar {view.BarFillWidth}");
        Assert.Same(row, view.Rows.Where(r => r.GameObject.ActiveSelf).Last());
        // A larger Y is higher on the screen, so this checks the displayed place, while the line
        // before checks the order of the Rows list.
        Assert.True(rows.Where(r => r != row).All(r => r.Transform.LocalPosition.Y > row.Transform.LocalPosition.Y), "the claimed row is not shown last");

        // Every task claimed from its row: the chest's claim screen opens, and its claim grants the chest once.
        foreach (var q in quest.QuestProgress.Where(q => !q.hasClaimed)) q.hasCount = q.needCount;
        // ToList fixes the set of rows up front, because each claim changes hasClaimed and may
        // reorder the list being walked.
        foreach (var other in view.Rows.Where(r => r.GameObject.ActiveSelf && !r.Quest!.hasClaimed).ToList())
        {
            // The counts were changed behind the open screen, so the row is set up again from its
            // task before its claim button is pressed.
            other.Init(other.Quest!);
            other._btnClaim!.Press();
        }
        // Copied before the claim, so the expected amount does not depend on what claiming does to
        // the list.
        var chest = quest.FinalRewards.ToList();
        Assert.True(run.RunUntil(() => PopupUi.IsOpen(EnumUIForm.DailyQuestClaimView), 900));
        var claimView = Form<DailyQuestClaimView>(EnumUIForm.DailyQuestClaimView);
        Assert.True(run.RunUntil(() => Button(claimView, "Buttons/Claim").GameObject.ActiveInHierarchy || Button(claimView, "Buttons/SingleClaim").GameObject.ActiveInHierarchy, 180));
        Assert.Equal(chest.Count, claimView.Items.Count);
        // Read again, since the task claims above have changed the balance.
        coins = GameCenter.UserGameData.Wallet.Coins;
        var plain = Button(claimView, Button(claimView, "Buttons/Claim").GameObject.ActiveInHierarchy ? "Buttons/Claim" : "Buttons/SingleClaim");
        plain.Press();
        plain.Press();
        // Only entries with X equal to 1 are coins: a chest of (1, 200) and (4, 1) adds 200,
        // despite the two presses.
        Assert.Equal(coins + chest.Where(r => r.X == 1).Sum(r => r.Y), GameCenter.UserGameData.Wallet.Coins);
        Assert.True(quest.HasBoxClaimed);
        Assert.True(run.RunUntil(() => !PopupUi.IsOpen(EnumUIForm.DailyQuestClaimView), 300));
    }

    /// <summary>What a wheel reward can change: coins, every tool count and the unlimited-life end time.</summary>
    private static string Holdings()
    {
        // The values are joined into one string, so a change in any of them makes two snapshots
        // differ. The life end time is read from the settings, with 0 when none is stored, because
        // a timed reward need not show in a tool count.
        var player = GameCenter.UserGameData!;
        var tools = Enum.GetValues<Game.Gameplay.EnumTool>().Select(t => player.Tools.GetToolCount(t));
        var life = GameCenter.Setting!.GetObject("ToolTime" + Game.Gameplay.EnumTool.Life, 0L);
        return string.Join(",", new[] { (long)player.Wallet.Coins, life }.Concat(tools.Select(t => (long)t)));
    }

    [Fact]
    public void A_spin_is_drawn_and_granted_before_the_wheel_turns_lands_on_the_drawn_slot_and_is_spent_once()
    {
        var run = Home();
        var wheel = GameCenter.UserGameData!.Wheel;
        var entry = Entry<RaffleEntry>();
        Assert.True(entry.isOn);
        entry._btnEntry!.Press();
        run.Host.RunFrames(20);
        var view = Form<RaffleWheelView>(EnumUIForm.RaffleWheelView);
        Assert.Equal(6, view.Items.Count);
        var spin = Button(view, "Buttons/Spin");
        Assert.True(spin.GameObject.ActiveInHierarchy);

        var before = Holdings();
        spin.Press();
        spin.Press();
        Assert.True(view.IsSpinning);
        // The second press falls while the wheel is already spinning and must not use another
        // spin.
        Assert.Equal(1, wheel.RaffleSpinCount);
        // Noted before the wheel turns, to compare with what the claim screen later offers.
        var reward = view.LastReward;
        Assert.NotEqual(before, Holdings()); // granted at the press, before any turn

        Assert.True(run.RunUntil(() => PopupUi.IsOpen(EnumUIForm.RaffleClaimView), 400));
        // Turns the wheel's angle into a positive one between 0 and 360. An angle of -1560 gives
        // 1560, then 120, which is slot 2 at 60 degrees a slot; an angle of 120 gives -120, then
        // 240, which is slot 4.
        var landed = ((-view.WheelAngle) % 360 + 360) % 360;
        Assert.Equal(view.LastIndex * 60f, landed, 0.5);
        var claim = Form<RaffleClaimView>(EnumUIForm.RaffleClaimView);
        Assert.Equal(reward, claim.Model!.Reward);
        Button(claim, "Claim").Press();
        Assert.True(run.RunUntil(() => !PopupUi.IsOpen(EnumUIForm.RaffleClaimView), 60));
        // The next spin of the day needs a video; a refused one spends nothing.
        var spinAd = Button(view, "Buttons/SpinAd");
        Assert.True(spinAd.GameObject.ActiveInHierarchy && spinAd.Interactable);
        // The fake advert is refused first and watched second, so the same button shows both
        // outcomes: the count stays at 1, then goes to 2.
        m_Ads.Watch = false;
        spinAd.Press();
        Assert.Equal(1, wheel.RaffleSpinCount);
        m_Ads.Watch = true;
        spinAd.Press();
        Assert.Equal(2, wheel.RaffleSpinCount);
    }
}
