/*
 * Turns a level's settings for one kind of special into a list of positions and sizes; the caller
 * creates the objects. The constructor does the ground work: it flood-fills the open cells from
 * the hole's start, then records the height of what stands on each. A generate call then sets a
 * quota per ring, lets target spawns use up part of it, fills the rest with free spawns, and
 * finally pairs shuffled positions with shuffled sizes and sets heights. The ring counters are
 * shared by these steps, so their order matters.
 */
using Game.Gameplay.Ground;

namespace Game.Gameplay.Specials;

/// <summary>A product standing on the desktop, as the generator sees it.</summary>
public readonly record struct PlacedProduct(Vector3 Position, int ProductId);

/// <summary>Where one special goes and how big it is.</summary>
public readonly record struct SpecialSpawn(Vector3 Position, float Size);

/// <summary>
/// Plans where the random specials of one kind go: so many per ring around the hole's start, some on and near
/// the targets, the rest near or on top of other products, always on the open ground the hole can reach from its
/// start and at the height of whatever stands there. Every loop is bounded by the counts, the rings and the
/// grid, so a plan that cannot be met places fewer specials rather than trying for ever.
/// </summary>
public sealed class RandomProductGenerator
{
    public const int Size = TileHelper.MapSize;
    public const float GenerateY = 0.05f;
    /// <summary>Specials are not put closer to the start than the hole's radius plus this.</summary>
    public const float StartClearance = 4f;
    private const float Jitter = 0.15f;

    private readonly GenerateType m_Type;
    private readonly GenerateModel m_Config;
    private readonly IReadOnlyList<PlacedProduct> m_AllProducts;
    private readonly IReadOnlyList<PlacedProduct> m_TargetProducts;
    private readonly Vector3 m_HolePosition;
    private readonly float m_HoleRadius;
    /// <summary>
    /// The random steps all draw from this one generator, so the same seed and inputs give the same
    /// plan; adding, dropping or reordering a draw changes what follows it.
    /// </summary>
    private readonly Random m_Random;
    private readonly Dictionary<Vector2Int, ITile> m_ActiveTiles = new();
    /// <summary>
    /// Holds the same cells as m_ActiveTiles in the order they were reached, which gives random
    /// picks an index and makes ties in NearestOpenTile come out the same way each time.
    /// </summary>
    private readonly List<Vector2Int> m_ActiveOrder = new();
    private readonly Dictionary<Vector2Int, float> m_MaxHeightMap = new();
    private readonly IReadOnlyList<PlacedProduct> m_Placed;
    private readonly Func<int, Vector3> m_SizeOf;
    /// <summary>
    /// Quota and used count per ring, index for index with radiationRanges. Both stay empty until
    /// CalculateSpawnNumPerRange runs, so that call must come before HasRoom or
    /// DetermineOtherSpawns.
    /// </summary>
    private int[] m_SpawnNumPerRange = Array.Empty<int>();
    private int[] m_CurNumPerRange = Array.Empty<int>();

    /// <param name="products">The desktop's normal products (not specials) where they stand.</param>
    /// <param name="getTile">The level's live tile of a cell, null for none.</param>
    /// <param name="sizeOf">A product id's scaled size from the product table.</param>
    public RandomProductGenerator(LevelModel levelModel, GenerateType type, IReadOnlyList<PlacedProduct> products,
        Func<int, int, ITile?> getTile, Vector3 holePosition, float holeRadius, Func<int, Vector3> sizeOf, Random random)
    {
        m_Type = type;
        m_Config = type switch
        {
            GenerateType.Bomb => levelModel.bombModel,
            GenerateType.Coin => levelModel.coinModel,
            GenerateType.ProgressBarCollection => levelModel.progressBarModel,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown kind of special."),
        };
        m_AllProducts = products;
        // A target whose count is zero is treated as an ordinary product, so free spawns may
        // choose it.
        var targetIds = levelModel.levelConfigModel.targetProductModels.Where(t => t.count > 0).Select(t => t.productId).ToHashSet();
        m_TargetProducts = products.Where(p => targetIds.Contains(p.ProductId)).ToList();
        m_HolePosition = holePosition;
        m_HoleRadius = holeRadius;
        m_SizeOf = sizeOf;
        m_Random = random;
        // Taken from the level model's own layout rather than from the products passed in;
        // TallestSpot reads it.
        m_Placed = levelModel.desktopModel.desktopSingleModels
            .SelectMany(s => s.positions.Select(p => new PlacedProduct(p, s.productId))).ToList();
        // The fill has to come first: the height map is seeded from the cells it finds, and
        // products are matched only against those cells.
        Dfs(TileHelper.GetTileIndex(holePosition), getTile);
        CalcMaxHeightMap();
    }

