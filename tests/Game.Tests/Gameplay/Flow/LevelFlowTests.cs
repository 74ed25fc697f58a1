/*
 * Takes a level through its stops and checks status, clock, wallet, lives and the screens asked
 * for. Each test builds a FlowRig and waits with UntilReady before acting on the controller; with
 * endScreens set, a recorder replaces the real end screens and notes each request as text. Game
 * time moves only when frames are run, so tests either run seconds at 60 frames each or lengthen
 * the frame to a second to use up a level's clock quickly. The second class checks that level 2's
 * guide bubble follows the same stops.
 */
using Game.Gameplay;
using Game.Gameplay.Flow;
using Game.UI.Level;

namespace Game.Tests.Gameplay.Flow;

/// <summary>One attempt through the real flow: failing by time and by a bomb, reviving, pausing, quitting, restarting.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public void A_time_out_opens_the_failed_screen_and_a_revive_by_coins_adds_sixty_seconds_and_plays_on()
    {
        using var rig = new FlowRig(3, endScreens: true);
        rig.UntilReady();
        var coins = rig.Player.Wallet.Coins;
        rig.Controller.StartLevelTimer();
        Assert.Equal(GameStatus.Ongoing, rig.Controller.GameStatus);
        // One-second frames use up the level's limit in a few hundred steps at most, instead of 60
        // per second.
        rig.Scene.Host.FrameSeconds = 1.0;
        Assert.True(rig.RunUntil(() => rig.Controller.GameStatus == GameStatus.Failing, 1000));
        // Must be restored before RunSeconds, which assumes 60 frames per second: 2.1 s is about
        // 126 frames, which would pass as 126 s at the longer step.
        rig.Scene.Host.FrameSeconds = 1.0 / 60;
        Assert.Equal(new[] { "failed:time_out" }, rig.Screens.Opened);
        Assert.Equal(TypeOfFail.TimeUp, rig.Screens.FailedInfo!.failType);
        // Noted before the revive, so that the sixty added seconds can be told apart from the
        // level's own time.
        var granted = rig.Attempt.Ledger.LevelGameSeconds;

        Assert.True(rig.Controller.Revival.WithCoins(rig.Player));
        Assert.Equal(coins - new Game.Config.CoinConfig().revive_coin, rig.Player.Wallet.Coins);
        Assert.Equal(granted + 60, rig.Attempt.Ledger.LevelGameSeconds);
        Assert.Equal(GameStatus.Failing, rig.Controller.GameStatus); // the clock counts the time up first
        rig.RunSeconds(2.1);
        Assert.Equal(GameStatus.Ongoing, rig.Controller.GameStatus);
        // Sixty seconds were added to an empty clock, and at most a few may have run off since.
        Assert.InRange(rig.Controller.GetTimeRemain(), 57, 60);
        // The revive also replaces the stored TimeUp reason, so leaving the level from here on
        // counts as an exit.
        Assert.Equal(TypeOfFail.ExitLevel, rig.Controller.PassBackInfo.failType);
        Assert.True(rig.Player.LevelFlag);
    }

    [Fact]
    public void A_revive_by_coins_without_enough_coins_spends_nothing_and_keeps_the_level_failing()
    {
        using var rig = new FlowRig(3, endScreens: true);
        rig.UntilReady();
        rig.Controller.OnEatBomb();
        // Runs past the two-second delay between the bomb and the failed screen.
        rig.RunSeconds(2.1);
        // Takes all but ten coins, for example 490 out of 500. The test needs a start of at least
        // ten coins and a revive price above ten.
        rig.Player.Wallet.ChangeCoins(false, rig.Player.Wallet.Coins - 10, "test");
        Assert.False(rig.Controller.Revival.WithCoins(rig.Player));
        Assert.Equal(10, rig.Player.Wallet.Coins);
        Assert.Equal(GameStatus.Failing, rig.Controller.GameStatus);
    }

    [Fact]
    public void A_bomb_fails_the_level_and_after_two_seconds_opens_the_failed_screen_and_a_video_revives_at_once()
    {
        using var rig = new FlowRig(3, endScreens: true);
        rig.UntilReady();
        rig.Controller.StartLevelTimer();
        rig.RunSeconds(1);
        rig.Controller.OnEatBomb();
        Assert.Equal(GameStatus.Failing, rig.Controller.GameStatus);
        // 1.9 s and then 0.2 s bracket the two-second delay: nothing has opened just before it,
        // and the screen is there just after.
        rig.RunSeconds(1.9);
        Assert.Empty(rig.Screens.Opened);
        rig.RunSeconds(0.2);
        Assert.Equal(new[] { "failed:boom" }, rig.Screens.Opened);
        Assert.Equal(0, rig.Controller.GetTimeRemain()); // stopped
        // GetTimeRemain returns 0 while the countdown is stopped, so the time left has to be read
        // from PauseRemainTime.
        var remaining = rig.Attempt.Countdown.PauseRemainTime;

        var refused = new FakeVideo(watched: false);
        rig.Scene.Runtime.Services.Set<IRewardedVideo>(refused);
        // The video ends early, so the failure callback runs and the level must stay failing.
        rig.Controller.Revival.WithVideo(rig.Player);
        Assert.Equal(1, refused.Shown);
        Assert.Equal(GameStatus.Failing, rig.Controller.GameStatus);

        var watched = new FakeVideo(watched: true);
        rig.Scene.Runtime.Services.Set<IRewardedVideo>(watched);
        // Starts as null so that a callback that never ran differs from one that reported false.
        // FakeVideo calls back inside ShowRewarded, so the value is set when WithVideo returns.
        bool? revived = null;
        rig.Controller.Revival.WithVideo(rig.Player, r => revived = r);
        Assert.True(revived);
        Assert.Equal(GameStatus.Ongoing, rig.Controller.GameStatus);
        // One, not two: the refused video did not count as a revive.
        Assert.Equal(1, rig.Attempt.Ledger.VideoReviveStuck);
        // A second of grace: another bomb does nothing.
        Assert.True(rig.Attempt.ReviveInvincible);
        rig.Controller.OnEatBomb();
        Assert.Equal(GameStatus.Ongoing, rig.Controller.GameStatus);
        rig.RunSeconds(1.1);
        Assert.False(rig.Attempt.ReviveInvincible);
        // Play went on from the stored time, less the 1.1 s just run, and the ignored bomb took
        // nothing from it.
        Assert.InRange(rig.Controller.GetTimeRemain(), remaining - 2, remaining);
    }

    [Fact]
    public void Pausing_stops_game_time_continuing_resumes_and_quitting_costs_a_life_and_opens_the_retry_screen()
    {
        using var rig = new FlowRig(3, endScreens: true);
        rig.UntilReady();
        rig.Controller.StartLevelTimer();
        var lives = rig.Player.Lives.Life;
        rig.View!.PauseButton.Press();
        Assert.Equal((GameStatus.Paused, 0f), (rig.Controller.GameStatus, rig.Scene.Runtime.Time.TimeScale));
        var settings = Game.UI.UIExtension.GetUIForm(Game.Startup.GameCenter.UI!, Game.UI.EnumUIForm.GameSettingsView)!;
        var before = rig.Controller.GetTimeRemain();
        // These frames do run, but with a time scale of 0 they must not move the level's clock.
        rig.RunSeconds(3);
        Assert.Equal(before, rig.Controller.GetTimeRemain());
        settings.Transform.Find("Container/Continue")!.GameObject.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal((GameStatus.Ongoing, 1f), (rig.Controller.GameStatus, rig.Scene.Runtime.Time.TimeScale));

        rig.Controller.PauseGame();
        rig.Controller.QuitLevel("quit");
        Assert.Equal(GameStatus.Failed, rig.Controller.GameStatus);
        // Quitting takes one life, keeps the player on level 3 and clears the flag that marks a
        // level in progress.
        Assert.Equal((lives - 1, 3, false), (rig.Player.Lives.Life, rig.Player.Level, rig.Player.LevelFlag));
        Assert.Equal(new[] { "retry:quit" }, rig.Screens.Opened);

        // Kept to show that a restart builds a new session for the same level and does not reuse
        // the failed one.
        var old = rig.Controller.Session;
        rig.Controller.RestartLevel(null);
        rig.UntilReady();
        Assert.NotSame(old, rig.Controller.Session);
        Assert.Equal(3, rig.Controller.Session!.LevelNumber);
        Assert.True(rig.Player.LevelFlag);
    }

    [Fact]
    public void Without_end_screens_a_failure_costs_its_life_and_returns_home_behind_the_curtain()
    {
        // With endScreens left out, the recorder is not installed, so the failure takes the path
        // that has no end screen to open.
        using var rig = new FlowRig(3);
        rig.UntilReady();
        var lives = rig.Player.Lives.Life;
        var curtains = rig.Curtains;
        rig.Controller.OnEatBomb();
        Assert.True(rig.RunUntil(() => rig.HomeShown && !rig.CurtainShown, 600));
        Assert.Equal((lives - 1, 3), (rig.Player.Lives.Life, rig.Player.Level));
        // The session is gone by the time home is shown, so code running there must not rely on
        // one.
        Assert.Null(rig.Controller.Session);
        Assert.Equal(curtains + 1, rig.Curtains);
    }
}

