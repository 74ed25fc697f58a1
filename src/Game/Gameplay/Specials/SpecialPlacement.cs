using Game.Gameplay.Entities;

namespace Game.Gameplay.Specials;

/// <summary>How many specials of each kind the level start placed; the loading curtain opens on it, never on a count it waits for.</summary>
public readonly record struct SpecialsPlaced(int Bombs, int Coins, int Collectibles)
{
    public int Total => Bombs + Coins + Collectibles;
}

/// <summary>
/// Places a level's random bombs, coins and (while the collection event is open) collectibles; the level start
/// calls it once, right after the hole, ground and desktop are shown. Placement is synchronous and bounded: it returns what it could place, and
/// a kind whose settings cannot be met places fewer, with a warning, instead of holding the level start.
/// </summary>
public static class SpecialPlacement
{
    public static SpecialsPlaced Place(LevelSession session, Random random, bool collectionEventOpen = false, int collectionRow = (int)EnumEntity.Duck)
    {
        var entities = GameCenter.Entity;
        var model = session.Model;
        var hole = session.Hole;
        var desktop = session.Desktop;
        var terrain = session.Terrain;
        if (entities == null || model == null || hole == null || desktop == null || terrain == null) return default;
        var products = desktop.Index.Values.SelectMany(l => l)
            .Where(p => p.ProductType == ProductType.Normal)
            .Select(p => new PlacedProduct(p.Transform.Position, p.TypeId)).ToList();
        var table = GameCenter.Data?.GetData<DataProduct>();
        Vector3 SizeOf(int id) => table?.GetProductSize(id) ?? Vector3.One;

        RandomProductGenerator Generator(GenerateType type)
            => new(model, type, products, terrain.GetTile, hole.Transform.Position, hole.OpeningRadius, SizeOf, random);

        var bombs = Show(Generator(GenerateType.Bomb).GenerateProducts(), EnumEntity.Bomb, ProductType.Bomb, Vector3.Zero, model.bombModel);
        var coins = Show(Generator(GenerateType.Coin).GenerateProducts(), EnumEntity.Coin, ProductType.Coin, Vector3.Zero, model.coinModel);
        var collectibles = 0;
        // A level file written before the collection event names no collectibles; it gets the settings new levels start with.
        if (collectionEventOpen && model.progressBarModel.totalBombCount <= 0) model.progressBarModel = new GenerateModel(GenerateType.ProgressBarCollection);
        if (collectionEventOpen && model.progressBarModel.totalBombCount > 0)
        {
            // An event whose collectible has no entity row shows the duck rather than nothing.
            var row = GameCenter.DataTable?.GetDataTable<DREntity>()?.GetDataRow(collectionRow) != null ? (EnumEntity)collectionRow : EnumEntity.Duck;
            collectibles = Show(Generator(GenerateType.ProgressBarCollection).GenerateProgressBarCollections(), row,
                ProductType.ProgressBarCollection, new Vector3(0, 0, 180), model.progressBarModel);
        }
        return new SpecialsPlaced(bombs, coins, collectibles);
    }

    private static int Show(List<SpecialSpawn> spawns, EnumEntity row, ProductType type, Vector3 rotation, GenerateModel config)
    {
        var entities = GameCenter.Entity!;
        var shown = 0;
        foreach (var spawn in spawns)
        {
            var id = entities.ShowSpecialProduct(row, type, spawn.Position, rotation, spawn.Size);
            if (!entities.HasEntity(id)) continue;
            entities.AttachEntity(id, (int)EnumEntity.Desktop);
            shown++;
        }
        if (shown < config.totalBombCount)
            Log.Warning($"{shown} of {config.totalBombCount} {type} specials could be placed; the level starts with those.");
        return shown;
    }
}
