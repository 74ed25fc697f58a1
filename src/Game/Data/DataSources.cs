namespace Data;

/// <summary>The player's test group (1 to 4), fixed on first use by the player state.</summary>
public interface IUserGroupSource
{
    int UserGroup { get; }
}

/// <summary>The player's current level, for queries that depend on it.</summary>
public interface IPlayerLevelSource
{
    int Level { get; }
}
