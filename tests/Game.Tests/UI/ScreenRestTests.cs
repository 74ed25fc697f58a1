using Engine.Tweening;
using Game.Startup;
using Game.Tests.Gameplay.Flow;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>When a scripted run finds the screen at rest: the level's own motion stands still under a popup that pauses it.</summary>
public sealed class ScreenRestTests
{
    [Fact]
    public void The_pause_popup_over_a_level_comes_to_rest_with_the_countdown_bar_stopped_mid_glide()
    {
        using var rig = new FlowRig(3);
        rig.UntilReady();
        rig.Controller.StartLevelTimer();
        rig.RunSeconds(1.5);
        var runtime = rig.Scene.Runtime;
        Assert.NotNull(ScreenRest.WhatMoves(runtime)); // the bar glides toward the next second while the level runs

        rig.View!.PauseButton.Press();
        Assert.True(rig.RunUntil(() => UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.GameSettingsView) is { Visible: true }, 300));
        Assert.True(rig.RunUntil(() => ScreenRest.WhatMoves(runtime) == null, 240), ScreenRest.WhatMoves(runtime));
        Assert.Contains(TweenManager.For(runtime).Active, t => t is { IsUnscaled: false, IsPlaying: true, IsComplete: false, Loops: >= 0 });
    }
}
