using Engine.Content.Bundles;
using Engine.Scene;
using Engine.Templates;
using Framework.Content;

namespace FrameworkRuntime;

/// <summary>Builds scene objects from loaded template assets with the runtime's template instantiator.</summary>
public static class TemplateAssets
{
    /// <summary>The object built from the asset, or null with the reason (a broken template, no instantiator).</summary>
    public static GameObject? Instantiate(EngineRuntime runtime, object asset, out string error)
    {
        var instantiator = runtime.Services.TryGet<TemplateInstantiator>();
        if (instantiator == null)
        {
            error = "No template instantiator is set up.";
            return null;
        }
        Template template;
        try
        {
            template = asset switch
            {
                Template t => t,
                ContentAsset content => Template.Parse(content.Text, content.Name),
                string text => Template.Parse(text),
                _ => throw new TemplateException(Framework.Utility.Text.Format("Asset of type '{0}' is not a template.", asset.GetType().Name)),
            };
        }
        catch (TemplateException e)
        {
            error = e.Message;
            return null;
        }
        error = string.Empty;
        return instantiator.Instantiate(runtime, template).Root;
    }
}

/// <summary>Templates held in memory by asset path, answered inside the call (tools, tests, previews).</summary>
public sealed class MemoryTemplateLoader : IAssetLoader
{
    private readonly Dictionary<string, Template> m_Templates = new(StringComparer.Ordinal);

    public int UnloadCount { get; private set; }

    /// <summary>Reads a template's text now, so a broken file fails where it is added.</summary>
    public void Add(string assetName, string templateText) => m_Templates[assetName] = Template.Parse(templateText, assetName);

    public void Add(string assetName, Template template) => m_Templates[assetName] = template;

    public bool Contains(string assetName) => m_Templates.ContainsKey(assetName);

    public void LoadAsset(string assetName, int priority, AssetLoadCallbacks callbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        if (m_Templates.TryGetValue(assetName, out var template)) callbacks.Success(assetName, template, 0f, userData);
        else callbacks.Failure(assetName, "NotExist", Framework.Utility.Text.Format("Asset '{0}' is not loaded.", assetName), userData);
    }

    public void UnloadAsset(object asset) => UnloadCount++;
}

/// <summary>Templates from the built-in content bundles, answered inside the call.</summary>
public sealed class ContentLibraryLoader : IAssetLoader
{
    private readonly ContentLibrary m_Library;

    public ContentLibraryLoader(ContentLibrary library) => m_Library = library ?? throw new ArgumentNullException(nameof(library));

    public void LoadAsset(string assetName, int priority, AssetLoadCallbacks callbacks, object? userData)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        var asset = m_Library.LoadAsset(assetName);
        if (asset != null) callbacks.Success(assetName, asset, 0f, userData);
        else callbacks.Failure(assetName, "NotExist", Framework.Utility.Text.Format("Asset '{0}' is not in the content.", assetName), userData);
    }

    public void UnloadAsset(object asset)
    {
        // Bundles stay open for the run; assets are plain managed objects.
    }
}
