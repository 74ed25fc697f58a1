/*
 * Tests the way from template text to live objects: Template.Parse reads the JSON,
 * TemplateInstantiator builds the tree through the factories and setters in a ComponentRegistry,
 * and the result is looked up by path. Two kinds of failure are kept apart. Malformed text, a
 * missing child or a missing component throws, while unknown types, settings and references are
 * collected in Errors and the rest is still built. The host provides the runtime the objects are
 * built in, and each test gets its own.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Templates;
using Engine.UI;
using TestSupport;

namespace Engine.Tests.Templates;

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.CreateWithFakeClock();
    private readonly TemplateInstantiator builder;
    private readonly Sprite round = new("round", new UiTexture("round", 4, 4));

    /// <summary>
    /// The tests depend on its names, order and numbers. References are paths below the root
    /// without the root's name: "Buttons/Close" points at the node it stands on, and
    /// "Buttons/Sound/Check" at a child of the node that refers to it.
    /// </summary>
    private const string Screen = """
    {
      "name": "Settings",
      "root": {
        "name": "Root",
        "rect": { "stretch": true },
        "components": [ { "type": "Canvas", "sortingOrder": 300 }, { "type": "CanvasGroup", "alpha": 0.5 } ],
        "children": [
          { "name": "Title", "rect": { "anchor": [0.5, 1], "pivot": [0.5, 1], "size": [800, 120], "position": [0, -40] },
            "components": [ { "type": "Label", "text": "Settings", "fontSize": 64, "alignment": "MiddleCenter", "color": "#FFCC00" } ] },
          { "name": "Buttons", "rect": { "size": [600, 400] },
            "components": [ { "type": "VerticalLayoutGroup", "spacing": 20, "controlChildWidth": true, "controlChildHeight": true } ],
            "children": [
              { "name": "Close", "components": [ { "type": "Image", "sprite": "round", "imageType": "Sliced" },
                                                 { "type": "Button", "targetGraphic": "Buttons/Close" },
                                                 { "type": "LayoutElement", "preferredHeight": 100 } ] },
              { "name": "Sound", "active": false, "components": [ { "type": "Image" }, { "type": "Toggle", "isOn": true, "checkmark": "Buttons/Sound/Check" } ],
                "children": [ { "name": "Check", "components": [ { "type": "Image", "color": "#00FF00" } ] } ] }
            ] }
        ]
      }
    }
    """;

    public TemplateTests()
    {
        // The lookup knows only the sprite "round" and answers null for any other name.
        builder = new TemplateInstantiator(UiComponents.RegisterAll(new ComponentRegistry()), n => n == "round" ? round : null);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_template_survives_writing_and_reading_back_unchanged()
    {
        var once = Template.Parse(Screen).ToJson();
        // Compares one written form with the next, not with Screen, whose spacing and layout need
        // not match what ToJson writes.
        var twice = Template.Parse(once).ToJson();
        Assert.Equal(once, twice);
        var t = Template.Parse(once);
        Assert.Equal("Settings", t.Name);
        Assert.Equal(new[] { "Title", "Buttons" }, t.Root.Children.Select(c => c.Name));
        Assert.False(t.Root.Children[1].Children[1].Active);
    }

    [Fact]
    public void Instantiating_builds_the_tree_with_settings_references_and_active_flags()
    {
        var ui = builder.Instantiate(host.Runtime, Template.Parse(Screen));
        Assert.Empty(ui.Errors);
        // An empty path means the root itself.
        Assert.Equal(300, ui.Get<Canvas>("").SortingOrder);
        var title = ui.Get<Label>("Title");
        Assert.Equal("Settings", title.Text);
        // #FFCC00 in parts: FF is 255/255 = 1, CC is 204/255 = 0.8 and 00 is 0.
        Assert.Equal(new Color(1, 0.8f, 0), title.Color);
        var close = ui.Get<Button>("Buttons/Close");
        Assert.Same(ui.Get<Image>("Buttons/Close"), close.TargetGraphic);
        Assert.Same(round, ui.Get<Image>("Close").Sprite);  // a bare name also finds deeper children
        // The object is built and can be found although its template marks it inactive; only
        // ActiveSelf differs.
        var sound = ui.Object("Buttons/Sound");
        Assert.False(sound.ActiveSelf);
        Assert.Same(ui.Get<Image>("Buttons/Sound/Check"), sound.GetComponent<Toggle>()!.Checkmark);
        Assert.True(sound.GetComponent<Toggle>()!.IsOn);
        var titleRect = ui.Get<RectTransform>("Title");
        Assert.Equal(new Vector2(0, -40), titleRect.AnchoredPosition);
        UiScreen.Install(host.Runtime).PrepareLayout();
        // Anchor and pivot both sit at the top edge (y = 1), so the title's top lies 40 below the
        // screen's top at 1920, which is 1880. PrepareLayout has to run before the rectangle is
        // read.
        Assert.Equal(1920 - 40, titleRect.WorldRect.YMax, 3);
    }

    [Fact]
    public void Binding_to_a_missing_child_is_an_error_naming_the_template_and_the_path()
    {
        var ui = builder.Instantiate(host.Runtime, Template.Parse(Screen));
        var e = Assert.Throws<TemplateBindingException>(() => ui.Get<Button>("Buttons/Missing"));
        Assert.Equal("Template 'Settings' has no child 'Buttons/Missing'.", e.Message);
        // Here the child exists but carries no Slider, so the message has to name the component
        // type as well as the template.
        var wrong = Assert.Throws<TemplateBindingException>(() => ui.Get<Slider>("Title"));
        Assert.Contains("'Settings'", wrong.Message);
        Assert.Contains("Slider", wrong.Message);
    }

    [Fact]
    public void Unknown_types_settings_and_references_are_logged_and_the_rest_is_built()
    {
        // Must exist before Instantiate runs, or the messages logged there would not be captured.
        using var log = new LogCapture();
        var text = """
        { "name": "Broken", "root": { "name": "R", "rect": {}, "components": [
            { "type": "Rocket" }, { "type": "Image", "glow": 3, "color": "pink" }, { "type": "Button", "targetGraphic": "Nowhere" } ] } }
        """;
        var ui = builder.Instantiate(host.Runtime, Template.Parse(text));
        Assert.NotNull(ui.Root.GetComponent<Image>());
        Assert.NotNull(ui.Root.GetComponent<Button>());
        // One each for the type Rocket, the setting glow, the colour pink and the reference
        // Nowhere. The Image and the Button are built in spite of their bad settings.
        Assert.Equal(4, ui.Errors.Count);
        Assert.All(ui.Errors, e => Assert.StartsWith("Template 'Broken':", e));
        Assert.Contains(ui.Errors, e => e.Contains("'Rocket'"));
        Assert.Contains(ui.Errors, e => e.Contains("'Nowhere'"));
        Assert.Contains(log.Errors, l => l.Contains("Rocket"));
    }

    /// <summary>
    /// Each row pairs a text with a piece of the message it must cause. A name with '/' is refused
    /// because the slash separates the steps of a path.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "is not valid JSON" },
        { "[1, 2]", "must be a JSON object" },
        { """{ "name": "X" }""", "has no \"root\"" },
        { """{ "name": "X", "root": { "name": "a/b" } }""", "may not contain '/'" },
        { """{ "name": "X", "root": { "components": [ { "color": "#fff" } ] } }""", "has no \"type\"" },
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void A_malformed_file_is_an_error_naming_the_template(string text, string fragment)
    {
        // The file name is passed along because text that cannot be read may yield no template
        // name for the message.
        var e = Assert.Throws<TemplateException>(() => Template.Parse(text, "popup.json"));
        Assert.Contains(fragment, e.Message);
        Assert.Contains("'", e.Message);
    }

    [Fact]
    public void Other_subsystems_register_their_own_components_by_name()
    {
        var registry = new ComponentRegistry();
        // The factory makes the component, and the typed setter ties the JSON setting "speed" to
        // the field. This registry knows nothing but Spinner.
        registry.Register("Spinner", () => new Spinner()).Float("speed", (c, v) => c.Speed = v);
        var built = new TemplateInstantiator(registry).Instantiate(host.Runtime,
            Template.Parse("""{ "name": "T", "root": { "name": "R", "transform": { "position": [1, 2, 3] }, "components": [ { "type": "Spinner", "speed": 4.5 } ] } }"""));
        Assert.Equal(4.5f, built.Get<Spinner>("").Speed);
        Assert.Equal(new Vector3(1, 2, 3), built.Root.Transform.LocalPosition);
        // The node was given "transform" and not "rect", and that choice decides which kind of
        // transform the object gets.
        Assert.IsNotType<RectTransform>(built.Root.Transform);
    }

    /// <summary>
    /// Can stay private because the registry creates it through the given factory and finds it by
    /// the registered name.
    /// </summary>
    private sealed class Spinner : Engine.Scene.Behaviour
    {
        public float Speed;
    }
}
