/*
 * Runs the whole start-up headless and follows it from the splash to a level or to home. A test
 * builds a StartupScene over the platform field, steps frames with RunUntil until a condition
 * holds, and then reads the game's static state through GameCenter, GameController and
 * SplashLoadingView. Saved data lives with the platform, so a second scene over the same field is
 * a returning player, and the first scene must be disposed before the second is built. A new
 * player is taken straight into level 1, while one who has got further lands on home. Frame limits
 * are the tests' time-outs: RunUntil gives false when they run out.
 */
using Engine.Platform;
using Game.Data;
using Game.Gameplay;
using Game.Procedure;
using Game.Services.Sdk;
using Game.Startup;
using Game.UI;
using Game.UI.Home;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>The start-up chain on the shipped content, headless, as a new and as a returning player.</summary>
public sealed class StartupChainTests : IDisposable
{
    /// <summary>
    /// Shared by all the runs of one test, which is how a save made in the first run reaches the
    /// second.
    /// </summary>
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    /// <summary>
    /// Polled from the first frame on, when the UI component may not exist yet, hence the null
    /// check.
    /// </summary>
    private static bool HomeShown() => GameCenter.UI != null && UIExtension.HasUIForm(GameCenter.UI, EnumUIForm.MainView);

    /// <summary>
    /// For use once HomeShown has been true: the casts and null-forgiving marks rely on an open
    /// main view.
    /// </summary>
    private static MainView Home() => (MainView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.MainView)!;

    [Fact]
    public void A_new_player_goes_splash_content_check_preload_main_and_into_level_1()
    {
        using var run = new StartupScene(m_Platform);
        var seen = new List<Type>();
        // The condition doubles as a probe: it runs as the frames go by and notes the procedure
        // when it differs from the last one noted. Many frames in one procedure thus give one
        // entry, and a return to an earlier procedure would show up as an extra entry and fail the
        // comparison.
        Assert.True(run.RunUntil(() =>
        {
            if (run.Procedure is { } p && (seen.Count == 0 || seen[^1] != p)) seen.Add(p);
            return GameController.Instance?.Session != null;
        }));
        Assert.Equal(new[] { typeof(ProcedureSplash), typeof(ProcedureInitResources), typeof(ProcedurePreload), typeof(ProcedureMain) }, seen);
        Assert.True(run.Logged("the content check completes from the built-in content"));
        Assert.True(SdkHelper.IsLogin);

        var controller = GameController.Instance!;
        // FromAuto marks a level that the start itself opened, without a press on Play.
        Assert.Equal((1, ProcedureMain.FromAuto), (controller.Session!.LevelNumber, controller.From));
        // The flag stands while an attempt is under way. It is cleared when the level ends, and a
        // start that finds it still set counts a failure.
        Assert.True(GameCenter.UserGameData!.LevelFlag);
        // The groups the preload made from the tables exist, and the splash made way for the level.
        Assert.True(GameCenter.UI!.HasUIGroup("Main") && GameCenter.UI.HasUIGroup("Popup"));
        Assert.True(GameCenter.Sound!.HasSoundGroup("Music") && GameCenter.Sound.HasSoundGroup("Sound"));
        Assert.False(SplashLoadingView.Instance!.IsShown);
        Assert.False(HomeShown());
        Assert.Equal(m_Platform.ApplicationVersion, GameCenter.Setting!.GetString(ProcedureSplash.AppVersionCode, null));
        // Straight into level 1: its own build pays what the level warm-up would have, so there is none.
        Assert.False(run.Logged("Level 0 shown"));
    }

