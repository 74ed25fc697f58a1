/*
 * Uses Frozen from the toolbar and then the sand glass as a booster in one running rig, finding
 * each animation in the scene by the one that is playing. The steps share one clock, so each wait
 * counts on from the one before.
 */
using System.Numerics;
using Engine.UI;
using Game.Gameplay;
using Game.Gameplay.Tools;
using Game.UI.Animation;

namespace Game.Tests.Gameplay.Flow;

/// <summary>The Frozen and sand-glass looks in a running level, on the shipped templates.</summary>
public sealed class ToolAnimationFlowTests
{
    [Fact]
    public void Frozen_frosts_the_screen_settles_its_ice_on_the_clock_and_goes_when_the_tool_ends_and_the_sand_glass_shows_its_seconds()
    {
        using var rig = new FlowRig(6);
        rig.UntilReady();
        rig.Player.Tools.AddTool(EnumTool.Frozen, 1, "test");
        Assert.True(ToolController.Current.UseTool(EnumTool.Frozen, ToolController.FromToolBar));
        rig.RunSeconds(1);
        var frozen = rig.Scene.Runtime.FindObjectsOfType<FrozenAnimation>().Single(a => a.IsPlaying);
        Assert.Equal(AnimationExtension.FlyLayer, frozen.GetComponentInParent<Canvas>()!.SortingOrder);
        Assert.Equal(1f, frozen.ImgFrame!.Color.A, 2);
        Assert.True(Vector3.Distance(frozen.TsfIce!.Position, rig.View!.TimerTransform.Position) < 1f);
        // With the second already run this makes 10.5 seconds since use, by which time the Frozen
        // look must have stopped.
        rig.RunSeconds(9.5);
        Assert.False(frozen.IsPlaying);

        ToolController.Current.EatBooster(EnumTool.SandGlass);
        rig.RunSeconds(0.95);
        var glass = rig.Scene.Runtime.FindObjectsOfType<SandGlassAnimation>().Single(a => a.IsPlaying);
        Assert.Equal("+10s", glass.Text);
        // The end is polled for, within a limit of 180, instead of being fixed to an exact moment.
        Assert.True(rig.RunUntil(() => !glass.IsPlaying, 180));
    }
}
