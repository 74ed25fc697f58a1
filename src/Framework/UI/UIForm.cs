/*
 * Sits on a screen's object as the module's view of it, holding its serial id, asset name, group
 * and depth, and passing life cycle calls on to the UIFormLogic found on the same object. OnInit
 * comes first and fills the fields; the logic is looked up there once, for a new instance, and
 * kept when the instance is reused. Exceptions from the logic end in Failed, so one broken screen
 * does not interrupt the group's walk over the others.
 */
using Framework.UI;

namespace FrameworkRuntime;

/// <summary>
/// The holder on every screen object: what the UI module knows of the screen, forwarding each call to the
/// screen's logic. A throwing logic is logged per call and the module carries on.
/// </summary>
public sealed class UIForm : Behaviour, IUIForm
{
    private int m_SerialId;
    private string m_UIFormAssetName = string.Empty;
    private IUIGroup? m_UIGroup;
    private int m_DepthInUIGroup;
    private bool m_PauseCoveredUIForm;
    private UIFormLogic? m_UIFormLogic;

    public int SerialId => m_SerialId;
    public string UIFormAssetName => m_UIFormAssetName;
    public object Handle => GameObject;
    /// <summary>
    /// Throws until OnInit has given the form a group; UIGroupOrNull is the way to ask without an
    /// exception.
    /// </summary>
    public IUIGroup UIGroup => m_UIGroup ?? throw new Framework.FrameworkException("UI group is invalid.");
    internal IUIGroup? UIGroupOrNull => m_UIGroup;
    public int DepthInUIGroup => m_DepthInUIGroup;
    public bool PauseCoveredUIForm => m_PauseCoveredUIForm;
    public UIFormLogic? Logic => m_UIFormLogic;

    /// <summary>
    /// Runs for each opening, but a reused instance gets new field values only: its logic is not
    /// initialised again. Work needed on each opening therefore belongs in the logic's OnOpen.
    /// </summary>
    public void OnInit(int serialId, string uiFormAssetName, IUIGroup uiGroup, bool pauseCoveredUIForm, bool isNewInstance, object? userData)
    {
        m_SerialId = serialId;
        m_UIFormAssetName = uiFormAssetName;
        m_UIGroup = uiGroup;
        // A placeholder until the group's Refresh reports the real depth through OnDepthChanged.
        m_DepthInUIGroup = 0;
        m_PauseCoveredUIForm = pauseCoveredUIForm;
        if (!isNewInstance) return;
        m_UIFormLogic = GetComponent<UIFormLogic>();
        // A screen without logic is logged and still usable by the module; later calls skip the
        // null logic and do nothing.
        if (m_UIFormLogic == null)
        {
            Log.Error("UI form '{0}' can not get UI form logic.", uiFormAssetName);
            return;
        }
        Guard("OnInit", () => m_UIFormLogic.OnInit(userData));
    }

    public void OnRecycle()
    {
        // Called before the fields are reset, so the logic can still read its serial id and a
        // logged failure names the right screen.
        Guard("OnRecycle", () => m_UIFormLogic?.OnRecycle());
        m_SerialId = 0;
        m_DepthInUIGroup = 0;
        m_PauseCoveredUIForm = true;
    }

    public void OnOpen(object? userData) => Guard("OnOpen", () => m_UIFormLogic?.OnOpen(userData));
    public void OnClose(bool isShutdown, object? userData) => Guard("OnClose", () => m_UIFormLogic?.OnClose(isShutdown, userData));
    public void OnPause() => Guard("OnPause", () => m_UIFormLogic?.OnPause());
    public void OnResume() => Guard("OnResume", () => m_UIFormLogic?.OnResume());
    public void OnCover() => Guard("OnCover", () => m_UIFormLogic?.OnCover());
    public void OnReveal() => Guard("OnReveal", () => m_UIFormLogic?.OnReveal());
    public void OnRefocus(object? userData) => Guard("OnRefocus", () => m_UIFormLogic?.OnRefocus(userData));

    // Every open form, every frame: guarded in place, as a closure over the arguments would be made each call.
    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        try
        {
            m_UIFormLogic?.OnUpdate(elapseSeconds, realElapseSeconds);
        }
        catch (Exception exception)
        {
            Failed("OnUpdate", exception);
        }
    }

    public void OnDepthChanged(int uiGroupDepth, int depthInUIGroup)
    {
        // Stored before the logic is told, so DepthInUIGroup already gives the new value inside
        // its callback, and stays right even if the callback throws.
        m_DepthInUIGroup = depthInUIGroup;
        Guard("OnDepthChanged", () => m_UIFormLogic?.OnDepthChanged(uiGroupDepth, depthInUIGroup));
    }

    private void Guard(string callback, Action call)
    {
        try
        {
            call();
        }
        catch (Exception exception)
        {
            Failed(callback, exception);
        }
    }

    /// <summary>
    /// For serial id 7 and asset Menu, a throwing OnOpen is logged as UI form '[7]Menu' OnOpen,
    /// followed by the exception.
    /// </summary>
    private void Failed(string callback, Exception exception)
        => Log.Error("UI form '[{0}]{1}' {2} with exception '{3}'.", m_SerialId, m_UIFormAssetName, callback, exception);
}
