/*
 * Starts whole levels on a fake platform and follows the size-up banner and the hole's size label
 * through growth, a language switch, restarts and the loss of the hole. Each test runs the scene
 * until the game is ReadyToStart before it touches the hole, then grows it with AddExp and steps
 * frames to let the banner time out. The game is reached through the static GameController and
 * GameCenter, so a scene must be running first.
 */
using Game.Gameplay;
using Game.Startup;
using Game.Tests.Startup;
using Game.UI.Level;

namespace Game.Tests.Gameplay;

/// <summary>The size-up banner and the size label of the hole in a started level.</summary>
public sealed class SizeUpTipTests : IDisposable
{
    private readonly Engine.Platform.FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// Inactive banners are left out of this search, so an empty result means that none is showing,
    /// not that none exists.
    /// </summary>
    private static SizeUpTip[] Tips() => GameController.Instance!.GameView!.Transform.Find("HoleTipRoot")!.GameObject.GetComponentsInChildren<SizeUpTip>().ToArray();

    [Fact]
    public void Growing_a_size_shows_the_number_banner_for_a_second_each_size_shows_the_same_banner_again_and_the_scope_shows_the_tool_banner()
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Level = 6 });
        // The level loads over many frames. The limit of 2400 turns a load that never finishes
        // into a failed assert.
        Assert.True(run.RunUntil(() => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, 2400));
        var hole = GameController.Instance!.Hole!;
        Assert.Equal("Size 1", hole.SizeLabelText);
        // Once the level takes input the banner is built ahead, out of sight: the first growth only shows it.
        run.Host.RunFrames(3);
        // Inactive objects are included here, since the banner exists but is hidden until the
        // first growth.
        var built = Assert.Single(GameController.Instance.GameView!.GameObject.GetComponentsInChildren<SizeUpTip>(includeInactive: true));
        Assert.False(built.GameObject.ActiveSelf);
        Assert.Empty(Tips());

        // Exp gained while the switch is off must not pulse. The count checked below is exactly 1
        // for everything added so far, so a pulse from this step would make it 2.
        GameCenter.UserGameData!.Profile.IsVibrationOn = false;
        hole.AddExp(0.01f);
        GameCenter.UserGameData.Profile.IsVibrationOn = true;
        while (hole.Level == 1) hole.AddExp(1f);
        // The growth is felt as well as seen, while the vibration switch is on.
        Assert.Equal(1, GameController.Instance.HapticPulses);
        var tip = Assert.Single(Tips());
        // The same object as the one built ahead: growing must not create a second banner.
        Assert.Same(built, tip);
        Assert.True(tip.ShowsSize && !tip.ShowsSizeUp);
        Assert.Equal($" <sprite={hole.Level}><sprite=16>", tip.NumberText);
        Assert.Equal($"Size {hole.Level}", hole.SizeLabelText);
        run.Host.RunFrames(90);
        Assert.Empty(Tips());

        // The next size shows the one banner again with its number; shown again while showing, it stays a second from then.
        var level = hole.Level;
        while (hole.Level == level) hole.AddExp(1f);
        Assert.Same(tip, Assert.Single(Tips()));
        Assert.Equal($" <sprite={hole.Level}><sprite=16>", tip.NumberText);
        // Shown again at frame 30, the banner is still up 45 frames later, 75 after it first
        // appeared, and gone 75 frames after the second showing. Without the restart it would
        // already be gone at the first of these checks.
        run.Host.RunFrames(30);
        hole.PlaySizeUpTip(fromTool: false);
        run.Host.RunFrames(45);
        Assert.Single(Tips());
        run.Host.RunFrames(30);
        Assert.Empty(Tips());
        // Showing the banner again must not allocate on this thread. The difference is worked out
        // before the assert is entered, so the assert's own allocations do not count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        hole.PlaySizeUpTip(fromTool: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(Tips());
        // Lets the number banner run out, so the one found after using the tool was shown by the
        // tool.
        run.Host.RunFrames(90);

        GameCenter.UserGameData!.Tools.AddTool(EnumTool.Scope, 1, "test");
        GameController.Instance.UseTool(EnumTool.Scope);
        var scope = Assert.Single(Tips());
        Assert.True(scope.ShowsSizeUp && !scope.ShowsSize);
    }

    [Fact]
    public void The_size_label_reads_in_the_language_switched_to()
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Level = 6 });
        Assert.True(run.RunUntil(() => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, 2400));
        var hole = GameController.Instance!.Hole!;
        while (hole.Level == 1) hole.AddExp(1f);
        Assert.Equal($"Size {hole.Level}", hole.SizeLabelText);
        Game.UI.Localization.LocalizationExtension.SwitchLanguage(GameCenter.Localization, Framework.Localization.Language.French);
        // SetLevel writes the label again in the current language. The level itself stays the
        // same, so only the word changes.
        hole.SetLevel(animate: false);
        Assert.Equal($"Taille {hole.Level}", hole.SizeLabelText);
        // The localization hangs on the static GameCenter, so the language is put back to English
        // before the test ends.
        Game.UI.Localization.LocalizationExtension.SwitchLanguage(GameCenter.Localization, Framework.Localization.Language.English);
        hole.SetLevel(animate: false);
        Assert.Equal($"Size {hole.Level}", hole.SizeLabelText);
    }

    [Fact]
    public void A_level_started_again_keeps_one_banner_under_the_heads_up_display()
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Level = 6 });
        // One first start and two restarts. A banner left behind by an earlier attempt would make
        // the count two or more, and hidden ones are counted too.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (attempt > 0) GameController.Instance!.RestartLevel(null);
            Assert.True(run.RunUntil(() => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, 2400));
            run.Host.RunFrames(3);
            var hole = GameController.Instance!.Hole!;
            while (hole.Level == 1) hole.AddExp(1f);
            Assert.Single(GameController.Instance.GameView!.GameObject.GetComponentsInChildren<SizeUpTip>(includeInactive: true));
        }

        // A hole that is let go of for good takes its banner with it: the view lives on into the next level.
        var view = GameController.Instance!.GameView!;
        Engine.Scene.EngineObject.Destroy(GameController.Instance.Hole!.GameObject);
        // Runs a frame after Destroy before looking, so that the removal has taken effect.
        run.Host.RunFrames(1);
        Assert.Empty(view.GameObject.GetComponentsInChildren<SizeUpTip>(includeInactive: true));
    }
}
