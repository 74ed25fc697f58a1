using Data;
using Engine.Platform;
using Framework.Event;
using Framework.Guide;
using Game.Events;
using Game.Gameplay;
using Game.Startup;
using Game.Tests.Startup;
using Game.UI;
using Guide;

namespace Game.Tests.Guide;

/// <summary>What ends each guide and what its end keeps, over the real game headless.</summary>
public sealed class GuideCompletionTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();
    private readonly StartupScene m_Scene;
    private int m_Completions;

    public GuideCompletionTests()
    {
        m_Scene = new StartupScene(m_Platform);
        Assert.True(m_Scene.RunUntil(() => GameController.Instance?.Hole != null && GameCenter.UI != null, 1200));
        GameCenter.Event!.Subscribe(GuideCompleteEventArgs.EventId, (_, _) => m_Completions++);
    }

    public void Dispose()
    {
        m_Scene.Dispose();
        m_Platform.Dispose();
    }

    private static T Make<T>(int id) where T : GuideItemBase, new()
    {
        var guide = new T();
        var row = new DRGuideItem();
        Assert.True(row.ParseDataRow($"{id},{typeof(T).FullName},1,-1,true", null));
        guide.Init(row);
        return guide;
    }

    private void Fire(GameEventArgs e)
    {
        GameCenter.Event!.Fire(null, e);
        m_Scene.Host.RunFrames(1);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_booster_test_finds_the_booster_of_the_level_until_it_was_guided(int level, bool found)
    {
        var player = GameCenter.UserGameData!;
        player.Level = level;
        Assert.Equal(found, OutGameToolGuide.CanShowOutGameToolGuide());
        if (!found) return;
        player.Guides.AddGameToolGuideCount(level == 3 ? EnumTool.Lightning : EnumTool.SandGlass);
        Assert.False(OutGameToolGuide.CanShowOutGameToolGuide());
        // The start popup is not open here: the guide's own check needs it.
        Assert.False(Make<OutGameToolGuide>(4).CheckSelf(null));
    }

    [Fact]
    public void An_in_level_guide_whose_display_closes_under_it_completes_and_closes_its_screen()
    {
        var player = GameCenter.UserGameData!;
        // The level's readiness starts the first-level guide of a new player by itself.
        Assert.True(m_Scene.RunUntil(() => GameCenter.Guide!.CurrentGuide is FirstLevelGuide && GuideScreens.IsOpen(EnumUIForm.FirstLevelGuideView), 600));
        // The display closes under the guide: the player has left the level.
        UIExtension.CloseUIForm(GameCenter.UI!, EnumUIForm.GameView);
        m_Scene.Host.RunFrames(3);
        Assert.Equal(1, m_Completions);
        Assert.Equal(1, player.Guides.FirstLevelGuideCount);
        Assert.False(GuideScreens.IsOpen(EnumUIForm.FirstLevelGuideView));
        Assert.False(GameCenter.Guide!.IsGuiding);
    }
}
