namespace Engine.Scene;

/// <summary>
/// The phases of a frame's update passes, in the order they run. Each behaviour declares its phase; within one
/// phase behaviours run in the order they were added. Input is read before anything acts on it, the framework's
/// modules (events first) run before the game, timers fire after the game moved, and the camera follows last.
/// </summary>
public enum UpdatePhase
{
    Input = 0,
    Framework = 1,
    Gameplay = 2,
    Timers = 3,
    Late = 4,
    Camera = 5,
}
