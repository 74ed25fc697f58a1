/*
 * Tests localization from raw text to what a label shows. The format and plural tests call the
 * parser and the formatter directly, while the language and image tests run a LocalizationScene:
 * they initialise a language, add texts or pictures, switch, and run a frame so that the queued
 * change event is dispatched. The last class reads the dictionaries in the repository and compares
 * their keys.
 */
using System.Text;
using Engine.Diagnostics;
using Engine.Scene;
using Framework.Localization;
using Game.UI.Localization;
using ToolPackage.Extensions;
using TestSupport;

namespace Game.Tests.UI.Localization;

public class DictionaryFormatTests
{
    /// <summary>
    /// TryAdd returns false for a key already present, which is how the parser learns of a
    /// duplicate; the first text is kept. Ok is the parser's own result.
    /// </summary>
    private static (Dictionary<string, string> Pairs, bool Ok) Parse(string text)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        var ok = DictionaryText.Parse(text, (k, v) => pairs.TryAdd(k, v));
        return (pairs, ok);
    }

    /// <summary>
    /// A quoted field may hold commas, and a doubled quote inside it stands for one. Spaces around
    /// a value are kept, and a backslash followed by n stays as those two characters instead of
    /// becoming a line break.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "greeting,Hello", "greeting", "Hello" },
        { "\"a,b\",Comma in the key", "a,b", "Comma in the key" },
        { "quote,\"Say \"\"hi\"\"\"", "quote", "Say \"hi\"" },
        { "spaces, kept ", "spaces", " kept " },
        { "break,one\\ntwo", "break", "one\\ntwo" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_a_key_and_its_text(string line, string key, string text)
    {
        var (pairs, ok) = Parse(line);
        Assert.True(ok);
        Assert.Equal(text, Assert.Contains(key, pairs));
    }

    [Fact]
    public void Bad_lines_are_skipped_with_a_warning_and_the_rest_loads()
    {
        using var log = new LogCapture();
        // Only two of the six lines survive: the first has three columns, the second is blank, the
        // fourth has no value and the fifth repeats k. Skipped lines do not make the parse fail.
        var (pairs, ok) = Parse("x,y,z\r\n\r\nk,first\nempty,\nk,second\nlast,one");
        Assert.True(ok);
        Assert.Equal(new[] { "k", "last" }, pairs.Keys.Order());
        Assert.Equal("first", pairs["k"]);
        Assert.True(log.Has(LogLevel.Warning, "Can not parse dictionary line string 'x,y,z' which column count is invalid."));
        Assert.True(log.Has(LogLevel.Warning, "Can not parse dictionary line string '' which column count is invalid."));
        Assert.True(log.Has(LogLevel.Warning, "Has empty key or value."));
        // A duplicate is skipped, not the end of the dictionary: the line after it still loads.
        Assert.True(log.Has(LogLevel.Warning, "Can not add raw string with dictionary key 'k' which may be invalid or duplicate."));
    }

    [Fact]
    public void The_byte_form_reads_length_prefixed_pairs_and_refuses_a_truncated_one()
    {
        var bytes = new List<byte>();
        foreach (var s in new[] { "k", "välue", "long", new string('x', 200) })
        {
            var utf8 = Encoding.UTF8.GetBytes(s);
            var n = utf8.Length;
            // Writes the length seven bits at a time, low bits first, with the high bit set while
            // more follow: 200 becomes C8 01. The length counts UTF-8 bytes, so "välue" is written
            // as 6 although it has 5 characters.
            while (n >= 0x80) { bytes.Add((byte)(n | 0x80)); n >>= 7; }
            bytes.Add((byte)n);
            bytes.AddRange(utf8);
        }
        var helper = new LocalizationHelper();
        var manager = new Framework.Localization.LocalizationManager();
        Assert.True(helper.ParseData(manager, bytes.ToArray(), 0, bytes.Count, null));
        Assert.Equal("välue", manager.GetRawString("k"));
        Assert.Equal(200, manager.GetRawString("long")!.Length);
        var truncated = new Framework.Localization.LocalizationManager();
        // One byte short, the last value has 199 of its promised 200 bytes, and the whole parse
        // must report failure.
        Assert.False(helper.ParseData(truncated, bytes.ToArray(), 0, bytes.Count - 1, null));
    }
}

