namespace Engine.Hosting.Raylib;

public sealed record RaylibHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Hole Feast";

    /// <summary>Opens the sound device; off leaves it closed and the game silent.</summary>
    public bool Audio { get; init; } = true;
}
