/*
 * Runs the button's own pointer handling first and then passes the same event to the matching
 * callback, so a callback sees the button after its base class has reacted.
 */
namespace ToolPackage.Feedback;

/// <summary>A button that also hands its raw pointer events to callbacks the owner sets (press animations).</summary>
public class CustomActionButton : Button
{
    /// <summary>
    /// Plain delegate fields, null when unset: assigning one replaces the earlier callback, while
    /// += adds to it.
    /// </summary>
    public Action<PointerEventData>? onPointerUp;
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData>? onPointerEnter;
    public Action<PointerEventData>? onPointerExit;

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        onPointerUp?.Invoke(e);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        onPointerDown?.Invoke(e);
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        onPointerEnter?.Invoke(e);
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        onPointerExit?.Invoke(e);
    }
}
