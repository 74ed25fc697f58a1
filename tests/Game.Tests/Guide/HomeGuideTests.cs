/*
 * Checks the home screen's unlock guides over GuideRig, which brings up a player at a chosen
 * level. Each test waits for the home view, idles to show that nothing starts by itself, and then
 * calls the Play handler. The tool and bomb tests restart the program on the same disk afterwards,
 * so what they prove about "once" rests on saved data and not on memory.
 */
using Game.Gameplay;
using Game.Startup;
using Game.UI;
using Guide;

namespace Game.Tests.Guide;

/// <summary>The unlock guides of the home screen: they start only from the Play button, once, at their level.</summary>
public sealed class HomeGuideTests
{
    public static TheoryData<int, EnumTool> ToolLevels => new() { { 5, EnumTool.Scope }, { 7, EnumTool.Magnet }, { 9, EnumTool.Compass }, { 11, EnumTool.Frozen } };

    [Theory, MemberData(nameof(ToolLevels))]
    public void Play_on_a_tool_level_announces_the_tool_once_and_gives_three(int level, EnumTool tool)
    {
        using var rig = new GuideRig(level);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200), "home did not open");
        rig.Frames(120);
        // The periodic check alone never starts it.
        Assert.False(rig.IsGuiding);
        var before = rig.Player.Tools.GetToolCount(tool);

        rig.Home!.OnPlayClicked();
        // Read straight after the click, before any frame runs: the guide is still the current one
        // here, while two frames later guiding is over.
        Assert.IsType<ToolUnlockGuide>(rig.Current);
        Assert.Equal(tool, ((ToolUnlockGuide)rig.Current!).ToolType);
        // The gift is measured against the count read before the click, so the check does not
        // depend on what a player of this level already owns.
        Assert.Equal(before + ToolUnlockGuide.GivenCount, rig.Player.Tools.GetToolCount(tool));
        // The guide completed inside its start, so the level did not start under the popup it opened.
        Assert.Null(GameController.Instance!.Session);
        rig.Frames(2);
        Assert.False(rig.IsGuiding);
        Assert.Equal(1, rig.Player.Guides.GetToolUnlockGuideCount(tool));

        // Saved at once: a kill now and a restart never show it again.
        rig.Restart();
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        Assert.Equal(1, rig.Player.Guides.GetToolUnlockGuideCount(tool));
        Assert.Equal(before + ToolUnlockGuide.GivenCount, rig.Player.Tools.GetToolCount(tool));
        rig.Home!.OnPlayClicked();
        Assert.IsNotType<ToolUnlockGuide>(rig.Current);
    }

    [Fact]
    public void Play_on_the_configured_bomb_level_announces_bombs_once()
    {
        using var rig = new GuideRig(8);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        Game.Config.RemoteConfigCache.For(rig.Scene.Runtime).RemoteConfig.level_config.bomb_unlock_Level = 8;
        rig.Frames(90);
        Assert.False(rig.IsGuiding);
        rig.Home!.OnPlayClicked();
        Assert.IsType<BombUnlockGuide>(rig.Current);
        rig.Frames(2);
        Assert.Equal(1, rig.Player.Guides.BombUnlockGuideCount);
        Assert.False(rig.IsGuiding);

        rig.Restart();
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        // The configuration is looked up per runtime and the restart built a new one, so the level
        // is set again. Without it the last check could pass merely because level 8 is not a bomb
        // level.
        Game.Config.RemoteConfigCache.For(rig.Scene.Runtime).RemoteConfig.level_config.bomb_unlock_Level = 8;
        rig.Home!.OnPlayClicked();
        Assert.IsNotType<BombUnlockGuide>(rig.Current);
    }

    [Fact]
    public void The_progress_bar_guide_never_starts_while_live_events_are_not_built()
    {
        using var rig = new GuideRig(12);
        Assert.True(rig.RunUntil(() => rig.Home != null, 1200));
        rig.Frames(180);
        Assert.False(rig.IsGuiding);
        Assert.False(new ProgressBarActivityGuide().CheckSelf(null));
    }
}
