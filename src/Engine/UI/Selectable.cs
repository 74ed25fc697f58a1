/*
 * Turns pointer events into state for buttons, toggles, sliders and scrollbars, and shows that
 * state through a graphic's tint, a checkmark or the anchors of a fill or handle. The base class
 * tracks whether the pointer is down and inside; the subclasses ask IsInteractable before they act
 * on a click or drag. Changes to a toggle or slider run through one private Set, which applies the
 * rules, stores the value, refreshes the visuals and only then raises ValueChanged. Toggles and
 * their group call each other: a toggle that turns on notifies the group, which forces the other
 * members off through ForceOff.
 */
namespace Engine.UI;

/// <summary>
/// Base of interactive widgets: an interactable flag (combined with the canvas groups above), pointer state and
/// a colour tint on its target graphic for the normal, highlighted, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ApplyTint(); }
    }

    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPointerDown { get; private set; }
    public bool IsPointerInside { get; private set; }

    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? PointerEnter;
    public event Action<PointerEventData>? PointerExit;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.Combined(GameObject).Interactable;

    protected internal override void Awake()
    {
        // A graphic assigned before Awake is kept; the lookup on the same object is only a
        // fallback.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        // Clearing the press here means a release that arrives after disabling finds IsPointerDown
        // false and raises no PointerUp.
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyTint();
    }

    /// <summary>
    /// The tint is recomputed on each update because IsInteractable also depends on the canvas
    /// groups above, and nothing here listens for their changes.
    /// </summary>
    protected internal override void Update() => ApplyTint();

    protected void ApplyTint()
    {
        if (TargetGraphic == null || !TargetGraphic.IsAlive()) return;
        // Disabled wins over the pointer states. Pressed needs the pointer both down and inside,
        // so dragging off a held widget shows the normal colour and dragging back shows pressed
        // again.
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor
            : IsPointerDown && IsPointerInside ? PressedColor
            : IsPointerInside ? HighlightedColor
            : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPointerDown = true;
        ApplyTint();
        PointerDown?.Invoke(e);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        // Read before clearing, so PointerUp is raised only for a press that was accepted.
        // Interactability is not checked: a press still ends and reports if the widget was
        // switched off while held.
        var was = IsPointerDown;
        IsPointerDown = false;
        ApplyTint();
        if (was) PointerUp?.Invoke(e);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        // Recorded even while not interactable, so the highlight is right as soon as the widget
        // becomes interactable under a resting pointer.
        IsPointerInside = true;
        ApplyTint();
        PointerEnter?.Invoke(e);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        ApplyTint();
        PointerExit?.Invoke(e);
    }
}

/// <summary>A clickable control; clicks count only while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Diagnostics.EngineLog.Debug($"Button '{Name}' clicked");
        Clicked?.Invoke();
    }

    /// <summary>Acts as a click from code (keyboard, tests of callers).</summary>
    public void Press()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }
}

/// <summary>An on/off switch; in a group, turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while on.</summary>
    public Graphic? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    /// <summary>Drops every listener (a recycled row takes new ones).</summary>
    public void RemoveAllValueChangedListeners() => ValueChanged = null;

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // Leave the old group before joining the new one. A toggle that is already on then
            // wins: if the new group has another toggle on, that one is turned off.
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>
    /// An unchanged value returns early without an event. Other members are switched off before
    /// this toggle's own event, so their ValueChanged(false) comes before its ValueChanged(true).
    /// They raise it even when notify is false, which silences this toggle only.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Refuses to switch off the last toggle that is on when the group forbids it; clicking
        // that toggle leaves it on and raises nothing.
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyOneOn(this)) return;
        isOn = value;
        if (value) group?.NotifyOn(this);
        UpdateCheckmark();
        if (notify) ValueChanged?.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Setting Checkmark does not refresh it, so enabling brings the graphic in line with isOn.
        UpdateCheckmark();
    }

    protected internal override void OnDestroy() => group?.Unregister(this);

    private void UpdateCheckmark()
    {
        if (Checkmark != null && Checkmark.IsAlive()) Checkmark.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one toggle on (exactly one when switching off is not allowed).</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Iterates over a copy because ForceOff runs ValueChanged listeners, which may add or
        // remove toggles; changing the list during its own enumeration would throw.
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) t.ForceOff();
    }

    /// <summary>
    /// Tests only that no other member is on; the caller has already established that t itself is
    /// on.
    /// </summary>
    internal bool IsOnlyOneOn(Toggle t) => toggles.All(o => o == t || !o.IsOn);

    public Toggle? FirstOn => toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>
    /// Overrides AllowSwitchOff, so the group can end with no toggle on.
    /// </summary>
    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray()) t.ForceOff();
    }
}

