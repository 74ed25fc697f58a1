using Engine.Platform;
using Game.Events;
using Game.Gameplay;
using Game.Gameplay.Flow;
using Game.Startup;
using Game.Tests.Startup;
using Game.UI;
using Game.UI.Level;

namespace Game.Tests.Gameplay.Flow;

/// <summary>
/// The whole game headless, started on a chosen level through its real flow, with a record of what the flow
/// showed: curtains, the display's flights landing, and the end screens it asked for.
/// </summary>
internal sealed class FlowRig : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    /// <param name="settings">Settings stored before the game starts, as an earlier run would have left them.</param>
    public FlowRig(int level, bool autoplay = false, bool endScreens = false, IReadOnlyDictionary<string, bool>? settings = null)
    {
        if (settings != null)
        {
            var store = new Engine.Storage.SaveStore(m_Platform.PersistentDataPath);
            foreach (var (key, value) in settings) store.Open(Game.Data.SaveDataHelper.DefaultFileName).Save(key, value);
            Assert.True(store.WriteAll());
        }
        Scene = new StartupScene(m_Platform, new GameStartOptions { Level = level, Autoplay = autoplay });
        if (endScreens) Scene.Runtime.Services.Set<ILevelEndScreens>(Screens);
        Assert.True(Scene.RunUntil(() => GameCenter.Event != null && GameCenter.UI != null, 600));
        GameCenter.Event!.Subscribe(CollectTargetAnimEventArgs.EventId, (_, e) =>
        {
            var landed = (CollectTargetAnimEventArgs)e;
            Landings.Add((landed.TypeId, landed.Count));
        });
        GameCenter.Event.Subscribe(FrameworkRuntime.OpenUIFormSuccessEventArgs.EventId, (_, e) =>
        {
            if (((FrameworkRuntime.OpenUIFormSuccessEventArgs)e).UIForm?.Logic is LoadingView) Curtains++;
        });
    }

    public StartupScene Scene { get; }

    /// <summary>The player's data folder, where the game stores its saves.</summary>
    public string DataPath => m_Platform.PersistentDataPath;
    public FakeEndScreens Screens { get; } = new();
    public List<(int TypeId, int Count)> Landings { get; } = new();
    public int Curtains { get; private set; }

    public GameController Controller => GameController.Instance!;
    public Game.Data.PlayerState.UserGameDataComponent Player => GameCenter.UserGameData!;
    public GameView? View => Controller.GameView;
    public LevelAttempt Attempt => Controller.Session!.Attempt;
    public bool HomeShown => UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.MainView);
    public bool CurtainShown => UIExtension.HasUIForm(GameCenter.UI!, EnumUIForm.LoadingView);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Scene.RunUntil(condition, maxFrames);

    public void RunSeconds(double seconds) => Scene.Host.RunFrames((int)Math.Ceiling(seconds * 60));

    /// <summary>Until the level is playable and the curtain has gone.</summary>
    public void UntilReady() => Assert.True(RunUntil(() => Controller.GameStatus == GameStatus.ReadyToStart && !CurtainShown, 1200), $"status {Controller.GameStatus}");

    public void Dispose()
    {
        Scene.Dispose();
        m_Platform.Dispose();
    }
}

/// <summary>End screens that "open" and record what they were asked to show.</summary>
internal sealed class FakeEndScreens : ILevelEndScreens
{
    public List<string> Opened { get; } = new();
    public GameOverPassBackInfo? FailedInfo { get; private set; }

    public bool OpenComplete()
    {
        Opened.Add("complete");
        return true;
    }

    public bool OpenFailed(string from, GameOverPassBackInfo info)
    {
        Opened.Add("failed:" + from);
        FailedInfo = info;
        return true;
    }

    public bool OpenRetry(string from)
    {
        Opened.Add("retry:" + from);
        return true;
    }
}

/// <summary>A rewarded video that ends at once as told.</summary>
internal sealed class FakeVideo(bool watched) : IRewardedVideo
{
    public int Shown { get; private set; }

    public void ShowRewarded(string place, Action success, Action<string> failure)
    {
        Shown++;
        if (watched) success();
        else failure("closed early");
    }
}
