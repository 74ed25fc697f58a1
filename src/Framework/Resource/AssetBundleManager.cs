/*
 * Opens content bundles and hands out their assets, reading where bundles live from a setting in
 * the built-in content. GetAsset looks in the weak cache first and otherwise goes through
 * LoadAssetBundle, which asks the manifest for dependencies, opens the files through the content
 * roots and records each bundle with Register. AddReference then keeps the ownership records, and
 * UnloadAssetBundle walks the same dependency lists to take them down again. The loaded-bundle
 * table and the asset caches are plain dictionaries shared by these methods without a lock, so
 * calls must not overlap across threads. Failures to read the setting, a bundle or an asset are
 * mostly logged and answered with null.
 */
namespace Framework.Resource;

/// <summary>
/// Loads content bundles from the built-in and the persistent root, dependencies first as the manifest names them,
/// and keeps them until they are unloaded. A bundle asked for by its own name is pinned; one loaded only for others
/// is held by them and goes when the last holder goes. Assets taken from a bundle are cached by weak reference.
/// One instance per resource module, so separate runtimes never share bundles.
/// </summary>
public sealed class AssetBundleManager
{
    public const string ShaderBundleName = "shaders";
    public const string AssetBundleManagerSettingName = AssetBundleManagerSetting.ResourceName;

    /// <summary>
    /// The requested type is part of the key, so one asset asked for as object and as ContentAsset
    /// gets two cache entries.
    /// </summary>
    private readonly record struct AssetKey(Type ObjectType, string AssetName);

    private sealed class LoadedAssetBundle
    {
        public LoadedAssetBundle(string bundleName, ContentBundle bundle, IReadOnlyList<string> dependencies)
        {
            BundleName = bundleName;
            Bundle = bundle;
            AllDependencies = dependencies;
        }

        public string BundleName { get; }
        public ContentBundle Bundle { get; }
        /// <summary>
        /// File names as the manifest gives them; strip folder and extension before using one as a
        /// key of the loaded-bundle table.
        /// </summary>
        public IReadOnlyList<string> AllDependencies { get; }
        /// <summary>
        /// Starts true and is turned off by Pin alone; nothing turns it back on, so a pinned bundle
        /// loses its pin only when its entry is removed.
        /// </summary>
        public bool AutoUnload { get; private set; } = true;
        /// <summary>
        /// Names of the bundles that hold this one. It has meaning only while AutoUnload is true,
        /// because Pin empties it and AddReference ignores pinned entries.
        /// </summary>
        public HashSet<string> References { get; } = new(StringComparer.Ordinal);

        public bool Pin()
        {
            if (!AutoUnload) return false;
            AutoUnload = false;
            References.Clear();
            return true;
        }
    }

    /// <summary>
    /// Keyed by the name passed to LoadAssetBundle or, for a dependency, by the manifest's file
    /// name without folder and extension: "common.ab" is stored as "common". Comparison is ordinal,
    /// so case matters.
    /// </summary>
    private readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundleDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Bundle name first, then type and asset name. An entry does not keep its asset alive, so a
    /// lookup has to check that the target still exists.
    /// </summary>
    private readonly Dictionary<string, Dictionary<AssetKey, WeakReference<object>>> m_AssetDicts = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays null when the constructor finds no usable setting or path. Open then returns null for
    /// each request, and loads fail with a log entry instead of an exception.
    /// </summary>
    private readonly ContentRoots? m_Roots;
    private readonly string m_BundleExtension = "";
    private readonly string m_ManifestBundleName = "";
    private BundleManifest? m_Manifest;
    /// <summary>
    /// Set before the first attempt, so a failed manifest load is not repeated by this instance;
    /// bundles then load as if they had no dependencies.
    /// </summary>
    private bool m_ManifestTried;

