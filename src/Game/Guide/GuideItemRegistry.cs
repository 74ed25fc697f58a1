using Framework.Guide;

namespace Guide;

/// <summary>
/// The guide classes a guide row may name, by class name. Guide rows come with downloadable tables, so a name can
/// only pick one of the game's own guides.
/// </summary>
public static class GuideItemRegistry
{
    private static readonly NamedFactories<IGuideItem> s_Factories = new();

    static GuideItemRegistry()
    {
        Register<FirstLevelGuide>();
        Register<SecondLevelGuide>();
        Register<InGameToolGuide>();
        Register<OutGameToolGuide>();
        Register<ToolUnlockGuide>();
        Register<BombUnlockGuide>();
        Register<StreakUnlockGuide>();
        Register<ProgressBarActivityGuide>();
    }

    public static void Register<T>() where T : IGuideItem, new() => Register(typeof(T).FullName!, () => new T());

    public static void Register(string className, Func<IGuideItem?> factory) => s_Factories.Register(className, factory);

    /// <summary>False when no guide has that name; true with a null item when its factory made nothing.</summary>
    public static bool TryCreate(string className, out IGuideItem? item) => s_Factories.TryCreate(className, out item);
}