public class PluralTests
{
    /// <summary>
    /// The forms are listed as first|second|third. English takes the first only for 1, French for 0
    /// and 1. Russian goes by the last digits: 1 and 21 take the first, 3 the second, and 11, 14
    /// and 25 the third.
    /// </summary>
    public static TheoryData<Language, long, string> Cases => new()
    {
        { Language.English, 1, "1 coin" }, { Language.English, 0, "0 coins" }, { Language.English, 3, "3 coins" },
        { Language.French, 0, "0 coin" }, { Language.French, 1, "1 coin" }, { Language.French, 2, "2 coins" },
        { Language.Russian, 1, "1 coin" }, { Language.Russian, 21, "21 coin" }, { Language.Russian, 11, "11 cnt" },
        { Language.Russian, 3, "3 coins" }, { Language.Russian, 14, "14 cnt" }, { Language.Russian, 25, "25 cnt" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_noun_form_follows_the_language_rule(Language language, long n, string expected)
        => Assert.Equal(expected, PluralFormatter.Format("{0} {0:coin|coins|cnt}", n, language));

    [Fact]
    public void A_span_is_formatted_for_its_argument_and_a_bad_span_keeps_its_text()
    {
        using var scene = new LocalizationScene();
        // The number in the tag picks the argument: p0 is formatted with 3 and p1 with 1, and the
        // tags themselves disappear.
        Assert.Equal("3 items and 1 box", scene.Localization.ParsePluralNouns("<p0>{0} {0:item|items}</p0> and <p1>{0} {0:box|boxes}</p1>", new[] { "3", "1" }));
        // There is no argument with index 2, so the tags go but the placeholder stays unformatted.
        Assert.Equal("{0} item here", scene.Localization.ParsePluralNouns("<p2>{0} item</p2> here", new[] { "3" }));
        Assert.Equal("no span", scene.Localization.ParsePluralNouns("no span", new[] { "3" }));
    }
}

public class LocalizationLanguageTests
{
    [Theory]
    [InlineData("pt-PT", Language.PortuguesePortugal)]
    [InlineData("hi-IN", Language.English)]
    [InlineData("fr-FR", Language.French)]
    [InlineData("ja-JP", Language.English)]
    public void The_start_language_is_the_device_language_when_offered_else_English(string device, Language expected)
    {
        using var scene = new LocalizationScene(device);
        // The scene starts with English, French and Russian only; without this dictionary the
        // Portuguese case would end in English.
        scene.AddDictionary(Language.PortuguesePortugal, "Home_Play,Jogar\n");
        scene.Localization.InitLanguage();
        Assert.Equal(expected, scene.Localization.Language);
        // Initialising has to update the shared helper as well as the component, so both are
        // checked.
        Assert.Equal(expected, LocalizationDataHelper.Instance.CurrentLanguage);
    }

    [Fact]
    public void A_stored_choice_wins_and_a_language_without_dictionary_falls_back_to_English()
    {
        using (var scene = new LocalizationScene("fr-FR"))
        {
            // Stored before InitLanguage, which reads it; the French device language must then
            // have no say.
            scene.Setting.SetObject(LocalizationDataHelper.LanguageSettingKey, Language.Russian);
            scene.Localization.InitLanguage();
            Assert.Equal(Language.Russian, scene.Localization.Language);
            Assert.Equal("Играть", scene.Localization.GetLocalStr("Home_Play"));
        }
        using (var scene = new LocalizationScene("fr-FR"))
        {
            scene.Setting.SetObject(LocalizationDataHelper.LanguageSettingKey, Language.German);
            scene.Localization.InitLanguage();
            // The fallback goes straight to English, not to the device's French, although a French
            // dictionary exists.
            Assert.Equal(Language.English, scene.Localization.Language);
            Assert.Contains(scene.Errors, e => e.Contains("dictionary of 'German' is missing"));
        }
    }

    [Fact]
    public void Switching_re_renders_every_open_text_once_the_event_is_dispatched()
    {
        using var scene = new LocalizationScene();
        scene.Localization.InitLanguage();
        var (play, _) = scene.AddText<LocalizedText>("Home_Play");
        var (coins, _) = scene.AddText<LocalizedText>("Coins", "3");
        var (icon, iconText) = scene.AddText<LocalizedIconText>("Greeting", "Ann");
        // Set before the first frame, so the first rendering already carries the prefix.
        iconText.Prefix = "<sprite=0>";
        scene.Host.RunFrames(1);
        Assert.Equal("Play", play.Text);
        Assert.Equal("3 coins left", coins.Text);
        Assert.Equal("<sprite=0>Hello Ann", icon.Text);

        var changes = 0;
        // Subscribed after InitLanguage, so only the switches below are counted.
        scene.Events.Subscribe(Game.Events.LanguageChangedEventArgs.EventId, (_, _) => changes++);
        scene.Localization.SwitchLanguage(Language.French);
        Assert.Equal("Play", play.Text); // the event is queued
        scene.Host.RunFrames(1);
        Assert.Equal(1, changes);
        Assert.Equal("Jouer", play.Text);
        Assert.Equal("3 pièces restantes", coins.Text);
        Assert.Equal("<sprite=0>Bonjour Ann", icon.Text);

        scene.Localization.SwitchLanguage(Language.Russian);
        scene.Host.RunFrames(1);
        // In Russian 3 takes the second of the three noun forms.
        Assert.Equal("Осталось 3 монеты", coins.Text);
        // The prefix is 10 characters long, so the slice leaves the text after it.
        Assert.Equal("Greeting", icon.Text[10..]); // a key the language lacks shows itself

        scene.Localization.SwitchLanguage(Language.Russian);
        scene.Host.RunFrames(1);
        Assert.Equal(2, changes); // the current language: nothing happens
        // Unspecified is the default for a missing entry, so this passes only if the switch stored
        // the choice.
        Assert.Equal(Language.Russian, scene.Setting.GetObject(LocalizationDataHelper.LanguageSettingKey, Language.Unspecified));
    }

    [Fact]
    public void A_switch_to_a_language_without_dictionary_keeps_the_texts_and_a_destroyed_text_unsubscribes()
    {
        using var scene = new LocalizationScene();
        scene.Localization.InitLanguage();
        var (play, text) = scene.AddText<LocalizedText>("Home_Play");
        scene.Host.RunFrames(1);
        scene.Localization.SwitchLanguage(Language.German);
        scene.Host.RunFrames(1);
        // A failed switch must leave both the current language and the rendered text untouched.
        Assert.Equal(Language.English, scene.Localization.Language);
        Assert.Equal("Play", play.Text);
        EngineObject.Destroy(text.GameObject);
        // A frame lets the destruction take effect before the next switch raises its event.
        scene.Host.RunFrames(1);
        scene.Localization.SwitchLanguage(Language.French);
        scene.Host.RunFrames(1);
        Assert.Equal(0, scene.Events.Count(Game.Events.LanguageChangedEventArgs.EventId));
    }

    [Fact]
    public void A_missing_key_shows_itself_and_keys_with_line_breaks_match_their_escaped_form()
    {
        using var scene = new LocalizationScene();
        // Takes the place of the scene's English text, so it must come before InitLanguage. The
        // first key holds a backslash and an n, not a real line break.
        scene.AddDictionary(Language.English, "Two\\nLines,Deux lignes\nHome_Play,Play\nBad,Oops {1}\n");
        scene.Localization.InitLanguage();
        Assert.Equal("No_Such_Key", scene.Localization.GetLocalStr("No_Such_Key"));
        // The missing key itself serves as the format, so its argument is still filled in.
        Assert.Equal("No_Such_Key 5", scene.Localization.GetLocalStr("No_Such_Key {0}", "5"));
        // The lookup passes a real line break and must find the key written in escaped form.
        Assert.Equal("Deux lignes", scene.Localization.GetLocalStr("Two\nLines"));
        var (label, _) = scene.AddText<LocalizedText>("Bad", "1");
        scene.Host.RunFrames(1);
        Assert.Equal("Oops {1}", label.Text); // a format naming a missing argument shows as it stands
        var (viaExtension, _) = scene.AddText<LocalizedText>(string.Empty);
        viaExtension.SetLocalText("Home_Play");
        // No frame runs after SetLocalText, so the label must change at once.
        Assert.Equal("Play", viaExtension.Text);
    }
}

public class LocalizedImageTests
{
    [Fact]
    public void A_missing_picture_is_logged_and_a_present_one_shows_per_language()
    {
        using var scene = new LocalizationScene();
        scene.Localization.InitLanguage();
        // A picture 2 wide and 3 high at four bytes per pixel, with unequal sides so that swapped
        // dimensions would show.
        var png = Engine.Content.Images.PngEncoder.Encode(2, 3, new byte[2 * 3 * 4]);
        // Registered for French only, so the English start has nothing to load.
        scene.Loader.Add(global::Data.AssetUtility.GetLocalizationAsset("Pics/Logo.png", Language.French),
            new Engine.Content.Bundles.ContentAsset("Logo.png", Engine.Content.Bundles.ContentAssetKind.Texture, png));
        var rt = Engine.UI.UiObjects.Create(scene.Runtime, "Logo");
        var image = rt.GameObject.AddComponent<Engine.UI.Image>();
        var localized = rt.GameObject.AddComponent<LocalizedImage>();
        localized.Key = "Logo";
        scene.Host.RunFrames(1);
        Assert.Null(image.Sprite);
        Assert.Contains(scene.Errors, e => e.StartsWith("Load localized image fail: ") && e.Contains("/English/Pics/Logo.png"));
        scene.Localization.SwitchLanguage(Language.French);
        scene.Host.RunFrames(1);
        Assert.NotNull(image.Sprite);
        // The image takes the picture's own size once it is shown.
        Assert.Equal(new System.Numerics.Vector2(2, 3), image.RectTransform.SizeDelta);
    }
}

public class ShippedDictionaryTests
{
    [Fact]
    public void Every_offered_language_ships_a_dictionary_with_the_English_keys()
    {
        var english = Keys(global::Data.AssetUtility.LanguageFolder(Language.English));
        // Except finds English keys that the other language lacks; extra keys in that language do
        // not fail the test.
        foreach (var language in LocalizationDataHelper.Shipped)
            Assert.Empty(english.Except(Keys(global::Data.AssetUtility.LanguageFolder(language))));
    }

    private static HashSet<string> Keys(string folder)
    {
        var pairs = new HashSet<string>(StringComparer.Ordinal);
        var text = File.ReadAllText(Repository.ContentFile($"localization/{folder}/Localization.csv"));
        // Add returns false for a repeated key, which the parser treats as a duplicate line to
        // skip, so the set still holds each key once.
        Assert.True(DictionaryText.Parse(text, (k, _) => pairs.Add(k)));
        return pairs;
    }
}
