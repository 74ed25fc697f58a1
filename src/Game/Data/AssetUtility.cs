/*
 * Builds asset paths from a short name and, for some kinds, a group or language. Public methods
 * hand a pattern to the private Format, which fills it in and puts BundleLocalPath in front. Only
 * GetDataTableAsset looks at what exists, by asking the loader it is given; the others are pure
 * text work and return a path whether or not an asset is there.
 */
using Framework.Localization;
using Framework.Resource;

namespace Data;

/// <summary>Full asset paths under the bundle root.</summary>
public static class AssetUtility
{
    /// <summary>
    /// Has no slash at the end, so each pattern passed to Format must begin with one.
    /// </summary>
    public const string BundleLocalPath = "Assets/AssetBundles/BundleAssets";

    /// <summary>
    /// The flag picks just the extension: "Main" gives ".../Configs/Main.bytes" when true and
    /// ".../Configs/Main.txt" when false.
    /// </summary>
    public static string GetConfigAsset(string assetName, bool fromBytes) =>
        Format("/Configs/{0}.{1}", assetName, fromBytes ? "bytes" : "txt");

    /// <summary>The table of the test group, or that of group 0 when the group's folder lacks it.</summary>
    public static string GetDataTableAsset(string assetName, int group, IAssetLoader? assets)
    {
        // For group 2 this is ".../DataTables/Bytes/Group2/Name.bytes".
        var candidate = DataTablePath(assetName, group);
        // Without a loader nothing can be checked, so group 0 is used even when another group was
        // asked for. The group 0 path is returned unchecked.
        return assets != null && assets.HasAsset(candidate) ? candidate : DataTablePath(assetName, 0);
    }

    public static string DataTablePath(string assetName, int group) => Format("/DataTables/Bytes/Group{0}/{1}.{2}", group, assetName, "bytes");

    public static string GetMusicAsset(string assetName) => Format("/Sounds/{0}.ogg", assetName);
    /// <summary>
    /// Same folder and extension as GetMusicAsset, so a track and a sound of one name share one
    /// path.
    /// </summary>
    public static string GetSoundAsset(string assetName) => Format("/Sounds/{0}.ogg", assetName);
    public static string GetEntityAsset(string group, string assetName) => Format("/Templates/Entity/{0}/{1}.template", group, assetName);
    public static string GetUIFormAsset(string groupName, string assetName) => Format("/Templates/UI/{0}/{1}.template", groupName, assetName);
    /// <summary>
    /// Adds no extension, unlike the other patterns; assetName must bring its own.
    /// </summary>
    public static string GetLocalizationAsset(string assetName, Language language) => Format("/Localization/{0}/{1}", LanguageFolder(language), assetName);

    /// <summary>The content folder of a language: its name, except that both Portuguese variants share one dictionary.</summary>
    public static string LanguageFolder(Language language) =>
        language is Language.PortuguesePortugal or Language.PortugueseBrazil ? "Portuguese" : language.ToString();
    public static string GetFontAsset(string assetName) => Format("/Fonts/{0}.ttf", assetName);
    /// <summary>
    /// The name is used twice, as the scene's folder and as its file.
    /// </summary>
    public static string GetSceneAsset(string assetName) => Format("/Scenes/{0}/{1}.scene", assetName, assetName);
    public static string GetUISoundAsset(string assetName) => Format("/UI/UISounds/{0}.wav", assetName);
    public static string GetItemAsset(string assetName) => Format("/Item/{0}.wav", assetName);
    public static string GetSpriteAtlasAsset(string assetName) => Format("/Res/Atlas/{0}.spriteatlas", assetName);
    public static string GetMaterialAsset(string assetName) => Format("/Res/Materials/{0}.mat", assetName);
    public static string GetFontMaterialAsset(string assetName) => Format("/Res/Fonts/{0}.mat", assetName);

    /// <summary>
    /// The invariant culture keeps group numbers the same on every device. Names are arguments, not
    /// pattern text, so braces in them are harmless, and a null name becomes empty text.
    /// </summary>
    private static string Format(string pattern, params object[] args) =>
        BundleLocalPath + string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
}
