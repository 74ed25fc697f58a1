namespace Game.Gameplay.Products;

/// <summary>How often the swallow sounds may repeat.</summary>
public static class EatSounds
{
    /// <summary>The plain swallow sound plays at most once per this many seconds.</summary>
    public const float EatNormalInterval = 1f / 15f;
    /// <summary>The size-up sound of a level-up plays at most once per this many seconds.</summary>
    public const float SizeUpInterval = 1f / 12f;

    /// <summary>What a level plays from its first swallows on: decoded ahead at its build so no swallow decodes one.</summary>
    public static ReadOnlySpan<EnumSound> Early => [EnumSound.EatNormal, EnumSound.EatTarget, EnumSound.BoosterSizeUp, EnumSound.CompleteCollect];
}

/// <summary>
/// What swallowing one product does, decided from its type alone: experience (with a "+N" tip), coins,
/// collection counts, booster effects or the bomb. The hole and the level controller carry it out.
/// </summary>
public readonly record struct EatEffect(
    EnumSound Sound,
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
        ProductType.Normal => new EatEffect(isTarget ? EnumSound.EatTarget : EnumSound.EatNormal, !isTarget,
            tableScore, true, 0, false, false, null, false, true),
        ProductType.Lightning or ProductType.SandGlass => new EatEffect(EnumSound.None, false, 0, false, 0, false, false, type, false, false),
        ProductType.Bomb => new EatEffect(EnumSound.EatBomb, false, 0, false, 0, false, false, null, true, false),
        ProductType.Coin => new EatEffect(EnumSound.EatCoin, false, 0, false, 1, true, false, null, false, false),
        ProductType.Collection => new EatEffect(EnumSound.EatCollect, false, 1, true, 0, false, false, null, false, false),
        ProductType.ProgressBarCollection => new EatEffect(EnumSound.EatDuck, false, 0, false, 0, true, true, null, false, false),
        ProductType.Bonus => new EatEffect(EnumSound.EatTarget, false, tableScore, false, tableScore, false, false, null, false, false),
        _ => default,
    };
}
