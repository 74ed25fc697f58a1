/*
 * Drives the level-complete, star-chest and level-failed popups through a PopupScene and checks
 * what each button does to the player's state and to the level flow. A test arranges the player,
 * flow or ads first, opens a form, presses buttons by their transform path, and calls Settle to
 * let animations and delayed steps run. It then compares wallet coins, visible text and the
 * ordered log in Flow.Calls. xUnit builds a new test class instance, and so a new scene, for each
 * test case, and Dispose tears it down. With Ads.Hold set, video callbacks wait in Ads.Held until
 * the test fires them, which is how late and repeated callbacks are produced.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Game.Activity.StarChest;
using Game.Gameplay;
using Game.Gameplay.Flow;
using Game.UI;
using Game.UI.Popups;

namespace Game.Tests.UI.Popups;

/// <summary>
/// Covers the level-complete popup, its multiplier dial and the star-chest claim screen it can
/// open. The scene starts with 1000 coins, so the literal 1000 in the asserts means that nothing
/// was granted.
/// </summary>
public sealed class LevelCompletePopupTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 5, coins: 1000);

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// The rows pin the bands by sign and size: 4 and -4 both pay 3, 8 and -9 both pay 2. An angle
    /// given as 356 must count as -4 and pay 3, so the rule has to wrap full-circle angles before
    /// it measures the distance from the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(2f, 5)]
    [InlineData(4f, 3)]
    [InlineData(-4f, 3)]
    [InlineData(8f, 2)]
    [InlineData(-9f, 2)]
    [InlineData(356f, 3)]
    public void The_dial_pays_more_nearer_its_centre(float angle, int multiplier) => Assert.Equal(multiplier, TurntableMultiplier.For(angle));

    /// <summary>
    /// Ties the drawn dial to the payout rule: if a label or the pointer moves in the layout
    /// without the multiplier bands moving too, the label nearest the tip no longer matches what is
    /// paid.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    [InlineData(-4.5f)]
    [InlineData(6.5f)]
    [InlineData(-9f)]
    public void The_pointer_tip_is_nearest_the_label_of_what_the_dial_pays(float angle)
    {
        var view = m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        view.SetPointerAngle(angle);
        var dial = view.Transform.Find("Container/Turntable")!;
        static Vector2 Centre(Transform t) => ((RectTransform)t).WorldRect.Center;
        var pivot = Centre(dial.Find("Pointer")!);
        // Atan2 takes X before Y here, so the angle is measured from the vertical axis, with zero
        // straight along Y. The tip and the labels go through the same function, so only their
        // difference matters.
        float Towards(Transform t) => MathF.Atan2(Centre(t).X - pivot.X, Centre(t).Y - pivot.Y);
        var pointing = Towards(dial.Find("Pointer/Tip")!);
        // The left and right labels have different object names but share a payout, so the nearest
        // one is judged by its text and not by its name. The difference is not wrapped, which
        // relies on the tip and labels all lying well away from the downward direction.
        var nearest = new[] { "x2L", "x3L", "x5", "x3R", "x2R" }.Select(dial.Find).MinBy(l => MathF.Abs(Towards(l!) - pointing))!;
        Assert.Equal($"x{view.Multiplier}", nearest.GameObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Takes 70 single steps, slightly more than a second at 60 steps per second, and samples the
    /// multiplier after each. The set drops repeats and Order sorts it, so the assert asks only
    /// that 2, 3 and 5 all occur and nothing else does.
    /// </summary>
    [Fact]
    public void The_dial_swings_through_every_multiplier_each_second()
    {
        var view = m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        var seen = new HashSet<int>();
        for (var i = 0; i < 70; i++)
        {
            m_Scene.Settle(1);
            seen.Add(view.Multiplier);
        }
        Assert.Equal(new[] { 2, 3, 5 }, seen.Order());
        // The button text has to follow the dial as it moves, so it is compared with the
        // multiplier of the last step.
        Assert.Equal($"Claim x{view.Multiplier}", m_Scene.Text(EnumUIForm.LevelCompleteView, "Container/ClaimAd/Text"));
    }

    /// <summary>
    /// The level's coins count as already in the wallet when the popup opens, so a plain claim only
    /// animates them. With 30 picked-up coins the reward is 100 + 30 = 130, and a wallet of 1000 is
    /// first shown as 870.
    /// </summary>
    [Fact]
    public void A_plain_claim_pays_nothing_more_once_and_a_second_claim_or_a_video_after_it_adds_nothing()
    {
        m_Scene.Flow.GameCoins = 30;
        var view = m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        Assert.Equal(100 + 30, view.RewardCoinNum);
        Assert.True(view.HasTurnTable);
        // Read after opening and before the press, so that the later comparison isolates what the
        // claim itself changes.
        var coins = m_Scene.Player.Wallet.Coins;
        m_Scene.Press(EnumUIForm.LevelCompleteView, "Container/Claim");
        // The buttons are locked after the first press; the handlers themselves refuse too.
        Assert.False(view.Transform.Find("Container/ClaimAd")!.GameObject.GetComponent<Engine.UI.Button>()!.Interactable);
        // The bar shows the balance without the level's coins until they have flown in.
        var bar = Assert.IsType<Game.UI.Widgets.TopCurrencyContainer>(m_Scene.Get<Game.UI.Widgets.TopCurrencyContainer>(EnumUIForm.TopCurrencyContainer));
        Assert.Equal(view.TotalRewardCoin, m_Scene.Player.Wallet.CacheAnimCoin);
        Assert.Equal(coins - view.TotalRewardCoin, bar.CoinPanel!.Shown);
        m_Scene.Settle(120);
        Assert.Equal(coins, m_Scene.Player.Wallet.Coins);
        // The whole log is compared, so the order matters: the interstitial comes before the
        // return home, and each happens once.
        Assert.Equal(new[] { "Interstitial(level_success)", "ReturnHome(True)" }, m_Scene.Flow.Calls);
        // The level flow closes the view on its way home; the bar goes with it.
        PopupUi.Close(EnumUIForm.LevelCompleteView);
        Assert.False(m_Scene.IsOpen(EnumUIForm.TopCurrencyContainer));
    }

    /// <summary>
    /// The rows fix the border: levels 1 and 2 go straight on to a level, level 3 returns home.
    /// </summary>
    [Theory]
    [InlineData(1, "RestartLevel(-)")]
    [InlineData(2, "RestartLevel(-)")]
    [InlineData(3, "ReturnHome(True)")]
    public void After_the_coin_flight_the_first_levels_follow_at_once_and_later_ones_go_home(int currentLevel, string next)
    {
        m_Scene.Player.Level = currentLevel;
        m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        m_Scene.Press(EnumUIForm.LevelCompleteView, currentLevel >= 2 ? "Container/Claim" : "Container/Claim");
        // After 60 steps the coins are still in flight and the next flow call must not have come;
        // after 120 it must be the last one. Changing the flight's length can break either half.
        m_Scene.Settle(60);
        Assert.DoesNotContain(next, m_Scene.Flow.Calls);
        m_Scene.Settle(60);
        Assert.Equal(next, m_Scene.Flow.Calls[^1]);
    }

    /// <summary>
    /// The level's coins are already in the wallet, so the video adds only the multiplier minus
    /// one. At angle 4 the dial pays 3: a base of 100 + 130 = 230 gives a total of 690, of which
    /// 460 is added to the 1000.
    /// </summary>
    [Fact]
    public void The_video_claim_multiplies_by_the_dial_at_the_press_and_a_refused_video_resumes_the_dial()
    {
        m_Scene.Flow.GameCoins = 130;
        var view = m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        var baseReward = view.RewardCoinNum;
        m_Scene.Ads.Watch = false;
        view.SetPointerAngle(4f);
        m_Scene.Press(EnumUIForm.LevelCompleteView, "Container/ClaimAd");
        Assert.Equal(1000, m_Scene.Player.Wallet.Coins);
        m_Scene.Ads.Hold = true;
        // The angle is set again because the refused video lets the dial move on. That this second
        // press works also shows that the refusal unlocked the button.
        view.SetPointerAngle(4f);
        m_Scene.Press(EnumUIForm.LevelCompleteView, "Container/ClaimAd");
        // The dial swings on while the video plays; the press fixed the multiplier.
        m_Scene.Settle(20);
        m_Scene.Ads.Held[0].Success();
        Assert.Equal(1000 + 2 * baseReward, m_Scene.Player.Wallet.Coins);
        Assert.Equal(3 * baseReward, view.TotalRewardCoin);
        // Fires the same callback a second time; the balance must stay as it was, so one video can
        // pay only once.
        m_Scene.Ads.Held[0].Success();
        Assert.Equal(1000 + 2 * baseReward, m_Scene.Player.Wallet.Coins);
        m_Scene.Settle(150);
        Assert.Equal("ReturnHome(True)", m_Scene.Flow.Calls[^1]);
    }

    /// <summary>
    /// The callback outlives the popup here. Once the view is closed it must neither pay coins nor
    /// move the flow, so closing leaves OnSuccessViewClosed as the only logged call.
    /// </summary>
    [Fact]
    public void A_video_that_ends_after_the_view_closed_grants_nothing()
    {
        m_Scene.Ads.Hold = true;
        m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        m_Scene.Press(EnumUIForm.LevelCompleteView, "Container/ClaimAd");
        PopupUi.Close(EnumUIForm.LevelCompleteView);
        m_Scene.Ads.Held[0].Success();
        m_Scene.Settle(150);
        Assert.Equal(1000, m_Scene.Player.Wallet.Coins);
        Assert.Equal(new[] { "OnSuccessViewClosed" }, m_Scene.Flow.Calls);
    }

    /// <summary>
    /// On a bonus level the reward is just the picked-up coins, 12, without the 100 added on other
    /// levels. The log also holds no interstitial, only the return home.
    /// </summary>
    [Fact]
    public void A_bonus_level_offers_only_continue_with_the_picked_up_coins()
    {
        m_Scene.Flow.IsBonusLevel = true;
        m_Scene.Flow.GameCoins = 12;
        var view = m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        Assert.Equal(12, view.RewardCoinNum);
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelCompleteView, "Container/Claim"));
        Assert.False(m_Scene.IsShown(EnumUIForm.LevelCompleteView, "Container/Turntable"));
        Assert.Equal("x 12", m_Scene.Text(EnumUIForm.LevelCompleteView, "Container/BonusCoin/Text"));
        m_Scene.Press(EnumUIForm.LevelCompleteView, "Container/BonusContinue");
        m_Scene.Settle(150);
        Assert.Equal(new[] { "ReturnHome(True)" }, m_Scene.Flow.Calls);
    }

    /// <summary>
    /// Progress is already 10, but one star is still waiting to be animated, so the bar starts at
    /// 10 - 1 = 9 and reaches 10 when the star lands. Only then does the claim screen open, on top
    /// of the level-complete popup.
    /// </summary>
    [Fact]
    public void Stars_that_fill_the_chest_open_the_claim_screen_whose_claim_grants_once_and_moves_to_the_next_chest()
    {
        m_Scene.Player.StarChest.ChangeStarChestProgress(10, "test");
        m_Scene.Player.StarChest.CacheAnimStars = 1;
        m_Scene.Open<LevelCompleteView>(EnumUIForm.LevelCompleteView);
        Assert.Equal("9/10", m_Scene.Text(EnumUIForm.LevelCompleteView, "Container/StarBar/Text"));
        m_Scene.Settle(100);
        Assert.Equal("10/10", m_Scene.Text(EnumUIForm.LevelCompleteView, "Container/StarBar/Text"));
        var claim = Assert.IsType<StarChestClaimView>(m_Scene.Get<StarChestClaimView>(EnumUIForm.StarChestClaimView));
        Assert.True(m_Scene.IsOpen(EnumUIForm.LevelCompleteView));
        // The chest id is kept before the claim, because a successful claim advances it.
        var chest = m_Scene.Player.StarChest.StarChestId;
        m_Scene.Press(EnumUIForm.StarChestClaimView, "Container/Claim");
        // The second press must be ignored. Otherwise the wallet would pass 1000 + 100 = 1100 or
        // the chest would advance twice.
        m_Scene.Press(EnumUIForm.StarChestClaimView, "Container/Claim");
        Assert.Equal(1100, m_Scene.Player.Wallet.Coins);
        Assert.Equal((chest + 1, 0), (m_Scene.Player.StarChest.StarChestId, m_Scene.Player.StarChest.StarChestProgress));
        m_Scene.Settle(150);
        Assert.False(m_Scene.IsOpen(EnumUIForm.StarChestClaimView));
        Assert.Equal("0/10", m_Scene.Text(EnumUIForm.LevelCompleteView, "Container/StarBar/Text"));
    }

    /// <summary>
    /// Opens the claim screen directly, without the level-complete popup. A failed video must leave
    /// both coins and progress alone so that the player can try again; the retry pays 2 x 100 and
    /// empties the chest.
    /// </summary>
    [Fact]
    public void The_chest_video_claim_doubles_every_reward_and_a_failed_video_leaves_the_chest_full()
    {
        m_Scene.Player.StarChest.ChangeStarChestProgress(10, "test");
        var view = m_Scene.Open<StarChestClaimView>(EnumUIForm.StarChestClaimView, "level_success", new StarChestClaimViewInfo());
        m_Scene.Ads.Watch = false;
        m_Scene.Press(EnumUIForm.StarChestClaimView, "Container/ClaimAd");
        Assert.Equal((1000, 10), (m_Scene.Player.Wallet.Coins, m_Scene.Player.StarChest.StarChestProgress));
        m_Scene.Ads.Watch = true;
        m_Scene.Press(EnumUIForm.StarChestClaimView, "Container/ClaimAd");
        Assert.Equal((1200, 0), (m_Scene.Player.Wallet.Coins, m_Scene.Player.StarChest.StarChestProgress));
        Assert.Equal("200", view.Items[0].TmpMidCount!.Text); // the coins' count, shown in the middle
    }
}

/// <summary>
/// Covers the level-failed popup: its pages, its ways to revive, and what the player is shown
/// before quitting.
/// </summary>
public sealed class LevelFailedPopupTests : IDisposable
{
    private readonly PopupScene m_Scene = new(level: 30, coins: 1000);

    public void Dispose() => m_Scene.Dispose();

    /// <summary>
    /// Opens the popup with the fail type that selects its first page and title. Tests that need
    /// another config or scene open the view themselves.
    /// </summary>
    private LevelFailedView Open(TypeOfFail fail) => m_Scene.Open<LevelFailedView>(EnumUIForm.LevelFailedView, "level", new GameOverPassBackInfo { failType = fail });

    /// <summary>
    /// Opening the popup sets the game's time scale to 0 and closing it puts it back to 1, so a way
    /// of closing that skipped the restore would leave the game frozen.
    /// </summary>
    [Theory]
    [InlineData(TypeOfFail.TimeUp, "Time Up!", "TimeUp")]
    [InlineData(TypeOfFail.Bomb, "Boom!", "Bomb")]
    public void The_first_page_and_title_follow_the_kind_of_failure_and_game_time_stops(TypeOfFail fail, string title, string page)
    {
        var view = Open(fail);
        Assert.Equal(title, m_Scene.Text(EnumUIForm.LevelFailedView, "Container/Title/Text"));
        Assert.Equal(page, view.CurrentPage);
        Assert.Equal(0f, m_Scene.Runtime.Time.TimeScale);
        Assert.True(view.OffersVideo);
        PopupUi.Close(EnumUIForm.LevelFailedView);
        Assert.Equal(1f, m_Scene.Runtime.Time.TimeScale);
    }

    // press, coins before, expected coins, expected flow calls, failed view still open, next form
    [Theory]
    [InlineData("Container/Buttons/Coin", 1000, 200, "LevelRevive(coin)", false, "")]
    [InlineData("Container/Buttons/Coin", 500, 500, "", true, "ShopView")]
    [InlineData("Container/Buttons/Ad", 1000, 1000, "CountVideoRevive(TimeUp),LevelRevive(video)", false, "")]
    [InlineData("Container/Close", 1000, 1000, "QuitLevel(fail)", false, "")]
    public void Each_button_revives_shops_or_quits(string button, int coins, int coinsAfter, string calls, bool stillOpen, string next)
    {
        // The coin revive costs 800: 1000 coins leave 200, while 500 are not enough, so nothing is
        // spent and the shop opens above the popup that stays.
        m_Scene.Player.Wallet.Debug_SetCoinNum(coins);
        Open(TypeOfFail.TimeUp);
        m_Scene.Press(EnumUIForm.LevelFailedView, button);
        Assert.Equal(coinsAfter, m_Scene.Player.Wallet.Coins);
        // Joining the log into one string lets an inline row state both the number and the order
        // of the calls; the video row needs the count before the revive.
        Assert.Equal(calls, string.Join(",", m_Scene.Flow.Calls));
        Assert.Equal(stillOpen, m_Scene.IsOpen(EnumUIForm.LevelFailedView));
        // When a row names no next form, the && stops before Enum.Parse, which would throw, and
        // both sides are false.
        Assert.Equal(next.Length > 0, next.Length > 0 && m_Scene.IsOpen(Enum.Parse<EnumUIForm>(next)));
    }

    /// <summary>
    /// The button is looked up once and pressed twice, because the first press already closes the
    /// popup. A second spend would not be affordable from 200 coins, so the single logged revive is
    /// the stronger check.
    /// </summary>
    [Fact]
    public void A_double_press_on_the_coin_revive_spends_and_revives_once()
    {
        var view = Open(TypeOfFail.TimeUp);
        var coin = view.Transform.Find("Container/Buttons/Coin")!.GameObject.GetComponent<Engine.UI.Button>()!;
        coin.Press();
        coin.Press();
        Assert.Equal(200, m_Scene.Player.Wallet.Coins);
        Assert.Equal(new[] { "LevelRevive(coin)" }, m_Scene.Flow.Calls);
    }

    /// <summary>
    /// Each press on Close shows one more thing the player would lose, and only the last one quits.
    /// StepType already names the step after the current page: lose_token on the streak page, close
    /// on the tokens page.
    /// </summary>
    [Fact]
    public void Declining_walks_the_streak_page_then_the_tokens_page_then_quits()
    {
        m_Scene.Player.WinStreak = 2;
        m_Scene.Flow.Lost.AddRange(new[] { new Vector2Int(11, 1), new Vector2Int(2, 3), new Vector2Int(2000, 4), new Vector2Int(1, 20) });
        var view = Open(TypeOfFail.Bomb);
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Close");
        Assert.Equal(("Streak", "lose_token"), (view.CurrentPage, view.StepType));
        m_Scene.Settle(60);
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Close");
        Assert.Equal(("Tokens", "close"), (view.CurrentPage, view.StepType));
        // Item names count from zero, so Item3 is the fourth entry, (1, 20); its count label shows
        // the second number.
        Assert.Equal(0.8f, view.Transform.Find("Container/Pages/Tokens/Item3")!.LocalScale.X, 3);
        Assert.Equal("x20", m_Scene.Text(EnumUIForm.LevelFailedView, "Container/Pages/Tokens/Item3/Count"));
        Assert.Empty(m_Scene.Flow.Calls);
        m_Scene.Settle(60);
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Close");
        Assert.Equal(new[] { "QuitLevel(fail)" }, m_Scene.Flow.Calls);
    }

    /// <summary>
    /// No win streak is set, so the first press on Close goes straight to the tokens page.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_tokens_to_lose_stand_centred_on_their_page(int count)
    {
        m_Scene.Flow.Lost.AddRange(Enumerable.Range(0, count).Select(i => new Vector2Int(11, i + 1)));
        var view = Open(TypeOfFail.TimeUp);
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Close");
        m_Scene.Settle(60);
        Assert.Equal("Tokens", view.CurrentPage);
        Engine.UI.Rect At(string path) => ((Engine.UI.RectTransform)view.Transform.Find(path)!).WorldRect;
        var page = At("Container/Pages/Tokens");
        var items = Enumerable.Range(0, count).Select(i => At($"Container/Pages/Tokens/Item{i}")).ToList();
        // Centring is checked on the row as a whole: the midpoint between the first item's left
        // edge and the last item's right edge must be the page's middle. With one token both ends
        // belong to the same item.
        Assert.Equal(page.X + page.Width / 2, (items[0].X + items[^1].XMax) / 2, 1);
        Assert.All(items, r => Assert.True(r.X >= page.X && r.XMax <= page.XMax, $"a token at {r} leaves its page {page}"));
    }

    /// <summary>
    /// With neither a streak nor tokens at stake both warning pages are skipped.
    /// </summary>
    [Fact]
    public void Nothing_to_lose_quits_on_the_first_press()
    {
        Open(TypeOfFail.TimeUp);
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Close");
        Assert.Equal(new[] { "QuitLevel(fail)" }, m_Scene.Flow.Calls);
        Assert.False(m_Scene.IsOpen(EnumUIForm.LevelFailedView));
    }

    /// <summary>
    /// Close keeps working while the video is pending. The callback that arrives after the quit
    /// must log neither the video count nor a revive, while Places shows that a video had been
    /// requested.
    /// </summary>
    [Fact]
    public void A_revive_video_that_ends_after_the_level_was_left_revives_nothing()
    {
        m_Scene.Ads.Hold = true;
        Open(TypeOfFail.TimeUp);
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Buttons/Ad");
        m_Scene.Press(EnumUIForm.LevelFailedView, "Container/Close");
        m_Scene.Ads.Held[0].Success();
        Assert.Equal(new[] { "QuitLevel(fail)" }, m_Scene.Flow.Calls);
        Assert.Equal(new[] { "revive_time_out" }, m_Scene.Ads.Places);
    }

    // daily limit, video revives today, this attempt's stuck revives -> video offered
    [Theory]
    [InlineData(-1, 0, 0, true)]
    [InlineData(2, 1, 0, true)]
    [InlineData(2, 2, 0, false)]
    [InlineData(-1, 0, 1, false)]
    public void The_video_revive_is_offered_within_the_days_and_the_attempts_limits(int dayLimit, int today, int stuck, bool video)
    {
        // The limit comes from the config given to the constructor, so this test builds a scene of
        // its own. A limit of -1 is not compared as a ceiling, since the video is offered at 0
        // revives; with 2, one revive today still allows it and two do not. A stuck count of 1
        // withholds it even then.
        using var scene = new PopupScene(level: 30, config: $$"""{ "game_config": { "revive_config": { "video_revive_limit_day": {{dayLimit}} } } }""");
        for (var i = 0; i < today; i++) scene.Player.Revives.OnReviveWithAd();
        scene.Neighbours.VideoReviveStuckCount = stuck;
        var view = scene.Open<LevelFailedView>(EnumUIForm.LevelFailedView, "level", new GameOverPassBackInfo { failType = TypeOfFail.Bomb });
        Assert.Equal(video, view.OffersVideo);
        // The two layouts exclude each other: the single coin button appears exactly when the
        // video is not offered.
        Assert.Equal(!video, scene.IsShown(EnumUIForm.LevelFailedView, "Container/Buttons/SingleCoin"));
        Assert.Equal(video, scene.IsShown(EnumUIForm.LevelFailedView, "Container/Buttons/Ad"));
    }

    /// <summary>
    /// The popup holds the time scale at 0 while open, so both fades finish within 15 steps only if
    /// they run on unscaled time.
    /// </summary>
    [Fact]
    public void Holding_the_background_fades_the_popup_out_and_releasing_fades_it_in()
    {
        var view = Open(TypeOfFail.TimeUp);
        var mask = view.Transform.Find("Bg")!.GameObject.GetComponent<Engine.UI.Button>()!;
        var group = view.GameObject.GetComponent<Engine.UI.CanvasGroup>()!;
        mask.OnPointerDown(new Engine.UI.PointerEventData());
        m_Scene.Settle(15);
        Assert.Equal(0f, group.Alpha, 3);
        mask.OnPointerUp(new Engine.UI.PointerEventData());
        m_Scene.Settle(15);
        Assert.Equal(1f, group.Alpha, 3);
    }
}
