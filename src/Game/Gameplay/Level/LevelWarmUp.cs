using Engine.Rendering;
using Game.Gameplay.Input;

namespace Game.Gameplay.Level;

/// <summary>
/// Builds and drops a level once behind the splash: the first level's table with one product of every kind on it.
/// The first Play press then finds every product look and mesh built, each kind's hull shape and mass worked out,
/// one pooled object per kind and the level's code compiled, instead of paying for them before its first frame.
/// What the table draws with is kept, and drawn ahead out of sight once home takes input (<see cref="DrawAhead"/>),
/// so the level's first frame finds its shaders compiled, and the curtain's and the heads-up display's picture
/// sheets uploaded, without the splash or home waiting for them.
/// </summary>
public static class LevelWarmUp
{
    private const int Level = 1;
    private const int Columns = 10;
    private const float Spacing = 4f;

    /// <summary>
    /// Builds the warm-up level, without camera or lights: nothing of it is drawn behind the splash, and a level
    /// camera made before the home screen kept the first level's drag from reaching the joystick.
    /// <see cref="LevelScene.Leave"/> drops it.
    /// </summary>
    public static bool Build(EngineRuntime runtime)
    {
        var products = GameCenter.Data?.GetData<DataProduct>();
        if (products == null || products.GetProductCount() == 0 || GameCenter.Entity == null) return false;
        var loaded = LevelScene.Loader(runtime, products).Load(Level);
        if (!loaded.Succeeded || loaded.Model == null)
        {
            // The real start reports it; the warm-up only makes it cheaper.
            Log.Warning($"The level warm-up is skipped: {loaded.Error}");
            return false;
        }
        var model = loaded.Model;
        model.desktopModel.desktopSingleModels.Clear();
        var rows = products.GetAllProductData();
        for (var i = 0; i < rows.Length; i++)
        {
            var single = new DesktopSingleModel { productId = rows[i].Id };
            single.positions.Add(new Vector3(i % Columns * Spacing, 0, i / Columns * Spacing));
            model.desktopModel.desktopSingleModels.Add(single);
        }
        if (LevelScene.Build(runtime, model, 0, new StillInput(), withView: false) == null) return false;
        var looks = runtime.Services.GetOrAdd(static () => new Looks());
        foreach (var r in runtime.FindObjectsOfType<MeshRenderer>())
            if (r.Mesh != null && r.Material != null) looks.Drawn.Add((r.Mesh, r.Material));
        return true;
    }

    /// <summary>Frames after home takes input before the physics is warmed: its first frames still compile code.</summary>
    private const int PhysicsWarmUpDelayFrames = 60;

    /// <summary>The sprite folder the heads-up display draws from.</summary>
    private const string HudSheet = "GameView";

    /// <summary>
    /// Hands what the warm-up level drew with to the renderer, once: it draws each kind of look ahead, a little each
    /// frame; a second later the physics is warmed (<see cref="Engine.Physics.PhysicsWorld.WarmUp"/>).
    /// Called when home first takes input, so neither the splash nor home's start waits for either.
    /// </summary>
    public static void DrawAhead(EngineRuntime runtime)
    {
        if (runtime.Services.TryGet<Looks>() is not { } looks) return;
        runtime.Services.Remove<Looks>();
        ToolPackage.Timers.Timer.DelayFrameAction(PhysicsWarmUpDelayFrames, () => Engine.Physics.PhysicsWorld.Of(runtime).WarmUp());
        // The loading curtain's and the heads-up display's picture sheets are read now and uploaded at the end of
        // later home frames, so neither the curtain's first frame nor the level's uploads one.
        if (runtime.Services.TryGet<Engine.UI.IUiRenderer>() is { } ui)
        {
            if (UI.Level.HudAssets.Sprite(runtime, UI.Level.LoadingView.CoveringBackground(1))?.Texture is { } curtain) ui.Prepare(curtain);
            if (Activity.Rewards.SpriteLoader.GetSprite(HudSheet, JoystickView.BaseSprite)?.Texture is { } sheet) ui.Prepare(sheet);
        }
        if (runtime.Services.TryGet<IRenderer>() is not { } renderer) return;
        foreach (var (mesh, material) in looks.Drawn) renderer.Prepare(mesh, material);
    }

    private sealed class Looks
    {
        public readonly List<(Mesh Mesh, Material Material)> Drawn = new();
    }

    private sealed class StillInput : IMoveInput
    {
        public Vector3 Direction => Vector3.Zero;
        public Vector3 RawInput => Vector3.Zero;
    }
}
