namespace FrameworkRuntime;

/// <summary>Base of every screen's logic: shown while open and running, hidden while paused or closed.</summary>
public abstract class UIFormLogic : ShownLogic
{
    private UIForm? m_UIForm;

    public UIForm UIForm => m_UIForm ?? throw new Framework.FrameworkException("UI form is invalid.");

    protected internal virtual void OnInit(object? userData)
    {
        KeepOriginals();
        m_UIForm = GetComponent<UIForm>();
    }

    protected internal virtual void OnOpen(object? userData) => BecomeShown();

    protected internal virtual void OnClose(bool isShutdown, object? userData) => BecomeHidden();

    protected internal virtual void OnPause() => Visible = false;
    protected internal virtual void OnResume() => Visible = true;
    protected internal virtual void OnCover() { }
    protected internal virtual void OnReveal() { }
    protected internal virtual void OnRefocus(object? userData) { }
    protected internal virtual void OnDepthChanged(int uiGroupDepth, int depthInUIGroup) { }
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
