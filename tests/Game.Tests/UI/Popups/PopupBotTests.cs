/*
 * Plays a whole session from start-up to an abandoned level: the autoplay option supplies the
 * moves, while the test presses the popup buttons itself. Each step acts once and then runs frames
 * until the expected state appears or a frame limit fails the test. The helpers reach the running
 * game through GameCenter and GameController.Instance, so they need the StartupScene that the test
 * creates first. FromTheStartPopup expects the game to be on its way home, and UntilPlaying must
 * pass before the test touches the level.
 */
using Engine.Platform;
using Engine.UI;
using Game.Gameplay;
using Game.Startup;
using Game.Tests.Startup;
using Game.UI;

namespace Game.Tests.UI.Popups;

/// <summary>
/// The level bot through the whole game headless with the real popups: levels 1 to 4 by the start popup, the level
/// and the complete view, then a level that fails, is revived with coins, fails again and is given up.
/// </summary>
public sealed class PopupBotTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// Answers false while GameCenter.UI is still null, so it can be polled from the first frames
    /// of start-up.
    /// </summary>
    private static bool IsOpen(EnumUIForm form) => GameCenter.UI != null && UIExtension.HasUIForm(GameCenter.UI, form);

    private static bool AtHome() => IsOpen(EnumUIForm.MainView) && !IsOpen(EnumUIForm.LoadingView);

    private static GameController Controller => GameController.Instance!;

    // The button at the first path that shows.
    private static void Press(EnumUIForm form, params string[] paths)
    {
        var logic = UIExtension.GetUIForm(GameCenter.UI!, form) ?? throw new InvalidOperationException($"{form} is not open");
        // A path that is missing or whose button is inactive is passed over, so callers list the
        // variants of a layout in order of preference.
        var button = paths.Select(p => logic.Transform.Find(p)?.GameObject.GetComponent<Button>()).FirstOrDefault(b => b is { IsActiveAndEnabled: true })
            ?? throw new InvalidOperationException($"{form} shows none of {string.Join(", ", paths)}");
        button.Press();
    }

    private static void FromTheStartPopup(StartupScene run)
    {
        Assert.True(run.RunUntil(AtHome, 1200), "not back home");
        UIExtension.OpenUIForm(GameCenter.UI!, EnumUIForm.LevelStartView, "home");
        Assert.True(run.RunUntil(() => IsOpen(EnumUIForm.LevelStartView), 60));
        run.Host.RunFrames(20);
        Press(EnumUIForm.LevelStartView, "Container/PlaySingle", "Container/Play");
    }

    private static void UntilPlaying(StartupScene run, int level)
        => Assert.True(run.RunUntil(() => Controller.Session?.LevelNumber == level && Controller.GameStatus is GameStatus.ReadyToStart or GameStatus.Ongoing
            && !IsOpen(EnumUIForm.LoadingView), 1200), $"level {level} did not start");

    [Fact]
    public void The_bot_plays_levels_1_to_4_through_the_popups_then_a_level_fails_is_revived_by_coins_and_fails_again()
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Autoplay = true }, endScreens: true);
        // The null check matters here because the controller does not exist until start-up has got
        // far enough.
        Assert.True(run.RunUntil(() => Controller?.Session != null, 1200));
        var player = GameCenter.UserGameData!;
        for (var level = 1; level <= 4; level++)
        {
            // A new player enters level 1 at once; level 2 follows level 1 directly; later levels start from home.
            if (level >= 3) FromTheStartPopup(run);
            UntilPlaying(run, level);
            Assert.False(IsOpen(EnumUIForm.LevelStartView));
            Assert.True(run.RunUntil(() => IsOpen(EnumUIForm.LevelCompleteView), 60 * 300), $"the bot did not win level {level}");
            Assert.Equal(level + 1, player.Level);
            // Read after the win and compared again after the claim: the reward must already be in
            // the wallet when the view opens, and claiming must not pay it a second time.
            var coins = player.Wallet.Coins;
            run.Host.RunFrames(30);
            Press(EnumUIForm.LevelCompleteView, "Container/Claim");
            // Pressed twice with no frame between, as in a double click. Press throws if the
            // button has gone inactive, so it must still be active after the first press.
            Press(EnumUIForm.LevelCompleteView, "Container/Claim");
            Assert.True(run.RunUntil(() => !IsOpen(EnumUIForm.LevelCompleteView), 600), $"the complete view of level {level} stayed");
            Assert.Equal(coins, player.Wallet.Coins);
        }

        FromTheStartPopup(run);
        UntilPlaying(run, 5);
        var lives = player.Lives.Life;
        var purse = player.Wallet.Coins;
        Controller.StartLevelTimer();
        // No frame runs between the level being ready and this call, so the bot cannot change the
        // level first.
        Controller.OnEatBomb();
        Assert.True(run.RunUntil(() => IsOpen(EnumUIForm.LevelFailedView), 300), "the first failure showed no failed view");
        run.Host.RunFrames(20);
        Press(EnumUIForm.LevelFailedView, "Container/Buttons/Coin", "Container/Buttons/SingleCoin");
        Assert.Equal(purse - Controller.ReviveCoinsCount, player.Wallet.Coins);
        Assert.True(run.RunUntil(() => Controller.GameStatus == GameStatus.Ongoing, 300), "the coin revive did not bring the level back");
        Assert.False(IsOpen(EnumUIForm.LevelFailedView));

        run.Host.RunFrames(90); // past the revive's grace
        Controller.OnEatBomb();
        Assert.True(run.RunUntil(() => IsOpen(EnumUIForm.LevelFailedView), 300), "the second failure showed no failed view");
        run.Host.RunFrames(20);
        // Giving up may take several presses, so the loop closes the view up to three times and
        // stops as soon as it is gone.
        for (var presses = 0; presses < 3 && IsOpen(EnumUIForm.LevelFailedView); presses++)
        {
            Press(EnumUIForm.LevelFailedView, "Container/Close");
            run.Host.RunFrames(70);
        }
        Assert.True(run.RunUntil(() => IsOpen(EnumUIForm.LevelRetryView), 120), "giving up showed no retry popup");
        // Two failures cost one life in total, because the revive was paid in coins. The level
        // stays at 5 and the win streak falls to 0.
        Assert.Equal((5, lives - 1, 0), (player.Level, player.Lives.Life, player.WinStreak));
        Press(EnumUIForm.LevelRetryView, "Container/Close");
        Assert.True(run.RunUntil(AtHome, 1200), "the retry popup's close did not go home");
        Assert.Null(Controller.Session);
    }
}
