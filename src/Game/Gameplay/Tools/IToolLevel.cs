using Game.Gameplay.Holes;

namespace Game.Gameplay.Tools;

/// <summary>
/// What the tools ask of the running attempt: its hole and its countdown. The level registers itself under this
/// interface in the runtime's services while it runs; with none registered the tools change only the player's
/// counts and periods.
/// </summary>
public interface IToolLevel
{
    Hole? Hole { get; }

    /// <summary>Sets the level countdown going if it is not running yet (an in-level tool counts as the first move).</summary>
    void StartLevelTimer();

    /// <summary>Stops the countdown and keeps its remaining seconds (the Frozen tool).</summary>
    void StopLevelTimer();

    /// <summary>Resumes a stopped countdown from the seconds it kept.</summary>
    void ResumeLevelTimer();

    /// <summary>
    /// Extra countdown seconds: added to the running countdown at once, or kept for the countdown's start when it
    /// does not run yet. Added here rather than when the sand-glass animation lands, so a late or lost animation
    /// never costs the player the time.
    /// </summary>
    void AddLevelTime(int seconds);

    /// <summary>Seconds granted beside the countdown, counted in the attempt's record (the Frozen tool's 10).</summary>
    void AddGameSeconds(int seconds);
}
