/*
 * Registers a name and a factory for each UI component, so that templates can create them by name.
 */
using Engine.Templates;

namespace FrameworkRuntime;

/// <summary>The framework's components that screen and animation templates may name.</summary>
public static class FrameworkTemplateComponents
{
    public static ComponentRegistry RegisterAll(ComponentRegistry registry)
    {
        registry.Register("UIForm", () => new UIForm());
        registry.Register("UIIntKey", () => new UIIntKey()).Int("key", (c, v) => c.Key = v);
        registry.Register("UIStringKey", () => new UIStringKey()).String("key", (c, v) => c.Key = v);
        // Hands back the same registry, so calls can be chained.
        return registry;
    }
}
