namespace Game.Startup;

/// <summary>The game's name as the desktop shows it; the engine knows no game, so the executable hands these over.</summary>
public static class GameIdentity
{
    /// <summary>The window title.</summary>
    public const string Title = "Hole Feast";

    /// <summary>The name of the per-user folder the game's data lives in.</summary>
    public const string AppName = "HoleGame";
}
