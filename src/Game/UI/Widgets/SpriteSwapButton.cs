/*
 * Shifts a button's label while the pointer holds it down and puts it back on release, both
 * measured from the rest position that Start records.
 */
using ToolPackage.UI;

namespace Game.UI.Widgets;

/// <summary>A button whose label sinks by <see cref="PressedYOffset"/> while it is pressed, with a light haptic pulse.</summary>
public sealed class SpriteSwapButton : Button
{
    private Vector2 m_TextOriginalPos;
    private bool m_Started;

    public RectTransform? RectText { get; set; }
    public float PressedYOffset { get; set; }

    protected override void Start()
    {
        base.Start();
        RectText ??= Transform.ChildCount > 0 ? Transform.GetChild(0) as RectTransform : null;
        if (RectText != null) m_TextOriginalPos = RectText.AnchoredPosition;
        m_Started = true;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!m_Started || !IsInteractable() || RectText == null) return;
        // Set from the rest position, not added to the current one, so repeated presses never add
        // up: rest y 10 with offset -4 gives 6 each time.
        RectText.AnchoredPosition = m_TextOriginalPos + new Vector2(0, 1) * PressedYOffset;
        Runtime.Services.TryGet<IHapticPulse>()?.HapticLight();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (m_Started && RectText != null) RectText.AnchoredPosition = m_TextOriginalPos;
    }
}
