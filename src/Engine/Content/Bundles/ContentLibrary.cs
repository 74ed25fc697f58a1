namespace Engine.Content.Bundles;

/// <summary>
/// Synchronous asset loads by full path from the built-in content: the bundle is the first folder under the bundle
/// root (lower case), its dependencies from the manifest are opened first, and opened bundles stay open. A missing
/// or damaged bundle or asset is logged and answers null. The framework's bundle manager adds downloads, reference
/// counts and unloading on top of the same container; this is the plain path for tools, tests and previews.
/// </summary>
public sealed class ContentLibrary
{
    public const string BundleRoot = "Assets/AssetBundles/BundleAssets/";

    private readonly ContentRoots m_Roots;
    private readonly Dictionary<string, ContentBundle?> m_Bundles = new(StringComparer.Ordinal);
    private readonly BundleManifest m_Manifest;

    public ContentLibrary(ContentRoots roots)
    {
        m_Roots = roots;
        var settingText = roots.ReadBuiltInResource(AssetBundleManagerSetting.ResourceName);
        var manifestName = "manifest";
        if (settingText == null) EngineLog.Error("Null AssetBundleManagerSetting!");
        else
        {
            try
            {
                manifestName = AssetBundleManagerSetting.Parse(settingText).ManifestBundleName;
            }
            catch (FormatException e)
            {
                EngineLog.Error(e.Message);
            }
        }
        m_Manifest = LoadManifest(manifestName);
    }

    public BundleManifest Manifest => m_Manifest;

    /// <summary>The bundle an asset path belongs to, or null when the path has no folder under the root.</summary>
    public static string? BundleNameOf(string assetName)
    {
        var rest = assetName.Replace(BundleRoot, "", StringComparison.Ordinal);
        var cut = rest.IndexOf('/');
        return cut <= 0 ? null : rest.Substring(0, cut).ToLowerInvariant();
    }

    private const string EntityTemplates = BundleRoot + "Templates/Entity/";
    private const string Models = BundleRoot + "Models/";

    /// <summary>
    /// The model that stands in for an entity template when no template is authored:
    /// ".../Templates/Entity/{Group}/{Name}.template" is served by ".../Models/{Group}/{Name}.model". Null for other paths.
    /// </summary>
    public static string? EntityModelPath(string entityTemplatePath) =>
        entityTemplatePath.StartsWith(EntityTemplates, StringComparison.Ordinal) && entityTemplatePath.EndsWith(".template", StringComparison.Ordinal)
            ? Models + entityTemplatePath[EntityTemplates.Length..^".template".Length] + ".model"
            : null;

    public bool HasAsset(string assetName)
    {
        var bundle = BundleNameOf(assetName) is { } name ? OpenWithDependencies(name) : null;
        return bundle?.Contains(assetName) == true;
    }

    public ContentAsset? LoadAsset(string assetName)
    {
        var name = BundleNameOf(assetName);
        if (name == null)
        {
            EngineLog.Error($"Asset name '{assetName}' is invalid, please use full path.");
            return null;
        }
        var bundle = OpenWithDependencies(name);
        if (bundle == null) return null;
        try
        {
            var asset = bundle.LoadAsset(assetName);
            if (asset == null) EngineLog.Error($"{assetName} not exist!");
            return asset;
        }
        catch (ContentBundleException e)
        {
            EngineLog.Error(e.Message);
            return null;
        }
    }

    private ContentBundle? OpenWithDependencies(string bundleName)
    {
        foreach (var dependency in m_Manifest.GetAllDependencies(bundleName)) Open(dependency);
        return Open(bundleName);
    }

    private ContentBundle? Open(string bundleName)
    {
        if (!m_Bundles.TryGetValue(bundleName, out var bundle))
            m_Bundles[bundleName] = bundle = m_Roots.TryOpenBundle(bundleName, isLocal: true);
        return bundle;
    }

    private BundleManifest LoadManifest(string name)
    {
        var bundle = m_Roots.TryOpenBundle(name, isLocal: true);
        if (bundle == null)
        {
            EngineLog.Error($"Load ManifestBundle {name} error: Null AssetBundle In LocalPath!");
            return new BundleManifest();
        }
        try
        {
            var asset = bundle.LoadAsset(BundleManifest.AssetName);
            if (asset != null) return BundleManifest.Parse(asset.Text);
            EngineLog.Error("Load AssetBundleManifest error: Null Asset!");
        }
        catch (ContentBundleException e)
        {
            EngineLog.Error(e.Message);
        }
        return new BundleManifest();
    }
}
