/*
 * Turns the JSON text of a level file into a LevelModel that the rest of the game can play, or
 * into a logged reason why it cannot. LevelFileReader.Read deserializes the text, then
 * LevelFileValidator works on that same model in place: it fills absent records, mends terrain,
 * desktop and generated items, and lastly checks the time limit, start position and targets. Mends
 * go into one shared warnings list, while the first fatal fault comes back as a string and ends
 * the pass. The order matters, since later steps use the lists without null checks. Both outcomes
 * are wrapped in a LevelFileResult that also carries the warnings.
 */
using Game.Gameplay.Ground;
using Game.Gameplay.Products;
using Game.Gameplay.Holes;
using System.Text.Json;

namespace Game.Gameplay.Level;

/// <summary>Answers whether the product table has a row for a product id.</summary>
public interface IProductLookup
{
    /// <summary>
    /// Asked for each desktop entry, even one without positions, and for each target whose count is
    /// above 0; a false answer rejects the whole level.
    /// </summary>
    bool HasProduct(int productId);
}

/// <summary>The outcome of reading a level file: a usable model, or why there is none.</summary>
public sealed class LevelFileResult
{
    /// <summary>
    /// Private, so a result comes only from Ok, with a model and an empty error, or from Fail, with
    /// an error and no model.
    /// </summary>
    private LevelFileResult(LevelModel? model, string error, IReadOnlyList<string> warnings)
    {
        Model = model;
        Error = error;
        Warnings = warnings;
    }

    public LevelModel? Model { get; }
    /// <summary>
    /// Empty on success; otherwise the full sentence that was logged, with the source name in it.
    /// </summary>
    public string Error { get; }
    /// <summary>Entries that were mended or dropped so that the level can still be played.</summary>
    public IReadOnlyList<string> Warnings { get; }
    public bool Succeeded => Model != null;

    internal static LevelFileResult Ok(LevelModel model, IReadOnlyList<string> warnings) => new(model, "", warnings);
    internal static LevelFileResult Fail(string error, IReadOnlyList<string> warnings) => new(null, error, warnings);
}

/// <summary>
/// Parses level files. A file that does not parse, or that no level could be played from, gives an error
/// result; small faults (a tile off the grid, a missing rotation) are mended and reported as warnings.
/// Nothing here throws into the caller.
/// </summary>
public sealed class LevelFileReader
{
    /// <summary>
    /// Null switches off both product table checks; the other checks still run.
    /// </summary>
    private readonly IProductLookup? products;

    /// <param name="products">When given, every placed product and every target must have a table row.</param>
    public LevelFileReader(IProductLookup? products = null) => this.products = products;

    public LevelFileResult Read(string? text, string sourceName)
    {
        // The validator fills this list and the result hands out the same one, so a failed result
        // also shows what was mended before the fault was found.
        var warnings = new List<string>();
        LevelModel? model;
        if (string.IsNullOrWhiteSpace(text))
            return Failed(sourceName, "is empty", warnings);
        try
        {
            model = JsonSerializer.Deserialize<LevelModel>(text, LevelJson.Options);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return Failed(sourceName, "does not parse: " + e.Message, warnings);
        }
        // The JSON text "null" is valid and deserializes to null without an exception.
        if (model == null)
            return Failed(sourceName, "holds no level object", warnings);

        var error = LevelFileValidator.CheckAndMend(model, products, warnings);
        // Logged before the outcome is decided, so the mends of a rejected file reach the log too,
        // ahead of its error.
        foreach (var warning in warnings)
            Log.Warning($"Level file '{sourceName}': {warning}");
        return error == null ? LevelFileResult.Ok(model, warnings) : Failed(sourceName, error, warnings);
    }

    private static LevelFileResult Failed(string sourceName, string reason, List<string> warnings)
    {
        var message = $"Level file '{sourceName}' {reason}";
        Log.Error(message);
        return LevelFileResult.Fail(message, warnings);
    }
}

