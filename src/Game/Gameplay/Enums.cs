namespace Game.Gameplay;

/// <summary>The level state machine of one attempt.</summary>
public enum GameStatus
{
    None = 0,
    ReadyToStart = 1,
    Ongoing = 2,
    Paused = 3,
    Failing = 4,
    Failed = 5,
    Completing = 6,
    Completed = 7,
}

/// <summary>Why an attempt failed; the lower-case name is the reason reported to analytics.</summary>
public enum TypeOfFail
{
    TimeUp = 0,
    Bomb = 1,
    ExitLevel = 2,
}

/// <summary>The kind of a level, from its level-list row.</summary>
public enum LevelType
{
    Bonus = 0,
    Normal = 1,
    Hard = 2,
    SuperHard = 3,
}

/// <summary>What a swallowable thing is; decides its set-up and what eating it does.</summary>
public enum ProductType
{
    Normal = 0,
    Lightning = 1,
    SandGlass = 2,
    Bomb = 3,
    Coin = 4,
    Collection = 5,
    ProgressBarCollection = 6,
    Bonus = 7,
}

public static class GameplayEnumExtensions
{
    public static bool IsBomb(this ProductType type) => type == ProductType.Bomb;

    public static bool IsBooster(this ProductType type) => type is ProductType.Lightning or ProductType.SandGlass;

    public static bool IsRandomSpawn(this ProductType type)
        => type is ProductType.Bomb or ProductType.Coin or ProductType.Collection or ProductType.ProgressBarCollection;

    /// <summary>Products scored from the product table (the desktop's own products).</summary>
    public static bool IsScoredFromTable(this ProductType type) => type is ProductType.Normal or ProductType.Bonus;

    /// <summary>How the desktop shows its placed products in a level of this kind.</summary>
    public static ProductType DesktopProductType(this LevelType levelType)
        => levelType == LevelType.Bonus ? ProductType.Bonus : ProductType.Normal;

    public static string ToReason(this TypeOfFail fail) => fail.ToString().ToLowerInvariant();

    /// <summary>A difficulty number from a level list; an unknown number plays as a normal level.</summary>
    public static LevelType ToLevelType(int difficulty)
        => Enum.IsDefined(typeof(LevelType), difficulty) ? (LevelType)difficulty : LevelType.Normal;
}