    /// <summary>The open ground: the cells reachable from the hole's start over middle tiles.</summary>
    public IReadOnlyCollection<Vector2Int> OpenCells => m_ActiveOrder;

    /// <summary>Bombs or coins: ring counts, then the target spawns, the free spawns, sizes and heights.</summary>
    public List<SpecialSpawn> GenerateProducts()
    {
        var total = m_Config.totalBombCount;
        // Without a ring there is no r[0] or r[^1] for the target step to read, so an empty range
        // list ends the plan here.
        if (total <= 0 || m_Config.radiationRanges.Count == 0) return new List<SpecialSpawn>();
        CalculateSpawnNumPerRange();
        var positions = EnsureTargetSpawns();
        positions.AddRange(DetermineOtherSpawns(total - positions.Count));
        return PlaceSpawnsAtPositions(positions);
    }

    /// <summary>Collectibles: one on the tallest spot first, then as for bombs and coins.</summary>
    public List<SpecialSpawn> GenerateProgressBarCollections()
    {
        var total = m_Config.totalBombCount;
        if (total <= 0 || m_Config.radiationRanges.Count == 0) return new List<SpecialSpawn>();
        CalculateSpawnNumPerRange();
        // The tallest spot lowers the remaining total but is not booked in a ring, so the ring
        // quotas are still filled as if it were not there.
        var positions = new List<Vector3> { TallestSpot() };
        positions.AddRange(EnsureTargetSpawns());
        positions.AddRange(DetermineOtherSpawns(total - positions.Count));
        return PlaceSpawnsAtPositions(positions);
    }

    // ---------------- ground ----------------

    private void Dfs(Vector2Int start, Func<int, int, ITile?> getTile)
    {
        // The start cell only has to exist; the Active and Middle tests apply to the cells reached
        // from it.
        var first = getTile(start.X, start.Y);
        if (first == null) return; // no ground under the start: specials go around the hole without snapping
        var visited = new bool[Size, Size];
        var stack = new Stack<(Vector2Int Cell, ITile Tile)>();
        stack.Push((start, first));
        while (stack.Count > 0)
        {
            var (cell, tile) = stack.Pop();
            visited[cell.X, cell.Y] = true;
            // Cells are marked when popped, not when pushed, so one cell can be on the stack
            // several times. TryAdd keeps it from entering the order list twice, which would make
            // random picks favour it.
            if (m_ActiveTiles.TryAdd(cell, tile)) m_ActiveOrder.Add(cell);
            foreach (var next in Neighbours(cell))
            {
                if (visited[next.X, next.Y]) continue;
                var t = getTile(next.X, next.Y);
                if (t is { Active: true, Type: TileType.Middle }) stack.Push((next, t));
            }
        }
    }

    /// <summary>
    /// Four-way steps clipped to the map, so the index into visited stays in range and ground that
    /// touches only at a corner does not count as connected.
    /// </summary>
    private static IEnumerable<Vector2Int> Neighbours(Vector2Int c)
    {
        if (c.X > 0) yield return new Vector2Int(c.X - 1, c.Y);
        if (c.X < Size - 1) yield return new Vector2Int(c.X + 1, c.Y);
        if (c.Y > 0) yield return new Vector2Int(c.X, c.Y - 1);
        if (c.Y < Size - 1) yield return new Vector2Int(c.X, c.Y + 1);
    }

