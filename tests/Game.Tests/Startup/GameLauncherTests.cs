/*
 * Tests the launcher's progress bar, its stage order and its login retries, with a login that the
 * test answers by hand. ScriptedLauncher records each stage and login time and keeps the login
 * callback until Answer is called. Start builds the scene, stores a version if one is given and
 * runs the first frame, so the launcher has already started when a test receives it. Each frame
 * lasts 0.05 s, which turns the frame counts in the tests into times.
 */
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using Game.Startup;
using Game.Tests.Shop;

namespace Game.Tests.Startup;

/// <summary>The launcher template with a login the test answers: the staged bar, the forced first start, the retries.</summary>
public sealed class GameLauncherTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    private sealed class ScriptedLauncher : GameLauncher
    {
        public readonly List<double> LoginsAt = new();
        public readonly List<string> Stages = new();
        public Action<bool, string>? Pending;
        public bool Entered;

        protected override void InitIntegratedSDK() => Stages.Add("sdk");
        protected override void OnLaunch() => Stages.Add("launch");
        protected override void Login(Action<bool, string> onFinished)
        {
            // Unscaled time is recorded so that the gaps between retries can be measured.
            LoginsAt.Add(Time.UnscaledTime);
            Pending = onFinished;
        }
        /// <summary>
        /// This stage and the two below still call the base, so the launcher's real work runs and
        /// is only observed.
        /// </summary>
        protected override void InitUserSave() { Stages.Add("save"); base.InitUserSave(); }
        protected override void InitGameSystem() { Stages.Add("system"); base.InitGameSystem(); }
        protected override void EnterHomeView() { Entered = true; base.EnterHomeView(); }

        public void Answer(bool success)
        {
            var pending = Pending!;
            // Cleared before the call, because a failed login may start the next one inside this
            // callback. Clearing afterwards would wipe the new callback.
            Pending = null;
            pending(success, success ? "Success" : "NetworkError");
        }
    }

    private (ShopScene Scene, ScriptedLauncher Launcher, RectTransform Bar, Label Label) Start(string? storedVersion)
    {
        var scene = new ShopScene(m_Platform);
        // The version has to be stored before the launcher is added, since it decides between an
        // ordinary and a forced login. Null leaves nothing stored, as on a first start.
        if (storedVersion != null) scene.Setting.SetString(GameLauncher.VersionKey, storedVersion);
        var canvas = UiObjects.CreateCanvas(scene.Runtime, "Launcher");
        var bar = UiObjects.Create(canvas.Transform, "Bar");
        var label = UiObjects.Create(canvas.Transform, "Value").GameObject.AddComponent<Label>();
        // The bar and label are set on the instance before it is added, so they are in place when
        // the component wakes.
        var launcher = canvas.GameObject.AddComponent(new ScriptedLauncher { _rtfLoadingProgress = bar, _tmpProgressValue = label });
        scene.Host.FrameSeconds = 0.05;
        scene.Host.RunFrames(1);
        return (scene, launcher, bar, label);
    }

    [Fact]
    public void An_ordinary_start_runs_the_stages_at_once_and_fills_the_bar_in_a_third_over_a_second()
    {
        var (scene, launcher, bar, label) = Start(m_Platform.ApplicationVersion);
        using var _ = scene;
        Assert.False(launcher.IsForceLogin);
        // The login has not been answered at this point, so an ordinary start does not wait for
        // it.
        Assert.Equal(new[] { "sdk", "launch", "save", "system" }, launcher.Stages);
        scene.Host.RunFrames(26); // 1.3 s
        Assert.False(launcher.Entered);
        scene.Host.RunFrames(2);
        // With the frame run by Start, 29 frames or 1.45 s have passed, beyond the 1.33 s the bar
        // needs. Entering the home view is checked one frame later.
        Assert.Equal(1f, launcher.Progress);
        Assert.Equal((821f, 98f, "100%"), (bar.SizeDelta.X, bar.SizeDelta.Y, label.Text));
        scene.Host.RunFrames(1);
        Assert.True(launcher.Entered && launcher.IsAllReady);
    }

    [Fact]
    public void A_first_start_holds_the_bar_at_half_until_the_login_succeeds_then_runs_the_stages_and_stores_the_version()
    {
        var (scene, launcher, _, label) = Start(storedVersion: null);
        using var _s = scene;
        Assert.True(launcher.IsForceLogin);
        Assert.Equal(new[] { "sdk", "launch" }, launcher.Stages);
        // Three seconds, more than twice a full ordinary run, and the bar must still wait near the
        // half.
        scene.Host.RunFrames(60);
        Assert.InRange(launcher.Progress, 0.5f, 0.54f);
        // The cast cuts off the fraction, so a progress of 0.534 reads "53%".
        Assert.Equal((int)(launcher.Progress * 100) + "%", label.Text);
        launcher.Answer(success: true);
        // No frame runs between the answer and this check, so the remaining stages run inside the
        // login callback.
        Assert.Equal(new[] { "sdk", "launch", "save", "system" }, launcher.Stages);
        Assert.Equal(m_Platform.ApplicationVersion, scene.Setting.GetString(GameLauncher.VersionKey, null));
        scene.Host.RunFrames(40);
        Assert.True(launcher.Entered);
    }

    [Fact]
    public void Failed_logins_try_again_at_once_twice_and_then_every_ten_seconds()
    {
        var (scene, launcher, _, _) = Start(storedVersion: null);
        using var _s = scene;
        // Answer needs a pending login and would throw without one, so the loop itself shows that
        // the first two failures retry immediately. The third leaves nothing pending.
        for (var i = 0; i < 3; i++) launcher.Answer(success: false);
        Assert.Equal(3, launcher.LoginsAt.Count);
        Assert.Null(launcher.Pending);
        // 190 frames are 9.5 s, too early for the next try; 20 more make 10.5 s, just past the
        // ten-second wait.
        scene.Host.RunFrames(190);
        Assert.Equal(3, launcher.LoginsAt.Count);
        scene.Host.RunFrames(20);
        Assert.Equal(4, launcher.LoginsAt.Count);
        Assert.InRange(launcher.LoginsAt[3] - launcher.LoginsAt[2], 9.9, 10.2);
        launcher.Answer(success: false);
        scene.Host.RunFrames(210);
        Assert.Equal(5, launcher.LoginsAt.Count);
        // Five logins are four retries, as the first attempt is not counted.
        Assert.Equal(4, launcher.RetryTimes);
        Assert.False(launcher.Entered);
    }
}
