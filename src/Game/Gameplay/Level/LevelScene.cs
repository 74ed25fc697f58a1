using System.Numerics;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.Gameplay.Entities;
using Game.Gameplay.Ground;
using Game.Gameplay.Holes;
using Game.Gameplay.Input;
using Game.Gameplay.Products;
using Engine;

namespace Game.Gameplay.Level;

/// <summary>
/// Builds a playable level into a scene: the level's row and file, the collision matrix, light and camera, the
/// joystick, and the hole, terrain and desktop entities. A level that cannot be loaded logs why and builds nothing.
/// </summary>
public static class LevelScene
{
    /// <summary>Loads level <paramref name="level"/> (from 1) from the content; null with the error logged on failure.</summary>
    public static LevelSession? Build(EngineRuntime runtime, LevelContent content, int level, IMoveInput? input = null, bool withView = true)
    {
        var tables = LevelTables.Load(content);
        if (tables == null) return null;
        var lists = new LevelLists();
        lists.ReadBuiltIn(LevelContent.TableGroup, content.ReadLevelRows);
        var loader = new LevelModelLoader(lists, new LevelFileReader(tables), content.ReadLevelFile);
        var loaded = loader.Load(level);
        if (!loaded.Succeeded || loaded.Model == null)
        {
            EngineLog.Error($"Level {level} cannot start: {loaded.Error}");
            return null;
        }
        return Build(runtime, tables, loaded.Model, level, input, withView);
    }

    public static LevelSession Build(EngineRuntime runtime, LevelTables tables, LevelModel model, int level, IMoveInput? input = null, bool withView = true)
    {
        SetUpPhysics(runtime);
        FollowCameraRig? rig = null;
        ScreenLabel? readout = null;
        if (withView)
        {
            AddLights(runtime);
            var camera = new GameObject(runtime, "Main Camera");
            camera.AddComponent(new Camera { FieldOfView = 60, FarClip = 500 });
            rig = camera.AddComponent(new FollowCameraRig { AimOffset = new Vector3(0, 0, 1.5f) });
            readout = new GameObject(runtime, "Target readout").AddComponent(new ScreenLabel
            {
                Position = new Vector2(540, 110), FontSize = 56, Color = new Color(0.12f, 0.16f, 0.25f),
            });
        }
        if (input == null)
        {
            var stick = new GameObject(runtime, "Joystick").AddComponent<VirtualJoystickController>();
            input = stick;
        }

        var factory = new LevelEntityFactory(runtime, tables);
        var session = new GameObject(runtime, "GameController").AddComponent<LevelSession>();
        session.LevelNumber = level;
        session.Model = model;
        session.TimeLimit = model.levelConfigModel.timeLimit;
        factory.Session = session;

        var holeData = new HoleData((int)EnumEntity.Hole, 1, model);
        var hole = factory.ShowEntity<Hole>(EnumEntity.Hole, holeData);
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
        session.Terrain = factory.ShowEntity<Terrain>(EnumEntity.Terrain, new TerrainData((int)EnumEntity.Terrain, 1, model.terrainModel));
        if (hole != null && session.Terrain != null) hole.CutGround(session.Terrain.GroundMaterial);
        session.Desktop = factory.ShowEntity<Desktop>(EnumEntity.Desktop, new DesktopData((int)EnumEntity.Desktop, 1, model.desktopModel));
        session.Begin(readout);
        EngineLog.Info($"Level {level} shown: {session.Desktop?.ProductCount ?? 0} products, {session.Terrain?.Tiles.Count ?? 0} tiles.");
        return session;
    }

    /// <summary>Products meet products, the floor and the walls; thrown boosters pass through products.</summary>
    private static void SetUpPhysics(EngineRuntime runtime)
    {
        var physics = PhysicsWorld.Of(runtime);
        physics.Gravity = new Vector3(0, -9.81f, 0);
        var layers = runtime.Layers;
        // The hole's capsule names its own mask (walls only), so its triggers on "Default" still meet products.
        physics.Matrix.SetCollides(layers.NameToLayer("Booster"), layers.NameToLayer("Product"), false);
    }

    private static void AddLights(EngineRuntime runtime)
    {
        var sun = new GameObject(runtime, "Sun");
        sun.Transform.Rotation = FollowCameraRig.LookRotation(new Vector3(-0.35f, -1f, 0.45f), Vector3.UnitY);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.8f });
        new GameObject(runtime, "Ambient").AddComponent(new Light { Kind = LightKind.Ambient, Color = new Color(0.55f, 0.6f, 0.7f), Intensity = 0.6f });
    }
}
