namespace ToolPackage.Debugger;

/// <summary>
/// What the console's own buttons and its hole readout need of the game; the game registers its one
/// implementation in the runtime's services, so the console acts through the game's own level flow.
/// </summary>
public interface IDebuggerGameHooks
{
    /// <summary>Starts the running level again (only while the in-level view is open).</summary>
    void RestartLevel();

    /// <summary>Wins the running level (only while the in-level view is open).</summary>
    void CompleteLevel();

    /// <summary>Stores the previous level as the player's level and plays it.</summary>
    void LastLevel();

    /// <summary>Stores the next level as the player's level and plays it.</summary>
    void NextLevel();

    /// <summary>The hole's readout while a level's hole is shown and active, otherwise null.</summary>
    string? HoleReadout();
}
