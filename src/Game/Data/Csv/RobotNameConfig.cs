namespace Game.Data.Csv;

/// <summary>One row of the built-in "RobotName" table: a random player name.</summary>
public sealed class RobotNameConfig
{
    public string name = "";
}