    private void CalcMaxHeightMap()
    {
        // Bare ground gets the base height, and each open cell gets an entry, so later lookups by
        // open cell find their key.
        foreach (var cell in m_ActiveOrder) m_MaxHeightMap[cell] = GenerateY;
        foreach (var product in m_AllProducts)
        {
            var size = m_SizeOf(product.ProductId);
            // A product's position is taken as its bottom: one at Y 0.5 with height 2 raises its
            // cells to 2.5. Where products overlap, the highest top wins.
            foreach (var cell in GetOverlapTiles(product.Position, size / 2))
                m_MaxHeightMap[cell] = MathF.Max(m_MaxHeightMap[cell], product.Position.Y + size.Y);
        }
    }

    private IEnumerable<Vector2Int> GetOverlapTiles(Vector3 centre, Vector3 halfSize)
    {
        var min = TileHelper.GetTileIndex(centre - halfSize);
        var max = TileHelper.GetTileIndex(centre + halfSize);
        for (var x = min.X; x <= max.X; x++)
        for (var y = min.Y; y <= max.Y; y++)
        {
            var cell = new Vector2Int(x, y);
            // Dropping cells that are not open also drops indices beyond the map, and lets callers
            // index m_MaxHeightMap directly.
            if (m_ActiveTiles.ContainsKey(cell)) yield return cell;
        }
    }

    // ---------------- rings ----------------

    /// <summary>Planned specials per ring: each ring's share rounded half to even, the last ring the remainder (may be 0 or less).</summary>
    public static int[] PlanPerRange(IReadOnlyList<float> weights, int ringCount, int total)
    {
        var planned = new int[ringCount];
        if (ringCount == 0) return planned;
        var sum = weights.Sum();
        var others = 0;
        for (var i = 0; i < ringCount - 1; i++)
        {
            var w = i < weights.Count ? weights[i] : 0f;
            // The last ring's weight counts only through the sum. Weights 1, 1, 2 with a total of
            // 10 give 2.5, rounded to 2, twice, and leave 6. Weights 1, 1, 0 with a total of 3
            // give 2 and 2, and leave -1. When the weights sum to zero, the last ring takes the
            // whole total.
            planned[i] = sum > 0 ? (int)Math.Round(w / sum * total, MidpointRounding.ToEven) : 0;
            others += planned[i];
        }
        planned[ringCount - 1] = total - others;
        return planned;
    }

    private void CalculateSpawnNumPerRange()
    {
        var n = m_Config.radiationRanges.Count;
        m_SpawnNumPerRange = PlanPerRange(m_Config.distributionWeights, n, m_Config.totalBombCount);
        // A fresh array clears the counts, so a second generate call does not inherit the first
        // one's bookings.
        m_CurNumPerRange = new int[n];
    }