    [Fact]
    public void The_splash_stands_over_an_orthographic_camera_fitted_to_the_screen_and_the_level_over_a_fitted_perspective_one()
    {
        using var run = new StartupScene(m_Platform);
        // The pattern fails on a missing view, a missing camera and a camera not yet orthographic,
        // so the wait ends only when all three are in place.
        Assert.True(run.RunUntil(() => SplashLoadingView.Instance?.BgCamera is { Orthographic: true }));
        var splashCamera = SplashLoadingView.Instance!.BgCamera!;
        // The design screen, 1080 across at 400 pixels a unit: 1920 / 400 high, half of it as the size.
        Assert.Equal(4.8f, splashCamera.OrthographicSize, 4);
        Assert.Same(splashCamera, Engine.Rendering.Camera.FindMain(run.Runtime));

        // A session alone is not enough, since the splash can still be covering the level; the
        // camera is looked up after both have changed, and two frames later.
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null && !SplashLoadingView.Instance.IsShown));
        run.Host.RunFrames(2);
        var levelCamera = Engine.Rendering.Camera.FindMain(run.Runtime)!;
        Assert.NotSame(splashCamera, levelCamera);
        Assert.False(levelCamera.Orthographic);
        Assert.NotNull(levelCamera.GameObject.GetComponent<ToolPackage.UI.PersCameraSizeFitter>());
        Assert.Equal(60f, levelCamera.FieldOfView, 3);
    }

    /// <summary>
    /// Holds the splash open by hand to separate two things that normally run together: the
    /// preload's own work, and its wait for the splash before moving on.
    /// </summary>
    [Fact]
    public void The_preload_sets_up_once_and_waits_for_the_splash_to_end_before_main()
    {
        using var run = new StartupScene(m_Platform);
        Assert.True(run.RunUntil(() => SplashLoadingView.Instance != null && run.Procedure != null));
        // Progress that is not complete replaces the intro: the splash animation has not ended.
        SplashLoadingView.Instance!.SetProgress(0.5f, "Downloading files (0/1), 0 Bytes/2 Bytes");
        Assert.True(run.RunUntil(() => GameCenter.UI!.HasUIGroup("Main")));
        // A wait that is meant to fail: in 120 frames the main procedure must not be reached,
        // although the groups are already there and the player data is initialised.
        Assert.False(run.RunUntil(() => run.Procedure == typeof(ProcedureMain), 120));
        Assert.Equal(typeof(ProcedurePreload), run.Procedure);
        Assert.True(GameCenter.UserGameData!.HasInit);
        Assert.True(SplashLoadingView.Instance.IsShown);

        // Complete progress is what lets the splash end, and with it the preload goes on to main
        // and into the level.
        SplashLoadingView.Instance.SetProgress(1f, "Downloading files (1/1), 2 Bytes/2 Bytes");
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null));
        Assert.False(SplashLoadingView.Instance.IsShown);
    }

    /// <summary>
    /// The test itself never saves. What the second run finds can therefore only have been stored
    /// by the game when the level was won.
    /// </summary>
    [Fact]
    public void A_won_level_is_saved_at_once_and_the_next_start_opens_home_on_the_next_level_with_the_coins()
    {
        int coins;
        // The block's end disposes the first run before the second is built. The coin count is
        // taken out beforehand, because GameCenter will then speak for the new run.
        using (var first = new StartupScene(m_Platform, new GameStartOptions { Autoplay = true }))
        {
            Assert.True(first.RunUntil(() => GameController.Instance?.Session != null));
            // A bot plays the entire level here, so the limit is far above the usual 600 frames.
            Assert.True(first.RunUntil(HomeShown, 9000), "the bot did not win level 1");
            var player = GameCenter.UserGameData!;
            Assert.Equal(2, player.Level);
            Assert.False(player.LevelFlag);
            // A lower limit, not an exact sum: the starting coins plus the reward for clearing,
            // with room for coins gained in other ways.
            Assert.True(player.Wallet.Coins >= BuiltInCoins + new Game.Config.CoinConfig().clear_level_coin);
            coins = player.Wallet.Coins;
            Assert.Null(GameController.Instance!.Session);
            // The win counts toward the fall of the revive-offer tier.
            Assert.Equal(1, Game.Services.Shop.ShopController.Instance.Products.CurBundleContinuousLevel);
        }

        using var second = new StartupScene(m_Platform);
        Assert.True(second.RunUntil(HomeShown));
        Assert.Null(GameController.Instance!.Session);
        // Compared with the count read in the first run, so coins lost or credited twice across
        // the restart would both fail.
        Assert.Equal((2, coins), (GameCenter.UserGameData!.Level, GameCenter.UserGameData.Wallet.Coins));
        Assert.Equal("Level 2", Home().LevelText);
        Assert.True(second.Logged("Home opened from 'launch'"));
        // Home first: the warm-up level was built behind the splash for the first Play press.
        Assert.True(second.Logged("Level 0 shown"));

        // Play starts the shown level.
        Home().HomeView!.OnPlayClicked();
        // The session was null while home was open, so one appearing now comes from the press.
        Assert.True(second.RunUntil(() => GameController.Instance.Session != null));
        Assert.Equal(2, GameController.Instance.Session?.LevelNumber);
        Assert.False(HomeShown());
    }

    /// <summary>
    /// The scene is built without end screens, so the failure is settled and home opened with no
    /// popup to answer.
    /// </summary>
    [Fact]
    public void A_level_whose_time_runs_out_costs_a_life_keeps_the_level_and_goes_home()
    {
        using var run = new StartupScene(m_Platform);
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null));
        var player = GameCenter.UserGameData!;
        var lives = player.Lives.Life;
        run.Host.FrameSeconds = 1.0; // the countdown runs out in a few hundred frames
        // Started directly, so the countdown runs although nobody plays.
        GameController.Instance!.Session!.StartLevelTimer();
        Assert.True(run.RunUntil(HomeShown, 1000));
        // Level 1 is kept, one life is gone and the attempt is closed. With the flag down, the
        // next start will not count this same failure again.
        Assert.Equal((1, lives - 1, false), (player.Level, player.Lives.Life, player.LevelFlag));
        Assert.Equal(1, player.FailCountWithoutRevive);
        Assert.Null(GameController.Instance.Session);
        Assert.True(run.Logged("Level 1 failed"));
    }

    /// <summary>
    /// Read from a fresh config object, so the expected amount follows the built-in default if that
    /// is changed.
    /// </summary>
    private static int BuiltInCoins => new Game.Config.RemoteConfig().game_config.coin_config.init_coin;

    [Fact]
    public void Quitting_the_first_level_clears_its_start_source_so_its_restart_goes_through_the_loading_screen()
    {
        using var run = new StartupScene(m_Platform);
        // Waits for more than a session: the level must be ready to start before it is quit, which
        // takes longer, hence the higher limit.
        Assert.True(run.RunUntil(() => GameController.Instance?.GameStatus == GameStatus.ReadyToStart, 2400));
        var controller = GameController.Instance!;
        Assert.Equal(ProcedureMain.FromAuto, controller.From);

        controller.QuitLevel("fail");
        // Checked without running a frame: the source is cleared within QuitLevel itself.
        Assert.Equal(string.Empty, controller.From);
        // Home comes back under the curtain with its enter animation: the Play group fades in from nothing.
        Assert.True(run.RunUntil(() => HomeShown() && Home().HomeView!.Transform.Find("PlayArea/PlayGroup")!.GameObject
            .GetComponent<Engine.UI.CanvasGroup>()!.Alpha < 1f, 600));
        // Restarted while home is still fading in. As the start source is now empty, the restart
        // has to ask for the loading screen, and the form must then really open.
        controller.RestartLevel(null);
        Assert.True(controller.ChallengeInfo.withLoading);
        Assert.True(run.RunUntil(() => UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.LoadingView), 60));
    }

    /// <summary>
    /// Disposing the first scene in the middle of a level stands for a program that was closed
    /// there: neither a win nor a failure is handled, and the flag stays set in the save.
    /// </summary>
    [Fact]
    public void A_run_that_ended_inside_a_level_counts_as_failed_on_the_next_start()
    {
        using (var first = new StartupScene(m_Platform))
        {
            Assert.True(first.RunUntil(() => GameController.Instance?.Session != null));
            Assert.True(GameCenter.UserGameData!.LevelFlag);
        }

        using var second = new StartupScene(m_Platform);
        Assert.True(second.RunUntil(() => GameController.Instance?.Session != null));
        var player = GameCenter.UserGameData!;
        // The failure is booked by the second start, before its own attempt at level 1 sets the
        // flag again.
        Assert.Equal(1, player.FailCountWithoutRevive);
        Assert.Equal(1, player.Level);
        Assert.True(player.LevelFlag); // the new attempt runs
    }

    [Fact]
    public void A_new_player_is_named_from_the_shipped_name_list()
    {
        using var run = new StartupScene(m_Platform);
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null, 1200));
        // The first line of the list is its heading and is skipped. The check is for membership,
        // as any name in the list will do.
        var shipped = File.ReadAllLines(Path.Combine(Repository.Content, "resources", "RobotName.csv")).Skip(1).ToHashSet();
        Assert.Contains(GameCenter.UserGameData!.Profile.GetUserName(), shipped);
        Assert.False(run.Logged("holds no names"));
    }

    [Fact]
    public void A_level_asked_for_by_the_executable_becomes_the_players_and_starts_in_place_of_home()
    {
        using var run = new StartupScene(m_Platform, new GameStartOptions { Level = 3 });
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null));
        Assert.Equal(3, GameController.Instance!.Session!.LevelNumber);
        Assert.Equal(3, GameCenter.UserGameData!.Level);
        Assert.False(HomeShown());
    }

    // A first start leaves the player on level 4; the next start is a returning one and opens home.
    private StartupScene ReturningPlayerAtHome()
    {
        // The level is written after the player data is initialised, and saved explicitly, because
        // this run ends without playing.
        using (var first = new StartupScene(m_Platform))
        {
            Assert.True(first.RunUntil(() => GameCenter.UserGameData?.HasInit == true));
            SavedKeys.Level.Write(GameCenter.Setting!, 4);
            GameCenter.Setting!.Save();
        }
        // Not in a using: the caller receives the running scene and must dispose it. Only when
        // home never opens is it disposed here, since nobody else would hold it.
        var run = new StartupScene(m_Platform);
        if (run.RunUntil(HomeShown)) return run;
        run.Dispose();
        throw new Xunit.Sdk.XunitException("a returning player's start never opened home");
    }

    [Fact]
    public void What_the_warm_up_level_drew_with_goes_to_the_renderer_once_home_takes_input_and_not_before()
    {
        // The same preparation as in ReturningPlayerAtHome, which cannot be used because it
        // returns with home already open, too late to put in the recording renderers.
        using (var first = new StartupScene(m_Platform))
        {
            Assert.True(first.RunUntil(() => GameCenter.UserGameData?.HasInit == true));
            SavedKeys.Level.Write(GameCenter.Setting!, 4);
            GameCenter.Setting!.Save();
        }
        using var run = new StartupScene(m_Platform);
        var renderer = new PreparingRenderer();
        run.Runtime.Services.Set<Engine.Rendering.IRenderer>(renderer);
        var ui = new PreparingUiRenderer();
        run.Runtime.Services.Set<Engine.UI.IUiRenderer>(ui);
        // Neither the splash nor home's start waits for the drawing ahead.
        var handedBeforeHome = -1;
        var thread = Environment.CurrentManagedThreadId;
        void Seen(Engine.Diagnostics.LogLevel level, string message, string stack)
        {
            // Other tests log beside this one: only this run's home counts.
            if (Environment.CurrentManagedThreadId == thread && message.StartsWith("Home opened from", StringComparison.Ordinal))
                handedBeforeHome = renderer.Prepared.Count + ui.Prepared.Count;
        }
        // The log event is shared by all tests in the process, so the handler is taken off in the
        // finally block even when the wait fails.
        Engine.Diagnostics.EngineLog.MessageLogged += Seen;
        try
        {
            Assert.True(run.RunUntil(() => run.Logged("Home interactive.")));
        }
        finally
        {
            Engine.Diagnostics.EngineLog.MessageLogged -= Seen;
        }
        Assert.True(run.Logged("Level 0 shown"));
        Assert.Equal(0, handedBeforeHome);
        // Several meshes can share a material, so the names are reduced to a set before looking
        // for the two expected ones.
        var materials = renderer.Prepared.Select(p => p.Material.Name).ToHashSet();
        Assert.Contains("Products", materials);
        Assert.Contains("Ground", materials);
        // The loading curtain's and the heads-up display's picture sheets go to the UI's renderer.
        Assert.Contains(ui.Prepared, t => t.Name.EndsWith("/Top.png", StringComparison.Ordinal));
        Assert.Contains(ui.Prepared, t => t.Name.EndsWith("/GameView.png", StringComparison.Ordinal));
        // Asking for the drawing ahead a second time must hand over nothing more: the total stays
        // as it was.
        var handed = renderer.Prepared.Count + ui.Prepared.Count;
        Game.Gameplay.Level.LevelWarmUp.DrawAhead(run.Runtime);
        Assert.Equal(handed, renderer.Prepared.Count + ui.Prepared.Count);
    }

    /// <summary>
    /// The three waits pin down the order: no warm-up at the moment home takes input, a start
    /// within 120 frames, and an end within 30 more. No body may be left in the physics world then,
    /// or it would be there when a level begins.
    /// </summary>
    [Fact]
    public void Home_warms_the_physics_once_a_second_after_it_takes_input_and_the_pile_is_gone_a_few_steps_later()
    {
        using var run = ReturningPlayerAtHome();
        Assert.True(run.RunUntil(() => run.Logged("Home interactive.")));
        var physics = Engine.Physics.PhysicsWorld.Of(run.Runtime);
        Assert.False(physics.IsWarmingUp);
        Assert.True(run.RunUntil(() => physics.IsWarmingUp, 120));
        Assert.True(run.RunUntil(() => !physics.IsWarmingUp, 30));
        Assert.Equal(0, physics.BodyCount);
    }

    /// <summary>
    /// Records the textures handed over ahead of drawing and ignores the drawing calls, so the test
    /// can count and name them without a graphics device.
    /// </summary>
    private sealed class PreparingUiRenderer : Engine.UI.IUiRenderer
    {
        public List<Engine.UI.UiTexture> Prepared { get; } = new();
        public void Prepare(Engine.UI.UiTexture texture) => Prepared.Add(texture);
        public void FillQuad(ReadOnlySpan<System.Numerics.Vector2> corners, Engine.Color color) { }
        public void DrawTexture(Engine.UI.UiTexture texture, Engine.UI.Rect source, ReadOnlySpan<System.Numerics.Vector2> corners, Engine.Color tint) { }
        public void DrawTextureRadial(Engine.UI.UiTexture texture, Engine.UI.Rect source, Engine.UI.Rect dest, float fromDegrees, float toDegrees, Engine.Color tint) { }
        public void DrawGlyph(Engine.Text.FontFace? face, int codepoint, System.Numerics.Vector2 topLeft, float size, Engine.Color color, float rotationDegrees = 0) { }
        public void PushClip(Engine.UI.Rect screenRect) { }
        public void PopClip() { }
    }

    /// <summary>
    /// The counterpart for meshes and materials: Prepare keeps the pairs in the order they come,
    /// while Render draws nothing.
    /// </summary>
    private sealed class PreparingRenderer : Engine.Rendering.IRenderer
    {
        public List<(Engine.Rendering.Mesh Mesh, Engine.Rendering.Material Material)> Prepared { get; } = new();
        public bool InstancingEnabled { get; set; } = true;
        public int DrawCalls => 0;
        public void Render(Engine.Scene.EngineRuntime runtime, int width, int height) { }
        public void Prepare(Engine.Rendering.Mesh mesh, Engine.Rendering.Material material) => Prepared.Add((mesh, material));
        public void Dispose() { }
    }

    [Theory]
    [InlineData("fr-FR", "Niveau 4", "Jouer")]
    [InlineData("de-DE", "Level 4", "Spielen")]
    [InlineData("es-ES", "Nivel 4", "Jugar")]
    [InlineData("ja-JP", "Level 4", "Play")] // not shipped: English
    public void Home_speaks_the_devices_language_when_it_is_shipped(string device, string level, string play)
    {
        // Set before the helper is called, so both of its runs start on a device with this
        // language. The 4 in the expected texts is the level that the helper saves.
        m_Platform.DeviceLanguage = device;
        using var run = ReturningPlayerAtHome();
        // Texts named in the template take their language when their labels go live, the frame after opening.
        run.Host.RunFrames(1);
        Assert.Equal(level, Home().LevelText);
        var playLabel = Home().Transform.Find("Pages/Content/HomePage/PlayArea/PlayGroup/Play/Text")!.GameObject.GetComponent<Engine.UI.Label>()!;
        Assert.Equal(play, playLabel.Text);
    }

    [Fact]
    public void A_returning_player_sees_the_games_picture_in_the_home_centre_pixel_for_pixel_and_clear_of_play()
    {
        using var run = ReturningPlayerAtHome();
        var page = Home().Transform.Find("Pages/Content/HomePage")!;
        var picture = page.Find("Scene")!.GameObject.GetComponent<Engine.UI.Image>()!;
        Assert.Equal("Home_Scene", picture.Sprite?.Name);
        // One texture pixel a design pixel: sharp on a 1080 by 1920 screen.
        Assert.Equal(picture.Sprite!.Region.Size, picture.RectTransform.Rect.Size);
        var play = (Engine.UI.RectTransform)page.Find("PlayArea/PlayGroup/Play")!;
        // Y grows upwards here: the picture's lower edge must be at or above the button's upper
        // edge. Touching is allowed, overlapping is not.
        Assert.True(picture.RectTransform.WorldRect.YMin >= play.WorldRect.YMax, $"{picture.RectTransform.WorldRect} over {play.WorldRect}");
    }

    [Theory]
    [InlineData("fr-FR", false, "Avale toute la table !", "Chargement...", "Connexion...")]
    [InlineData("fr-FR", true, "Verschling den ganzen Tisch!", "Wird geladen...", "Anmeldung...")] // the player's choice wins
    [InlineData("ru-RU", false, "Проглоти весь стол!", "Загрузка...", "Вход...")]
    [InlineData("ja-JP", false, "Swallow the whole table!", "Loading...", "Signing in...")] // not shipped: English
    public void The_splash_speaks_the_language_of_the_start_from_its_first_frame(string device, bool choseGerman, string tagline, string loading, string signingIn)
    {
        m_Platform.DeviceLanguage = device;
        // The player's choice is made in a run of its own, which is disposed at the end of this
        // block. The second run must then prefer the stored German to the device's French.
        if (choseGerman)
        {
            using var first = new StartupScene(m_Platform);
            Assert.True(first.RunUntil(() => GameCenter.UserGameData?.HasInit == true));
            Game.UI.Localization.LocalizationDataHelper.Instance.SwitchLanguage(Framework.Localization.Language.German);
        }
        using var run = new StartupScene(m_Platform);
        Assert.True(run.RunUntil(() => SplashLoadingView.Instance != null));
        run.Host.RunFrames(1);
        var splash = SplashLoadingView.Instance!;
        string Text(string path) => splash.Transform.Find(path)!.GameObject.GetComponent<Engine.UI.Label>()!.Text;
        Assert.True(splash.IsShown);
        Assert.Equal(tagline, Text("Tagline/Text"));
        // Either text is right, depending on how far the start has come by this frame; both must
        // be in the expected language.
        Assert.Contains(Text("Desc"), new[] { loading, signingIn });
        Assert.Equal(signingIn, splash.Texts.SigningIn(1));
        // The title is the same in every case: it is not translated.
        Assert.Equal("Hole Feast", Text("TitlePlate/Title"));
    }

    /// <summary>
    /// The unit goes up at 1024, not 1000, and plain bytes have no decimals. For instance 1,501,000
    /// / 1,048,576 is 1.431, shown as 1.43 MB, and the largest long falls one byte short of 8 EB,
    /// which rounds to 8.00.
    /// </summary>
    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1_501_000L, "1.43 MB")]
    [InlineData(3_001_000L, "2.86 MB")]
    [InlineData(5L << 30, "5.00 GB")]
    [InlineData(long.MaxValue, "8.00 EB")]
    public void Byte_lengths_read_in_the_largest_fitting_unit(long bytes, string text) =>
        Assert.Equal(text, ProcedureInitResources.GetByteLengthString(bytes));
}
