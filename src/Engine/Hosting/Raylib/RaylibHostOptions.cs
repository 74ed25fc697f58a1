namespace Engine.Hosting.Raylib;

public sealed record RaylibHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The window title; the program names itself.</summary>
    public string Title { get; init; } = "Window";

    /// <summary>Opens the sound device; off leaves it closed and the game silent.</summary>
    public bool Audio { get; init; } = true;
}