/// <summary>Level 2's guide over a level that stops: its bubble hides over the pause and the time-up, and comes back.</summary>
public sealed class LevelGuideOverStopsTests
{
    [Fact]
    public void The_second_level_bubble_hides_while_the_level_is_paused_or_timed_out_and_shows_again_when_play_resumes()
    {
        using var rig = new FlowRig(2, endScreens: true);
        // The start option chooses the level to play, while the player's own progress is set here
        // separately.
        rig.Player.Level = 2;
        rig.UntilReady();
        // Looks the guide up on each call and gives null until it has opened, so Shown may be used
        // only after the wait below.
        Game.UI.Guide.SecondLevelGuideView? Guide() => global::Guide.GuideScreens.Get<Game.UI.Guide.SecondLevelGuideView>(Game.UI.EnumUIForm.SecondLevelGuideView);
        Assert.True(rig.RunUntil(() => Guide() != null, 300), "level 2's guide did not open");
        // ActiveInHierarchy is also false when a parent is hidden, so it does not matter at which
        // level the bubble was switched off.
        bool Shown() => Guide()!.TipBubble!.GameObject.ActiveInHierarchy;
        rig.RunSeconds(1);
        Assert.True(Shown());

        rig.Controller.StartLevelTimer();
        rig.Controller.PauseGame();
        // Two frames give the guide time to react to the changed status before the bubble is read.
        rig.Scene.Host.RunFrames(2);
        Assert.False(Shown(), "the bubble stayed over the pause");
        rig.Controller.ResumeGame();
        rig.Scene.Host.RunFrames(2);
        Assert.True(Shown(), "the bubble did not come back after the pause");

        rig.Scene.Host.FrameSeconds = 1.0;
        Assert.True(rig.RunUntil(() => rig.Controller.GameStatus == GameStatus.Failing, 1000));
        rig.Scene.Host.FrameSeconds = 1.0 / 60;
        rig.Scene.Host.RunFrames(2);
        Assert.False(Shown(), "the bubble stayed over the time-up");
        Assert.True(rig.Controller.Revival.WithCoins(rig.Player));
        // A coin revive does not resume at once, as the clock first counts the new time up; 300
        // frames allow five seconds for it.
        Assert.True(rig.RunUntil(() => rig.Controller.GameStatus == GameStatus.Ongoing, 300));
        rig.Scene.Host.RunFrames(2);
        Assert.True(Shown(), "the bubble did not come back after the revive");
    }
}
