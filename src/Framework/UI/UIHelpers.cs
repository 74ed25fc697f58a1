using Framework.UI;

namespace FrameworkRuntime;

/// <summary>Base of the scene helpers that make screen objects from assets.</summary>
public abstract class UIFormHelperBase : Behaviour, IUIFormHelper
{
    public abstract object? InstantiateUIForm(object uiFormAsset);
    public abstract IUIForm? CreateUIForm(object uiFormInstance, IUIGroup uiGroup, object? userData);
    public abstract void ReleaseUIForm(object uiFormAsset, object? uiFormInstance);
}

/// <summary>Base of the scene helpers of UI groups.</summary>
public abstract class UIGroupHelperBase : Behaviour, IUIGroupHelper
{
    public abstract void SetDepth(int depth);
}

/// <summary>Builds screens from template assets under their group's object, and destroys them on release.</summary>
public sealed class DefaultUIFormHelper : UIFormHelperBase
{
    private IAssetLoader? m_ResourceComponent;

    protected override void Start()
    {
        m_ResourceComponent = Runtime.Services.TryGet<IAssetLoader>();
        if (m_ResourceComponent == null) Log.Fatal("Resource component is invalid.");
    }

    public override object? InstantiateUIForm(object uiFormAsset)
    {
        var instance = TemplateAssets.Instantiate(Runtime, uiFormAsset, out var error);
        if (instance == null) Log.Error("UI form asset can not be instantiated: {0}", error);
        return instance;
    }

    public override IUIForm? CreateUIForm(object uiFormInstance, IUIGroup uiGroup, object? userData)
    {
        if (uiFormInstance is not GameObject go)
        {
            Log.Error("UI form instance is invalid.");
            return null;
        }
        var parent = (uiGroup.Helper as Component)?.Transform;
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalScale = Vector3.One;
        return go.GetComponent<UIForm>() ?? go.AddComponent<UIForm>();
    }

    public override void ReleaseUIForm(object uiFormAsset, object? uiFormInstance)
    {
        (m_ResourceComponent ?? Runtime.Services.TryGet<IAssetLoader>())?.UnloadAsset(uiFormAsset);
        if (uiFormInstance is GameObject go) EngineObject.Destroy(go);
    }
}

/// <summary>A group helper that leaves drawing order to the screens.</summary>
public sealed class DefaultUIGroupHelper : UIGroupHelperBase
{
    public override void SetDepth(int depth)
    {
    }
}
