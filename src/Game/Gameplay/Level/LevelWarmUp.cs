using Game.Gameplay.Input;

namespace Game.Gameplay.Level;

/// <summary>
/// Builds and drops a level once behind the splash: the first level's table with one product of every kind on it.
/// The first Play press then finds every product look and mesh built, each kind's hull shape and mass worked out,
/// one pooled object per kind and the level's code compiled, instead of paying for them before its first frame.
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
        return LevelScene.Build(runtime, model, 0, new StillInput(), withView: false) != null;
    }

    private sealed class StillInput : IMoveInput
    {
        public Vector3 Direction => Vector3.Zero;
        public Vector3 RawInput => Vector3.Zero;
    }
}
