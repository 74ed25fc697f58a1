using Engine.Text;
using Engine.UI;
using Color = Engine.Color;

namespace Framework.Debugger;

/// <summary>
/// The debugger's immediate-mode drawing: each pass the pages call <see cref="Label"/>, <see cref="Button"/>,
/// <see cref="Toggle"/> and <see cref="Toolbar"/> top to bottom, and the pass is shown with pooled UI objects on a
/// canvas above everything. A press is answered by the same call on the next pass (as in any immediate GUI).
/// </summary>
public sealed class DebuggerGui
{
    public const int SortingOrder = 32000;
    private const float BaseLineHeight = 22f;
    private const float BaseFontSize = 15f;

    private static readonly Color WindowColor = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly Color ButtonColor = new(0.32f, 0.32f, 0.36f, 1f);
    private static readonly Color SelectedColor = new(0.2f, 0.45f, 0.8f, 1f);

    private sealed class Element
    {
        public required RectTransform Rect;
        public required Image Background;
        public required Button Button;
        public required Label Text;
        public bool Pressed;
    }

    private readonly EngineRuntime m_Runtime;
    private readonly List<Element> m_Elements = new();
    private Canvas? m_Canvas;
    private Image? m_Window;
    private Label? m_Title;
    private int m_Index;
    private float m_CursorY;
    private Rect m_Area;
    private float m_Scale = 1f;

    public DebuggerGui(EngineRuntime runtime) => m_Runtime = runtime;

    /// <summary>The texts drawn in the last pass, top to bottom (what a reader of the window sees).</summary>
    public List<string> DrawnTexts { get; } = new();

    public string Title => m_Title?.Text ?? string.Empty;

    private float LineHeight => BaseLineHeight * m_Scale;