    private float HorizontalDistance(Vector3 p)
    {
        var d = p - m_HolePosition;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>The ring among the bounded ones that holds the position; none inside the first or beyond the last bound.</summary>
    private int TryGetRangeIndex(Vector3 p)
    {
        var d = HorizontalDistance(p);
        var r = m_Config.radiationRanges;
        // Bounds are closed inside and open outside: with 5, 10, 20 a distance of 5 is ring 0, 10
        // is ring 1 and 20 is none. The last quota entry, for the ground beyond the final bound,
        // is therefore never returned and is left to the free spawns.
        for (var i = 0; i < r.Count - 1; i++)
            if (d >= r[i] && d < r[i + 1]) return i;
        return -1;
    }

    /// <summary>
    /// The test for -1 must stay first, since it guards both array reads.
    /// </summary>
    private bool HasRoom(int ring) => ring >= 0 && m_CurNumPerRange[ring] < m_SpawnNumPerRange[ring];

    // ---------------- positions ----------------

    private List<Vector3> EnsureTargetSpawns()
    {
        var result = new List<Vector3>();
        var r = m_Config.radiationRanges;
        var candidates = m_TargetProducts.Where(t =>
        {
            var d = HorizontalDistance(t.Position);
            return d >= r[0] && d <= r[^1];
        }).ToList();

        // A target skipped for a full ring is not replaced by another, so this is an upper limit.
        // Quota left unused here is filled by DetermineOtherSpawns.
        var onTarget = Math.Min(m_Config.bombsOnTargetCount, candidates.Count);
        ShuffleList(candidates);
        for (var i = 0; i < onTarget; i++)
        {
            var ring = TryGetRangeIndex(candidates[i].Position);
            if (!HasRoom(ring)) continue;
            result.Add(candidates[i].Position);
            m_CurNumPerRange[ring]++;
        }

        var nearTarget = Math.Min(m_Config.bombsNearTargetCount, candidates.Count);
        // Shuffled again over the same list, so a target that already carries a special can also
        // get one beside it.
        ShuffleList(candidates);
        for (var i = 0; i < nearTarget; i++)
        {
            var target = candidates[i].Position;
            var ring = TryGetRangeIndex(target);
            // With rising bounds, a target exactly on the outermost one has no ring of its own,
            // yet it is let through because a point beside it may fall in a ring with room.
            if (ring >= 0 && !HasRoom(ring)) continue;
            var angle = RandomAngle();
            var distance = (float)RandomInt(m_Config.nearTargetMinDistance, m_Config.nearTargetMaxDistance);
            var candidate = target + Direction(angle) * distance;
            var candidateRing = TryGetRangeIndex(candidate);
            if (!HasRoom(candidateRing))
            {
                var e = HorizontalDistance(target);
                // Second try in the same direction with the step cut to stay within the outer
                // bound: bounds 5 to 20, a target at 18 and a step of 4 give limits -13 to 2, so
                // the step becomes 2. The inner Max keeps the upper limit from dropping below the
                // lower one, which would make Math.Clamp throw.
                var clamped = Math.Clamp(distance, r[0] - e, MathF.Max(r[0] - e, r[^1] - e));
                candidate = target + Direction(angle) * clamped;
                candidateRing = TryGetRangeIndex(candidate);
                if (!HasRoom(candidateRing)) continue;
            }
            result.Add(candidate);
            m_CurNumPerRange[candidateRing]++;
        }
        return result;
    }

    private List<Vector3> DetermineOtherSpawns(int remaining)
    {
        var result = new List<Vector3>();
        // The remaining number only decides whether to go on; how many positions are made comes
        // from the ring quotas below.
        if (remaining <= 0) return result;
        var r = m_Config.radiationRanges;
        for (var i = 0; i < r.Count; i++)
        {
            var inner = r[i];
            var outer = i + 1 < r.Count ? r[i + 1] : float.PositiveInfinity;
            // The last ring's planned number can be negative, which counts as nothing to place.
            var count = Math.Max(0, m_SpawnNumPerRange[i] - m_CurNumPerRange[i]);
            for (var k = 0; k < count; k++)
            {
                var near = m_Random.NextDouble() < m_Config.nearItemRatio && m_AllProducts.Count > 0;
                result.Add(near ? GeneratePositionNearItem(inner, outer) : GeneratePositionAboveItem(inner, outer));
            }
        }
        return result;
    }

    private PlacedProduct? GetNormalProduct(float inner, float outer)
    {
        var targetIds = m_TargetProducts.Select(t => t.ProductId).ToHashSet();
        // Target products are left out, since EnsureTargetSpawns deals with them. Both bounds are
        // inclusive here, and an empty pool returns null, which sends the callers to
        // GenerateRandomPosition.
        var pool = m_AllProducts.Where(p => !targetIds.Contains(p.ProductId))
            .Where(p => HorizontalDistance(p.Position) >= inner && HorizontalDistance(p.Position) <= outer).ToList();
        return pool.Count == 0 ? null : pool[m_Random.Next(pool.Count)];
    }

    private Vector3 GeneratePositionNearItem(float inner, float outer)
    {
        if (GetNormalProduct(inner, outer) is not { } product) return GenerateRandomPosition(inner, outer);
        var distance = RandomInt(m_Config.nearTargetMinDistance, m_Config.nearTargetMaxDistance);
        var point = product.Position + Direction(RandomAngle()) * distance;
        // The ring limits the product chosen, not the final point: the offset and the snap to an
        // open cell may carry it into a neighbouring ring.
        return m_ActiveOrder.Count == 0 ? point : NearestOpenTile(point);
    }

    private Vector3 GeneratePositionAboveItem(float inner, float outer)
    {
        if (GetNormalProduct(inner, outer) is not { } product) return GenerateRandomPosition(inner, outer);
        return m_ActiveOrder.Count == 0 ? product.Position : NearestOpenTile(product.Position);
    }

    private Vector3 GenerateRandomPosition(float inner, float outer)
    {
        if (m_ActiveOrder.Count > 0)
        {
            var inRing = m_ActiveOrder.Where(c =>
            {
                var d = HorizontalDistance(TileHelper.GetLocalPositionByIndex(c));
                return d >= inner && d <= outer;
            }).ToList();
            // A ring without open cells falls back to the whole open ground, so the special is
            // still placed, only outside its ring.
            var pool = inRing.Count > 0 ? inRing : m_ActiveOrder;
            return Jittered(TileHelper.GetLocalPositionByIndex(pool[m_Random.Next(pool.Count)]));
        }
        var far = float.IsPositiveInfinity(outer) ? inner + 10f : outer;
        // Drawing the squared radius spreads points evenly over the ring's area instead of
        // crowding the inner edge. From 10 to 20, a draw of 0.5 gives 250, a radius of about 15.8.
        var u = inner * inner + (float)m_Random.NextDouble() * (far * far - inner * inner);
        var p = m_HolePosition + Direction(RandomAngle()) * MathF.Sqrt(u);
        return p with { Y = 0 };
    }

    private Vector3 NearestOpenTile(Vector3 point)
    {
        var best = m_ActiveOrder[0];
        var bestDistance = float.MaxValue;
        foreach (var cell in m_ActiveOrder)
        {
            var c = TileHelper.GetLocalPositionByIndex(cell);
            var d = (c.X - point.X) * (c.X - point.X) + (c.Z - point.Z) * (c.Z - point.Z);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = cell;
            }
        }
        return Jittered(TileHelper.GetLocalPositionByIndex(best));
    }

