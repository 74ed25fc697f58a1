using Engine.Scene;
using Engine.Templates;
using Engine.Text;
using Engine.UI;
using Showcase.Ui;

namespace EndToEnd.Ui;

internal static class Showcase
{
    public static TemplateInstance Build(EngineRuntime runtime) => UiShowcase.Build(runtime);

    /// <summary>Every character shown by a label of the tree, by label.</summary>
    public static IEnumerable<(Label Label, string Text)> Texts(GameObject root)
        => root.GetComponentsInChildren<Label>(includeInactive: true)
            .Select(l => (l, l is RichLabel ? RichText.StripTags(l.Text) : l.Text));
}
