using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Showcase.Ui;

/// <summary>
/// A test screen with every widget and a label in each supported script, built from a template with sprites
/// drawn in code. The showcase tool shows it with "--demo ui"; the end-to-end tests look at it.
/// </summary>
public static class UiShowcase
{
    public static string TemplateText()
    {
        using var stream = typeof(UiShowcase).Assembly.GetManifestResourceStream("Showcase.Ui.showcase.json")
            ?? throw new InvalidOperationException("The showcase template is not embedded in the showcase tool.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static Dictionary<string, Sprite> Sprites() => new()
    {
        ["panel"] = ProceduralSprites.RoundedPanel("panel", 64, 20),
        ["disc"] = ProceduralSprites.Disc("disc", 64),
        ["ring"] = ProceduralSprites.Ring("ring", 128),
        ["star"] = ProceduralSprites.Star("star", 64),
        ["check"] = ProceduralSprites.Check("check", 64),
        ["digits"] = new Sprite("digits", ProceduralSprites.DigitStrip("digits")),
    };

    public static TemplateInstance Build(EngineRuntime runtime)
    {
        var sprites = Sprites();
        UiScreen.Install(runtime);
        var builder = new TemplateInstantiator(UiComponents.RegisterAll(new ComponentRegistry()), n => sprites.GetValueOrDefault(n));
        return builder.Instantiate(runtime, Template.Parse(TemplateText(), "showcase.json"));
    }
}
