/*
 * Declares how game code opens, closes, finds and refocuses screens, which are grouped under named
 * groups and addressed by serial id, asset name or the form itself. Setup has an order, which
 * UIComponent follows: the instance pool first, then SetUIFormHelper, then AddUIGroup for the
 * configured groups. A screen may spend time loading after OpenUIForm, so loading screens have
 * their own queries and close call, and outcomes arrive through the events.
 */
namespace Framework.UI;

public interface IUIManager : IInstancePoolModule
{
    int UIGroupCount { get; }

    event EventHandler<OpenUIFormSuccessEventArgs>? OpenUIFormSuccess;
    event EventHandler<OpenUIFormFailureEventArgs>? OpenUIFormFailure;
    event EventHandler<OpenUIFormUpdateEventArgs>? OpenUIFormUpdate;
    event EventHandler<OpenUIFormDependencyAssetEventArgs>? OpenUIFormDependencyAsset;
    event EventHandler<CloseUIFormCompleteEventArgs>? CloseUIFormComplete;

    void SetUIFormHelper(IUIFormHelper uiFormHelper);

    bool HasUIGroup(string uiGroupName);
    IUIGroup? GetUIGroup(string uiGroupName);
    IUIGroup[] GetAllUIGroups();
    void GetAllUIGroups(List<IUIGroup> results);
    bool AddUIGroup(string uiGroupName, IUIGroupHelper uiGroupHelper);
    bool AddUIGroup(string uiGroupName, int uiGroupDepth, IUIGroupHelper uiGroupHelper);

    bool HasUIForm(int serialId);
    bool HasUIForm(string uiFormAssetName);
    IUIForm? GetUIForm(int serialId);
    IUIForm? GetUIForm(string uiFormAssetName);
    IUIForm[] GetUIForms(string uiFormAssetName);
    /// <summary>
    /// UIComponent hands in one list again and again without emptying it, so it relies on old
    /// entries being cleared before the new ones are added.
    /// </summary>
    void GetUIForms(string uiFormAssetName, List<IUIForm> results);
    IUIForm[] GetAllLoadedUIForms();
    void GetAllLoadedUIForms(List<IUIForm> results);
    int[] GetAllLoadingUIFormSerialIds();
    void GetAllLoadingUIFormSerialIds(List<int> results);
    bool IsLoadingUIForm(int serialId);
    bool IsLoadingUIForm(string uiFormAssetName);
    bool IsLoadingAnyUIForm { get; }
    bool IsValidUIForm(IUIForm? uiForm);

    /// <summary>
    /// UIComponent maps the shorter forms to the full overload with priority 0, no pausing of
    /// covered forms and null user data.
    /// </summary>
    int OpenUIForm(string uiFormAssetName, string uiGroupName);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, object? userData);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, object? userData);
    int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData);

    void CloseUIForm(int serialId);
    void CloseUIForm(int serialId, object? userData);
    void CloseUIForm(IUIForm uiForm);
    void CloseUIForm(IUIForm uiForm, object? userData);
    void CloseAllLoadedUIForms();
    void CloseAllLoadedUIForms(object? userData);
    void CloseAllLoadingUIForms();
    void RefocusUIForm(IUIForm uiForm);
    void RefocusUIForm(IUIForm uiForm, object? userData);
    /// <summary>
    /// Takes the instance object, not the form: UIComponent passes the form's GameObject, the same
    /// object UIForm.Handle returns.
    /// </summary>
    void SetUIFormInstanceLocked(object uiFormInstance, bool locked);
    void SetUIFormInstancePriority(object uiFormInstance, int priority);
}
