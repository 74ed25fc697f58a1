using System.Runtime.CompilerServices;
using Engine.Platform;
using Game.Gameplay;
using TestSupport;

namespace Game.Tests.Startup;

/// <summary>
/// A game that ends leaves nothing of itself reachable: process-wide hooks and worker threads it started are
/// released with it, so a process that runs one game after another (the tests, the editor's play) does not keep
/// every finished game's pictures and tables alive.
/// </summary>
public sealed class GameLifetimeTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();

    public void Dispose() => m_Platform.Dispose();

    [Fact]
    public void A_game_disposed_without_quitting_is_collected()
    {
        var runtime = PlayIntoLevelOneAndDispose();

        // The analytics writer thread may take a moment to end; the wait is bounded.
        for (var attempt = 0; attempt < 50 && runtime.IsAlive; attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (runtime.IsAlive) Thread.Sleep(100);
        }
        Assert.False(runtime.IsAlive, "the disposed game's runtime is still reachable");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference PlayIntoLevelOneAndDispose()
    {
        using var run = new StartupScene(m_Platform);
        Assert.True(run.RunUntil(() => GameController.Instance?.Session != null));
        return new WeakReference(run.Runtime);
    }
}
