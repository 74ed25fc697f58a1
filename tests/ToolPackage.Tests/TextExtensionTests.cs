/*
 * Exercises SetLocalText and SetLocalSprite on real UI components inside a headless runtime. A
 * label with no localized component treats the key as its own format string. Once a KeyedText sits
 * on the same object, the key and arguments go to that component, which resolves them through the
 * runtime's text source and writes the label. KeyedText and KeyedImage also record what they
 * receive, so the tests can check the hand-over itself as well as the text shown.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using TestSupport;
using ToolPackage.Extensions;
using ToolPackage.Localization;

namespace ToolPackage.Tests;

/// <summary>A localized-text component like the game's: resolves through the runtime's text source.</summary>
public sealed class KeyedText : Component, ILocalizedText
{
    /// <summary>
    /// Keeps the calls in order, so a test can check both how many arrived and what the latest one
    /// carried.
    /// </summary>
    public List<(string Key, string[]? Args)> Calls { get; } = new();

    public void SetKey(string key, string[]? args)
    {
        Calls.Add((key, args));
        // Needs a Label on the same object; without one the null-forgiving access throws.
        GameObject.GetComponent<Label>()!.Text = LocalizedTextResolver.Resolve(Runtime, key, args);
    }
}

public sealed class KeyedImage : Component, ILocalizedImage
{
    public string? Key { get; private set; }
    public void SetKey(string key) => Key = key;
}

public sealed class TextExtensionTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts each component on a new object, so nothing localized is present until a test adds it.
    /// </summary>
    private T Make<T>() where T : Component, new() => UiObjects.Create(host.Runtime, typeof(T).Name).GameObject.AddComponent<T>();

    [Theory]
    [InlineData("Lv.{0}", new[] { "5" }, "Lv.5")]
    [InlineData("{0}/{1}", new[] { "3", "7" }, "3/7")]
    [InlineData("Lv.{0}", null, "Lv.{0}")]
    public void Without_a_localized_component_the_key_is_the_format(string key, string[]? args, string expected)
    {
        var label = Make<RichLabel>();
        // A null array fails the length pattern and takes the array overload, which leaves
        // "Lv.{0}" as it is.
        if (args is { Length: 1 }) label.SetLocalText(key, args[0]);
        else label.SetLocalText(key, args);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_key_without_arguments_is_shown_unformatted()
    {
        var label = Make<Label>();
        // "{done}" is not a valid placeholder, so passing this text through string.Format would
        // throw; with no arguments it must skip formatting.
        label.SetLocalText("100% {done}");
        Assert.Equal("100% {done}", label.Text);
    }

    [Fact]
    public void A_malformed_format_is_logged_and_shown_as_it_stands()
    {
        using var log = new LogCapture();
        var label = Make<Label>();
        // One argument fills index 0 only, so {1} is out of range and formatting fails. The label
        // still shows the raw key.
        label.SetLocalText("Level {1}", "4");
        Assert.Equal("Level {1}", label.Text);
        Assert.True(log.Has(LogLevel.Warning, "cannot be formatted"));
    }

    [Fact]
    public void Localized_components_get_the_escaped_key_and_the_arguments()
    {
        var label = Make<Label>();
        var first = label.GameObject.AddComponent<KeyedText>();
        var second = label.GameObject.AddComponent<KeyedText>();

        // The key holds a real line break here, but the components must receive a backslash
        // followed by n, the form used in the text table.
        label.SetLocalText("Unlock\nLevel {0}", "3");

        foreach (var c in new[] { first, second })
        {
            var call = Assert.Single(c.Calls);
            Assert.Equal("Unlock\\nLevel {0}", call.Key);
            Assert.Equal(new[] { "3" }, call.Args);
        }
        // With no arguments the component gets null rather than an empty array.
        label.SetLocalText("Play");
        Assert.Null(first.Calls[^1].Args);
    }

    [Fact]
    public void Keys_resolve_through_the_runtime_text_source_and_a_missing_key_shows_itself()
    {
        // The second key is stored in its escaped form, so the lookup succeeds only if the line
        // break was escaped first.
        var texts = new Dictionary<string, string> { ["Size {0}"] = "Taille {0}", ["Unlock\\nLevel {0}"] = "Niveau {0}" };
        host.Runtime.Services.Set<ILocalizedTextSource>(new DelegateTextSource(k => texts.GetValueOrDefault(k)));
        var label = Make<Label>();
        label.GameObject.AddComponent<KeyedText>();

        label.SetLocalText("Size {0}", "4");
        Assert.Equal("Taille 4", label.Text);
        label.SetLocalText("Unlock\nLevel {0}", "9");
        Assert.Equal("Niveau 9", label.Text);
        // The source returns null for this key, so the key itself becomes the format and the
        // arguments are still filled in.
        label.SetLocalText("Missing {0} of {1}", "1", "2");
        Assert.Equal("Missing 1 of 2", label.Text);
    }

    [Fact]
    public void Without_a_text_source_keys_resolve_to_themselves()
        => Assert.Equal("Claim x2", LocalizedTextResolver.Resolve(host.Runtime, "Claim x{0}", new[] { "2" }));

    [Fact]
    public void Local_sprites_go_to_the_localized_image_only()
    {
        var image = Make<Image>();
        image.SetLocalSprite("title"); // no component: nothing happens
        var keyed = image.GameObject.AddComponent<KeyedImage>();
        image.SetLocalSprite("title");
        Assert.Equal("title", keyed.Key);
    }
}
