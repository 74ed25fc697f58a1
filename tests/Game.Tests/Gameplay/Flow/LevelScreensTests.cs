/*
 * Opens the loading curtain, the in-level display and the settings form in a headless game and
 * reads back what they show. Each test builds a FlowRig on a level and drives the forms through
 * LevelScreens, the controller or button presses, then runs frames so that slides, fades and waits
 * can pass. Expected values come from the level's own time limit and the view's full bar width, so
 * the checks do not depend on a particular level length.
 */
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Game.UI.Level;

namespace Game.Tests.Gameplay.Flow;

/// <summary>The loading curtain and the heads-up display on the shipped content.</summary>
public sealed class LevelScreensTests
{
    /// <summary>
    /// Call it only while the curtain is open: otherwise the lookup gives null, the cast lets it
    /// through, and the first member access throws.
    /// </summary>
    private static LoadingView Curtain() => (LoadingView)UIExtension.GetUIForm(Game.Startup.GameCenter.UI!, EnumUIForm.LoadingView)!;

    [Fact]
    public void The_curtain_runs_its_actions_in_order_stays_covered_long_enough_and_gives_up_a_wait_that_never_holds()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        // The three callbacks write to one list, which records both their order and how often each
        // ran.
        var order = new List<string>();
        var ready = false;
        Assert.True(LevelScreens.TryOpen(EnumUIForm.LoadingView, string.Empty,
            new LoadingInfo(() => order.Add("action"), 0, () => ready, () => order.Add("complete"), () => order.Add("update")), dontClose: true, closeLast: false));
        Assert.Equal(1, Curtain().LevelType); // a bonus level shows the first set
        Assert.EndsWith("LoadingBg_1_0", Curtain().BackgroundName);
        // Once the mask covers the screen only the action has run; update and complete wait for
        // the ready condition, which is still false.
        Assert.True(rig.RunUntil(() => Curtain().OnMask, 60));
        Assert.Equal(new[] { "action" }, order);
        ready = true;
        rig.RunSeconds(0.6);
        Assert.True(Curtain().OnMask); // at least five sixths of a second covered, ready or not
        Assert.True(rig.RunUntil(() => !rig.CurtainShown, 120));
        Assert.Equal(new[] { "action", "update", "complete" }, order);