    /// <summary>Starts a pass: a window titled <paramref name="title"/> over <paramref name="rect"/> (logical pixels, y down), drawn at <paramref name="scale"/>.</summary>
    public void Begin(string title, Rect rect, float scale)
    {
        EnsureCanvas();
        m_Scale = Math.Clamp(scale, 0.5f, 4f);
        var size = new Vector2(rect.Width * m_Scale, rect.Height * m_Scale);
        var screen = new Vector2(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        size = Vector2.Min(size, screen);
        var x = Math.Clamp(rect.X, 0, screen.X - size.X);
        var y = Math.Clamp(rect.Y, 0, screen.Y - size.Y);
        m_Area = new Rect(x, y, size.X, size.Y);
        Place((RectTransform)m_Window!.Transform, m_Area);
        m_Window.GameObject.SetActive(true);
        m_Title!.Text = title;
        m_Title.FontSize = BaseFontSize * m_Scale * 1.1f;
        Place((RectTransform)m_Title.Transform, new Rect(x, y, size.X, LineHeight * 1.4f));
        m_Index = 0;
        m_CursorY = y + LineHeight * 1.5f;
        DrawnTexts.Clear();
    }

    /// <summary>Ends the pass: objects the pass did not use are hidden.</summary>
    public void End()
    {
        for (var i = m_Index; i < m_Elements.Count; i++)
            if (m_Elements[i].Rect.GameObject.ActiveSelf) m_Elements[i].Rect.GameObject.SetActive(false);
    }

    /// <summary>Hides the whole window (the debugger is off).</summary>
    public void Hide()
    {
        if (m_Canvas.IsAlive()) m_Canvas!.GameObject.SetActive(false);
    }

    public void Label(string text)
    {
        var lines = Math.Min(40, 1 + text.Count(c => c == '\n'));
        var e = Next(text, lines * LineHeight, m_Area.X + 4 * m_Scale, m_Area.Width - 8 * m_Scale);
        e.Background.Color = Color.Clear;
        e.Button.Interactable = false;
        e.Background.RaycastTarget = false;
        m_CursorY += lines * LineHeight;
    }

    /// <summary>A button; true when it was pressed since the last pass.</summary>
    public bool Button(string text) => Row(new[] { text }, -1) == 0;

    /// <summary>A toggle shown as a button with a check box; answers the value after any press.</summary>
    public bool Toggle(string text, bool value) => Row(new[] { (value ? "[x] " : "[ ] ") + text }, value ? 0 : -1) == 0 ? !value : value;

    /// <summary>A row of buttons with one selected; answers the selection after any press.</summary>
    public int Toolbar(int selected, string[] names)
    {
        // Long bars wrap into rows, so every name keeps room to be read.
        var pressed = -1;
        for (var start = 0; start < names.Length; start += MaxToolbarColumns)
        {
            var row = names.Skip(start).Take(MaxToolbarColumns).ToArray();
            var hit = Row(row, selected - start);
            if (hit >= 0) pressed = start + hit;
        }
        return pressed >= 0 ? pressed : selected;
    }

    public const int MaxToolbarColumns = 6;

    // Buttons side by side on one line; answers the pressed one or -1.
    private int Row(string[] names, int highlighted)
    {
        var pressed = -1;
        if (names.Length == 0) return pressed;
        var gap = 4 * m_Scale;
        var width = (m_Area.Width - gap * (names.Length + 1)) / names.Length;
        for (var i = 0; i < names.Length; i++)
        {
            var e = Next(names[i], LineHeight * 1.2f, m_Area.X + gap + i * (width + gap), width);
            e.Background.Color = i == highlighted ? SelectedColor : ButtonColor;
            e.Background.RaycastTarget = true;
            e.Button.Interactable = true;
            if (e.Pressed) pressed = i;
            e.Pressed = false;
        }
        m_CursorY += LineHeight * 1.35f;
        return pressed;
    }

    private Element Next(string text, float height, float x, float width)
    {
        if (m_Index == m_Elements.Count) m_Elements.Add(Create());
        var e = m_Elements[m_Index++];
        if (!e.Rect.GameObject.ActiveSelf) e.Rect.GameObject.SetActive(true);
        // What lies below the window's bottom is not drawn but still counted as drawn text.
        Place(e.Rect, new Rect(x, m_CursorY, width, Math.Max(1, Math.Min(height, m_Area.Y + m_Area.Height - m_CursorY))));
        e.Text.Text = text;
        e.Text.FontSize = BaseFontSize * m_Scale;
        DrawnTexts.Add(text);
        return e;
    }

    private Element Create()
    {
        var rect = UiObjects.Create(m_Window!.Transform, "Item " + m_Elements.Count);
        var bg = rect.GameObject.AddComponent(new Image { Color = ButtonColor });
        var button = rect.GameObject.AddComponent(new Button { TargetGraphic = bg });
        var text = UiObjects.Create(rect, "Text").Fill();
        var label = text.GameObject.AddComponent(new RichLabel { Color = Color.White, Alignment = TextAlignment.MiddleLeft, RaycastTarget = false, Wrap = false, Overflow = TextOverflow.Truncate });
        var element = new Element { Rect = rect, Background = bg, Button = button, Text = label };
        button.Clicked += () => element.Pressed = true;
        return element;
    }

    private void EnsureCanvas()
    {
        if (m_Canvas.IsAlive())
        {
            if (!m_Canvas!.GameObject.ActiveSelf) m_Canvas.GameObject.SetActive(true);
            return;
        }
        m_Elements.Clear();
        m_Canvas = UiObjects.CreateCanvas(m_Runtime, "Framework Debugger", SortingOrder);
        m_Runtime.MarkSurvivesSceneLoad(m_Canvas.GameObject);
        var window = UiObjects.Create(m_Canvas.Transform, "Window");
        m_Window = window.GameObject.AddComponent(new Image { Color = WindowColor });
        var title = UiObjects.Create(window, "Title");
        m_Title = title.GameObject.AddComponent(new RichLabel { Color = Color.White, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false, Bold = true });
    }

    // Places a rectangle given in logical screen pixels (y down) relative to the top-left of the screen.
    private void Place(RectTransform rt, Rect screenRect)
    {
        var parent = rt.ParentRect;
        var origin = Vector2.Zero;
        if (parent != null && parent != m_Canvas!.Transform)
        {
            // Children of the window are placed relative to the window's own top-left corner.
            origin = new Vector2(m_Area.X, m_Area.Y);
        }
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(screenRect.Width, screenRect.Height);
        rt.AnchoredPosition = new Vector2(screenRect.X - origin.X, -(screenRect.Y - origin.Y));
    }
}