    private Vector3 Jittered(Vector3 centre)
        => new(centre.X + RandomRange(-Jitter, Jitter), 0f, centre.Z + RandomRange(-Jitter, Jitter));

    private Vector3 TallestSpot()
    {
        if (m_Placed.Count == 0) return new Vector3(0, 2, 0);
        var best = m_Placed[0];
        var bestTop = float.MinValue;
        foreach (var p in m_Placed)
        {
            var top = p.Position.Y + m_SizeOf(p.ProductId).Y;
            if (top > bestTop)
            {
                bestTop = top;
                best = p;
            }
        }
        // A product at Y 1 with height 2 has its top at 3, giving Y 6. That height exempts the
        // spot from the push away from the hole in FinalPosition, which then replaces it if open
        // cells lie below.
        return new Vector3(best.Position.X, bestTop + 3f, best.Position.Z);
    }

    // ---------------- sizes and heights ----------------

    /// <summary>How many specials take each size: each size's share rounded half to even, the last size the remainder.</summary>
    public static Dictionary<float, int> DetermineSpawnSizes(IReadOnlyList<float> sizes, IReadOnlyList<float> weights, int total)
    {
        var counts = new Dictionary<float, int>();
        if (sizes.Count == 0) return counts;
        var sum = weights.Sum();
        var others = 0;
        for (var i = 0; i < sizes.Count - 1; i++)
        {
            var w = i < weights.Count ? weights[i] : 0f;
            // Sizes 1 and 2 with weights 1 and 3 and a total of 10 give 2.5, rounded to 2, and
            // leave 8 for the last. Sizes are the dictionary's keys, so they need to be distinct.
            var n = sum > 0 ? (int)Math.Round(w / sum * total, MidpointRounding.ToEven) : 0;
            counts[sizes[i]] = n;
            others += n;
        }
        counts[sizes[^1]] = total - others;
        return counts;
    }

