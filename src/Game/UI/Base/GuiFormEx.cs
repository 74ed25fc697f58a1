using Framework;
using ToolPackage.Events;

namespace Game.UI.Base;

/// <summary>
/// Nearly every screen: remembers who opened it and with what, keeps its own event subscriptions (dropped in one
/// step on close), binds its buttons once per instance, and closes itself when another screen opens with the
/// close-last flag.
/// </summary>
public abstract class GuiFormEx : GuiForm
{
    private EventSubscriber? m_EventSubscriber;
    private OpenUIFormData? m_Data;

    /// <summary>The opener's payload for this opening.</summary>
    public object? UserData => m_Data?.UserData;

    /// <summary>The opener's source tag ("home", "level", ...), the "from" of the screen's reports.</summary>
    public string From => m_Data?.From ?? string.Empty;

    /// <summary>The whole record the screen was opened with; null while closed.</summary>
    public OpenUIFormData? OpenData => m_Data;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        AddButtonListener();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData != null && userData is not OpenUIFormData)
            throw new FrameworkException($"Screen '{Name}' was opened with {userData.GetType().Name}; screens open through their form id.");
        m_Data = userData as OpenUIFormData;
        Subscribe(OpenUIFormSuccessEventArgs.EventId, OnOpenUIFormSuccess);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        if (m_EventSubscriber != null)
        {
            m_EventSubscriber.UnSubscribeAll();
            ReferencePool.Release(m_EventSubscriber);
            m_EventSubscriber = null;
        }
        m_Data = null;
    }

    /// <summary>Subscribes through the form's own record; a handler already subscribed to the id is refused.</summary>
    public void Subscribe(int id, EventHandler<GameEventArgs> handler)
    {
        m_EventSubscriber ??= EventSubscriber.Create(this);
        try
        {
            m_EventSubscriber.Subscribe(id, handler);
        }
        catch (FrameworkException)
        {
            Log.Error("Subscribe duplicate handler:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            throw;
        }
    }

    public void UnSubscribe(int id, EventHandler<GameEventArgs> handler) => m_EventSubscriber?.UnSubscribe(id, handler);

    public void UnSubscribeAll() => m_EventSubscriber?.UnSubscribeAll();

    public bool HasEvent(int id, EventHandler<GameEventArgs> handler) => m_EventSubscriber?.HasEvent(id, handler) ?? false;

    /// <summary>Binds the screen's buttons; runs once per form instance however often it opens.</summary>
    protected virtual void AddButtonListener()
    {
    }

    // The close-last rule: a screen opened with CloseLast closes every other open screen not opened with DontClose.
    private void OnOpenUIFormSuccess(object? sender, GameEventArgs e)
    {
        if (e is not OpenUIFormSuccessEventArgs opened || opened.UIForm == null) return;
        if (m_Data?.DontClose == true) return;
        if (opened.UserData is not OpenUIFormData { CloseLast: true }) return;
        if (!Available || opened.UIForm.SerialId == UIForm.SerialId) return;
        // The event is queued: a screen opened after the new one, in the same frame, is not among those it closes.
        if (opened.UIForm.SerialId > 0 && opened.UIForm.SerialId < UIForm.SerialId) return;
        Close();
    }
}
