using System.Runtime.CompilerServices;
using Engine.Scene;
using Engine.Templates;
using Engine.Text;
using Engine.UI;

namespace EndToEnd.Ui;

/// <summary>The UI test screen: a template with every widget, built with code-drawn sprites.</summary>
internal static class Showcase
{
    public static string TemplatePath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "showcase.json");

    public static TemplateInstance Build(EngineRuntime runtime)
    {
        var sprites = new Dictionary<string, Sprite>
        {
            ["panel"] = ProceduralSprites.RoundedPanel("panel", 64, 20),
            ["disc"] = ProceduralSprites.Disc("disc", 64),
            ["ring"] = ProceduralSprites.Ring("ring", 128),
            ["star"] = ProceduralSprites.Star("star", 64),
            ["check"] = ProceduralSprites.Check("check", 64),
        };
        var digits = ProceduralSprites.DigitStrip("digits");
        sprites["digits"] = new Sprite("digits", digits);
        UiScreen.Install(runtime);
        var builder = new TemplateInstantiator(UiComponents.RegisterAll(new ComponentRegistry()), n => sprites.GetValueOrDefault(n));
        return builder.Instantiate(runtime, Template.Parse(File.ReadAllText(TemplatePath()), "showcase.json"));
    }

    /// <summary>Every character shown by a label of the tree, by label.</summary>
    public static IEnumerable<(Label Label, string Text)> Texts(GameObject root)
        => root.GetComponentsInChildren<Label>(includeInactive: true)
            .Select(l => (l, l is RichLabel ? RichText.StripTags(l.Text) : l.Text));
}
