namespace ToolPackage.Feedback;

/// <summary>
/// A button that repeats an action while held: after a start delay, at an interval that starts four times the
/// set one and shortens by a frame per repeat. Drags that start on it stay with it, so a scroll view around it
/// does not move.
/// </summary>
public sealed class HoldBtn : Button, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Action? _action;
    private bool _isPointerDown;
    private int _holdFrameCount;
    private int _intervalFrameCount = 5;
    private int _intervalFrameNativeCount = 5;
    private int _startFrameCount = 20;

    public int IntervalFrameCount => _intervalFrameCount;

    public void SetData(int startFrameCount, int intervalFrameCount)
    {
        _startFrameCount = startFrameCount;
        _intervalFrameNativeCount = intervalFrameCount;
        _intervalFrameCount = intervalFrameCount * 4;
    }

    public void AddHoldListener(Action action) => _action = action;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        _holdFrameCount = 0;
        _isPointerDown = true;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        Release();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        Release();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _isPointerDown = false;
    }

    private void Release()
    {
        _isPointerDown = false;
        _holdFrameCount = 0;
    }

    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }

    protected override void Update()
    {
        base.Update();
        if (_isPointerDown) Tick();
    }

    /// <summary>One frame of holding.</summary>
    public void Tick()
    {
        _holdFrameCount++;
        if (_holdFrameCount <= _startFrameCount || _intervalFrameCount <= 0) return;
        if ((_holdFrameCount - _startFrameCount) % _intervalFrameCount != 0) return;
        _action.SafeInvoke();
        if (_intervalFrameCount > _intervalFrameNativeCount) _intervalFrameCount--;
    }
}
