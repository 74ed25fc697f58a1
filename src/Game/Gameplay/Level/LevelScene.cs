using Engine.Physics;
using Engine.Rendering;
using Game.Gameplay.Entities;
using Game.Gameplay.Holes;
using Game.Gameplay.Input;

namespace Game.Gameplay.Level;

/// <summary>
/// Builds a playable level on the framework: the level's row and file through the resource module, the collision
/// matrix, light and camera, the joystick, and the hole, terrain and desktop shown through the entity module (the
/// tables come from the data managers). A level that cannot be loaded logs why and builds nothing. Building again
/// replaces the level before.
/// </summary>
public static class LevelScene
{
    private const string RootName = "Level";

    /// <summary>
    /// Loads level <paramref name="level"/> (from 1) of the player's test group; null with the error logged on
    /// failure. Needs the data, resource, entity and event components of <see cref="GameCenter"/>.
    /// </summary>
    public static LevelSession? Build(EngineRuntime runtime, int level, IMoveInput? input = null, bool withView = true)
    {
        var loaded = Load(runtime, level);
        return loaded == null ? null : Build(runtime, loaded.Model!, level, input, withView, loaded.Row!.LevelType);
    }

    /// <summary>Reads the level's row and file; null with the error logged when either cannot be had.</summary>
    public static LevelLoadResult? Load(EngineRuntime runtime, int level)
    {
        var products = GameCenter.Data?.GetData<DataProduct>();
        if (products == null || products.GetProductCount() == 0)
        {
            Log.Error($"Level {level} cannot start: the product table is not loaded.");
            return null;
        }
        var loader = Loader(runtime, products);
        // A saved level the run was asked to play stands in for its level's own file.
        var loaded = runtime.Services.TryGet<SavedLevelFile>() is { } saved && saved.Level == level ? loader.Load(level, saved) : loader.Load(level);
        if (!loaded.Succeeded || loaded.Model == null)
        {
            Log.Error($"Level {level} cannot start: {loaded.Error}");
            return null;
        }
        return loaded;
    }

    /// <summary>Reads the player's level list and level files, checking product ids against the product table.</summary>
    internal static LevelModelLoader Loader(EngineRuntime runtime, DataProduct products)
    {
        var levels = UpdatableLevelController.Of(runtime);
        return new(levels.Lists, new LevelFileReader(new ProductTableLookup(products)), LevelResources.ReadLevelFile, levels.ReadDownloadedLevelFile);
    }

    /// <summary>Shows a level model (one read from a level file, or made by the editor); null without an entity component.</summary>
    public static LevelSession? Build(EngineRuntime runtime, LevelModel model, int level, IMoveInput? input = null, bool withView = true,
        LevelType levelType = LevelType.Normal)
    {
        var entities = GameCenter.Entity;
        if (entities == null)
        {
            Log.Error($"Level {level} cannot start: there is no entity component.");
            return null;
        }
        Leave(runtime);
        // The product kinds are made on workers while the hole and the ground are shown here.
        EntityExtension.PrepareProductLooks(model.desktopModel.desktopSingleModels.Select(s => s.productId).Distinct());
        // As are the clips of its first swallows (a clip already made is passed over).
        GameCenter.Sound?.PrepareSounds(Products.EatSounds.Early);
        SetUpPhysics(runtime);
        var root = new GameObject(runtime, RootName);
        FollowCameraRig? rig = null;
        if (withView)
        {
            AddLights(root);
            var camera = Child(root, "Main Camera");
            camera.AddComponent(new Camera { FieldOfView = 60, FarClip = 500 });
            // Narrower screens than the design's get a wider view, so the table's width stays in sight.
            camera.AddComponent(new ToolPackage.UI.PersCameraSizeFitter { StandardFov = 60 });
            rig = camera.AddComponent(new FollowCameraRig { AimOffset = new Vector3(0, 0, 1.5f) });
        }
        input ??= Child(root, "Joystick").AddComponent<VirtualJoystickController>();

        var session = Child(root, "GameController").AddComponent<LevelSession>();
        session.LevelNumber = level;
        session.Model = model;
        session.LevelType = levelType;
        runtime.Services.Set(session);
        runtime.Services.Set<Tools.IToolLevel>(session);

        entities.ShowEntity(EnumEntity.Hole, new HoleData((int)EnumEntity.Hole, 1, model));
        var hole = entities.GetGameEntity<Hole>((int)EnumEntity.Hole);
        if (hole != null)
        {
            hole.MoveInput = input;
            hole.CameraRig = rig;
            if (rig != null)
            {
                rig.Target = hole.Transform;
                rig.FollowOffset = HoleLook.FollowOffset(hole.InitFollowOffset, hole.PhysicLevelData);
                rig.Snap();
            }
        }
        session.Hole = hole;
        entities.ShowEntity(EnumEntity.Terrain, new TerrainData((int)EnumEntity.Terrain, 1, model.terrainModel));
        session.Terrain = entities.GetGameEntity<Ground.Terrain>((int)EnumEntity.Terrain);
        if (hole != null && session.Terrain != null) hole.CutGround(session.Terrain.GroundMaterial);
        entities.ShowEntity(EnumEntity.Desktop, new DesktopData((int)EnumEntity.Desktop, 1, model.desktopModel, levelType == LevelType.Bonus));
        session.Desktop = entities.GetGameEntity<Products.Desktop>((int)EnumEntity.Desktop);
        session.Begin();
        // Playable at once; the level flow holds it back through its start-up sequence.
        session.Attempt.Status = GameStatus.ReadyToStart;
        Log.Info($"Level {level} shown: {session.Desktop?.ProductCount ?? 0} products, {session.Terrain?.Tiles.Count ?? 0} tiles.");
        return session;
    }

    /// <summary>Hides the fixed entities of the level being played (their products go with them) and drops its scene objects.</summary>
    public static void Leave(EngineRuntime runtime)
    {
        // In-level tools end with the attempt, before its hole goes.
        Tools.ToolController.Current.ClearUsingTimeTools();
        var entities = GameCenter.Entity;
        if (entities != null)
        {
            foreach (var id in new[] { EnumEntity.Desktop, EnumEntity.Terrain, EnumEntity.Hole })
                if (entities.HasEntity((int)id)) entities.HideEntity((int)id);
        }
        var root = runtime.Find(RootName);
        if (root != null) EngineObject.Destroy(root);
    }

    private static GameObject Child(GameObject root, string name)
    {
        var go = new GameObject(root.Runtime, name);
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>Products meet products, the floor and the walls; thrown boosters pass through products.</summary>
    private static void SetUpPhysics(EngineRuntime runtime)
    {
        var physics = PhysicsWorld.Of(runtime);
        physics.Gravity = new Vector3(0, -9.81f, 0);
        var layers = GameLayers.Of(runtime);
        // The hole's capsule names its own mask (walls only), so its triggers on "Default" still meet products.
        physics.Matrix.SetCollides(layers.NameToLayer(GameLayers.Booster), layers.NameToLayer(GameLayers.Product), false);
    }

    private static void AddLights(GameObject root)
    {
        var sun = Child(root, "Sun");
        sun.Transform.Rotation = FollowCameraRig.LookRotation(new Vector3(-0.35f, -1f, 0.45f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.8f });
        Child(root, "Ambient").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.55f, 0.6f, 0.7f), Intensity = 0.6f });
    }
}

/// <summary>The product table's rows as the level file reader checks them.</summary>
internal sealed class ProductTableLookup(DataProduct products) : IProductLookup
{
    public bool HasProduct(int productId) => products.GetProductData(productId) != null;
}
