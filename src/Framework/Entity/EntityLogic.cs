namespace FrameworkRuntime;

/// <summary>
/// Base of every entity's behaviour. The entity module drives it through its holder: init once per object, then show,
/// hide and recycle each time the object is used; <see cref="OnUpdate"/> runs once per frame while it is shown.
/// </summary>
public abstract class EntityLogic : ShownLogic
{
    private Entity? m_Entity;
    private Transform? m_OriginalTransform;

    /// <summary>The holder this logic belongs to, once initialised.</summary>
    public Entity? Entity => m_Entity;

    protected internal virtual void OnInit(object? userData)
    {
        KeepOriginals();
        m_Entity = GetComponent<Entity>();
        m_OriginalTransform = CachedTransform.Parent;
    }

    protected internal virtual void OnShow(object? userData) => BecomeShown();

    protected internal virtual void OnHide(bool isShutdown, object? userData) => BecomeHidden();

    protected internal virtual void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData) { }

    protected internal virtual void OnDetached(EntityLogic childEntity, object? userData) { }

    protected internal virtual void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
        => CachedTransform.SetParent(parentTransform);

    protected internal virtual void OnDetachFrom(EntityLogic parentEntity, object? userData)
        => CachedTransform.SetParent(m_OriginalTransform);
}