    private List<SpecialSpawn> PlaceSpawnsAtPositions(List<Vector3> positions)
    {
        // Target positions come first in the list; shuffling it, and the sizes separately, keeps
        // either from being tied to the order of planning.
        ShuffleList(positions);
        var sizes = new List<float>();
        foreach (var (size, count) in DetermineSpawnSizes(m_Config.bombSizes, m_Config.sizeWeights, m_Config.totalBombCount))
            for (var i = 0; i < count; i++) sizes.Add(size);
        ShuffleList(sizes);
        var result = new List<SpecialSpawn>();
        // The shorter list sets how many specials come out, and after the shuffles any surplus
        // position is dropped at random.
        for (var i = 0; i < Math.Min(positions.Count, sizes.Count); i++)
            result.Add(new SpecialSpawn(FinalPosition(positions[i], sizes[i]), sizes[i]));
        return result;
    }

    private Vector3 FinalPosition(Vector3 position, float size)
    {
        // Nothing appears under the hole at the start: pushed outward, when that stays on the open ground.
        if (HorizontalDistance(position) < m_HoleRadius + StartClearance && position.Y < 1f)
        {
            var away = position - m_HolePosition;
            away.Y = 0;
            // A spot right at the hole's centre has no outward direction, and normalizing a zero
            // vector would give NaN, so a random direction stands in.
            var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Direction(RandomAngle());
            var moved = position + direction * (m_HoleRadius + RandomRange(0f, StartClearance));
            if (m_ActiveTiles.ContainsKey(TileHelper.GetTileIndex(moved))) position = moved;
        }
        var half = new Vector3(5f * size);
        var height = float.MinValue;
        // The special rests on the highest cell under its footprint, which reaches five times its
        // size each way. Over a top of 2.5 a coin ends at 3.8 and other kinds at 2.55; with no
        // open cell below, the planned Y is kept before the offset.
        foreach (var cell in GetOverlapTiles(position, half)) height = MathF.Max(height, m_MaxHeightMap[cell]);
        if (height > float.MinValue) position.Y = height;
        position.Y += m_Type == GenerateType.Coin ? 1.3f : 0.05f;
        return position;
    }

    // ---------------- random ----------------

    /// <summary>Fisher-Yates from the end.</summary>
    public void ShuffleList<T>(IList<T> list)
    {
        for (var n = list.Count; n >= 2; n--)
        {
            // The draw includes the last slot itself, so an item may stay where it is; leaving
            // that out would make the orders unequally likely.
            var k = m_Random.Next(n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }

    private float RandomAngle() => RandomRange(0f, 360f);

    /// <summary>
    /// The upper bound is exclusive: 2 and 5 give 2, 3 or 4. Equal or reversed bounds return min,
    /// where Random.Next would throw on reversed ones.
    /// </summary>
    private int RandomInt(int min, int max) => max > min ? m_Random.Next(min, max) : min;

    private float RandomRange(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    private static Vector3 Direction(float degrees)
    {
        // Gives a level unit vector, with 0 degrees along X and 90 along Z, so multiplying it by a
        // distance moves a point exactly that far without changing its height.
        var a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }
}
