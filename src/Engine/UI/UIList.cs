namespace Engine.UI;

/// <summary>
/// A long list inside a scroll view where only the rows that intersect the viewport exist as objects: the
/// virtual layout group on the same object knows where every row lies, the list binds row objects to the
/// visible records, recycles the objects of rows that scroll out, and tells its owner through
/// <see cref="OnItemCreated"/> which index an object now shows so the owner fills it.
/// </summary>
public sealed class UIList : Behaviour
{
    private readonly Dictionary<int, RectTransform> mVisibleItems = new();
    private readonly Queue<RectTransform> _unusedObj = new();
    private RectTransform? m_ContentTrans;
    private Vector2 mPrevPos, mPrevSize;
    private bool mLayoutChange;
    private bool _isInit;

    public override UpdatePhase Phase => UpdatePhase.Late;

    /// <summary>Makes a new row object under the given parent (the list); the row template of the owner.</summary>
    public Func<RectTransform, RectTransform?>? RowFactory { get; set; }

    /// <summary>Row size; 0 or less measures a row made by the factory.</summary>
    public float PreferredWidth { get; set; }
    public float PreferredHeight { get; set; }

    public ScrollRect? ScrollHost { get; private set; }
    public VirtualLayoutGroup? VirtualLayout { get; private set; }

    /// <summary>A row object was bound to an index, new or recycled.</summary>
    public event Action<int, RectTransform>? OnItemCreated;

    /// <summary>An index left the visible set.</summary>
    public event Action<int>? OnItemHided;

    /// <summary>The indices that have a row object now.</summary>
    public IReadOnlyCollection<int> VisibleIndices => mVisibleItems.Keys;

    /// <summary>Row objects that exist: bound ones and those waiting for reuse.</summary>
    public int LiveRowCount => mVisibleItems.Count + _unusedObj.Count;

    private RectTransform Own => (RectTransform)Transform;

    protected internal override void OnEnable() => Init();

    public void Init()
    {
        if (_isInit) return;
        _isInit = true;
        ScrollHost = GameObject.GetComponentInParent<ScrollRect>();
        m_ContentTrans = ScrollHost?.Content;
        VirtualLayout = GetComponent<VirtualLayoutGroup>();
        if (VirtualLayout != null)
        {
            VirtualLayout.SetCallback(OnUnbind, OnLayoutChange);
            if (ScrollHost != null) ScrollHost.ValueChanged += OnContentPosChange;
            else EngineLog.Error($"List '{Name}' has no scroll view above it; it cannot show rows.");
        }
        InitSize();
    }

    private void InitSize()
    {
        if (PreferredWidth > 0 || PreferredHeight > 0) return;
        var row = CreateItem();
        if (row == null) return;
        float width, height = -1;
        if (row.GameObject.GetComponent<LayoutElement>() is { } e)
        {
            width = e.PreferredWidth >= 0 ? e.PreferredWidth : row.SizeDelta.X;
            height = e.PreferredHeight;
        }
        else width = row.SizeDelta.X;
        if (height < 0) height = row.SizeDelta.Y;
        PreferredWidth = width;
        PreferredHeight = height;
        EngineObject.DestroyImmediate(row.GameObject);
    }

