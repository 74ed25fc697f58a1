using Engine.Templates;

namespace Game.Debugging;

/// <summary>The game's console parts that templates name: the debug-actions page and the hidden entry.</summary>
public static class DebugTemplateComponents
{
    public static ComponentRegistry Register(ComponentRegistry r)
    {
        r.Register("DebuggerCustom", () => new DebuggerCustom()).Reference<RectTransform>("content", (c, v) => c._content = v);
        r.Register("OpenDebugBg", () => new OpenDebugBg())
            .Reference<Button>("button", (c, v) => c.btn = v)
            .Reference<InputField>("input", (c, v) => c.input = v);
        return r;
    }
}
