using Engine.Content.Bundles;
using Engine.Content.Models;
using Framework.Entity;
using Game.Gameplay.Ground;
using Game.Gameplay.Holes;
using Game.Gameplay.Products;

namespace Game.Gameplay.Entities;

/// <summary>The model an entity object was made from, for the logic that builds its look from it.</summary>
public sealed class EntityModel : Component
{
    public ModelDescription? Description { get; internal set; }
}

/// <summary>
/// The entity module's helper for level objects: a model asset becomes a bare object that keeps its model (the
/// logic builds mesh and colliders once, shared by every object of the same model), a template is instantiated as
/// the content makes it; then the logic of the entity group is added. Groups map to logic through a fixed list,
/// so a name from the entity table can only pick a class the game registered.
/// </summary>
public sealed class GameEntityHelper : DefaultEntityHelper
{
    /// <summary>The entity groups of the level and the logic each one runs.</summary>
    private static readonly IReadOnlyDictionary<string, Func<EntityLogic>> s_Logic = new Dictionary<string, Func<EntityLogic>>(StringComparer.Ordinal)
    {
        ["Hole"] = () => new Hole(),
        ["Ground"] = () => new Terrain(),
        ["Desktop"] = () => new Desktop(),
        ["Product"] = () => new Product(),
        ["SpecialProduct"] = () => new Product(),
        ["EditorTerrain"] = () => new Game.Editor.Scene.EditorTerrain(),
        ["EditorDesktop"] = () => new Game.Editor.Scene.EditorDesktop(),
        ["EditorTemplateContent"] = () => new Game.Editor.Scene.EditorTemplateContent(),
        ["EditorTile"] = () => new Game.Editor.Scene.EditorTile(),
        ["EditorRag"] = () => new Game.Editor.Scene.EditorRag(),
        ["EditorDecoration"] = () => new Game.Editor.Scene.EditorDecoration(),
        ["EditorTemplateInfo"] = () => new Game.Editor.Scene.EditorTemplateInfo(),
    };

    private readonly Dictionary<string, ModelDescription?> m_Models = new(StringComparer.Ordinal);

    /// <summary>Registers the helper with the framework's helper list; answers the name the entity component's scene setting takes.</summary>
    public static string Register()
    {
        HelperRegistry.RegisterComponent<GameEntityHelper>();
        return typeof(GameEntityHelper).FullName!;
    }

    /// <summary>The level's entity groups for the entity component's scene settings (pool sizes for one level).</summary>
    public static IReadOnlyList<EntityComponent.EntityGroup> Groups { get; } = new[]
    {
        new EntityComponent.EntityGroup { Name = "Hole", InstanceCapacity = 1 },
        new EntityComponent.EntityGroup { Name = "Ground", InstanceCapacity = 1 },
        new EntityComponent.EntityGroup { Name = "Desktop", InstanceCapacity = 1 },
        new EntityComponent.EntityGroup { Name = "Product", InstanceCapacity = 512 },
        new EntityComponent.EntityGroup { Name = "SpecialProduct", InstanceCapacity = 32 },
        new EntityComponent.EntityGroup { Name = "EditorTerrain", InstanceCapacity = 1 },
        new EntityComponent.EntityGroup { Name = "EditorDesktop", InstanceCapacity = 1 },
        new EntityComponent.EntityGroup { Name = "EditorTemplateContent", InstanceCapacity = 1 },
        new EntityComponent.EntityGroup { Name = "EditorTile", InstanceCapacity = Game.Editor.Ground.TerrainGrid.Size * Game.Editor.Ground.TerrainGrid.Size },
        new EntityComponent.EntityGroup { Name = "EditorRag", InstanceCapacity = Game.Editor.Ground.TerrainGrid.Size * Game.Editor.Ground.TerrainGrid.Size },
        new EntityComponent.EntityGroup { Name = "EditorDecoration", InstanceCapacity = 1024 },
        new EntityComponent.EntityGroup { Name = "EditorTemplateInfo", InstanceCapacity = 64 },
    };

    public override object? InstantiateEntity(object entityAsset)
    {
        if (entityAsset is ContentAsset { Kind: ContentAssetKind.Model } asset)
        {
            var description = ModelOf(asset);
            if (description == null) return null;
            var go = new GameObject(Runtime, description.Name.Length > 0 ? description.Name : asset.Name);
            go.AddComponent<EntityModel>().Description = description;
            return go;
        }
        return base.InstantiateEntity(entityAsset);
    }

    protected override bool PrepareEntity(GameObject gameObject, IEntityGroup entityGroup)
    {
        if (gameObject.GetComponent<EntityLogic>() != null) return true;
        if (!s_Logic.TryGetValue(entityGroup.Name, out var logic))
        {
            Log.Error("Entity group '{0}' has no game logic.", entityGroup.Name);
            return false;
        }
        gameObject.AddComponent(logic());
        return true;
    }

    // Parsed once per asset: a pool of hundreds of the same product shares one description and one mesh.
    private ModelDescription? ModelOf(ContentAsset asset)
    {
        if (m_Models.TryGetValue(asset.Name, out var description)) return description;
        try
        {
            description = ModelDescription.Parse(asset.Text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            Log.Error($"Entity model '{asset.Name}' cannot be read: {e.Message}");
        }
        m_Models[asset.Name] = description;
        return description;
    }
}