internal static class ToggleExtensions
{
    /// <summary>
    /// Lifts the group's ban for one assignment and then restores the previous setting. Without
    /// this, SetAllTogglesOff could not turn off the last toggle. Listeners called by the
    /// assignment see AllowSwitchOff as true.
    /// </summary>
    internal static void ForceOff(this Toggle t)
    {
        var g = t.Group;
        var allow = g?.AllowSwitchOff ?? true;
        if (g != null) g.AllowSwitchOff = true;
        t.IsOn = false;
        if (g != null) g.AllowSwitchOff = allow;
    }
}

/// <summary>
/// The name gives the way the value grows: with RightToLeft the minimum lies at the right end.
/// </summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by dragging; a fill and a handle show it.</summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float value;

    /// <summary>
    /// Changing a bound, WholeNumbers or Direction neither clamps the stored value again nor
    /// redraws; that happens on the next assignment of a value.
    /// </summary>
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; }
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero.
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The bounds are ordered first because Math.Clamp throws when its minimum exceeds its
        // maximum, so MinValue may be larger than MaxValue.
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Writes the value as anchor fractions of the parent, on the slider's axis only. At a
    /// normalized 0.25 the fill spans 0 to 0.25 and the handle sits at 0.25; reversed, the fill
    /// spans 0.75 to 1 and the handle sits at 0.75.
    /// </summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (Reversed) { Set(ref min, axis, 1 - n); Set(ref max, axis, 1); }
            else { Set(ref min, axis, 0); Set(ref max, axis, n); }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var p = Reversed ? 1 - n : n;
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => UpdateFromPointer(e);

    public void OnDrag(PointerEventData e) => UpdateFromPointer(e);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        UpdateFromPointer(e);
    }

    private void UpdateFromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // The pointer is measured against the rectangle the anchors refer to: the fill's parent,
        // else the handle's, else the slider itself.
        var track = (FillRect?.ParentRect ?? HandleRect?.ParentRect) ?? RectTransform;
        var local = track.WorldToLocal(e.Position);
        var r = track.Rect;
        // Share of the track before the pointer: with r.X = -100, a width of 200 and local.X =
        // -50, t is 0.25. The small floor avoids dividing by zero on a track without extent.
        var t = Vertical ? (local.Y - r.Y) / Math.Max(1e-5f, r.Height) : (local.X - r.X) / Math.Max(1e-5f, r.Width);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}

/// <summary>A scroll position (0..1) with a handle whose length shows the visible share.</summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed; OnDrag subtracts it so
    /// the handle does not jump to centre on the pointer.
    /// </summary>
    private Vector2 grabOffset;

    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.BottomToTop;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            var changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Math.Clamp(v, 0, 1);
        UpdateVisuals();
    }

    public float Size
    {
        get => size;
        // Here value is the incoming size, not the scroll position field.
        set { size = Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    public void UpdateVisuals()
    {
        if (HandleRect == null) return;
        // The handle's start moves only over the part it does not cover. With size 0.2 and value
        // 0.5 it starts at 0.4 and ends at 0.6; at value 1 it spans 0.8 to 1.
        var start = (1 - size) * (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 - value : value);
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (Vertical) { min.Y = start; max.Y = start + size; min.X = 0; max.X = 1; }
        else { min.X = start; max.X = start + size; min.Y = 0; max.Y = 1; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
        // With no extra size or offset, the handle fills exactly the span its anchors describe.
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // Reset on each drag: a drag begun outside the handle centres it on the pointer.
        grabOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.ContainsWorldPoint(e.Position))
            grabOffset = HandleRect.WorldToLocal(e.Position) - HandleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var track = HandleRect?.ParentRect ?? RectTransform;
        var local = track.WorldToLocal(e.Position) - grabOffset;
        var r = track.Rect;
        var travel = Vertical ? r.Height * (1 - size) : r.Width * (1 - size);
        // A handle as long as the track has nowhere to go, and dividing by travel would fail.
        if (travel <= 0) return;
        // Inverts UpdateVisuals by taking off half the handle's length. With r.Y = 0, height 100,
        // size 0.2 and local.Y = 50, pos is 40 and travel 80, giving 0.5.
        var pos = Vertical ? local.Y - r.Y - r.Height * size * 0.5f : local.X - r.X - r.Width * size * 0.5f;
        var v = Math.Clamp(pos / travel, 0, 1);
        Value = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1 - v : v;
    }
}
