using Framework;

namespace Game.UI.Base;

/// <summary>
/// The root of every game screen: its own canvas sorted by the form's depth, a canvas group for the whole
/// form's alpha, and closing itself. Screens bind their template's children by name through <see cref="Bind{T}"/>,
/// so a template that lacks one fails with the template and the path in the message.
/// </summary>
public abstract class GuiForm : UIFormLogic
{
    /// <summary>Sorting-order step per unit of depth (group depth and depth within the group).</summary>
    public const int DepthFactor = 100;

    /// <summary>Seconds of the fade before a fading close.</summary>
    public const float FadeTime = 0.3f;

    private readonly List<Canvas> m_CachedCanvasContainer = new();
    private readonly List<Tween> m_TimedSequences = new();
    private Canvas? m_CachedCanvas;
    private CanvasGroup? m_CanvasGroup;
    private Engine.Routines.Routine? m_FadeRoutine;

    /// <summary>The sorting order the form's canvas was authored with.</summary>
    public int OriginalDepth { get; protected set; }

    /// <summary>The current sorting order of the form's canvas.</summary>
    public int Depth => m_CachedCanvas?.SortingOrder ?? 0;

    /// <summary>The alpha of the whole form.</summary>
    public float Alpha => m_CanvasGroup?.Alpha ?? 1f;

    protected CanvasGroup? CanvasGroup => m_CanvasGroup;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        m_CachedCanvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        m_CachedCanvas.OverrideSorting = true;
        OriginalDepth = m_CachedCanvas.SortingOrder;
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        // A nested form stretches over its group; a root canvas is fitted to the screen by the toolkit itself.
        if (Transform is RectTransform rect && !m_CachedCanvas.IsRootCanvas)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
        // The canvas's own hit testing stands for the raycaster: the form receives touches.
        m_CachedCanvas.Raycasts = true;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        StopTimedSequences();
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 1f;
    }

    protected override void OnResume()
    {
        base.OnResume();
        StopTimedSequences();
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = 1f;
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        StopTimedSequences();
        base.OnClose(isShutdown, userData);
    }

    protected override void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        var old = m_CachedCanvas?.SortingOrder ?? 0;
        base.OnDepthChanged(uiGroupDepth, depthInUIGroup);
        // Every nested canvas keeps its authored distance from the form's canvas.
        m_CachedCanvasContainer.AddRange(GameObject.GetComponentsInChildren<Canvas>(includeInactive: true));
        var delta = DepthFactor * uiGroupDepth + DepthFactor * depthInUIGroup - old + OriginalDepth;
        foreach (var canvas in m_CachedCanvasContainer) canvas.SortingOrder += delta;
        m_CachedCanvasContainer.Clear();
    }

    /// <summary>Closes the form at once when the UI component still holds it; a second call does nothing.</summary>
    public void Close()
    {
        var ui = GameCenter.UI;
        if (ui == null || !Available || !ui.HasUIForm(UIForm.SerialId)) return;
        Close(true);
    }

    /// <summary>Closes now, or fades the whole form out over <see cref="FadeTime"/> first.</summary>
    public void Close(bool ignoreFade)
    {
        StopTimedSequences();
        var ui = GameCenter.UI;
        if (ui == null) return;
        if (ignoreFade)
        {
            ui.CloseUIForm(UIForm);
            return;
        }
        m_FadeRoutine = StartRoutine(FadeAndClose(ui));
    }

    /// <summary>Plays a sound by id at full volume factor.</summary>
    public void PlayUISound(EnumSound uiSoundId) => GameCenter.Sound?.PlaySound(uiSoundId);

    /// <summary>Keeps a tween sequence of this form so that opening, resuming or closing the form stops it.</summary>
    protected T TrackSequence<T>(T tween) where T : Tween
    {
        m_TimedSequences.Add(tween);
        return tween;
    }

    protected void StopTimedSequences()
    {
        foreach (var tween in m_TimedSequences) tween.Kill();
        m_TimedSequences.Clear();
        if (m_FadeRoutine != null) StopRoutine(m_FadeRoutine);
        m_FadeRoutine = null;
    }

    /// <summary>The component of type T on the child at the path (slash separated; empty for the form itself).</summary>
    protected T Bind<T>(string path) where T : Component
    {
        var target = path.Length == 0 ? Transform : Transform.Find(path);
        if (target == null) throw new FrameworkException($"Screen '{Name}' has no child '{path}' in its template.");
        return target.GameObject.GetComponent<T>()
            ?? throw new FrameworkException($"Screen '{Name}' has no {typeof(T).Name} on '{path}' in its template.");
    }

    /// <summary>The component at the path, or null for the optional parts of a template.</summary>
    protected T? TryBind<T>(string path) where T : Component => Transform.Find(path)?.GameObject.GetComponent<T>();

    private System.Collections.IEnumerator FadeAndClose(UIComponent ui)
    {
        if (m_CanvasGroup != null)
        {
            var fade = UIExtension.FadeToAlpha(m_CanvasGroup, 0f, FadeTime);
            while (fade.MoveNext()) yield return fade.Current;
        }
        m_FadeRoutine = null;
        if (Available && ui.HasUIForm(UIForm.SerialId)) ui.CloseUIForm(UIForm);
    }
}