/// <summary>The invariants of the level format, checked once when a file is read.</summary>
internal static class LevelFileValidator
{
    /// <summary>Mends what can be mended (listing it in warnings); returns why the level cannot be played, or null.</summary>
    public static string? CheckAndMend(LevelModel model, IProductLookup? products, List<string> warnings)
    {
        // Must come first: the steps below read records and lists without testing them for null.
        FillAbsentRecords(model, warnings);
        MendTerrain(model.terrainModel, warnings);
        var error = MendDesktop(model.desktopModel, products, warnings);
        // The model is only partly mended at this point, which does no harm because a failed
        // result does not carry it.
        if (error != null) return error;
        MendGenerate(model.bombModel, "bombModel", warnings);
        MendGenerate(model.coinModel, "coinModel", warnings);
        MendGenerate(model.progressBarModel, "progressBarModel", warnings);
        return CheckConfig(model, products);
    }

    // An explicit null reads like an absent member: a default-constructed record or an empty list.
    private static void FillAbsentRecords(LevelModel model, List<string> warnings)
    {
        model.terrainModel ??= new TerrainModel();
        model.desktopModel ??= new DesktopModel();
        model.bombModel ??= new GenerateModel();
        model.coinModel ??= new GenerateModel();
        model.progressBarModel ??= new GenerateModel();
        model.levelConfigModel ??= new LevelConfigModel();

        var terrain = model.terrainModel;
        terrain.tiles ??= new List<Vector3Int>();
        terrain.decorations = DropNulls(terrain.decorations, "terrainModel.decorations", warnings);
        terrain.rags = DropNulls(terrain.rags, "terrainModel.rags", warnings);
        model.desktopModel.desktopSingleModels = DropNulls(model.desktopModel.desktopSingleModels, "desktopModel.desktopSingleModels", warnings);
        // Runs after the null entries are gone, as it dereferences each entry.
        foreach (var single in model.desktopModel.desktopSingleModels)
        {
            single.positions ??= new List<Vector3>();
            single.rotations ??= new List<Vector3>();
        }
        foreach (var generate in new[] { model.bombModel, model.coinModel, model.progressBarModel })
        {
            generate.radiationRanges ??= new List<float>();
            generate.distributionWeights ??= new List<float>();
            generate.bombSizes ??= new List<float>();
            generate.sizeWeights ??= new List<float>();
        }
        var config = model.levelConfigModel;
        config.targetProductModels = DropNulls(config.targetProductModels, "levelConfigModel.targetProductModels", warnings);
        config.templateModels = DropNulls(config.templateModels, "levelConfigModel.templateModels", warnings);
        foreach (var template in config.templateModels) template.templateName ??= "";
    }

    private static List<T> DropNulls<T>(List<T>? list, string where, List<string> warnings) where T : class
    {
        if (list == null) return new List<T>();
        // Removes in place and keeps the order of the remaining elements. A list that was absent
        // altogether gives an empty one without a warning.
        var removed = list.RemoveAll(item => item == null);
        if (removed > 0) warnings.Add($"{where}: {removed} empty element(s) dropped");
        return list;
    }

    private static void MendTerrain(TerrainModel terrain, List<string> warnings)
    {
        // A tile packs its cell in X and Y and its shape in Z; either one being wrong drops the
        // tile.
        var removed = terrain.tiles.RemoveAll(t => !TileHelper.IsInside(t.X, t.Y) || !IsShape(t.Z));
        if (removed > 0) warnings.Add($"{removed} tile(s) off the 100 by 100 grid or of an unknown shape dropped");
        removed = terrain.rags.RemoveAll(r => !TileHelper.IsInside(r.index.X, r.index.Y));
        if (removed > 0) warnings.Add($"{removed} rag(s) off the grid dropped");
    }

    /// <summary>
    /// None is itself a defined member, so IsDefined alone would accept it. IsDefined throws when
    /// given an integer of another type than the enum's own, so TileType has to stay int-based.
    /// </summary>
    private static bool IsShape(int tileType) => tileType != (int)TileType.None && Enum.IsDefined(typeof(TileType), tileType);

