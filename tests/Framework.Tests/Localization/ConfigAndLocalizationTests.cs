/*
 * Tests the config and localization components against a temporary folder that serves as their
 * asset source. The constructor installs a fake platform, adds both components and runs one frame
 * so that they start, which is when the device language is read. Tests then parse text directly or
 * load files with ReadData, whose success events arrive with a later frame. The last test checks
 * the mapping from culture tags to languages by itself.
 */
using System.Text;
using Engine.Platform;
using Framework.Config;
using Framework.Localization;
using Framework.Resource;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.Localization;

public sealed class ConfigAndLocalizationTests : IDisposable
{
    private readonly FrameworkScene m_Scene = new();
    private readonly string m_Folder = Directory.CreateTempSubdirectory("dict").FullName;
    private readonly ConfigComponent m_Config;
    private readonly LocalizationComponent m_Localization;

    public ConfigAndLocalizationTests()
    {
        // Must be in place before the frame below, since the localization component takes its
        // language from it on starting. "fr-CA" becomes French, which a later test relies on.
        m_Scene.Runtime.Services.Set<IPlatform>(new FakePlatform { DeviceLanguage = "fr-CA" });
        var source = new FolderAssetSource(m_Folder);
        m_Config = m_Scene.Root.AddComponent(new ConfigComponent { AssetSource = source });
        m_Localization = m_Scene.Root.AddComponent(new LocalizationComponent { AssetSource = source });
        m_Scene.Host.RunFrames(1);
    }

    public void Dispose()
    {
        // The scene goes first, so the components that read from the folder are gone before it is
        // deleted.
        m_Scene.Dispose();
        Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void Config_values_keep_their_three_readings()
    {
        // Columns are separated by tabs, with the name in the second and the value in the fourth.
        // The line starting with # is skipped.
        Assert.True(m_Config.ParseData("#\tname\t-\tvalue\nx\tFlag\ty\ttrue\nx\tCount\ty\t12\n"));
        // One text gives several readings, and a reading that does not fit falls back to false or
        // 0: "true" is 0 as a number, and "12" is false as a flag.
        Assert.Equal((true, 0, 0f), (m_Config.GetBool("Flag"), m_Config.GetInt("Flag"), m_Config.GetFloat("Flag")));
        Assert.Equal((false, 12, 12f, "12"), (m_Config.GetBool("Count"), m_Config.GetInt("Count"), m_Config.GetFloat("Count"), m_Config.GetString("Count")));
        // The first value wins: adding an existing name returns false and leaves 12 in place.
        Assert.False(m_Config.AddConfig("Count", "99"));
        Assert.Equal(12, m_Config.GetInt("Count"));
        Assert.Equal(7, m_Config.GetInt("Missing", 7));
        Assert.Equal("Config name 'Missing' is not exist.", Assert.Throws<FrameworkException>(() => m_Config.GetInt("Missing")).Message);
        Assert.Equal("Config name is invalid.", Assert.Throws<FrameworkException>(() => m_Config.HasConfig("")).Message);
    }

    [Fact]
    public void A_config_line_of_three_columns_fails_and_keeps_the_lines_before_it()
    {
        // The second line has only three columns. Parsing fails there without undoing A, so a
        // false result can still leave values behind.
        Assert.False(m_Config.ParseData("x\tA\ty\t1\nx\tB\t2\n"));
        Assert.True(m_Config.HasConfig("A"));
        Assert.False(m_Config.HasConfig("B"));
    }

    [Fact]
    public void A_dictionary_loads_from_its_text_or_binary_asset()
    {
        // The two line endings differ on purpose; the \r must not end up in "Hello!".
        File.WriteAllText(Path.Combine(m_Folder, "en.txt"), "# comment\nui\tHello\t-\tHello!\r\nui\tBye\t-\tGoodbye\n");
        var ms = new MemoryStream();
        // The binary form is just key and value as consecutive strings written by BinaryWriter,
        // with no header or count.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) { w.Write("Coins"); w.Write("Pièces"); }
        File.WriteAllBytes(Path.Combine(m_Folder, "fr.bytes"), ms.ToArray());
        string? loaded = null;
        // Appending to the null string starts from nothing, so the result records both the events
        // and their order.
        m_Scene.Event.Subscribe(LoadDictionarySuccessEventArgs.EventId, (_, e) => loaded += ((LoadDictionarySuccessEventArgs)e).DictionaryAssetName + ";");
        m_Localization.ReadData("en.txt");
        m_Localization.ReadData("fr.bytes");
        m_Scene.Host.RunFrames(1);
        Assert.Equal("en.txt;fr.bytes;", loaded);
        Assert.Equal(("Hello!", "Goodbye", "Pièces"), (m_Localization.GetString("Hello"), m_Localization.GetString("Bye"), m_Localization.GetString("Coins")));
        // GetString marks a missing key visibly, while GetRawString returns null, so callers can
        // tell the two apart.
        Assert.Equal("<NoKey>abc", m_Localization.GetString("abc"));
        Assert.Null(m_Localization.GetRawString("abc"));
    }

    [Fact]
    public void Keys_are_added_once_and_the_language_is_never_unspecified()
    {
        var manager = FrameworkEntry.GetModule<ILocalizationManager>();
        Assert.True(manager.AddRawString("k", "first"));
        Assert.False(manager.AddRawString("k", "second"));
        Assert.Equal("first", manager.GetString("k"));
        Assert.Equal("Key is invalid.", Assert.Throws<FrameworkException>(() => manager.HasRawString("")).Message);
        Assert.Equal("Language is invalid.", Assert.Throws<FrameworkException>(() => manager.Language = Language.Unspecified).Message);
        // Set from the device when the component started.
        Assert.Equal(Language.French, m_Localization.Language);
    }

    /// <summary>
    /// The script subtag decides for "zh-Hant-TW", a bare "zh" counts as simplified, and "nb_NO"
    /// shows that an underscore is accepted. Unknown, empty and null tags give Unspecified without
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("en-US", Language.English)]
    [InlineData("zh", Language.ChineseSimplified)]
    [InlineData("zh-CN", Language.ChineseSimplified)]
    [InlineData("zh-Hant-TW", Language.ChineseTraditional)]
    [InlineData("pt-BR", Language.PortuguesePortugal)]
    [InlineData("nb_NO", Language.Norwegian)]
    [InlineData("xx-YY", Language.Unspecified)]
    [InlineData("", Language.Unspecified)]
    [InlineData(null, Language.Unspecified)]
    public void Device_languages_map_to_ui_languages(string? tag, Language expected) =>
        Assert.Equal(expected, DeviceLanguages.FromCultureTag(tag));
}
