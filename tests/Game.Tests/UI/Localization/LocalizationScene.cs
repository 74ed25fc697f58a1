/*
 * Builds a headless runtime with the framework's event, setting and localization components on one
 * object, fed by small in-memory dictionaries for English, French and Russian. The constructor
 * registers the helpers, services and dictionaries first, then adds the components and runs a
 * frame. It does not choose a language: a test adds dictionaries or stored settings as needed,
 * calls InitLanguage itself, and runs frames to let queued events reach the texts.
 */
using System.Text;
using Data;
using Engine.Content.Bundles;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.UI;
using Framework.Localization;
using FrameworkRuntime;
using Game.Data;
using Game.Startup;
using Game.UI.Localization;
using TestSupport;

namespace Game.Tests.UI.Localization;

/// <summary>The framework's event, setting and localization components over dictionaries a test writes.</summary>
internal sealed class LocalizationScene : IDisposable
{
    /// <summary>
    /// A field initializer, so capturing starts before the constructor body and covers the whole
    /// setup.
    /// </summary>
    private readonly LogCapture m_Log = new();

    public LocalizationScene(string deviceLanguage = "en-US", FakePlatform? platform = null)
    {
        HelperRegistry.RegisterComponent<SaveDataHelper>();
        HelperRegistry.RegisterComponent<LocalizationHelper>();
        Platform = platform ?? new FakePlatform();
        Platform.DeviceLanguage = deviceLanguage;
        Host = HeadlessHost.CreateWithFakeClock();
        // Runtime reads through Host, so Host must be assigned before any service is set.
        Runtime.Services.Set<IPlatform>(Platform);
        Runtime.Services.Set<Framework.Resource.IAssetLoader>(Loader);
        AddDictionary(Language.English, "Home_Play,Play\nCoins,<p0>{0} {0:coin|coins}</p0> left\nGreeting,Hello {0}\n");
        AddDictionary(Language.French, "Home_Play,Jouer\nCoins,<p0>{0} {0:pièce|pièces}</p0> restantes\nGreeting,Bonjour {0}\n");
        // Greeting is left out on purpose of the set, so a lookup in Russian meets a missing key,
        // and the noun has three forms where English and French have two.
        AddDictionary(Language.Russian, "Home_Play,Играть\nCoins,Осталось <p0>{0} {0:монета|монеты|монет}</p0>\n");
        var root = new GameObject(Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        Events = root.AddComponent<EventComponent>();
        // The helper is given by its type name, which has to match a type registered with
        // HelperRegistry above.
        Setting = root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
        Localization = root.AddComponent(new LocalizationComponent { LocalizationHelperTypeName = typeof(LocalizationHelper).FullName! });
        root.AddComponent<GameCenter>();
        Host.RunFrames(1);
    }

    public FakePlatform Platform { get; }
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;
    public FakeAssetLoader Loader { get; } = new();
    public EventComponent Events { get; }
    public SettingComponent Setting { get; }
    public LocalizationComponent Localization { get; }
    public bool Logged(Engine.Diagnostics.LogLevel level, string fragment) => m_Log.Has(level, fragment);
    public IReadOnlyList<string> Errors => m_Log.Errors;

    /// <summary>
    /// Stores the text as UTF-8 under the language's asset path. Call it before the InitLanguage or
    /// SwitchLanguage that should load it.
    /// </summary>
    public void AddDictionary(Language language, string text) =>
        Loader.Add(AssetUtility.GetLocalizationAsset(LocalizationExtension.DictionaryName, language),
            new ContentAsset(LocalizationExtension.DictionaryName, ContentAssetKind.Text, Encoding.UTF8.GetBytes(text)));

    /// <summary>A label with a localized-text component, live from the next frame.</summary>
    public (Label Label, T Text) AddText<T>(string key, params string[] args) where T : LocalizedText, new()
    {
        var rt = UiObjects.Create(Runtime, "Text");
        var label = rt.GameObject.AddComponent<Label>();
        var text = rt.GameObject.AddComponent<T>();
        // The key is set before the component's first frame; the caller runs that frame before
        // reading the label.
        text.SetKey(key, args);
        return (label, text);
    }

    public void Dispose()
    {
        // The capture ends first, so the host shuts down outside it.
        m_Log.Dispose();
        Host.Dispose();
    }
}
