namespace Game.Gameplay;

/// <summary>
/// The game's physics layers. Their numbers are fixed because the shipped templates store them; the engine knows
/// only its own layers, so every place that asks for one of these goes through <see cref="Of"/>, which names them
/// in the runtime's registry first.
/// </summary>
public static class GameLayers
{
    public const string Product = "Product";
    public const string Booster = "Booster";
    public const string AirWall = "AirWall";
    public const string EditorTile = "EditorTile";
    public const string Hole = "Hole";
    public const string Ground = "Ground";

    private static readonly (int Number, string Name)[] Fixed =
    [
        (8, Product), (9, Booster), (10, AirWall), (11, EditorTile), (12, Hole), (13, Ground),
    ];

    /// <summary>The runtime's layers with the game's ones named (once; naming them again is a no-op).</summary>
    public static LayerRegistry Of(EngineRuntime runtime)
    {
        var layers = runtime.Layers;
        foreach (var (number, name) in Fixed) layers.Define(number, name);
        return layers;
    }
}
