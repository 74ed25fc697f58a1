/*
 * Edits a single line of text from the frame's key presses and typed characters, and keeps the
 * label, placeholder and caret in step with it. Clicking or activating only asks UiScreen to
 * select this object; focus itself changes in OnSelect and OnDeselect, and Update ignores input
 * without it. CaretPosition is an index into the UTF-16 string, but moves, deletions and the
 * character limit work in whole text elements, so an accented letter or emoji is not split by
 * them. Refresh has to follow a change of text, caret or focus.
 */
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: a click focuses it, typed characters go in at the caret (up to the character limit),
/// arrows, Home and End move the caret, Backspace and Delete remove; Enter, Escape or a press elsewhere ends the
/// edit and raises <see cref="EndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler
{
    private string text = "";
    /// <summary>
    /// Seconds since focus was gained; Refresh derives the caret's visibility from it.
    /// </summary>
    private float blink;

    public Label? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public Image? Caret { get; set; }

    /// <summary>0 means no limit; counted in characters as the reader sees them.</summary>
    public int CharacterLimit { get; set; }

    public int CaretPosition { get; private set; }
    public bool IsFocused { get; private set; }

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    public event Action<string>? Submit;

    public string Text
    {
        get => text;
        set
        {
            // Cleaned before limiting, so dropped control characters do not use up the limit.
            var v = Limit(Clean(value ?? ""));
            if (v == text) return;
            text = v;
            // Shorter text would otherwise leave the caret past the end, and the next insert or
            // slice would throw.
            CaretPosition = Math.Min(CaretPosition, text.Length);
            Refresh();
            ValueChanged?.Invoke(text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        text = Limit(Clean(value ?? ""));
        CaretPosition = Math.Min(CaretPosition, text.Length);
        Refresh();
    }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        UiScreen.Of(Runtime).SetSelected(GameObject);
    }

    public void ActivateInputField()
    {
        if (IsInteractable()) UiScreen.Of(Runtime).SetSelected(GameObject);
    }

    public void OnSelect()
    {
        IsFocused = true;
        // Each new focus starts with the caret at the end and in the visible half of its blink.
        CaretPosition = text.Length;
        blink = 0;
        Refresh();
    }

    public void OnDeselect()
    {
        // Ends an edit once: a second call finds the focus gone and raises nothing. The flag is
        // cleared first, so EndEdit handlers see the field unfocused.
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        EndEdit?.Invoke(text);
    }

    public void DeactivateInputField()
    {
        var ui = UiScreen.Of(Runtime);
        // Checked so that another control's selection is not cleared.
        if (ui.Selected == GameObject) ui.SetSelected(null);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        // A field disabled during an edit gives up the focus.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Runtime.Input;
        var changed = false;
        foreach (var key in input.KeysPressed)
        {
            switch (key)
            {
                case Key.Backspace when CaretPosition > 0:
                    // Removes a whole element: with "ab" followed by e and a combining accent, the
                    // caret at 4 goes back to 2 and two chars are cut.
                    var from = PreviousBoundary(CaretPosition);
                    text = text.Remove(from, CaretPosition - from);
                    CaretPosition = from;
                    changed = true;
                    break;
                case Key.Delete when CaretPosition < text.Length:
                    text = text.Remove(CaretPosition, NextBoundary(CaretPosition) - CaretPosition);
                    changed = true;
                    break;
                case Key.Left: CaretPosition = PreviousBoundary(CaretPosition); break;
                case Key.Right: CaretPosition = NextBoundary(CaretPosition); break;
                case Key.Home: CaretPosition = 0; break;
                case Key.End: CaretPosition = text.Length; break;
                case Key.Enter:
                    // Submit comes before the deselection, so its handlers run while the field is
                    // still focused.
                    Submit?.Invoke(text);
                    DeactivateInputField();
                    return;
                case Key.Escape:
                    DeactivateInputField();
                    return;
            }
        }
        // Characters go in after the keys, at the caret position those keys left.
        var typed = new StringBuilder();
        foreach (var c in input.TypedCharacters) typed.Append(c);
        if (typed.Length > 0)
        {
            var insert = Clean(typed.ToString());
            if (CharacterLimit > 0)
            {
                // With a limit of 5 and "abc" present, room is 2 and typing "xyz" inserts "xy".
                // Room can be negative if the limit was lowered after the text was set.
                var room = CharacterLimit - new StringInfoCount(text).Count;
                insert = room <= 0 ? "" : TakeElements(insert, room);
            }
            if (insert.Length > 0)
            {
                text = text.Insert(CaretPosition, insert);
                CaretPosition += insert.Length;
                changed = true;
            }
        }
        blink += Time.UnscaledDeltaTime;
        Refresh();
        // Raised at most once per frame, after the label and caret show the new text.
        if (changed) ValueChanged?.Invoke(text);
    }

    /// <summary>
    /// Drops chars below space and the delete character, which keeps the text on one line: "a",
    /// tab, "b", newline becomes "ab".
    /// </summary>
    private static string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            if (c >= ' ' && c != '\u007f') sb.Append(c);
        return sb.ToString();
    }

    private string Limit(string s) => CharacterLimit > 0 ? TakeElements(s, CharacterLimit) : s;

    /// <summary>
    /// Cuts after count text elements and returns the string index where the last one ends; a
    /// shorter string comes back whole.
    /// </summary>
    private static string TakeElements(string s, int count)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(s);
        var n = 0;
        var end = 0;
        while (n < count && e.MoveNext())
        {
            n++;
            end = e.ElementIndex + ((string)e.Current).Length;
        }
        return s[..end];
    }

    /// <summary>
    /// Start of the last element that begins before the given index, or 0 when there is none.
    /// </summary>
    private int PreviousBoundary(int at)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        var prev = 0;
        while (e.MoveNext() && e.ElementIndex < at) prev = e.ElementIndex;
        return Math.Min(prev, at);
    }

    /// <summary>
    /// Start of the first element beyond the given index, or the text's length at the last one.
    /// </summary>
    private int NextBoundary(int at)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
            if (e.ElementIndex > at) return e.ElementIndex;
        return text.Length;
    }

    private readonly struct StringInfoCount
    {
        public StringInfoCount(string s) => Count = new System.Globalization.StringInfo(s).LengthInTextElements;
        public int Count { get; }
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = text;
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0 && !IsFocused;
        if (Caret == null || TextComponent == null) return;
        // Visible in the first half of each second: 1.3 leaves 0.3 and shows, 1.7 leaves 0.7 and
        // hides.
        var show = IsFocused && blink % 1.0f < 0.5f;
        Caret.Enabled = show;
        if (!IsFocused) return;
        var font = TextComponent.ResolveFont();
        float x = 0;
        // Sums advances by code point, so a surrogate pair counts once. The sum is measured from
        // the label's left edge, so the caret matches the glyphs only when the label is
        // left-aligned.
        foreach (var r in text[..CaretPosition].EnumerateRunes()) x += font.Advance(r.Value, TextComponent.FontSize, TextComponent.Bold);
        var labelRect = TextComponent.RectTransform;
        var local = new Vector2(labelRect.Rect.XMin + x, labelRect.Rect.Center.Y);
        var world = labelRect.LocalToWorld(local);
        var parent = Caret.RectTransform.ParentRect;
        if (parent == null) return;
        var inParent = parent.WorldToLocal(world);
        Caret.RectTransform.AnchorMin = Caret.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        Caret.RectTransform.SizeDelta = new Vector2(3, TextComponent.FontSize * 1.1f);
        // The anchors sit at the parent's centre, so the offset is taken from there: x = 30 in a
        // parent spanning 0 to 200 gives -70.
        Caret.RectTransform.AnchoredPosition = inParent - parent.Rect.Center;
    }
}
