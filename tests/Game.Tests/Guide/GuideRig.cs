using Engine.Platform;
using Game.Data.PlayerState;
using Game.Startup;
using Game.Tests.Startup;
using Game.UI;
using Game.UI.Home;

namespace Game.Tests.Guide;

/// <summary>
/// The whole game headless for a player who has reached a chosen level: a first run makes the player, a second run
/// over the same disk is the player coming back, and a further restart is the program started again after a quit.
/// </summary>
internal sealed class GuideRig : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public GuideRig(int level)
    {
        if (level > 1)
        {
            using (var first = new StartupScene(m_Platform))
            {
                Assert.True(first.RunUntil(() => GameCenter.UserGameData != null && Game.Gameplay.GameController.Instance?.Session != null, 1200));
                GameCenter.UserGameData!.Level = level;
                GameCenter.UserGameData.LevelFlag = false;
                GameCenter.Setting!.Save();
            }
        }
        Scene = Start();
    }

    public StartupScene Scene { get; private set; }

    public string PersistentDataPath => m_Platform.PersistentDataPath;

    public UserGameDataComponent Player => GameCenter.UserGameData!;
    public Framework.Guide.IGuideItem? Current => GameCenter.Guide!.CurrentGuide;
    public bool IsGuiding => GameCenter.Guide!.IsGuiding;
    public HomeView? Home => (GameCenter.UI is { } ui ? UIExtension.GetUIForm(ui, EnumUIForm.MainView) as MainView : null)?.HomeView;

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Scene.RunUntil(condition, maxFrames);

    public void Frames(int count) => Scene.Host.RunFrames(count);

    public bool IsOpen(EnumUIForm form) => GameCenter.UI is { } ui && UIExtension.HasUIForm(ui, form);

    /// <summary>Quits (the process ends where it is) and starts the program again on the same disk.</summary>
    public void Restart()
    {
        Scene.Dispose();
        Scene = Start();
    }

    private StartupScene Start()
    {
        var scene = new StartupScene(m_Platform);
        Assert.True(scene.RunUntil(() => GameCenter.Guide != null && GameCenter.UserGameData != null && GameCenter.UI != null, 1200));
        return scene;
    }

    public void Dispose()
    {
        Scene.Dispose();
        m_Platform.Dispose();
    }
}
