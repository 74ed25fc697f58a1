using Engine.Templates;
using Game.UI.Localization;

namespace Game.Rewards;

/// <summary>Every component of the rewards area that templates may name: localization, widgets and animations.</summary>
public static class RewardsTemplateComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        LocalizationTemplateComponents.Register(registry);
        return registry;
    }
}
