using System.Numerics;
using Data;
using FrameworkRuntime;
using Game.Gameplay.Input;
using Game.Startup;
using Engine;
using Engine.Scene;

namespace Game.Gameplay.Level;

/// <summary>
/// Builds and drops a level once, off the start's critical path: the first level's table with one product of every
/// kind on it. The first Play press then finds every product look and mesh built, each kind's hull shape and mass
/// worked out, one pooled object per kind and the level's code compiled, instead of paying for them before its
/// first frame.
/// </summary>
public static class LevelWarmUp
{
    private const int Level = 1;
    private const int Columns = 10;
    private const float Spacing = 4f;

    /// <summary>
    /// Builds the warm-up level, without camera or lights: nothing of it is drawn over the screen it is built
    /// under, and a level camera made beside the home screen kept the first level's drag from reaching the
    /// joystick. <see cref="LevelScene.Leave"/> drops it; null when it cannot be built.
    /// </summary>
    public static LevelSession? Build(EngineRuntime runtime)
    {
        var products = GameCenter.Data?.GetData<DataProduct>();
        if (products == null || products.GetProductCount() == 0 || GameCenter.Entity == null) return null;
        var loaded = LevelScene.Loader(runtime, products).Load(Level);
        if (!loaded.Succeeded || loaded.Model == null)
        {
            // The real start reports it; the warm-up only makes it cheaper.
            Log.Warning($"The level warm-up is skipped: {loaded.Error}");
            return null;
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
        return LevelScene.Build(runtime, model, 0, new StillInput(), withView: false);
    }

    private sealed class StillInput : IMoveInput
    {
        public Vector3 Direction => Vector3.Zero;
        public Vector3 RawInput => Vector3.Zero;
    }
}

/// <summary>
/// The warm-up once per run, after the home screen has taken its first frame of input: a start into home no
/// longer waits for it behind the splash, and the player reading home gives it the time. It is built on one
/// update and dropped on the next; a level started meanwhile (a Play press) is never touched, and a start that
/// goes straight into a level has no warm-up, as that level's build pays its costs first.
/// </summary>
public sealed class HomeLevelWarmUp
{
    private LevelSession? m_Built;
    private bool m_Done;

    public void Update(EngineRuntime runtime, bool homeInteractive, bool levelPlaying)
    {
        if (m_Built != null)
        {
            End(runtime);
            return;
        }
        if (m_Done || !homeInteractive) return;
        m_Done = true;
        if (!levelPlaying) m_Built = LevelWarmUp.Build(runtime);
    }

    /// <summary>Drops the warm-up level if it is still the one shown.</summary>
    public void End(EngineRuntime runtime)
    {
        var built = m_Built;
        m_Built = null;
        if (built != null && runtime.Services.TryGet<LevelSession>() == built && built.IsAlive()) LevelScene.Leave(runtime);
    }
}
