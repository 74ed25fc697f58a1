using Engine.Templates;

namespace Game.Editor.Forms;

/// <summary>The editor's screens as the templates name them.</summary>
public static class EditorTemplateComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register("EditorView", () => new EditorView());
        registry.Register("EditorDialogView", () => new EditorDialogView());
        registry.Register("EditorSaveTemplateView", () => new EditorSaveTemplateView());
    }
}
