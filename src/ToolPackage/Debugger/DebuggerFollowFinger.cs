namespace ToolPackage.Debugger;

/// <summary>
/// Lets the console's entry button be dragged around the screen: a press that was dragged moves the entry and
/// is no click, a press without a drag stays clickable.
/// </summary>
public sealed class DebuggerFollowFinger : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    internal RectTransform? _transform;
    private bool _isDrag;
    private Vector2 m_Pointer;

    public bool IsClickable { get; private set; }

    public override UpdatePhase Phase => UpdatePhase.Late;

    public void OnPointerDown(PointerEventData e)
    {
        IsClickable = true;
        m_Pointer = e.ScreenPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        IsClickable = false;
        _isDrag = true;
        m_Pointer = e.ScreenPosition;
    }

    public void OnPointerUp(PointerEventData e) => _isDrag = false;

    protected override void Update()
    {
        if (!_isDrag || _transform == null) return;
        var world = new Vector2(m_Pointer.X, EngineRuntime.LogicalHeight - m_Pointer.Y);
        _transform.Position = new Vector3(world.X, world.Y, 0f);
    }
}