    /// <summary>Starts the list over with <paramref name="len"/> rows: every row object goes, and the visible ones are made again.</summary>
    public void InitListView(int len, bool refresh = true)
    {
        Init();
        mVisibleItems.Clear();
        for (var i = Own.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(Own.GetChild(i).GameObject);
        _unusedObj.Clear();
        VirtualLayout?.InitChildren(Math.Max(0, len), PreferredWidth, PreferredHeight);
        if (len > 0 && refresh) Refresh(len);
    }

    public void Refresh(int len)
    {
        if (VirtualLayout != null)
        {
            UpdateChildVisible();
            return;
        }
        for (var i = Own.ChildCount - 1; i >= len; i--) EngineObject.Destroy(Own.GetChild(i).GameObject);
    }

    public RectTransform? GetItem(int index)
    {
        if (VirtualLayout != null) return mVisibleItems.GetValueOrDefault(index);
        if (index < 0 || index >= Own.ChildCount)
        {
            EngineLog.Warning($"index out of bound:{index},child count:{Own.ChildCount}");
            return null;
        }
        return Own.GetChild(index) as RectTransform;
    }

    public IEnumerable<RectTransform> GetAllItem() => mVisibleItems.Values;

    public void Clean()
    {
        for (var i = Own.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(Own.GetChild(i).GameObject);
    }

    private RectTransform? CreateItem()
    {
        if (_unusedObj.Count > 0)
        {
            var reused = _unusedObj.Dequeue();
            reused.GameObject.SetActive(true);
            return reused;
        }
        if (RowFactory == null) return null;
        var row = RowFactory(Own);
        if (row == null) return null;
        if (row.Parent != Own) row.SetParent(Own, worldPositionStays: false);
        if (row.GameObject.GetComponent<LayoutElement>() is { } e)
        {
            if (PreferredHeight > 0) e.PreferredHeight = PreferredHeight;
            if (PreferredWidth > 0) e.PreferredWidth = PreferredWidth;
        }
        if (PreferredWidth > 0 || PreferredHeight > 0) row.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
        return row;
    }

    // A queued row is hidden: left in place it could show behind the object that now shows its index.
    private void Dispose(RectTransform row, bool destroy = false)
    {
        if (destroy)
        {
            EngineObject.Destroy(row.GameObject);
            return;
        }
        row.GameObject.SetActive(false);
        _unusedObj.Enqueue(row);
    }

    private void OnItemShow(int idx)
    {
        if (mVisibleItems.ContainsKey(idx) || VirtualLayout == null) return;
        var row = CreateItem();
        if (row == null)
        {
            EngineLog.Error($"can not create item{idx}");
            return;
        }
        row.LocalScale = Vector3.One;
        VirtualLayout.BindChild(idx, row);
        mVisibleItems[idx] = row;
        OnItemCreated?.Invoke(idx, row);
    }

    private void OnItemHide(int index)
    {
        if (!mVisibleItems.Remove(index, out var row)) return;
        VirtualLayout?.UnBindChild(index);
        if (row.IsAliveRect()) Dispose(row);
        OnItemHided?.Invoke(index);
    }

    private void OnUnbind(int idx, RectTransform? row) => OnItemHide(idx);

    private void OnLayoutChange() => mLayoutChange = true;

    private void OnContentPosChange(Vector2 normalized)
    {
        if (m_ContentTrans == null) return;
        var pos = m_ContentTrans.AnchoredPosition;
        var size = m_ContentTrans.SizeDelta;
        // Position noise of a tenth of a unit does not cost a pass.
        if (Vector2Dist(pos, mPrevPos) <= 0.1f && Vector2Dist(size, mPrevSize) <= 0.1f) return;
        mPrevPos = pos;
        mPrevSize = size;
        mLayoutChange = true;
    }

    public static float Vector2Dist(Vector2 a, Vector2 b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y);

    protected internal override void LateUpdate()
    {
        if (!mLayoutChange) return;
        mLayoutChange = false;
        UpdateChildVisible();
    }

    protected internal override void OnDestroy()
    {
        foreach (var row in mVisibleItems.Values.Reverse()) _unusedObj.Enqueue(row);
        mVisibleItems.Clear();
        if (ScrollHost != null) ScrollHost.ValueChanged -= OnContentPosChange;
        ScrollHost = null;
    }

    /// <summary>
    /// Trims rows that left the viewport from both ends of the visible run and extends it on both sides; rows in
    /// the middle of the run are not examined, so a scroll costs the rows outside the previous run.
    /// </summary>
    public void UpdateChildVisible()
    {
        var group = VirtualLayout;
        if (ScrollHost == null || m_ContentTrans == null || group == null || group.ChildCount == 0) return;
        var viewport = ScrollHost.ViewportRect;
        var corners = viewport.GetWorldCorners();
        var vpMin = Own.WorldToLocal(corners[0]);
        var vpMax = Own.WorldToLocal(corners[2]);
        var listRect = Own.Rect;
        var left = vpMin.X - listRect.XMin;
        var bottom = vpMin.Y - listRect.YMax;
        var right = left + (vpMax.X - vpMin.X);
        var top = bottom + (vpMax.Y - vpMin.Y);
        var children = group.Children;
        bool Visible(int i)
        {
            var c = children[i];
            return left < c.X + c.Width && right > c.X && bottom < -c.Y && top > -c.Y - c.Height;
        }

        var count = children.Count;
        if (mVisibleItems.Count == 0)
        {
            var seen = false;
            for (var i = 0; i < count; i++)
            {
                if (Visible(i)) { seen = true; OnItemShow(i); }
                else if (seen) break;
            }
            return;
        }
        int first = int.MaxValue, last = int.MinValue;
        foreach (var k in mVisibleItems.Keys)
        {
            first = Math.Min(first, k);
            last = Math.Max(last, k);
        }
        last = Math.Min(last, count - 1);
        var stop = -1;
        for (var i = last; i >= first; i--)
        {
            if (Visible(i)) { stop = i; break; }
            OnItemHide(i);
        }
        if (stop >= 0)
        {
            for (var i = first; i < stop; i++)
            {
                if (Visible(i)) break;
                OnItemHide(i);
            }
        }
        for (var i = last + 1; i < count; i++)
            if (Visible(i)) OnItemShow(i);
        for (var i = first - 1; i >= 0; i--)
            if (Visible(i)) OnItemShow(i);
    }
}
