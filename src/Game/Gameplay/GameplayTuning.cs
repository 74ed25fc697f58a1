using Game.Gameplay.Products;

namespace Game.Gameplay;

/// <summary>
/// The class-wide play values that hold for every level of a run: the product forces and the joystick's follow
/// distance. They start at their defaults and change only through the developer console; one per runtime, so a
/// test's changes never reach another test.
/// </summary>
public sealed class GameplayTuning
{
    public const float DefaultJoystickMaxDistance = Input.FloatingJoystick.MaxDistance;

    public ProductForceSettings Forces { get; } = new();

    /// <summary>Drag length, in units of 100 pixels, beyond which the joystick's base follows the finger.</summary>
    public float JoystickMaxDistance { get; set; } = DefaultJoystickMaxDistance;

    public static GameplayTuning Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(static () => new GameplayTuning());
}
