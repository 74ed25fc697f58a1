using Game.Gameplay.Entities;
using Game.Gameplay.Holes;
using ToolPackage.Debugger;

namespace Game.Debugging;

/// <summary>
/// The console's level buttons and hole readout, through the game's own level flow: the player state stores the
/// level, the game controller restarts, wins or starts it.
/// </summary>
public sealed class DebuggerGameHooks : IDebuggerGameHooks
{
    private static bool InLevelView => GameCenter.UI is { } ui && UIExtension.HasGameView(ui);

    public void RestartLevel()
    {
        if (!InLevelView || GameController.Instance is not { } controller) return;
        controller.Runtime.Time.TimeScale = 1f;
        controller.RestartLevel(null);
    }

    public void CompleteLevel()
    {
        if (InLevelView) GameController.Instance?.DebugCompleteLevel();
    }

    public void LastLevel() => StepLevel(-1);

    public void NextLevel() => StepLevel(1);

    // The level is stored before the controller sees it, so the controller finds no forward move; levels start at 1.
    private static void StepLevel(int step)
    {
        var player = GameCenter.UserGameData;
        if (player == null) return;
        var level = Math.Max(1, player.Level + step);
        player.Level = level;
        GameController.Instance?.DebugStartLevel(level);
    }

    public string? HoleReadout()
    {
        var hole = GameCenter.Entity?.GetGameEntity<Hole>(1);
        if (hole == null || !hole.IsActiveAndEnabled) return null;
        return "Hole Score: " + hole.DebugExp + "\nRadius: " + hole.DebugHoleScale + "\nRate: " + hole.DebugBaseScale
            + "\nFov: " + hole.DebugFov + "\nBaseSpeed: " + hole.DebugSpeed + "\nCurSpeed: " + hole.DebugTempSpeed;
    }
}
