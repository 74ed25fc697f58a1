namespace Game.Gameplay;

/// <summary>Tools and boosters; the values are the ids of the tool table's rows.</summary>
public enum EnumTool
{
    None = 0,
    Scope = 1,
    Magnet = 2,
    Compass = 3,
    Frozen = 4,
    Life = 10,
    Lightning = 11,
    SandGlass = 12,
    DoubleToken = 14,
}
