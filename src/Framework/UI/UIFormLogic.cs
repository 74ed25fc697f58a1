using Engine.Scene;

namespace FrameworkRuntime;

/// <summary>Base of every screen's logic: shown while open and running, hidden while paused or closed.</summary>
public abstract class UIFormLogic : Behaviour
{
    private bool m_Available;
    private bool m_Visible;
    private UIForm? m_UIForm;
    private Transform? m_CachedTransform;
    private int m_OriginalLayer;

    public UIForm UIForm => m_UIForm ?? throw new Framework.FrameworkException("UI form is invalid.");

    public new string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public bool Available => m_Available;

    public bool Visible
    {
        get => m_Available && m_Visible;
        set
        {
            if (!m_Available || m_Visible == value) return;
            m_Visible = value;
            InternalSetVisible(value);
        }
    }

    public Transform CachedTransform => m_CachedTransform ?? Transform;

    protected internal virtual void OnInit(object? userData)
    {
        m_CachedTransform ??= Transform;
        m_UIForm = GetComponent<UIForm>();
        m_OriginalLayer = GameObject.Layer;
    }

    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnOpen(object? userData)
    {
        m_Available = true;
        Visible = true;
    }

    protected internal virtual void OnClose(bool isShutdown, object? userData)
    {
        GameObject.SetLayerRecursively(m_OriginalLayer);
        Visible = false;
        m_Available = false;
    }

    protected internal virtual void OnPause() => Visible = false;
    protected internal virtual void OnResume() => Visible = true;
    protected internal virtual void OnCover() { }
    protected internal virtual void OnReveal() { }
    protected internal virtual void OnRefocus(object? userData) { }
    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }

    protected virtual void InternalSetVisible(bool visible) => GameObject.SetActive(visible);
}

/// <summary>An integer key carried by a UI element.</summary>
public sealed class UIIntKey : Component
{
    private int m_Key;

    public int Key { get => m_Key; set => m_Key = value; }
}

/// <summary>A text key carried by a UI element.</summary>
public sealed class UIStringKey : Component
{
    private string m_Key = string.Empty;

    public string Key { get => m_Key; set => m_Key = value ?? string.Empty; }
}
