namespace Game.Gameplay.Products;

/// <summary>The per-frame rules of a shown product, and the throw of a start-up booster.</summary>
public static class ProductChecks
{
    /// <summary>A thrown booster below this local height has landed and becomes an ordinary product.</summary>
    public const float BoosterLandHeight = 1f;
    /// <summary>A random special below this world height is freed of its constraints.</summary>
    public const float UnlockHeight = 0.5f;
    /// <summary>A product slower than this that touches a wall is recycled.</summary>
    public const float RecycleSpeed = 0.1f;
    /// <summary>A landed booster keeps this share of its speed.</summary>
    public const float LandingSpeedFactor = 0.1f;

    public static bool BoosterLands(ProductType type, bool landed, float localHeight)
        => type.IsBooster() && !landed && localHeight < BoosterLandHeight;

    public static bool UnlocksSpawned(ProductType type, bool landed, float worldHeight)
        => type.IsRandomSpawn() && !landed && worldHeight < UnlockHeight;

    /// <summary>
    /// A normal product, not eaten, moving under physics and slower than 0.1, that has a wall within the recycle
    /// radius, is eaten where it stands; only while the level runs.
    /// </summary>
    public static bool Recycles(GameStatus status, ProductType type, bool eaten, bool dynamic, float speed, bool wallWithinRecycleRadius)
        => status == GameStatus.Ongoing && type == ProductType.Normal && !eaten && dynamic && speed < RecycleSpeed
           && wallWithinRecycleRadius;

    /// <summary>
    /// Start velocity of a thrown booster: sideways -3 for index 1, +3 for index 2, else 0, plus a spread in
    /// [-0.5, 0.5]; forward in [19, 20]. The two unit values are random numbers in [0, 1].
    /// </summary>
    public static Vector3 BoosterThrowVelocity(int index, float spread01, float forward01)
    {
        var x0 = index == 1 ? -3f : index == 2 ? 3f : 0f;
        return new Vector3(x0 + (spread01 - 0.5f), 0f, 19f + forward01);
    }
}
