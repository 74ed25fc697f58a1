/*
 * Ties component names used in templates to a factory and to setters for their string settings.
 */
using Engine.Templates;

namespace Game.UI.Localization;

/// <summary>The localization components templates may name, with their settings.</summary>
public static class LocalizationTemplateComponents
{
    public static ComponentRegistry Register(ComponentRegistry registry)
    {
        // EditorSetKey fills only an empty key and draws nothing; the text first renders in Start,
        // after prefix and suffix can be set.
        registry.Register("LocalizedText", () => new LocalizedText())
            .String("key", (c, v) => c.EditorSetKey(v));
        registry.Register("LocalizedIconText", () => new LocalizedIconText())
            .String("key", (c, v) => c.EditorSetKey(v))
            .String("prefix", (c, v) => c.Prefix = v)
            .String("suffix", (c, v) => c.Suffix = v);
        registry.Register("LocalizedImage", () => new LocalizedImage())
            .String("key", (c, v) => c.Key = v);
        return registry;
    }
}
