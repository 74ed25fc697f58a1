namespace Game.Gameplay;

/// <summary>What a swallowed object is; only its number passes through the event bus.</summary>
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
