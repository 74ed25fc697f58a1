/*
 * Tests LocalizationController, a shared static instance, against a headless host and a fake
 * platform. The constructor resets the instance and registers the platform and a preferences store
 * before a test touches the controller, and Dispose resets it again so that no language carries
 * over. A nested Provider supplies English and French content, including duplicate and empty
 * entries, to the test that calls Init. The remaining tests cover the controller before Init and
 * the mapping from culture tags to languages.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using ToolPackage.Localization;

namespace ToolPackage.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// controller instance is static and a reset in one test would reach another.
/// </summary>
[Collection("Tool package statics")]
public sealed class ToolLocalizationTests : IDisposable
{
    private readonly HeadlessHost m_Host = HeadlessHost.CreateWithFakeClock();
    private readonly FakePlatform m_Platform = new();

    public ToolLocalizationTests()
    {
        LocalizationController.ResetInstance();
        m_Host.Runtime.Services.Set<IPlatform>(m_Platform);
        m_Host.Runtime.Services.Set(new PreferencesStore(m_Platform.PersistentDataPath));
    }

    public void Dispose()
    {
        LocalizationController.ResetInstance();
        m_Host.Dispose();
        m_Platform.Dispose();
    }

    private sealed class Provider : ILocalizationContentProvider
    {
        public void ProcessBundleConfig() { }
        public void LoadBundles() { }
        public void UnloadBundles() { }
        public bool NeedReload => false;
        public void ResetFontFile(DeviceLanguage language) { }
        public Sprite? GetLocalizationSprite(string name) => null;
        public List<string> GetLocalizationNamesList() => new() { "English", "French" };
        public IReadOnlyDictionary<string, Sprite>? GetLocalizationSpriteAtlas(string language) =>
            new Dictionary<string, Sprite> { ["Logo_" + language] = new("Logo_" + language, new UiTexture("t", 2, 2)) };

        /// <summary>
        /// The English content is built to collide: "Play" occurs twice in the first model and
        /// again in a second one. Only "Jouer" may win; "Second" or "Ignored" would show that a
        /// later pair or model had overwritten it. An unknown language gets an empty list, not
        /// null.
        /// </summary>
        public List<LocalizationModel> GetLocalizationModels(string language) => language switch
        {
            "English" => new() { Model("English", ("Play", "Jouer"), ("Play", "Second"), ("", "x")), Model("English", ("Play", "Ignored")) },
            "French" => new() { Model("French", ("Play", "Jouer (fr)")) },
            _ => new(),
        };

        private static LocalizationModel Model(string language, params (string Origin, string Value)[] pairs) => new()
        {
            language = language,
            languageDisplayName = language + " name",
            translationPairs = pairs.Select(p => new TranslationPair { origin = p.Origin, value = p.Value }).ToList(),
        };
    }

    [Fact]
    public void Uninitialised_every_text_translates_to_itself_and_no_sprite_is_found()
    {
        var controller = LocalizationController.Instance;
        Assert.Equal("Play", controller.GetLocalText("Play"));
        Assert.Equal(string.Empty, controller.GetLocalText(""));
        Assert.Null(controller.GetLocalImg("Logo"));
        Assert.Equal(DeviceLanguage.Afrikaans, controller.currentAppLanguage);
        Assert.Equal(DeviceLanguage.Unknown, controller.UserCustomLanguage);
    }

    [Fact]
    public void With_a_provider_the_first_model_of_the_language_translates_and_a_switch_is_stored()
    {
        m_Platform.DeviceLanguage = "en-US";
        var controller = LocalizationController.Instance;
        controller.Init(new Provider());
        Assert.Equal(DeviceLanguage.English, controller.currentAppLanguage);
        Assert.Equal("Jouer", controller.GetLocalText("Play")); // the first pair of an origin wins
        Assert.NotNull(controller.GetLocalImg("Logo"));
        Assert.Equal("French name", controller.GetLanguageDisplayName("French"));

        var rt = UiObjects.Create(m_Host.Runtime, "Label");
        var label = rt.GameObject.AddComponent<Label>();
        // The label's text serves as the lookup key, so it is set before LocalizationText is added
        // and the frame runs.
        label.Text = "Play";
        rt.GameObject.AddComponent<LocalizationText>();
        m_Host.RunFrames(1);
        Assert.Equal("Jouer", label.Text);
        // No frame runs after the switch, so the label must be retranslated inside this call, and
        // from the key "Play" rather than from the "Jouer" it now shows.
        controller.RefreshLocalization(DeviceLanguage.French);
        Assert.Equal("Jouer (fr)", label.Text);
        Assert.Equal(DeviceLanguage.French, controller.UserCustomLanguage);
        controller.RefreshLocalization(DeviceLanguage.German); // not offered: nothing
        Assert.Equal(DeviceLanguage.French, controller.currentAppLanguage);
    }

    /// <summary>
    /// The region can decide the result, as zh-TW gives ChineseTraditional, and an unrecognised tag
    /// gives Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", DeviceLanguage.Russian)]
    [InlineData("pt-BR", DeviceLanguage.Portuguese)]
    [InlineData("zh-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("xx", DeviceLanguage.Unknown)]
    public void Device_languages_by_culture(string tag, DeviceLanguage language) => Assert.Equal(language, LocalizationController.DeviceLanguageOf(tag));
}
