using Engine.Platform;

namespace Engine.Content.Bundles;

/// <summary>
/// The running program's built-in resources (the files shipped beside the bundles: build settings, the built-in
/// remote configuration, the console and view templates, text tables), read by name over the platform's folders.
/// Every reader of a built-in resource comes through here; null when the platform or the resource is missing.
/// </summary>
public static class BuiltInResources
{
    /// <summary>The content folders of the runtime's platform, or null when the runtime has no platform.</summary>
    public static ContentRoots? Roots(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.TryGet<IPlatform>() is { } platform ? new ContentRoots(platform.BuiltInDataPath, platform.PersistentDataPath) : null;
    }

    /// <summary>The text of the JSON resource "{name}.json".</summary>
    public static string? ReadText(EngineRuntime runtime, string name) => Roots(runtime)?.ReadBuiltInResource(name);

    /// <summary>The text of the table resource "{name}.csv".</summary>
    public static string? ReadTable(EngineRuntime runtime, string name) => Roots(runtime)?.ReadBuiltInTable(name);
}
