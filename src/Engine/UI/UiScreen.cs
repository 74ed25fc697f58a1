using Engine.Hosting;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: lays out the canvases, turns the pointer into UI events (down, up, click, enter, exit,
/// potential drag, begin drag, drag, end drag, scroll) for the top-most graphic in sort order, bubbling to
/// parents, and draws every canvas as a screen layer. Install one per runtime with <see cref="Install"/>.
/// </summary>
public sealed class UiScreen : Behaviour, IScreenLayer
{
    // Pointer events reach the widgets before anything acts on the frame's input.
    public override UpdatePhase Phase => UpdatePhase.Input;

    private readonly List<DrawItem> items = new();
    private readonly PointerEventData pointer = new();
    private readonly List<GameObject> hovered = new();
    private bool pressActive;
    private Vector2 lastWorld;
    private bool hasLastWorld;

    /// <summary>Logical pixels the pointer must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The UI's own input switch (on top of the runtime's); off cancels a press in progress.</summary>
    public bool InputEnabled { get; set; } = true;

    public int Order { get; set; } = 100;

    /// <summary>Units one wheel step reports to scroll handlers (positive is the wheel turned away from the user).</summary>
    public float WheelStepUnits { get; set; } = 60f;

    /// <summary>Where drawing goes; when unset the runtime's IUiRenderer service is used, if any.</summary>
    public IUiRenderer? Renderer { get; set; }

    public FontLibrary Fonts { get; private set; } = new();

    /// <summary>Sorting layer names in drawing order (index 0 draws first).</summary>
    public List<string> SortingLayers { get; } = new() { "Default", "UI" };

    /// <summary>The object with keyboard focus (an input field being edited).</summary>
    public GameObject? Selected { get; private set; }

    public event Action<GameObject?>? SelectionChanged;

    /// <summary>The object under the pointer this frame (the hit graphic's object).</summary>
    public GameObject? PointerOver => pointer.RaycastHit;

    public static UiScreen Install(EngineRuntime runtime, IUiRenderer? renderer = null, FontLibrary? fonts = null)
    {
        var existing = runtime.Services.TryGet<UiScreen>();
        if (existing != null && existing.IsAlive()) return existing;
        var go = new GameObject(runtime, "UiScreen");
        runtime.MarkSurvivesSceneLoad(go);
        var screen = go.AddComponent(new UiScreen { Renderer = renderer });
        if (fonts != null) screen.Fonts = fonts;
        runtime.Services.Set(screen);
        runtime.Services.Set(screen.Fonts);
        runtime.ScreenLayers.Add(screen);
        if (renderer == null && runtime.Services.TryGet<IUiRenderer>() == null) screen.ReadyWindowRenderer();
        return screen;
    }

    // In an open window the renderer is made with the screen, and the default font's first characters are
    // rasterised on a worker while the start goes on: the first frame that shows text only sends them to the window.
    private void ReadyWindowRenderer()
    {
        if (WindowRenderer() is not Raylib.RaylibUiRenderer window) return;
        var font = Fonts.Default;
        if (font.Faces.Count > 0) window.PrepareFace(font.Faces[0]);
        if (font.BoldFaces.Count > 0) window.PrepareFace(font.BoldFaces[0]);
    }

    public static UiScreen Of(EngineRuntime runtime) => runtime.Services.TryGet<UiScreen>() is { } s && s.IsAlive() ? s : Install(runtime);

    protected internal override void OnDestroy()
    {
        Runtime.ScreenLayers.Remove(this);
    }

    public void SetSelected(GameObject? go)
    {
        if (Selected == go) return;
        var old = Selected;
        Selected = go;
        if (old != null && old.IsAlive())
            foreach (var s in old.GetComponents<ISelectHandler>()) s.OnDeselect();
        if (go != null)
            foreach (var s in go.GetComponents<ISelectHandler>()) s.OnSelect();
        SelectionChanged?.Invoke(go);
    }

    // ---------------- frame ----------------

    protected internal override void Update()
    {
        PrepareLayout();
        ProcessPointer();
    }

    /// <summary>Elements asking to be rebuilt around the next layout pass.</summary>
    public CanvasUpdateRegistry Rebuilds { get; } = new();

    /// <summary>
    /// Sizes root canvases, runs the layout groups and places every rectangle. Layout runs in full every pass, so
    /// a change shows in the same frame without marking anything; elements in <see cref="Rebuilds"/> are called
    /// before and after it.
    /// </summary>
    public void PrepareLayout()
    {
        if (Rebuilds.IsRebuilding) return;
        var batch = Rebuilds.Take();
        Rebuilds.Run(batch, CanvasUpdate.PreLayout);
        foreach (var canvas in RootCanvases())
        {
            canvas.FitToScreen();
            canvas.RectTransform.ApplyTree();
            LayoutSystem.Rebuild(canvas.RectTransform);
            canvas.RectTransform.ApplyTree();
        }
        Rebuilds.Run(batch, CanvasUpdate.Layout);
        Rebuilds.Run(batch, CanvasUpdate.PostLayout);
    }

    // Scratch lists kept between frames: layout, drawing and hits walk the screen every frame.
    private readonly List<Canvas> allCanvases = new();
    private readonly List<Canvas> rootCanvases = new();

    private List<Canvas> RootCanvases()
    {
        Runtime.FindObjectsOfType(allCanvases);
        rootCanvases.Clear();
        foreach (var c in allCanvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) rootCanvases.Add(c);
        return rootCanvases;
    }

    // ---------------- ordering ----------------

    private readonly record struct DrawItem(Graphic Graphic, int Bucket, float Alpha, bool Interactable, bool Blocks, IReadOnlyList<Behaviour> Clips, bool Raycasts);

    private sealed class Bucket
    {
        public Canvas Canvas = null!;
        public int Sequence;
        public readonly List<(GameObject Go, float Alpha, bool Interactable, bool Blocks, List<Behaviour> Clips)> Roots = new();
    }

    /// <summary>Graphics in drawing order (back to front) with their inherited state.</summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder()
    {
        BuildItems();
        return items.Select(i => i.Graphic).ToList();
    }

    private readonly List<Bucket> buckets = new();
    private readonly List<Bucket> freeBuckets = new();
    private readonly List<List<Behaviour>> clipListsInUse = new();
    private readonly Stack<List<Behaviour>> freeClipLists = new();

    private static readonly Comparison<Bucket> DrawOrder = (a, b) =>
    {
        var c = a.Canvas.SortingLayer.CompareTo(b.Canvas.SortingLayer);
        if (c == 0) c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>A list of clips for this build (the draw items keep it until the next build), from a pool.</summary>
    private List<Behaviour> ClipList(List<Behaviour> from, Behaviour? extra = null)
    {
        var list = freeClipLists.Count > 0 ? freeClipLists.Pop() : new List<Behaviour>();
        list.Clear();
        list.AddRange(from);
        if (extra != null) list.Add(extra);
        clipListsInUse.Add(list);
        return list;
    }

    private void BuildItems()
    {
        items.Clear();
        foreach (var l in clipListsInUse) freeClipLists.Push(l);
        clipListsInUse.Clear();
        freeBuckets.AddRange(buckets);
        buckets.Clear();
        var none = ClipList(noClips);
        foreach (var root in RootCanvases())
            CollectBuckets(root.GameObject, 1f, true, true, none);
        // Sequence breaks every tie, so the order is the same as a stable sort's.
        buckets.Sort(DrawOrder);
        var ordered = buckets;
        for (var bi = 0; bi < ordered.Count; bi++)
        {
            var b = ordered[bi];
            foreach (var (go, alpha, inter, blocks, clips) in b.Roots)
                Walk(go, bi, b.Canvas, alpha, inter, blocks, clips, isBucketRoot: true);
        }
    }

    /// <summary>Finds every canvas that sorts on its own under a root, with the state its ancestors give it.</summary>
    private static readonly List<Behaviour> noClips = new();

    private void CollectBuckets(GameObject go, float alpha, bool inter, bool blocks, List<Behaviour> clips)
    {
        if (!go.ActiveInHierarchy) return;
        var canvas = go.GetComponent<Canvas>();
        // A canvas switched off draws nothing of what it holds, nested canvases included.
        if (canvas is { Enabled: false }) return;
        var group = go.GetComponent<CanvasGroup>();
        if (canvas is { IsActiveAndEnabled: true } && canvas.SortsOnItsOwn)
        {
            Bucket b;
            if (freeBuckets.Count > 0)
            {
                b = freeBuckets[^1];
                freeBuckets.RemoveAt(freeBuckets.Count - 1);
                b.Roots.Clear();
            }
            else b = new Bucket();
            b.Canvas = canvas;
            b.Sequence = buckets.Count;
            b.Roots.Add((go, alpha, inter, blocks, ClipList(clips)));
            buckets.Add(b);
        }
        if (group != null)
        {
            if (group.IgnoreParentGroups) { alpha = 1; inter = true; blocks = true; }
            alpha *= group.Alpha;
            inter &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        var clip = ClipOf(go);
        var childClips = clip != null ? ClipList(clips, clip) : clips;
        foreach (var c in go.Transform.Children) CollectBuckets(c.GameObject, alpha, inter, blocks, childClips);
    }

    private static Behaviour? ClipOf(GameObject go)
    {
        var rm = go.GetComponent<RectMask>();
        if (rm is { IsActiveAndEnabled: true }) return rm;
        var m = go.GetComponent<Mask>();
        if (m is { IsActiveAndEnabled: true }) return m;
        return null;
    }

    private void Walk(GameObject go, int bucket, Canvas canvas, float alpha, bool inter, bool blocks, List<Behaviour> clips, bool isBucketRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var ownCanvas = go.GetComponent<Canvas>();
        if (ownCanvas is { Enabled: false }) return;
        if (!isBucketRoot && ownCanvas is { IsActiveAndEnabled: true } && ownCanvas.SortsOnItsOwn) return;
        if (ownCanvas is { IsActiveAndEnabled: true }) canvas = ownCanvas;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            if (group.IgnoreParentGroups) { alpha = 1; inter = true; blocks = true; }
            alpha *= group.Alpha;
            inter &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        var mask = go.GetComponent<Mask>();
        foreach (var c in go.Components)
        {
            if (c is not Graphic { IsActiveAndEnabled: true } g) continue;
            if (mask is { IsActiveAndEnabled: true, ShowMaskGraphic: false } && g.GameObject == mask.GameObject)
            {
                // An invisible mask still takes hits.
                items.Add(new DrawItem(g, bucket, 0, inter, blocks, clips, canvas.Raycasts));
                continue;
            }
            items.Add(new DrawItem(g, bucket, alpha, inter, blocks, clips, canvas.Raycasts));
        }
        var clip = ClipOf(go);
        var childClips = clip != null ? ClipList(clips, clip) : clips;
        foreach (var child in go.Transform.Children)
            Walk(child.GameObject, bucket, canvas, alpha, inter, blocks, childClips, isBucketRoot: false);
    }

    // ---------------- hits ----------------

    /// <summary>The top-most graphic under a UI world point (y up) that accepts pointer hits.</summary>
    public Graphic? Raycast(Vector2 world)
    {
        BuildItems();
        return RaycastBuilt(world);
    }

    /// <summary>The top-most graphic under a screen point (y down).</summary>
    public Graphic? RaycastScreen(Vector2 screen) => Raycast(UiDrawContext.ScreenToWorld(screen));

    private Graphic? RaycastBuilt(Vector2 world)
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.Raycasts || !it.Blocks || !it.Graphic.RaycastTarget) continue;
            if (!it.Graphic.Hit(world)) continue;
            var clipped = false;
            // Indexed: a foreach over the read-only list would put an enumerator on the heap for every item.
            for (var k = 0; k < it.Clips.Count; k++)
            {
                var c = it.Clips[k];
                var ok = c switch { RectMask rm => rm.Allows(world), Mask m => m.Allows(world), _ => true };
                if (!ok) { clipped = true; break; }
            }
            if (!clipped) return it.Graphic;
        }
        return null;
    }

    // ---------------- pointer ----------------

    private void ProcessPointer()
    {
        var input = Runtime.Input;
        if (!InputEnabled || !input.Enabled)
        {
            CancelPointer();
            return;
        }
        var screen = input.PointerPosition;
        var world = UiDrawContext.ScreenToWorld(screen);
        BuildItems();
        var hit = input.PointerInside ? RaycastBuilt(world) : null;
        var hitObject = hit?.GameObject;
        pointer.ScreenPosition = screen;
        pointer.Position = world;
        pointer.Delta = hasLastWorld ? world - lastWorld : Vector2.Zero;
        lastWorld = world;
        hasLastWorld = true;
        pointer.RaycastHit = hitObject;
        pointer.Button = 0;

        UpdateHover(hitObject);

        if (input.PointerDown) Press(hitObject);
        else if (input.PointerHeld && pressActive) Move();
        if (input.PointerUp && pressActive) Release(hitObject);

        var scroll = input.ScrollDelta;
        if (scroll != 0 && hitObject != null)
        {
            pointer.ScrollDelta = new Vector2(0, scroll * WheelStepUnits);
            UiEvents.ExecuteHierarchy<IScrollHandler>(hitObject, h => h.OnScroll(pointer));
        }
        pointer.ScrollDelta = Vector2.Zero;
    }

    // Runs every frame: the chain under the pointer and the copy of the one before it are kept between frames.
    private readonly List<GameObject> hoverChain = new();
    private readonly List<GameObject> hoverLeft = new();

    private void UpdateHover(GameObject? target)
    {
        var chain = hoverChain;
        chain.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        hoverLeft.Clear();
        hoverLeft.AddRange(hovered);
        foreach (var old in hoverLeft)
            if (!chain.Contains(old) && old.IsAlive())
                UiEvents.Execute<IPointerExitHandler>(old, h => h.OnPointerExit(pointer));
        hoverLeft.Clear();
        foreach (var go in chain)
            if (!hovered.Contains(go))
                UiEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(pointer));
        hovered.Clear();
        hovered.AddRange(chain);
        pointer.PointerEnter = target;
    }

    private void Press(GameObject? target)
    {
        pressActive = true;
        pointer.PressPosition = pointer.Position;
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.Delta = Vector2.Zero;
        pointer.Used = false;
        if (Selected != null && (target == null || !target.Transform.IsChildOf(Selected.Transform))) SetSelected(null);
        var press = UiEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(pointer));
        pointer.PointerPress = press ?? UiEvents.FindHandlerObject<IPointerClickHandler>(target);
        pointer.PointerDrag = UiEvents.FindHandlerObject<IDragHandler>(target);
        if (pointer.PointerDrag != null)
            UiEvents.Execute<IInitializePotentialDragHandler>(pointer.PointerDrag, h => h.OnInitializePotentialDrag(pointer));
    }

    private void Move()
    {
        var drag = pointer.PointerDrag;
        if (drag == null || !drag.IsAlive()) return;
        if (!pointer.Dragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold) return;
            pointer.Dragging = true;
            // The drag starts from the press point so the first move is not lost.
            var moved = pointer.Delta;
            pointer.Delta = pointer.Position - pointer.PressPosition;
            UiEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(pointer));
            pointer.Delta = moved;
            if (pointer.PointerPress != null && pointer.PointerPress != drag)
            {
                UiEvents.Execute<IPointerUpHandler>(pointer.PointerPress, h => h.OnPointerUp(pointer));
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
            }
        }
        if (pointer.Delta != Vector2.Zero)
            UiEvents.Execute<IDragHandler>(drag, h => h.OnDrag(pointer));
    }

    private void Release(GameObject? target)
    {
        var press = pointer.PointerPress;
        if (press != null && press.IsAlive())
        {
            UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(pointer));
            var clickTarget = UiEvents.FindHandlerObject<IPointerClickHandler>(target);
            if (pointer.EligibleForClick && clickTarget == press)
            {
                pointer.ClickCount++;
                UiEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(pointer));
            }
        }
        EndPress();
    }

    /// <summary>Ends a press without a click (input switched off mid-press).</summary>
    private void CancelPointer()
    {
        if (pressActive)
        {
            pointer.EligibleForClick = false;
            if (pointer.PointerPress != null && pointer.PointerPress.IsAlive())
                UiEvents.Execute<IPointerUpHandler>(pointer.PointerPress, h => h.OnPointerUp(pointer));
            EndPress();
        }
        UpdateHover(null);
        hasLastWorld = false;
    }

    // The end of every press, clicked or cancelled: a drag in progress hears that it ended, and nothing stays held.
    private void EndPress()
    {
        if (pointer.Dragging && pointer.PointerDrag != null && pointer.PointerDrag.IsAlive())
            UiEvents.Execute<IEndDragHandler>(pointer.PointerDrag, h => h.OnEndDrag(pointer));
        pressActive = false;
        pointer.Dragging = false;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
    }

    // ---------------- drawing ----------------

    public void Draw()
    {
        var renderer = Renderer ?? Runtime.Services.TryGet<IUiRenderer>() ?? WindowRenderer();
        if (renderer == null) return;
        DrawTo(renderer);
    }

    /// <summary>Inside an open window, the UI draws with Raylib; the renderer is made on the first draw.</summary>
    private IUiRenderer? WindowRenderer()
    {
        var r = Raylib.RaylibUiRenderer.CreateInOpenWindow();
        if (r == null) return null;
        Runtime.Services.Set<IUiRenderer>(r);
        return r;
    }

    /// <summary>Draws every canvas through a renderer (tests pass a recording one).</summary>
    public void DrawTo(IUiRenderer renderer)
    {
        PrepareLayout();
        BuildItems();
        var ctx = DrawContextFor(renderer);
        var active = m_ActiveClips;
        active.Clear();
        foreach (var it in items)
        {
            if (it.Alpha <= 0) continue;
            if (!SameClips(active, it.Clips))
            {
                for (var i = 0; i < active.Count; i++) renderer.PopClip();
                active.Clear();
                // Indexed: a foreach over the read-only list would put an enumerator on the heap every frame.
                for (var k = 0; k < it.Clips.Count; k++)
                {
                    var c = it.Clips[k];
                    var rt = (RectTransform)c.Transform;
                    renderer.PushClip(ctx.ScreenBox(rt, rt.Rect));
                    active.Add(c);
                }
            }
            ctx.Alpha = it.Alpha;
            ctx.StateTint = it.Graphic.StateTint;
            try { it.Graphic.Draw(ctx); }
            catch (Exception e) { EngineLog.Exception(e, $"Drawing {it.Graphic} failed"); }
        }
        for (var i = 0; i < active.Count; i++) renderer.PopClip();
        renderer.EndUi();
    }

    private readonly List<Behaviour> m_ActiveClips = new();
    private UiDrawContext? m_DrawContext;

    /// <summary>One context per renderer, reset for each frame's draw.</summary>
    private UiDrawContext DrawContextFor(IUiRenderer renderer)
    {
        if (m_DrawContext == null || m_DrawContext.Renderer != renderer || m_DrawContext.Fonts != Fonts) m_DrawContext = new UiDrawContext(renderer, Fonts);
        m_DrawContext.Alpha = 1f;
        m_DrawContext.StateTint = Color.White;
        return m_DrawContext;
    }

    private static bool SameClips(List<Behaviour> a, IReadOnlyList<Behaviour> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}

/// <summary>Told when the object gains or loses keyboard focus.</summary>
public interface ISelectHandler
{
    void OnSelect();
    void OnDeselect();
}
