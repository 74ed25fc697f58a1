namespace Framework.UI;

/// <summary>One open screen as the UI module sees it.</summary>
public interface IUIForm
{
    int SerialId { get; }
    string UIFormAssetName { get; }
    object Handle { get; }
    IUIGroup UIGroup { get; }
    int DepthInUIGroup { get; }
    bool PauseCoveredUIForm { get; }

    void OnInit(int serialId, string uiFormAssetName, IUIGroup uiGroup, bool pauseCoveredUIForm, bool isNewInstance, object? userData);
    void OnRecycle();
    void OnOpen(object? userData);
    void OnClose(bool isShutdown, object? userData);
    void OnPause();
    void OnResume();
    void OnCover();
    void OnReveal();
    void OnRefocus(object? userData);
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
    void OnDepthChanged(int uiGroupDepth, int depthInUIGroup);
}

/// <summary>A named stack of screens with a drawing depth.</summary>
public interface IUIGroup
{
    string Name { get; }
    int Depth { get; set; }
    bool Pause { get; set; }
    int UIFormCount { get; }
    IUIForm? CurrentUIForm { get; }
    IUIGroupHelper Helper { get; }
    bool HasUIForm(int serialId);
    bool HasUIForm(string uiFormAssetName);
    IUIForm? GetUIForm(int serialId);
    IUIForm? GetUIForm(string uiFormAssetName);
    IUIForm[] GetUIForms(string uiFormAssetName);
    void GetUIForms(string uiFormAssetName, List<IUIForm> results);
    IUIForm[] GetAllUIForms();
    void GetAllUIForms(List<IUIForm> results);
}

/// <summary>Turns loaded screen assets into screen objects and releases them.</summary>
public interface IUIFormHelper
{
    object? InstantiateUIForm(object uiFormAsset);
    IUIForm? CreateUIForm(object uiFormInstance, IUIGroup uiGroup, object? userData);
    void ReleaseUIForm(object uiFormAsset, object? uiFormInstance);
}

/// <summary>The scene side of a group: how its depth is drawn.</summary>
public interface IUIGroupHelper
{
    void SetDepth(int depth);
}
