namespace Engine.UI;

/// <summary>What a pointer handler learns: positions in screen space (y down) and in UI world space (y up).</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer in logical screen pixels, y down (what the input reports).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Pointer in UI world space, y up (what rectangles use).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event in UI world space (y up).</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>0 is the primary button (the only one the mouse-as-touch reports).</summary>
    public int Button { get; internal set; }

    public GameObject? PointerEnter { get; internal set; }
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public GameObject? RaycastHit { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler that took the event; a parent that forwards drags reads it.</summary>
    public bool Used { get; set; }
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>Finds and calls handlers: the first object from a start point up its parents with an enabled handler.</summary>
public static class UiEvents
{
    public static T? FindHandler<T>(GameObject? from) where T : class, IEventHandler
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
                if (c is T h && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) return h;
        }
        return null;
    }

    public static GameObject? FindHandlerObject<T>(GameObject? from) where T : class, IEventHandler
        => (FindHandler<T>(from) as Component)?.GameObject;

    /// <summary>Calls every handler of the type on one object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventHandler
    {
        if (target == null || target.IsDestroyed) return false;
        var any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || c.IsDestroyed || c is Behaviour { IsActiveAndEnabled: false }) continue;
            any = true;
            try { call(h); }
            catch (Exception e) { Diagnostics.EngineLog.Exception(e, $"{typeof(T).Name} of {c} threw"); }
        }
        return any;
    }

    /// <summary>Finds the handler from a start object up its parents and calls it there.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? from, Action<T> call) where T : class, IEventHandler
    {
        var target = FindHandlerObject<T>(from);
        if (target != null) Execute(target, call);
        return target;
    }
}
