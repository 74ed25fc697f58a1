/*
 * Ties the component names that templates use to the editor's forms, input rows and list items.
 * Each registration pairs a name with a lambda that creates a new instance, and each chained
 * Reference pairs a slot name with a setter storing the referenced object in that instance's
 * field. Names and slots are plain strings, so renaming one here means renaming it in the
 * templates too, whereas a field can be renamed freely.
 */
using Engine.Templates;

namespace Game.Editor.Forms;

/// <summary>The editor's screens and list rows as the templates name them.</summary>
public static class EditorTemplateComponents
{
    public static void Register(ComponentRegistry registry)
    {
        // The forms declare no slots: they look controls up by path with Bind, as EditorDialogView
        // does in OnInit with "Panel/_okBtn".
        registry.Register("EditorView", () => new EditorView());
        registry.Register("EditorDialogView", () => new EditorDialogView());
        registry.Register("EditorSaveTemplateView", () => new EditorSaveTemplateView());
        registry.Register("CustomButton", () => new CustomButton())
            .Reference<Label>("label", (c, v) => c._label = v)
            .Reference<Button>("button", (c, v) => c._btnMain = v);
        registry.Register("CustomInputField", () => new CustomInputField())
            .Reference<Label>("label", (c, v) => c._label = v)
            .Reference<InputField>("input", (c, v) => c._if = v);
        registry.Register("CustomToggleField", () => new CustomToggleField())
            .Reference<Label>("label", (c, v) => c._label = v)
            .Reference<Toggle>("toggle", (c, v) => c._tog = v);
        // Both "dp" and "tDd" take a Dropdown, so the compiler cannot notice if their setters are
        // swapped.
        registry.Register("CustomDropdown", () => new CustomDropdown())
            .Reference<Label>("label", (c, v) => c._label = v)
            .Reference<Dropdown>("dp", (c, v) => c._dp = v)
            .Reference<Dropdown>("tDd", (c, v) => c._tDd = v);
        registry.Register("EditorDecorationItem", () => new EditorDecorationItem())
            .Reference<Image>("image", (c, v) => c._imgDecoration = v)
            .Reference<Label>("text", (c, v) => c._txtDecorationId = v);
        registry.Register("EditorProductItem", () => new EditorProductItem())
            .Reference<Image>("image", (c, v) => c.imgProduct = v)
            .Reference<Label>("text", (c, v) => c._txtProductId = v);
        // The slot filling _txtProductId is "id" here but "text" in EditorProductItem; the two are
        // not interchangeable.
        registry.Register("EditorProductTarget", () => new EditorProductTarget())
            .Reference<Image>("image", (c, v) => c.imgProduct = v)
            .Reference<Label>("id", (c, v) => c._txtProductId = v)
            .Reference<Label>("count", (c, v) => c._txtHasCount = v);
        registry.Register("EditorTemplateItem", () => new EditorTemplateItem())
            .Reference<Label>("name", (c, v) => c.txtName = v)
            .Reference<GameObject>("selected", (c, v) => c.objSelected = v);
        registry.Register("EditorTempTemplateItem", () => new EditorTempTemplateItem())
            .Reference<Label>("name", (c, v) => c.txtName = v)
            .Reference<GameObject>("selected", (c, v) => c.objSelected = v)
            .Reference<Button>("delete", (c, v) => c._btnDel = v);
    }
}
