namespace Game.UI.Animation;

/// <summary>
/// The units fly animations are tuned in: the screen's centre is the origin and one unit is a tenth of the design
/// height (192 of the 1080 x 1920 logical pixels), y up. UI world positions are logical pixels from the lower left.
/// </summary>
public static class FlySpace
{
    public const float PixelsPerUnit = EngineRuntime.LogicalHeight / 10f;

    public static Vector3 Origin => new(EngineRuntime.LogicalWidth / 2f, EngineRuntime.LogicalHeight / 2f, 0);

    /// <summary>A point given in fly units as a UI world position.</summary>
    public static Vector3 ToWorld(Vector3 units) => Origin + units * PixelsPerUnit;

    /// <summary>An offset in fly units as world pixels.</summary>
    public static Vector3 Offset(Vector3 units) => units * PixelsPerUnit;
}