    public AssetBundleManager(string builtInRoot, string persistentRoot)
    {
        // The setting is read from the plain roots because it is what names LoadBundlePath, the
        // subfolder that the final bundle roots are built from.
        var setting = ReadSetting(new ContentRoots(builtInRoot, persistentRoot));
        if (setting == null)
        {
            FrameworkLog.Error("Null AssetBundleManagerSetting!");
            return;
        }
        m_BundleExtension = setting.GetBundleExtension();
        m_ManifestBundleName = setting.ManifestBundleName;
        LoadBundlePath = setting.LoadBundlePath ?? "";
        var local = VersionListRules.UnderRootFolder(builtInRoot, LoadBundlePath);
        var remote = VersionListRules.UnderRootFolder(persistentRoot, LoadBundlePath);
        // Both roots must resolve, even if only built-in bundles are wanted; otherwise the manager
        // stays without roots.
        if (local == null || remote == null)
        {
            FrameworkLog.Error($"Bundle load path '{LoadBundlePath}' leaves the content folders.");
            return;
        }
        m_Roots = new ContentRoots(local, remote);
    }

    public bool HasBundleExtension => m_BundleExtension.Length > 0;
    public string BundleExtension => m_BundleExtension;
    public string LoadBundlePath { get; } = "";
    public string? AssetBundleLocalRootPath => m_Roots?.BuiltInRoot;
    public string? AssetBundleRemoteRootPath => m_Roots?.PersistentRoot;
    public string ManifestBundleName => m_ManifestBundleName;

    /// <summary>
    /// Counts bundles held as dependencies as well as pinned ones, but not the manifest bundle,
    /// which is never registered.
    /// </summary>
    public int LoadedBundleCount => m_LoadedAssetBundleDict.Count;

    public bool IsLoaded(string bundleName) => m_LoadedAssetBundleDict.ContainsKey(bundleName);

    /// <summary>True when the bundle was asked for by its own name (it stays until unloaded by name).</summary>
    public bool IsPinned(string bundleName) => m_LoadedAssetBundleDict.TryGetValue(bundleName, out var b) && !b.AutoUnload;

    /// <summary>
    /// Returns a copy, so later loads and unloads do not change it. It is empty for a pinned bundle
    /// as well as for one that is not loaded; use IsPinned to tell them apart.
    /// </summary>
    public IReadOnlyCollection<string> GetHolders(string bundleName) =>
        m_LoadedAssetBundleDict.TryGetValue(bundleName, out var b) ? b.References.ToArray() : Array.Empty<string>();

