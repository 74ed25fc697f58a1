namespace FrameworkRuntime;

/// <summary>
/// What entity and screen logic share: their module shows and hides one object many times, so the logic keeps
/// whether it is in use (available) apart from whether it is drawn (visible), and gives the object back its layer.
/// </summary>
public abstract class ShownLogic : Behaviour
{
    private bool m_Available;
    private bool m_Visible;
    private Transform? m_CachedTransform;
    private int m_OriginalLayer;

    public new string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>Shown and not yet hidden.</summary>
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

    public Transform CachedTransform => m_CachedTransform ??= Transform;

    /// <summary>At the first init: the transform and the layer the object was made on.</summary>
    protected void KeepOriginals()
    {
        m_CachedTransform ??= Transform;
        m_OriginalLayer = GameObject.Layer;
    }

    /// <summary>Shown (an entity) or opened (a screen): in use and drawn.</summary>
    protected void BecomeShown()
    {
        m_Available = true;
        Visible = true;
    }

    /// <summary>Hidden or closed: back on its own layer, neither drawn nor in use.</summary>
    protected void BecomeHidden()
    {
        GameObject.SetLayerRecursively(m_OriginalLayer);
        Visible = false;
        m_Available = false;
    }

    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    protected virtual void InternalSetVisible(bool visible) => GameObject.SetActive(visible);
}
