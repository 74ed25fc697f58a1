using Engine.Scene;

namespace FrameworkRuntime;

/// <summary>
/// Base of every entity's behaviour. The entity module drives it through its holder: init once per object, then show,
/// hide and recycle each time the object is used; <see cref="OnUpdate"/> runs once per frame while it is shown.
/// </summary>
public abstract class EntityLogic : Behaviour
{
    private bool m_Available;
    private bool m_Visible;
    private Entity? m_Entity;
    private Transform? m_CachedTransform;
    private int m_OriginalLayer;
    private Transform? m_OriginalTransform;

    /// <summary>The holder this logic belongs to, once initialised.</summary>
    public Entity? Entity => m_Entity;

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

    protected internal virtual void OnInit(object? userData)
    {
        m_CachedTransform ??= Transform;
        m_Entity = GetComponent<Entity>();
        m_OriginalLayer = GameObject.Layer;
        m_OriginalTransform = CachedTransform.Parent;
    }

    protected internal virtual void OnRecycle() { }

    protected internal virtual void OnShow(object? userData)
    {
        m_Available = true;
        Visible = true;
    }

    protected internal virtual void OnHide(bool isShutdown, object? userData)
    {
        GameObject.SetLayerRecursively(m_OriginalLayer);
        Visible = false;
        m_Available = false;
    }

    protected internal virtual void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData) { }

    protected internal virtual void OnDetached(EntityLogic childEntity, object? userData) { }

    protected internal virtual void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
        => CachedTransform.SetParent(parentTransform);

    protected internal virtual void OnDetachFrom(EntityLogic parentEntity, object? userData)
        => CachedTransform.SetParent(m_OriginalTransform);

    protected internal virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }

    protected virtual void InternalSetVisible(bool visible) => GameObject.SetActive(visible);
}
