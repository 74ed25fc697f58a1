/*
 * Fills the given registry with a factory for each guide screen under the name templates use, and
 * returns that registry so calls can be chained.
 */
using Engine.Templates;

namespace Game.UI.Guide;

/// <summary>The tutorial's screens that templates may name.</summary>
public static class GuideTemplateComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        // The string is the lookup key, so renaming a class must not change it while templates
        // still use it.
        registry.Register("FirstLevelGuideView", () => new FirstLevelGuideView());
        registry.Register("SecondLevelGuideView", () => new SecondLevelGuideView());
        registry.Register("InGameToolGuideView", () => new InGameToolGuideView());
        registry.Register("OutGameToolGuideView", () => new OutGameToolGuideView());
        registry.Register("WinStreakGuideView", () => new WinStreakGuideView());
        registry.Register("ActivityGuideView", () => new ActivityGuideView());
        return registry;
    }
}