        // The condition here is never true, so only the curtain's own timeout can end the wait.
        Assert.True(LevelScreens.TryOpen(EnumUIForm.LoadingView, string.Empty, new LoadingInfo(null, 7, () => false), dontClose: true, closeLast: false));
        Assert.Equal(3, Curtain().LevelType);
        // Stops half a second short of the timeout to show that the curtain still holds. The next
        // wait goes past it, and the warning must then be in the log.
        rig.RunSeconds(LoadingView.WaitTimeout - 0.5);
        Assert.True(Curtain().OnMask);
        Assert.True(rig.RunUntil(() => !rig.CurtainShown, 120));
        Assert.True(rig.Scene.Logged("The loading curtain waited"));
    }

    [Fact]
    public void The_display_shows_the_limit_and_a_full_bar_turns_red_with_a_flash_at_thirty_seconds_and_green_while_time_is_added()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        var view = rig.View!;
        var limit = rig.Attempt.TimeLimit;
        // Both parts are padded to two digits, so 150 s reads 02:30.
        Assert.Equal($"{limit / 60:D2}:{limit % 60:D2}", view.TimeText);
        Assert.Equal(view.ProgressMax, view.BarWidth, 0.01f);
        Assert.Equal((GameView.NormalTimeStatus, false, false), (view.TimeStatus, view.BarIsRed, view.RedFlashing));
        Assert.True(view.PauseShown);
        Assert.All(GameView.ToolTypes, t => Assert.True(view.GetToolButton(t)!.ShowsLock));
        Assert.Equal("Lv.5", view.GetToolButton(EnumTool.Scope)!.LockText);

        rig.Controller.StartLevelTimer();
        rig.Scene.Host.FrameSeconds = 1.0;
        Assert.True(rig.RunUntil(() => rig.Controller.GetTimeRemain() <= 30, 1000));
        rig.Scene.Host.FrameSeconds = 1.0 / 60;
        // The frame length is back to normal, and these few frames let the display take over the
        // new time.
        rig.RunSeconds(0.1);
        Assert.Equal((GameView.RedTimeStatus, true, true), (view.TimeStatus, view.BarIsRed, view.RedFlashing));
        // The bound allows one second above the thirty: with a limit of 150 s the bar may fill at
        // most 31/150 of its full width.
        Assert.InRange(view.BarWidth, 0, view.ProgressMax * 31 / limit);

        rig.Controller.Session!.AddLevelTime(10);
        rig.RunSeconds(0.2);
        Assert.Equal(GameView.GreenTimeStatus, view.TimeStatus);
        rig.RunSeconds(1.5);
        // About thirty seconds plus ten, less the time run since. Above thirty again, the display
        // goes back to normal and not to red.
        Assert.InRange(rig.Controller.GetTimeRemain(), 37, 40);
        Assert.Equal(GameView.NormalTimeStatus, view.TimeStatus);
    }

    [Fact]
    public void Each_second_of_the_clock_slides_the_bar_toward_the_next_tick_with_no_garbage_once_warm()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        var view = rig.View!;
        var limit = rig.Attempt.TimeLimit;
        // Three calls first, so that allocations made only on first use do not fall into the
        // measured stretch.
        for (var s = limit; s > limit - 3; s--) view.SetTimerView(s, true, false);
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = limit - 3; s > limit - 10; s--) view.SetTimerView(s, true, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The loop ends before reaching limit - 10, so the last time shown is one higher: with a
        // limit of 150 it is 141, or 02:21.
        var shown = limit - 10 + 1;
        Assert.Equal($"{shown / 60:D2}:{shown % 60:D2}", view.TimeText);
        Assert.Equal(view.ProgressMax * shown / limit, view.BarWidth, 0.01f);
        rig.RunSeconds(0.5);
        // Half a second in, the bar must be strictly between two ticks, which shows that it slides
        // and does not jump.
        Assert.InRange(view.BarWidth, view.ProgressMax * (shown - 0.9f) / limit, view.ProgressMax * (shown - 0.1f) / limit);
        rig.RunSeconds(1);
        // After 1.5 s without a new tick the bar rests exactly one second lower and does not run
        // on.
        Assert.Equal(view.ProgressMax * (shown - 1) / limit, view.BarWidth, 0.01f);
        // A time shown without the slide stops it where it is put.
        view.SetTimerView(shown, false, false);
        // Time passes here so that a slide left running from the earlier call would show up as a
        // moved bar.
        rig.RunSeconds(0.5);
        Assert.Equal(view.ProgressMax * shown / limit, view.BarWidth, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_played_straight_from_the_start_has_its_music_once_the_display_opens_unless_music_is_off(bool musicOn)
    {
        // The stored key says muted, so its value is the opposite of musicOn. FlowRig writes it
        // before the game starts, so start-up already reads it.
        using var rig = new FlowRig(1, settings: new Dictionary<string, bool> { [Game.Data.Constant.Setting.MusicMuted] = !musicOn });
        rig.UntilReady();
        rig.RunSeconds(0.2);

        // Home has not been shown, so any music playing was started by the level itself.
        Assert.False(rig.HomeShown);
        Assert.Equal(musicOn, rig.Player.Profile.IsMusicOn);
        Assert.Equal(musicOn, ToolPackage.Sound.SoundExtension.MusicSerialId != null);
        // Counting the looping agents also catches a second track playing over the first, which
        // the serial id alone would not reveal.
        var looping = GameCenter.Sound!.GameObject.GetComponentsInChildren<FrameworkRuntime.SoundAgentHelperBase>().Count(h => h.IsPlaying && h.Loop);
        Assert.Equal(musicOn ? 1 : 0, looping);
    }

    [Fact]
    public void The_settings_of_a_level_switch_with_the_home_icons_and_store_each_press_at_once()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        rig.View!.PauseButton.Press();
        var settings = UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.GameSettingsView)!;
        // Finds a part by its path below Container; a wrong path fails with a null reference here.
        Engine.UI.Image Part(string path) => settings.Transform.Find("Container/" + path)!.GameObject.GetComponent<Engine.UI.Image>()!;
        foreach (var (name, icon) in new[] { ("Music", "Icon_Music"), ("Sound", "Icon_Sound"), ("Vibration", "Icon_Vibration") })
        {
            Assert.Equal(icon, Part(name + "/Icon").Sprite?.Name);
            Assert.Equal("Icon_Slash", Part(name + "/Slash").Sprite?.Name);
            // The slash has its sprite from the start but stays hidden while the setting is on.
            Assert.False(Part(name + "/Slash").GameObject.ActiveSelf);
        }

        // Sound is left out on purpose of the check: it must stay on, which shows that each button
        // changes only its own setting.
        foreach (var name in new[] { "Music", "Vibration" })
            Part(name).GameObject.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal((false, true, false), (rig.Player.Profile.IsMusicOn, rig.Player.Profile.IsSoundOn, rig.Player.Profile.IsVibrationOn));
        Assert.Equal((true, false, true), (Part("Music/Slash").GameObject.ActiveSelf, Part("Sound/Slash").GameObject.ActiveSelf, Part("Vibration/Slash").GameObject.ActiveSelf));

        // On disk already: a kill right after the press keeps it.
        var saved = new Engine.Storage.SaveStore(rig.DataPath).Open(Game.Data.SaveDataHelper.DefaultFileName);
        // Music and sound are stored as muted and vibration as on, so switching off gives true for
        // music but false for vibration. The fallback values passed for those two are the opposite
        // of what is expected, so a missing key fails the test.
        Assert.True(saved.Load(Game.Data.Constant.Setting.MusicMuted, false));
        Assert.False(saved.Load(Game.Data.Constant.Setting.SoundMuted, false));
        Assert.False(saved.Load(Game.Data.SavedKeys.VibrationOn.Key, true));
    }

    [Fact]
    public void Pressing_pause_before_the_start_up_has_ended_does_nothing()
    {
        using var rig = new FlowRig(3);
        // Waits only until the view and session exist, not for UntilReady, since the press has to
        // come before the level is ready.
        Assert.True(rig.RunUntil(() => rig.View != null && rig.Controller.Session != null, 600));
        // Sets the status by hand, so the test does not depend on how far start-up got in the
        // frames above.
        rig.Attempt.Status = GameStatus.None;
        rig.View!.PauseButton.Press();
        Assert.Equal(GameStatus.None, rig.Controller.GameStatus);
        Assert.False(UIExtension.HasUIForm(Game.Startup.GameCenter.UI!, EnumUIForm.GameSettingsView));
    }
}
