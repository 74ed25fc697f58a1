using ContentBuilder;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using FrameworkRuntime;
using Game.Startup;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>
/// One run of the game headless: the shipped content built once per test process into a built-in folder, a
/// persistent folder of the test's own, and the game's framework scene over them. A second scene over the same
/// platform is the program started again.
/// </summary>
internal sealed class StartupScene : IDisposable
{
    private readonly LogCapture m_Log = new();

    /// <param name="endScreens">
    /// With the level popups as the level's end screens, as in the game; without them a win credits and returns home
    /// and a failure costs its life and returns home, which most start-up and flow tests follow.
    /// </param>
    public StartupScene(FakePlatform platform, GameStartOptions? options = null, bool endScreens = false)
    {
        platform.BuiltInDataPath = ShippedContent.BuiltInFolder;
        Host = HeadlessHost.CreateWithFakeClock();
        Runtime.Services.Set<IPlatform>(platform);
        if (!endScreens) Runtime.Services.Set<Game.Gameplay.Flow.ILevelEndScreens>(new NoEndScreens());
        // Seeded, so a level's random specials land where they did on the last run.
        GameScene.Build(Runtime, (options ?? new GameStartOptions()) with { RandomSeed = options?.RandomSeed ?? 1 });
    }

    private sealed class NoEndScreens : Game.Gameplay.Flow.ILevelEndScreens
    {
        public bool OpenComplete() => false;
        public bool OpenFailed(string from, Game.Gameplay.Flow.GameOverPassBackInfo info) => false;
        public bool OpenRetry(string from) => false;
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>The current procedure's type, or null before the entrance.</summary>
    public Type? Procedure => GameCenter.Procedure is { HasStarted: true } p ? p.CurrentProcedure.GetType() : null;

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);

    public bool Logged(string fragment) => m_Log.Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>The lines logged so far that hold the fragment, one a line (for a failing check's message).</summary>
    public string LoggedLines(string fragment) => string.Join("\n", m_Log.Lines.Where(l => l.Message.Contains(fragment, StringComparison.Ordinal)).Select(l => l.Message));

    public void Dispose()
    {
        m_Log.Dispose();
        Host.Dispose();
    }
}
