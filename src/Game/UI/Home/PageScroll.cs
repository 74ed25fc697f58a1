namespace Game.UI.Home;

/// <summary>
/// Pages a horizontal scroll view: the pages are the children of its content, one viewport wide each; a drag
/// follows the pointer, and on release the view snaps to the nearest page in the drag's direction when the drag
/// went far enough, or back to the page it started from. Sits on the scroll view's own object.
/// </summary>
public sealed class PageScroll : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The share of the whole range, divided by the page count, a drag must pass to turn a page.</summary>
    public const float FlipShare = 0.8f;

    private readonly List<float> posList = new();
    private float targethorizontal;
    private float _startTime;
    private float startDragHorizontal;
    private bool _stopMove = true;
    private Action? _pageToCompleteAction;

    /// <summary>Snap speed: a snap ends at the latest after 1 / smooting seconds.</summary>
    public float smooting { get; set; } = 2f;

    public ScrollRect? rect { get; private set; }
    public int currentPageIndex { get; private set; } = 1;
    public bool IsDrag { get; private set; }
    public bool StopMove => _stopMove;
    public IReadOnlyList<float> PagePositions => posList;

    /// <summary>Raised with (previous page, new page) as soon as a new page is chosen, before the snap ends.</summary>
    public event Action<int, int>? OnPageChanged;

    /// <summary>Raised when a snap has ended on its page.</summary>
    public event Action? OnPageMoveEnd;

    /// <summary>Raised with the position while the pointer drags the pages.</summary>
    public event Action<float>? OnPageDrag;

    protected override void Awake() => rect = GetComponent<ScrollRect>();

    /// <summary>Measures the pages and jumps to <paramref name="page"/> at once.</summary>
    public void Init(int page, float space)
    {
        rect ??= GetComponent<ScrollRect>();
        posList.Clear();
        if (rect?.Content == null) return;
        rect.Inertia = false;
        rect.StopMovement();
        LayoutSystem.ForceRebuild((RectTransform)Transform);
        var contentWidth = rect.Content.Size.X;
        var viewWidth = ((RectTransform)Transform).Size.X;
        var range = contentWidth - viewWidth;
        for (var i = 0; i < rect.Content.ChildCount; i++)
            posList.Add(range > 0 ? (viewWidth + space) * i / range : 0f);
        _stopMove = true;
        _pageToCompleteAction = null;
        SetPageIndex(page);
        if (page >= 0 && page < posList.Count) rect.HorizontalNormalizedPosition = posList[page];
    }

    public void SetPageIndex(int index)
    {
        if (index < 0 || index >= posList.Count || index == currentPageIndex) return;
        var last = currentPageIndex;
        currentPageIndex = index;
        _stopMove = false;
        OnPageChanged?.Invoke(last, index);
    }

    /// <summary>Snaps to a page; <paramref name="onComplete"/> runs once when the snap ends there.</summary>
    public void PageTo(int index, Action? onComplete = null)
    {
        if (index < 0 || index >= posList.Count) return;
        SetPageIndex(index);
        targethorizontal = posList[index];
        _pageToCompleteAction = onComplete;
        _startTime = 0f;
        _stopMove = false;
    }

    public void PageNext()
    {
        if (currentPageIndex + 1 < posList.Count) PageTo(currentPageIndex + 1);
    }

    public void PagePreview()
    {
        if (currentPageIndex > 0) PageTo(currentPageIndex - 1);
    }

    /// <summary>The page whose position is nearest to a normalized position.</summary>
    public int GetIndex(float posX)
    {
        var index = 0;
        while (index + 1 < posList.Count && Math.Abs(posList[index + 1] - posX) < Math.Abs(posList[index] - posX)) index++;
        return index;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (rect == null || !rect.IsActiveAndEnabled) return;
        IsDrag = true;
        startDragHorizontal = rect.HorizontalNormalizedPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDrag || rect == null) return;
        OnPageDrag?.Invoke(rect.HorizontalNormalizedPosition);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDrag || rect == null || posList.Count == 0) return;
        var p = Math.Clamp(rect.HorizontalNormalizedPosition, 0f, 1f);
        var index = currentPageIndex;
        if (Math.Abs(p - startDragHorizontal) > FlipShare / posList.Count)
            index = Math.Clamp(p > startDragHorizontal ? index + 1 : index - 1, 0, posList.Count - 1);
        SetPageIndex(index);
        targethorizontal = posList[index];
        IsDrag = false;
        _stopMove = false;
        _startTime = 0f;
    }

    protected override void Update()
    {
        if (IsDrag || _stopMove || rect == null) return;
        _startTime += Time.DeltaTime;
        var t = _startTime * smooting;
        var position = rect.HorizontalNormalizedPosition;
        if (t >= 1f || Math.Abs(position - targethorizontal) <= 0.0001f)
        {
            rect.HorizontalNormalizedPosition = targethorizontal;
            rect.StopMovement();
            _stopMove = true;
            OnPageMoveEnd?.Invoke();
            var done = _pageToCompleteAction;
            _pageToCompleteAction = null;
            done?.Invoke();
            return;
        }
        // A growing share of what is left: the motion eases out and ends by t = 1 at the latest.
        rect.HorizontalNormalizedPosition = position + Math.Clamp(t, 0f, 1f) * (targethorizontal - position);
    }
}