    private static string? MendDesktop(DesktopModel desktop, IProductLookup? products, List<string> warnings)
    {
        var seen = new HashSet<int>();
        foreach (var single in desktop.desktopSingleModels)
        {
            if (products != null && !products.HasProduct(single.productId))
                return $"places product {single.productId}, which the product table does not have";
            // A repeat is only reported: both entries stay in the model.
            if (!seen.Add(single.productId))
                warnings.Add($"product {single.productId} has more than one desktop entry; targets count only the first");
            if (single.positions.Any(p => !IsFinite(p)) || single.rotations.Any(r => !IsFinite(r)))
                return $"holds a position or rotation of product {single.productId} that is not a finite number";
            if (single.rotations.Count < single.positions.Count)
            {
                // The text is built before the padding changes the count. With 3 positions and 1
                // rotation, two zero rotations are appended; surplus rotations are left alone.
                warnings.Add($"product {single.productId} has {single.positions.Count} positions but {single.rotations.Count} rotations; the missing ones are 0");
                while (single.rotations.Count < single.positions.Count) single.rotations.Add(Vector3.Zero);
            }
        }
        return null;
    }

    private static void MendGenerate(GenerateModel generate, string name, List<string> warnings)
    {
        // Trimming comes before the emptiness test below: 3 ranges with 0 weights become 0 and 0,
        // which then sets the total to 0.
        TrimPair(generate.radiationRanges, generate.distributionWeights, $"{name}: radiationRanges and distributionWeights", warnings);
        TrimPair(generate.bombSizes, generate.sizeWeights, $"{name}: bombSizes and sizeWeights", warnings);
        if (generate.totalBombCount < 0 || generate.bombsNearTargetCount < 0 || generate.bombsOnTargetCount < 0)
        {
            warnings.Add($"{name}: negative counts read as 0");
            generate.totalBombCount = Math.Max(0, generate.totalBombCount);
            generate.bombsNearTargetCount = Math.Max(0, generate.bombsNearTargetCount);
            generate.bombsOnTargetCount = Math.Max(0, generate.bombsOnTargetCount);
        }
        if (generate.totalBombCount > 0 && (generate.radiationRanges.Count == 0 || generate.bombSizes.Count == 0))
        {
            warnings.Add($"{name}: {generate.totalBombCount} items asked for without rings or sizes; none are placed");
            generate.totalBombCount = 0;
        }
    }

    // The placement pairs element i of both lists; extra elements of the longer one have no partner.
    private static void TrimPair(List<float> values, List<float> weights, string what, List<string> warnings)
    {
        if (values.Count == weights.Count) return;
        warnings.Add($"{what} differ in length ({values.Count} and {weights.Count}); the longer one is cut");
        // For lengths 4 and 2, n is 2: the first list loses 2 elements from index 2, and the
        // second call removes 0, which is allowed.
        var n = Math.Min(values.Count, weights.Count);
        values.RemoveRange(n, values.Count - n);
        weights.RemoveRange(n, weights.Count - n);
    }

    private static string? CheckConfig(LevelModel model, IProductLookup? products)
    {
        var config = model.levelConfigModel;
        if (config.timeLimit <= 0)
            return $"has a time limit of {config.timeLimit} s; a level needs more than 0";
        if (!IsFinite(config.startPos))
            return "has a start position that is not a finite number";
        foreach (var target in config.targetProductModels)
        {
            // A target that asks for nothing is skipped, so its product needs neither a table row
            // nor a placed instance.
            if (target.count <= 0) continue;
            if (products != null && !products.HasProduct(target.productId))
                return $"has target product {target.productId}, which the product table does not have";
            // Looks at the first entry of the product alone: if that one has no positions the
            // level is rejected, even when a later entry has some. One position is enough,
            // whatever the count.
            var placed = model.desktopModel.desktopSingleModels.FirstOrDefault(s => s.productId == target.productId);
            if (placed == null || placed.positions.Count == 0)
                return $"has target product {target.productId} with no placed instance";
        }
        return null;
    }

    /// <summary>
    /// False for NaN and for both infinities in any component.
    /// </summary>
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
