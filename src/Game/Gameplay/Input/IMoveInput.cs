namespace Game.Gameplay.Input;

/// <summary>What steers the hole: a direction on the ground (x, z) of length up to 1 and the raw drag.</summary>
public interface IMoveInput
{
    Vector3 Direction { get; }
    Vector3 RawInput { get; }
}
