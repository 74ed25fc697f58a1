namespace Game.Gameplay.Products;

/// <summary>Sound ids of the swallow sounds.</summary>
public static class EatSounds
{
    public const int EatBomb = 10006;
    public const int EatCoin = 10007;
    public const int EatCollect = 10008;
    public const int EatNormal = 10009;
    public const int EatTarget = 10010;
    public const int EatDuck = 10023;
    /// <summary>The plain swallow sound plays at most once per this many seconds.</summary>
    public const float EatNormalInterval = 1f / 15f;
}

/// <summary>
/// What swallowing one product does, decided from its type alone: experience (with a "+N" tip), coins,
/// collection counts, booster effects or the bomb. The hole and the level controller carry it out.
/// </summary>
public readonly record struct EatEffect(
    int Sound,
    bool SoundThrottled,
    int Exp,
    bool ShowTip,
    int Coins,
    bool CountsCollection,
    bool AddsCollectionToken,
    ProductType? Booster,
    bool Explodes,
    bool CountsForDailyQuest)
{
    /// <param name="tableScore">The product table's Score of the id (used by Normal and Bonus only).</param>
    public static EatEffect For(ProductType type, bool isTarget, int tableScore) => type switch
    {
        ProductType.Normal => new EatEffect(isTarget ? EatSounds.EatTarget : EatSounds.EatNormal, !isTarget,
            tableScore, true, 0, false, false, null, false, true),
        ProductType.Lightning or ProductType.SandGlass => new EatEffect(0, false, 0, false, 0, false, false, type, false, false),
        ProductType.Bomb => new EatEffect(EatSounds.EatBomb, false, 0, false, 0, false, false, null, true, false),
        ProductType.Coin => new EatEffect(EatSounds.EatCoin, false, 0, false, 1, true, false, null, false, false),
        ProductType.Collection => new EatEffect(EatSounds.EatCollect, false, 1, true, 0, false, false, null, false, false),
        ProductType.ProgressBarCollection => new EatEffect(EatSounds.EatDuck, false, 0, false, 0, true, true, null, false, false),
        ProductType.Bonus => new EatEffect(EatSounds.EatTarget, false, tableScore, false, tableScore, false, false, null, false, false),
        _ => default,
    };
}
