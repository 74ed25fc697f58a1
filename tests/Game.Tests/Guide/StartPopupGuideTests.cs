/*
 * Checks the two guides that run over the level start popup, using a player brought to the right
 * level by GuideRig. Each test opens the popup from the home screen and waits until the expected
 * guide is current and its screen is open. It then ends the guide by Play, by the streak tip or by
 * closing the popup, and checks the saved counts. The booster test also restarts the program to
 * show that neither the guide nor its gift comes back.
 */
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Game.UI.Guide;
using Game.UI.Popups;
using Guide;

namespace Game.Tests.Guide;

/// <summary>The guides over the level start popup: the booster of the level, and the win streak.</summary>
public sealed class StartPopupGuideTests
{
    [Theory]
    [InlineData(3, EnumTool.Lightning)]
    [InlineData(4, EnumTool.SandGlass)]
    public void The_start_popup_of_a_booster_level_gives_two_points_at_it_and_hands_it_to_the_popup_once(int level, EnumTool tool)
    {
        using var rig = new GuideRig(level);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        var before = rig.Player.Tools.GetToolCount(tool);
        LevelStartPopups.Open("test");
        // Both conditions are needed: the guide can become current before its screen is open, and
        // the view is fetched right after this.
        Assert.True(rig.RunUntil(() => rig.Current is OutGameToolGuide && rig.IsOpen(EnumUIForm.OutGameToolGuideView), 600), "the booster guide did not show");
        Assert.Equal(before + OutGameToolGuide.GivenCount, rig.Player.Tools.GetToolCount(tool));
        Assert.Equal(1, rig.Player.Guides.GetGameToolGuideCount(tool));
        rig.Frames(30);

        var view = GuideScreens.Get<OutGameToolGuideView>(EnumUIForm.OutGameToolGuideView)!;
        view.PlayButton!.Press();
        Assert.True(rig.RunUntil(() => !rig.IsGuiding, 10));
        Assert.False(rig.IsOpen(EnumUIForm.OutGameToolGuideView));
        var popup = GuideScreens.Get<LevelStartView>(EnumUIForm.LevelStartView)!;
        // Pressing Play in the guide must leave the booster selected in the popup beneath, which
        // is how the player gets to use it in the level about to start.
        Assert.Equal(BoosterState.Selected, (tool == EnumTool.Lightning ? popup.Lightning : popup.SandGlass)!.State);

        rig.Restart();
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        LevelStartPopups.Open("test");
        // Waits for the popup to have fully appeared and then 90 frames more, so the guide has had
        // its chance to start before its absence is checked.
        Assert.True(rig.RunUntil(() => GuideScreens.Get<LevelStartView>(EnumUIForm.LevelStartView) is { HasViewAppeared: true }, 600));
        rig.Frames(90);
        Assert.False(rig.IsOpen(EnumUIForm.OutGameToolGuideView));
        Assert.Equal(before + OutGameToolGuide.GivenCount, rig.Player.Tools.GetToolCount(tool));
    }

    [Fact]
    public void The_streak_guide_points_at_the_streak_tip_until_it_is_pressed_once()
    {
        using var rig = new GuideRig(19);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        Assert.True(rig.Player.CanShowStreak);
        LevelStartPopups.Open("test");
        Assert.True(rig.RunUntil(() => rig.Current is StreakUnlockGuide && rig.IsOpen(EnumUIForm.WinStreakGuideView), 600), "the streak guide did not show");
        rig.Frames(2);
        var popup = GuideScreens.Get<LevelStartView>(EnumUIForm.LevelStartView)!;
        var finger = GuideScreens.Get<WinStreakGuideView>(EnumUIForm.WinStreakGuideView)!.Finger!;
        // The finger is placed from the popup's own tip position, so the test follows the layout
        // and does not repeat coordinates.
        Assert.Equal(popup.StreakTipPosition + WinStreakGuideView.FingerOffset, finger.Position);

        // The tip button is found by its path inside the popup; renaming or moving a node on that
        // path makes Find return null and breaks the test here.
        popup.Transform.Find("Container/Mid/Streak/Tip")!.GameObject.GetComponent<Engine.UI.Button>()!.Press();
        Assert.True(rig.RunUntil(() => !rig.IsGuiding, 10));
        Assert.False(rig.IsOpen(EnumUIForm.WinStreakGuideView));
        Assert.Equal(1, rig.Player.Guides.StreakUnlockGuideCount);
    }

    [Fact]
    public void The_streak_guide_ends_with_its_start_popup_when_the_player_plays_on_without_the_tip()
    {
        using var rig = new GuideRig(19);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        LevelStartPopups.Open("test");
        Assert.True(rig.RunUntil(() => rig.Current is StreakUnlockGuide && rig.IsOpen(EnumUIForm.WinStreakGuideView), 600), "the streak guide did not show");
        // Closed without the tip (its Play starts the level the same way): the finger must not outlive it, since a
        // guide screen left open holds the home popups of every later visit.
        GuideScreens.Get<LevelStartView>(EnumUIForm.LevelStartView)!.Close();
        Assert.True(rig.RunUntil(() => !rig.IsGuiding && !rig.IsOpen(EnumUIForm.WinStreakGuideView), 60), "the streak guide outlived its popup");
        // Ending with the popup counts as shown just as pressing the tip does.
        Assert.Equal(1, rig.Player.Guides.StreakUnlockGuideCount);
    }
}