    /// <summary>
    /// Adds the extension only when it is missing: with ".ab", both "ui" and "ui.ab" give "ui.ab".
    /// An empty name is logged and returned as it came.
    /// </summary>
    public string GetAssetBundleName(string bundleName, bool autoAddExtension)
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            FrameworkLog.Error("Empty bundle name!");
            return bundleName;
        }
        return autoAddExtension && HasBundleExtension && !bundleName.EndsWith(m_BundleExtension, StringComparison.Ordinal) ? bundleName + m_BundleExtension : bundleName;
    }

    public string? GetAssetBundleLocalPath(string bundleName, bool autoAddExtension) => m_Roots?.GetBundlePath(GetAssetBundleName(bundleName, autoAddExtension), isLocal: true);

    public string? GetAssetBundleRemotePath(string bundleName, bool autoAddExtension) => m_Roots?.GetBundlePath(GetAssetBundleName(bundleName, autoAddExtension), isLocal: false);

    public ContentBundle? LoadAssetBundle(string bundleName, bool isLocal)
    {
        // A loaded bundle is returned whatever isLocal says, so the first load decides which root
        // it comes from. Passing its own name as holder pins it, even if it was only a dependency
        // until now.
        if (m_LoadedAssetBundleDict.TryGetValue(bundleName, out var loaded))
        {
            AddReference(loaded, bundleName);
            return loaded.Bundle;
        }
        var dependencies = DependenciesOf(bundleName);
        // This only logs; the load goes on, with the dependencies taken from the built-in root.
        if (!isLocal && dependencies.Count > 0) FrameworkLog.Error(bundleName + ":非本地资源不应该有任何依赖的ab包");
        // The loop does not recurse into the dependencies of a dependency, so an indirect one is
        // opened here only if the manifest's list for this bundle names it.
        foreach (var dependencyFile in dependencies)
        {
            if (string.IsNullOrEmpty(dependencyFile))
            {
                FrameworkLog.Error("Load AssetBundle " + bundleName + " error: Dependency name is Null!");
                continue;
            }
            var dependencyName = Path.GetFileNameWithoutExtension(dependencyFile);
            if (m_LoadedAssetBundleDict.TryGetValue(dependencyName, out var dep))
            {
                AddReference(dep, bundleName);
                continue;
            }
            // Dependencies always come from the built-in root, under the file name the manifest gives.
            var opened = Open(dependencyFile, isLocal: true);
            // A missing dependency is logged and skipped; the requested bundle is still opened and
            // returned.
            if (opened == null)
            {
                FrameworkLog.Error("Load AssetBundle " + bundleName + " error: Load dependency bundle " + dependencyFile + " Null AssetBundle In LocalPath!");
                continue;
            }
            // A fresh entry has no holders, so the requesting bundle is added at once;
            // UnloadAssetBundle later removes this name to decide whether the dependency can go.
            var entry = Register(dependencyName, opened);
            entry.References.Add(bundleName);
        }
        // A dependency cycle may have loaded the bundle itself on the way.
        if (m_LoadedAssetBundleDict.TryGetValue(bundleName, out loaded))
        {
            // If "a" is listed among its own dependencies, the loop registered it as held by "a".
            // Pinning clears that holder, and opening the file a second time is avoided.
            AddReference(loaded, bundleName);
            return loaded.Bundle;
        }
        // The extension goes on the file name only; the entry is registered under bundleName as
        // passed.
        var bundle = Open(GetAssetBundleName(bundleName, true), isLocal);
        if (bundle == null)
        {
            FrameworkLog.Error("Load AssetBundle " + bundleName + " error: Null AssetBundle In " + (isLocal ? "LocalPath" : "RemotePath") + "!");
            return null;
        }
        // Which content a run plays on matters when an update is in doubt: a downloaded copy says so once, as it opens.
        if (!isLocal) FrameworkLog.Info("Bundle " + bundleName + " is read from the downloaded content.");
        AddReference(Register(bundleName, bundle), bundleName);
        return bundle;
    }

    public T? GetAsset<T>(string bundleName, string assetName, bool isLocal) where T : class => GetAsset(typeof(T), bundleName, assetName, isLocal) as T;

    public object? GetAsset(Type type, string bundleName, string assetName, bool isLocal)
    {
        // The test accepts ContentAsset, its base types and its interfaces. For example, object
        // passes while string is refused before a bundle is opened.
        if (!type.IsAssignableFrom(typeof(ContentAsset)))
        {
            FrameworkLog.Error($"GetAsset {assetName} from {bundleName} error: type {type.FullName} is not a content asset type!");
            return null;
        }
        var key = new AssetKey(type, assetName);
        // A hit returns without touching the bundle table. This relies on UnloadAssetBundle
        // clearing the cache, so that no hit outlives its bundle's entry.
        if (TryCached(bundleName, key, out var cached)) return cached;
        var bundle = LoadAssetBundle(bundleName, isLocal);
        if (bundle == null)
        {
            FrameworkLog.Error("GetAsset " + assetName + " from " + bundleName + " error: Null AssetBundle!");
            return null;
        }
        if (TryCached(bundleName, key, out cached)) return cached;
        ContentAsset? asset = null;
        // Only ContentBundleException becomes a logged null; other exceptions reach the caller.
        try
        {
            asset = bundle.LoadAsset(assetName);
        }
        catch (ContentBundleException e)
        {
            FrameworkLog.Error(e.Message);
        }
        if (asset == null) FrameworkLog.Error("GetAsset " + assetName + " from " + bundleName + " error: Null Asset!");
        if (!m_AssetDicts.TryGetValue(bundleName, out var cache)) m_AssetDicts[bundleName] = cache = new Dictionary<AssetKey, WeakReference<object>>();
        // A missing asset is remembered as a dead entry, so the next request simply tries the bundle again.
        cache[key] = new WeakReference<object>(asset!);
        return asset;
    }

    /// <summary>
    /// Answering the question loads the bundle and pins it, so it stays loaded after a false answer
    /// too.
    /// </summary>
    public bool HasAsset(string bundleName, string assetName, bool isLocal)
    {
        var bundle = LoadAssetBundle(bundleName, isLocal);
        if (bundle == null)
        {
            FrameworkLog.Error("Can not find asset bundle: " + bundleName);
            return false;
        }
        return bundle.Contains(assetName);
    }

    /// <summary>Unloads the bundle and, down its dependency tree, every bundle that only it held. Pinned dependencies stay.</summary>
    public void UnloadAssetBundle(string bundleName, bool unloadAllLoadedObjects)
    {
        // Done before the lookup, so the cache is dropped even when the bundle is not loaded.
        ClearAllLoadedAssets(bundleName);
        // An unload by name does not look at pins or remaining holders of this bundle. Removing
        // the entry before the walk also ends a dependency cycle, because coming back to this name
        // finds nothing.
        if (!m_LoadedAssetBundleDict.Remove(bundleName, out var loaded)) return;
        foreach (var dependencyFile in loaded.AllDependencies)
        {
            if (string.IsNullOrEmpty(dependencyFile)) continue;
            var dependencyName = Path.GetFileNameWithoutExtension(dependencyFile);
            if (!m_LoadedAssetBundleDict.TryGetValue(dependencyName, out var dep) || !dep.AutoUnload) continue;
            dep.References.Remove(bundleName);
            // Say "a" needs "b" and "c", and "d" also needs "c". Unloading "a" empties the holders
            // of "b", which is unloaded with its own tree, while "c" keeps holder "d" and stays.
            if (dep.References.Count == 0) UnloadAssetBundle(dependencyName, unloadAllLoadedObjects);
        }
    }

    /// <summary>The cached assets still held by someone, each once.</summary>
    public IEnumerable<ContentAsset> LiveAssets()
    {
        // One asset can be cached under several types, so it is compared by reference to yield it
        // once. The walk is lazy over the live dictionaries: copy the result before loading
        // assets, since adding an entry breaks a running enumeration.
        var seen = new HashSet<ContentAsset>(ReferenceEqualityComparer.Instance);
        foreach (var cache in m_AssetDicts.Values)
        foreach (var weak in cache.Values)
            if (weak.TryGetTarget(out var asset) && asset is ContentAsset content && seen.Add(content)) yield return content;
    }

    /// <summary>Forgets the bundle's cached assets; assets already handed out stay usable.</summary>
    public void ClearAllLoadedAssets(string bundleName) => m_AssetDicts.Remove(bundleName);

    // Content assets are plain managed objects, so releasing one is forgetting it.
    public void UnloadAllLoadedAssets(string bundleName) => m_AssetDicts.Remove(bundleName);

    /// <summary>
    /// T must be the type the asset was requested with, as an entry cached under another type has a
    /// different key and stays. The bundle's cache goes with its last entry.
    /// </summary>
    public void ClearLoadedAsset<T>(string bundleName, string assetName) where T : class
    {
        if (!m_AssetDicts.TryGetValue(bundleName, out var cache)) return;
        cache.Remove(new AssetKey(typeof(T), assetName));
        if (cache.Count == 0) m_AssetDicts.Remove(bundleName);
    }

    public void UnloadLoadedAsset<T>(string bundleName, string assetName) where T : class => ClearLoadedAsset<T>(bundleName, assetName);

    public ContentBundle? LoadShaderAssetBundle() => LoadAssetBundle(ShaderBundleName, isLocal: true);

    private bool TryCached(string bundleName, AssetKey key, out object? asset)
    {
        asset = null;
        // A collected or missing asset leaves an entry without a target, which counts as a miss
        // and makes GetAsset read the bundle again.
        return m_AssetDicts.TryGetValue(bundleName, out var cache) && cache.TryGetValue(key, out var weak) && weak.TryGetTarget(out asset) && asset != null;
    }

    /// <summary>
    /// The holder decides the meaning: another bundle's name is recorded as a holder, while the
    /// bundle's own name pins it. A pinned bundle needs no holders, so the call returns at once.
    /// </summary>
    private void AddReference(LoadedAssetBundle bundle, string holder)
    {
        if (!bundle.AutoUnload) return;
        if (holder != bundle.BundleName)
        {
            bundle.References.Add(holder);
            return;
        }
        bundle.Pin();
        // Needed when a former dependency is pinned. Say "a" needs "b" and "c", and "b" needs "c":
        // loading "a" gives "c" the holder "a" only. Asking for "b" adds "b" here, so unloading
        // "a" later leaves "c" loaded. The recursion goes one level deep, because the holder now
        // differs from the dependency's name.
        foreach (var dependencyFile in bundle.AllDependencies)
            if (m_LoadedAssetBundleDict.TryGetValue(Path.GetFileNameWithoutExtension(dependencyFile), out var dep)) AddReference(dep, bundle.BundleName);
    }

    /// <summary>
    /// Replaces an existing entry of that name. The new entry is neither pinned nor held, so the
    /// caller must add a holder or pin it next.
    /// </summary>
    private LoadedAssetBundle Register(string bundleName, ContentBundle bundle)
    {
        var entry = new LoadedAssetBundle(bundleName, bundle, DependenciesOf(bundleName));
        m_LoadedAssetBundleDict[bundleName] = entry;
        return entry;
    }

    private ContentBundle? Open(string bundleFileName, bool isLocal) => m_Roots?.TryOpenBundle(bundleFileName, isLocal);

    private IReadOnlyList<string> DependenciesOf(string bundleName)
    {
        var manifest = GetManifest();
        if (manifest == null) return Array.Empty<string>();
        // The manifest is asked for the name with its extension first and for the bare name when
        // that gives nothing. Without a manifest the list is empty.
        var file = GetAssetBundleName(bundleName, true);
        var all = manifest.GetAllDependencies(file);
        return all.Count > 0 ? all : manifest.GetAllDependencies(bundleName);
    }

    private BundleManifest? GetManifest()
    {
        if (m_ManifestTried) return m_Manifest;
        m_ManifestTried = true;
        if (m_Roots == null || string.IsNullOrEmpty(m_ManifestBundleName)) return null;
        // Opened directly from the roots and not through LoadAssetBundle, which needs the manifest
        // itself and would call back into this method. The name is used as configured, with no
        // extension added.
        var bundle = m_Roots.TryOpenBundle(m_ManifestBundleName, isLocal: true);
        if (bundle == null)
        {
            FrameworkLog.Error("Load ManifestBundle " + m_ManifestBundleName + " error: Null AssetBundle In LocalPath!");
            return null;
        }
        try
        {
            var asset = bundle.LoadAsset(BundleManifest.AssetName);
            if (asset == null) FrameworkLog.Error("Load AssetBundleManifest error: Null Asset!");
            else m_Manifest = BundleManifest.Parse(asset.Text);
        }
        catch (ContentBundleException e)
        {
            FrameworkLog.Error(e.Message);
        }
        return m_Manifest;
    }

    private static AssetBundleManagerSetting? ReadSetting(ContentRoots roots)
    {
        var text = roots.ReadBuiltInResource(AssetBundleManagerSetting.ResourceName);
        // A missing setting gives null without a log entry here, since the constructor logs the
        // null; a malformed one also logs its parse error below.
        if (text == null) return null;
        try
        {
            return AssetBundleManagerSetting.Parse(text);
        }
        catch (FormatException e)
        {
            FrameworkLog.Error(e.Message);
            return null;
        }
    }
}
