/*
 * Moves a content rectangle under a viewport in answer to drags, the wheel, scrollbars and its own
 * motion. Pointer handlers write the content's anchored position at once; LateUpdate then lays out
 * expanding bars, applies spring or inertia, samples the drag speed and refreshes the bars. Bounds
 * are compared in the viewport's local space with y up, and CalculateOffset gives the correction
 * that brings an overshooting edge back. OnBeginDrag decides whether a drag is handled here or
 * forwarded, and routedTo remembers that until the drag ends.
 */
namespace Engine.UI;

/// <summary>
/// Unrestricted makes CalculateOffset return zero, Elastic lets the content overshoot and springs
/// it back, and Clamped applies the whole offset at once.
/// </summary>
public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

/// <summary>
/// When a scroll view shows its scrollbars: always on a scrolling axis, only while the content overflows, or only
/// then and with the viewport taking the bar's room back while it is hidden.
/// </summary>
public enum ScrollbarVisibility { Permanent = 0, AutoHide = 1, AutoHideAndExpandViewport = 2 }

/// <summary>
/// A viewport over a larger content that the pointer drags: rubber band past the edges in elastic mode with a
/// spring back on release, inertia that decays by <see cref="DecelerationRate"/> per second, clamping, the
/// scroll wheel and optional scrollbars. A drag across the axes this view cannot scroll is handed to the
/// scroll view above it (vertical lists inside horizontal pages).
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public override UpdatePhase Phase => UpdatePhase.Late;

    /// <summary>
    /// Compared with squared lengths, so it stands for a distance of about 0.00001 units.
    /// </summary>
    private const float Epsilon = 9.9999994e-11f;
    /// <summary>
    /// Fixed when a drag begins. OnDrag adds the pointer's whole travel since then to
    /// contentStartPosition, so the rubber band of one event does not build up in the next.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    /// <summary>
    /// Units per second of the content's anchored position. It is sampled during a drag and used up
    /// by LateUpdate after release.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Set by OnScroll and cleared at the end of LateUpdate; it softens the spring for that one
    /// frame.
    /// </summary>
    private bool scrolling;
    /// <summary>
    /// Content position at the last refresh in LateUpdate, from which the drag speed is measured.
    /// </summary>
    private Vector2 prevPosition;
    private Rect prevContentBounds, prevViewBounds;
    /// <summary>
    /// The object above that receives the current drag, or null when this view handles it.
    /// </summary>
    private GameObject? routedTo;
    private Scrollbar? horizontalScrollbar, verticalScrollbar;
    /// <summary>
    /// Starts true so that the first LateUpdate with a content fills in the bars even if nothing
    /// has moved.
    /// </summary>
    private bool barsDirty = true;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Smoothing time of the spring back, in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Resistance while dragged past an edge (smaller is stiffer).</summary>
    public float ElasticValue { get; set; } = 0.1f;

    /// <summary>
    /// When off, a released drag stops at once, but the elastic spring still runs.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    public ScrollbarVisibility HorizontalScrollbarVisibility { get; set; }
    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; }

    /// <summary>Gap between the viewport and a shown bar that expands it.</summary>
    public float HorizontalScrollbarSpacing { get; set; }
    public float VerticalScrollbarSpacing { get; set; }

    /// <summary>
    /// A value written from outside throws the content: with Inertia on, later frames move it and
    /// let the speed decay.
    /// </summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content or the bounds move.</summary>
    public event Action<Vector2>? ValueChanged;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set => horizontalScrollbar = Rebind(horizontalScrollbar, value, SetHorizontalNormalizedPosition);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set => verticalScrollbar = Rebind(verticalScrollbar, value, SetVerticalNormalizedPosition);
    }

    // A bar moves the content through its handler: the old bar lets go of it, the new one takes it.
    private Scrollbar? Rebind(Scrollbar? old, Scrollbar? bar, Action<float> handler)
    {
        // Removing before adding means that setting the same bar again still leaves a single
        // subscription.
        if (old != null) old.ValueChanged -= handler;
        if (bar != null) bar.ValueChanged += handler;
        barsDirty = true;
        return bar;
    }

    /// <summary>
    /// Without a Viewport the cast needs this object's own transform to be a RectTransform.
    /// </summary>
    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>The visible window: the viewport, or this view's own rectangle without one.</summary>
    public RectTransform ViewportRect => ViewRect;

    /// <summary>
    /// The drag and wheel handlers test this before they use Content without a null check.
    /// </summary>
    public bool IsActive => IsActiveAndEnabled && Content != null;

    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void OnDisable()
    {
        // Disabling can cut a drag short. Clearing the state keeps a later enable from resuming
        // it, forwarding its events or sliding on at the old speed.
        dragging = false;
        scrolling = false;
        velocity = Vector2.Zero;
        routedTo = null;
    }

    // ---------------- bounds ----------------

    private Rect ViewBounds => ViewRect.Rect;

    /// <summary>
    /// Takes the content's world corners into viewport space and boxes them, so the content's scale
    /// and rotation count. Without a content the result is an empty rectangle at the origin.
    /// </summary>
    private Rect ContentBounds()
    {
        if (Content == null) return default;
        var view = ViewRect;
        var corners = Content.GetWorldCorners();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.WorldToLocal(c);
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        var b = Rect.FromMinMax(min, max);
        // Content smaller than the view behaves as if it filled it, anchored at its pivot.
        var vs = ViewBounds.Size;
        var size = b.Size;
        var center = b.Center;
        var pivot = Content.Pivot;
        // The box grows away from the pivot. With a view of 0..100, content of 0..40 and pivot 0,
        // the centre moves from 20 to 50 and the width becomes 100, so no edge looks overshot.
        if (size.X < vs.X) { center.X -= (vs.X - size.X) * (pivot.X - 0.5f); size.X = vs.X; }
        if (size.Y < vs.Y) { center.Y -= (vs.Y - size.Y) * (pivot.Y - 0.5f); size.Y = vs.Y; }
        return new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Returns the correction still needed after the content has moved by delta. It is zero on an
    /// axis that is within bounds or switched off.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var c = ContentBounds();
        var v = ViewBounds;
        if (Horizontal)
        {
            var left = v.XMin - (c.XMin + delta.X);
            var right = v.XMax - (c.XMax + delta.X);
            // With a view of 0..100 and content of 10..210, left is -10, which pulls the content
            // back. ContentBounds is at least as wide as the view, so a real gap shows at one side
            // at a time.
            if (left < -0.001f) offset.X = left;
            else if (right > 0.001f) offset.X = right;
        }
        if (Vertical)
        {
            var top = v.YMax - (c.YMax + delta.Y);
            var bottom = v.YMin - (c.YMin + delta.Y);
            // Y is up: with a view of 0..100 and content of -120..80, top is 20 and lifts the
            // content to the upper edge.
            if (top > 0.001f) offset.Y = top;
            else if (bottom < -0.001f) offset.Y = bottom;
        }
        return offset;
    }

    /// <summary>How far the content shows past an edge when pulled <paramref name="overStretch"/> units.</summary>
    public static float RubberDelta(float overStretch, float viewSize, float factor)
        => (1 - 1 / (Math.Abs(overStretch) * factor / viewSize + 1)) * viewSize * Math.Sign(overStretch);

    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        // An axis that is switched off keeps its current coordinate, whatever the caller worked
        // out for it.
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if ((position - current).LengthSquared() >= Epsilon) Content.AnchoredPosition = position;
    }

    // ---------------- pointer ----------------

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        if (e.Button != 0) return;
        velocity = Vector2.Zero;
        routedTo = null;
        // The press goes up as well, so a scroll view above also stops sliding, whichever of the
        // two later takes the drag.
        var parent = ParentScrollTarget<IInitializePotentialDragHandler>();
        if (parent != null) UiEvents.Execute<IInitializePotentialDragHandler>(parent, h => h.OnInitializePotentialDrag(e));
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != 0 || !IsActive) return;
        var d = e.Delta;
        // In a vertical-only view a first move of (8, 3) is crossways and (3, 8) is not; a tie
        // stays here. With both axes on, nothing is crossways.
        var crossways = (!Horizontal && Math.Abs(d.X) > Math.Abs(d.Y)) || (!Vertical && Math.Abs(d.Y) > Math.Abs(d.X));
        // If nothing above handles drags this stays null, and the view takes the crossways drag
        // itself.
        routedTo = crossways ? ParentScrollTarget<IBeginDragHandler>() : null;
        if (routedTo != null)
        {
            UiEvents.Execute<IBeginDragHandler>(routedTo, h => h.OnBeginDrag(e));
            return;
        }
        // Steps back to where the pointer was before this event, so the movement that started the
        // drag counts too.
        pointerStartLocal = ViewRect.WorldToLocal(e.Position - e.Delta);
        contentStartPosition = Content!.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        // A routed drag did not set dragging here, so forwarding has to come before the check
        // below.
        if (routedTo != null)
        {
            UiEvents.Execute<IDragHandler>(routedTo, h => h.OnDrag(e));
            return;
        }
        if (!dragging || e.Button != 0 || !IsActive) return;
        var local = ViewRect.WorldToLocal(e.Position);
        // A NaN would be stored in the content's position and spread to its bounds, so such an
        // event is dropped.
        if (float.IsNaN(local.X) || float.IsNaN(local.Y)) return;
        var position = contentStartPosition + (local - pointerStartLocal);
        // ContentBounds measures the content where it is now, so the offset needs the step from
        // there, not the travel since the drag began.
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var vs = ViewBounds.Size;
            // The position is at the edge by now, and this gives part of the overshoot back.
            // Pulling 50 past the edge of a 100 wide view with factor 0.1 shows (1 - 1 / 1.05) *
            // 100, about 4.8.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, vs.X, ElasticValue);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, vs.Y, ElasticValue);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (routedTo != null)
        {
            UiEvents.Execute<IEndDragHandler>(routedTo, h => h.OnEndDrag(e));
            routedTo = null;
            return;
        }
        if (e.Button != 0) return;
        // The velocity is kept, so LateUpdate carries on with a glide or a spring back.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActive) return;
        var delta = e.ScrollDelta;
        // Y is up, so a positive wheel step has to lower the content to show what lies above.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // A view with one axis follows the stronger wheel direction: (3, -1) scrolls a
            // vertical list by 3.
            if (Math.Abs(delta.X) > Math.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (Math.Abs(delta.Y) > Math.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        scrolling = true;
        var position = Content!.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic mode may overshoot here; LateUpdate springs it back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The search starts at the parent so that this view does not find itself; a root has nothing
    /// above it and gives null.
    /// </summary>
    private GameObject? ParentScrollTarget<T>() where T : class, IEventHandler
        => Transform.Parent == null ? null : UiEvents.FindHandlerObject<T>(Transform.Parent.GameObject);

    // ---------------- per frame ----------------

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        // This can resize the viewport, so it comes before the bounds are measured.
        LayOutExpandingBars();
        var dt = Time.UnscaledDeltaTime;
        // Taken before this frame's motion. It drives the spring and later shortens the scrollbar
        // handles.
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag the pointer alone sets the position. A dt of zero is kept out because
        // SmoothDamp can divide by it.
        if (!dragging && dt > 0 && (offset.LengthSquared() >= Epsilon || velocity.LengthSquared() >= Epsilon))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var vel = axis == 0 ? velocity.X : velocity.Y;
                var coord = axis == 0 ? position.X : position.Y;
                // Decided per axis, so one can spring back while the other still glides.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    var smooth = scrolling ? Elasticity * 3f : Elasticity;
                    coord = SmoothDamp(coord, coord + off, ref vel, smooth, dt);
                    if (Math.Abs(vel) < 1) vel = 0;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 is 135 after one second however it is split. Below 1 unit per second it
                    // counts as stopped.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (Math.Abs(vel) < 1) vel = 0;
                    coord += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = coord; velocity.X = vel; }
                else { position.Y = coord; velocity.Y = vel; }
            }
            if (MovementType == MovementType.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - prevPosition) / dt;
            // Blends towards the newest speed to even out jitter: at 60 frames per second each
            // frame takes a sixth of the difference, and from 0.1 seconds up all of it.
            velocity += (newVelocity - velocity) * Math.Clamp(dt * 10, 0, 1);
        }
        var content = ContentBounds();
        var view = ViewBounds;
        if (barsDirty || view != prevViewBounds || content != prevContentBounds || (Content.AnchoredPosition - prevPosition).LengthSquared() >= Epsilon)
        {
            barsDirty = false;
            UpdateScrollbars(offset);
            // Raised before the bounds are stored. If a handler moves the content, the stored
            // bounds are out of date and the next LateUpdate refreshes again.
            ValueChanged?.Invoke(NormalizedPosition);
            prevViewBounds = view;
            prevContentBounds = content;
            prevPosition = Content.AnchoredPosition;
        }
        // Runs each frame, moved or not, so a changed mode takes effect without a scroll.
        UpdateScrollbarVisibility(content, view);
        scrolling = false;
    }

    // A bar expands the viewport only when the viewport and the bars are this view's own children.
    private bool Expands(Scrollbar? bar, ScrollbarVisibility mode)
        => bar != null && bar.IsAlive() && mode == ScrollbarVisibility.AutoHideAndExpandViewport && Viewport != null
           && Viewport.Parent == Transform && bar.Transform.Parent == Transform
           && (horizontalScrollbar == null || horizontalScrollbar.Transform.Parent == Transform)
           && (verticalScrollbar == null || verticalScrollbar.Transform.Parent == Transform);

    /// <summary>
    /// With expanding bars the viewport fills this view and gives a bar's thickness (and its spacing) back only
    /// while that bar is needed; a bar along the other one leaves room for it while both show.
    /// </summary>
    private void LayOutExpandingBars()
    {
        var hExpand = Expands(horizontalScrollbar, HorizontalScrollbarVisibility);
        var vExpand = Expands(verticalScrollbar, VerticalScrollbarVisibility);
        if (!hExpand && !vExpand) return;
        var viewport = Viewport!;
        // Measured on this view, not the viewport. The viewport's size depends on which bars show,
        // so using it could make them flip on and off.
        var full = ((RectTransform)Transform).Rect.Size;
        var content = Content!.Rect.Size;
        var barWidth = verticalScrollbar != null ? ((RectTransform)verticalScrollbar.Transform).Rect.Width : 0f;
        var barHeight = horizontalScrollbar != null ? ((RectTransform)horizontalScrollbar.Transform).Rect.Height : 0f;
        var vNeeded = vExpand && content.Y > full.Y + 0.01f;
        // A vertical bar narrows the room: in a 200x200 view with bars 20 thick and no spacing,
        // content of 190x250 needs the vertical bar, leaving 180, so it needs the horizontal one
        // too.
        var hNeeded = hExpand && content.X > full.X - (vNeeded ? barWidth + VerticalScrollbarSpacing : 0f) + 0.01f;
        // A horizontal bar taking room can make the vertical one needed in turn.
        if (vExpand && !vNeeded && hNeeded) vNeeded = content.Y > full.Y - (barHeight + HorizontalScrollbarSpacing) + 0.01f;
        // With anchors 0..1 a negative size delta shrinks the viewport. For a 20 wide bar it is
        // -20, and with a centred pivot the shift of -10 holds the left edge in place.
        var size = new Vector2(vNeeded ? -(barWidth + VerticalScrollbarSpacing) : 0f, hNeeded ? -(barHeight + HorizontalScrollbarSpacing) : 0f);
        // The viewport keeps its top-left corner; the bars sit right and below.
        SetIfChanged(viewport, Vector2.Zero, Vector2.One, size, new Vector2(size.X / 2, -size.Y / 2));
        if (vExpand && horizontalScrollbar != null)
        {
            var bar = (RectTransform)horizontalScrollbar.Transform;
            // Zero while the vertical bar is hidden, so this bar then spans the full width. Its
            // thickness and vertical placement are kept.
            var width = size.X;
            SetIfChanged(bar, new Vector2(0, bar.AnchorMin.Y), new Vector2(1, bar.AnchorMax.Y), new Vector2(width, bar.SizeDelta.Y), new Vector2(width / 2, bar.AnchoredPosition.Y));
        }
        if (hExpand && verticalScrollbar != null)
        {
            var bar = (RectTransform)verticalScrollbar.Transform;
            var height = size.Y;
            SetIfChanged(bar, new Vector2(bar.AnchorMin.X, 0), new Vector2(bar.AnchorMax.X, 1), new Vector2(bar.SizeDelta.X, height), new Vector2(bar.AnchoredPosition.X, -height / 2));
        }
    }

    private static void SetIfChanged(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 position)
    {
        // The setters lay the rectangle out again even for an equal value, and this runs each
        // frame, so unchanged values are skipped.
        if (rt.AnchorMin != anchorMin) rt.AnchorMin = anchorMin;
        if (rt.AnchorMax != anchorMax) rt.AnchorMax = anchorMax;
        if (rt.SizeDelta != sizeDelta) rt.SizeDelta = sizeDelta;
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
    }

    private void UpdateScrollbarVisibility(Rect content, Rect view)
    {
        Show(horizontalScrollbar, HorizontalScrollbarVisibility, Horizontal, content.Width > view.Width + 0.01f);
        Show(verticalScrollbar, VerticalScrollbarVisibility, Vertical, content.Height > view.Height + 0.01f);
    }

    private static void Show(Scrollbar? bar, ScrollbarVisibility mode, bool axisEnabled, bool needed)
    {
        if (bar == null || !bar.IsAlive()) return;
        // Permanent follows the axis switch alone; the other modes look only at whether the
        // content overflows.
        var visible = mode == ScrollbarVisibility.Permanent ? axisEnabled : needed;
        if (bar.GameObject.ActiveSelf != visible) bar.GameObject.SetActive(visible);
    }

    /// <summary>The critically damped spring towards a target.</summary>
    public static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // Keeps the division below finite when the smoothing time is zero or negative.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        target = current - change;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side. Going from 0 to 10
        // with an output of 10.4 returns 10 and a speed of 0. The division needs dt above zero.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            speed = (output - originalTo) / dt;
        }
        return output;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var c = ContentBounds();
        var v = ViewBounds;
        if (horizontalScrollbar != null)
        {
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25,
            // and an overshoot of 20 shrinks it to 0.2.
            horizontalScrollbar.Size = c.Width > 0 ? Math.Clamp((v.Width - Math.Abs(offset.X)) / c.Width, 0, 1) : 1;
            // A notifying write would come back through the bar's handler into
            // SetNormalizedPosition, which can stop the glide.
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (verticalScrollbar != null)
        {
            verticalScrollbar.Size = c.Height > 0 ? Math.Clamp((v.Height - Math.Abs(offset.Y)) / c.Height, 0, 1) : 1;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    // ---------------- normalized position ----------------

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 is the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 is the bottom end, 1 the top end.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// One named method per axis, so the delegate Rebind removes equals the one it added earlier.
    /// </summary>
    private void SetHorizontalNormalizedPosition(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalNormalizedPosition(float v) => SetNormalizedPosition(v, 1);

    private float GetNormalized(int axis)
    {
        var c = ContentBounds();
        var v = ViewBounds;
        float cMin = axis == 0 ? c.XMin : c.YMin, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, vSize = axis == 0 ? v.Width : v.Height;
        // Nothing to scroll, and the division below would be by zero or nearly so. The answer is 1
        // if the content starts before the view, otherwise 0.
        if (cSize <= vSize || Math.Abs(cSize - vSize) < 1e-4f) return vMin > cMin ? 1 : 0;
        // With a view of 0..100 and content of -150..250 this is 150 / 300 = 0.5. An overshoot
        // gives values outside 0..1.
        return (vMin - cMin) / (cSize - vSize);
    }

    public void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        var c = ContentBounds();
        var v = ViewBounds;
        float cMin = axis == 0 ? c.XMin : c.YMin, cSize = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, vSize = axis == 0 ? v.Width : v.Height;
        var hidden = cSize - vSize;
        var pos = Content.AnchoredPosition;
        var current = axis == 0 ? pos.X : pos.Y;
        // The reverse of GetNormalized: the content's low edge should lie value * hidden before
        // the view's. In a view of 0..100 with content of -150..250, value 1 wants -300, a move of
        // -150. The value is not clamped.
        var target = current + (vMin - value * hidden) - cMin;
        // Differences this small are ignored, so they do not cancel a running glide.
        if (Math.Abs(target - current) <= 0.01f) return;
        // Stops the glide on this axis so that it does not carry the content off the position just
        // set; the other axis keeps its speed.
        if (axis == 0) { pos.X = target; velocity.X = 0; }
        else { pos.Y = target; velocity.Y = 0; }
        // Written directly, so it also moves an axis that Horizontal or Vertical has switched off.
        // ValueChanged follows in the next LateUpdate.
        Content.AnchoredPosition = pos;
    }
}
