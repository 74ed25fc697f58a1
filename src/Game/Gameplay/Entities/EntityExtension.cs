namespace Game.Gameplay.Entities;

/// <summary>
/// How the level shows, attaches, detaches and hides its entities: through the framework's entity module, the
/// asset and group of each taken from the entity table. Shows answer at once (the asset loads inside the call).
/// </summary>
public static class EntityExtension
{
    /// <summary>Product rows of the entity table are the product id plus this.</summary>
    public const int ProductRowOffset = 1000;

    /// <summary>Shows the data's serial id from an entity-table row; logs and shows nothing without data or row.</summary>
    public static void ShowEntity(this EntityComponent entityComponent, EnumEntity row, EntityData? data)
        => ShowEntity(entityComponent, (int)row, data);

    public static void ShowEntity(this EntityComponent entityComponent, int row, EntityData? data)
    {
        if (data == null)
        {
            Log.Error("Data is invalid.");
            return;
        }
        var entityRow = GameCenter.DataTable?.GetDataTable<DREntity>()?.GetDataRow(row);
        if (entityRow == null)
        {
            Log.Error($"Can not load entity id '{row}' from data table.");
            return;
        }
        entityComponent.ShowEntity(data.Id, AssetUtility.GetEntityAsset(entityRow.EntityGroup, entityRow.AssetName),
            entityRow.EntityGroup, entityRow.Priority, data);
    }

    /// <summary>
    /// Has the looks of the given product kinds made on workers from their model files, found as the show will
    /// find them (the kind's entity row, its template or else the model of that name); the show then takes them
    /// made. A kind without a row or a model is left to the show, which reports it.
    /// </summary>
    public static void PrepareProductLooks(IEnumerable<int> productIds)
    {
        var entityRows = GameCenter.DataTable?.GetDataTable<DREntity>();
        var resource = GameCenter.Resource;
        var products = GameCenter.Data?.GetData<DataProduct>();
        if (entityRows == null || resource == null || products == null) return;
        foreach (var id in productIds)
        {
            if (entityRows.GetDataRow(id + ProductRowOffset) is not { } row) continue;
            var path = AssetUtility.GetEntityAsset(row.EntityGroup, row.AssetName);
            var asset = resource.LoadAssetIfPresent<Engine.Content.Bundles.ContentAsset>(path)
                        ?? (Engine.Content.Bundles.ContentLibrary.EntityModelPath(path) is { } model ? resource.LoadAssetIfPresent<Engine.Content.Bundles.ContentAsset>(model) : null);
            if (asset is { Kind: Engine.Content.Bundles.ContentAssetKind.Model })
                Products.ProductLooks.Current.Prepare(id, asset.Text, products.GetProductData(id)?.Scale ?? 1f);
        }
    }

    /// <summary>Shows a product (type id = product id, a new serial id) at scale 1: the product applies its own.</summary>
    public static int ShowProduct(this EntityComponent entityComponent, int productId, ProductType productType, Vector3 position, Vector3 rotation)
    {
        var data = new ProductData(productId, productType) { Position = position, Rotation = rotation };
        entityComponent.ShowEntity(productId + ProductRowOffset, data);
        return data.Id;
    }

    /// <summary>A special's type id is its entity row plus this (it never meets a product id).</summary>
    public const int SpecialTypeOffset = 30000;

    /// <summary>Shows a special (bomb, coin, booster, collectible) from its entity row at the given scale; its serial id.</summary>
    public static int ShowSpecialProduct(this EntityComponent entityComponent, EnumEntity row, ProductType productType, Vector3 position,
        Vector3 rotation, float scale)
    {
        var data = new ProductData((int)row + SpecialTypeOffset, productType) { Position = position, Rotation = rotation, Scale = new Vector3(scale) };
        entityComponent.ShowEntity(row, data);
        return data.Id;
    }

    /// <summary>The game logic of the shown entity with a serial id; null when none is shown (or still loading).</summary>
    public static T? GetGameEntity<T>(this EntityComponent entityComponent, int serialId) where T : Entity
        => entityComponent.GetEntity(serialId)?.Logic as T;

    public static void AttachTo(this Entity entity, int parentSerialId, object? userData = null)
        => GameCenter.Entity?.AttachEntity(entity.Id, parentSerialId, userData);

    public static void Detach(this Entity entity)
    {
        var entities = GameCenter.Entity;
        if (entities != null && entity.Shown) entities.DetachEntity(entity.Id);
    }

    public static void Hide(this Entity entity)
    {
        var entities = GameCenter.Entity;
        if (entities != null && entity.Shown && entities.HasEntity(entity.Id)) entities.HideEntity(entity.Id);
    }
}
