using Framework.Entity;

namespace FrameworkRuntime;

/// <summary>
/// The entity module's handle on one scene object: forwards every entity call to the object's <see cref="EntityLogic"/>,
/// unwrapping the caller's user data. A logic callback that throws is logged and the entity goes on.
/// </summary>
public sealed class Entity : Component, IEntity
{
    private int m_Id;
    private string m_EntityAssetName = string.Empty;
    private IEntityGroup? m_EntityGroup;
    private EntityLogic? m_EntityLogic;

    public int Id => m_Id;
    public string EntityAssetName => m_EntityAssetName;
    public object Handle => GameObject;
    public IEntityGroup EntityGroup => m_EntityGroup ?? throw new Framework.FrameworkException("Entity group is invalid.");

    /// <summary>The object's logic; null when the object has none.</summary>
    public EntityLogic? Logic => m_EntityLogic;

    public void OnInit(int entityId, string entityAssetName, IEntityGroup entityGroup, bool isNewInstance, object? userData)
    {
        m_Id = entityId;
        m_EntityAssetName = entityAssetName;
        if (isNewInstance)
        {
            m_EntityGroup = entityGroup;
        }
        else
        {
            if (m_EntityGroup != entityGroup) Log.Error("Entity group is inconsistent for non-new-instance entity.");
            // Switched off at recycle; a reused object must run its logic exactly as a new one does.
            else if (m_EntityLogic.IsAlive()) m_EntityLogic!.Enabled = true;
            return;
        }

        m_EntityLogic = GetComponent<EntityLogic>();
        if (m_EntityLogic == null)
        {
            Log.Error("Entity '{0}' doesn't have entity logic.", entityAssetName);
            return;
        }
        try
        {
            m_EntityLogic.OnInit(UnwrapShow(userData));
        }
        catch (Exception e)
        {
            LogFailure("OnInit", e);
        }
    }

    public void OnRecycle()
    {
        if (m_EntityLogic.IsAlive())
        {
            try
            {
                m_EntityLogic!.OnRecycle();
            }
            catch (Exception e)
            {
                LogFailure("OnRecycle", e);
            }
            // Its own engine callbacks stop while the object waits in the pool.
            m_EntityLogic!.Enabled = false;
        }
        m_Id = 0;
    }

    public void OnShow(object? userData)
    {
        if (m_EntityLogic == null) return;
        try
        {
            m_EntityLogic.OnShow(UnwrapShow(userData));
        }
        catch (Exception e)
        {
            LogFailure("OnShow", e);
        }
    }

    public void OnHide(bool isShutdown, object? userData)
    {
        if (m_EntityLogic == null) return;
        try
        {
            m_EntityLogic.OnHide(isShutdown, userData);
        }
        catch (Exception e)
        {
            LogFailure("OnHide", e);
        }
    }

    public void OnAttached(IEntity childEntity, object? userData)
    {
        var info = userData as AttachEntityInfo;
        try
        {
            var childLogic = LogicOf(childEntity);
            if (m_EntityLogic == null || childLogic == null) return;
            m_EntityLogic.OnAttached(childLogic, info?.ParentTransform ?? Transform, info != null ? info.UserData : userData);
        }
        catch (Exception e)
        {
            LogFailure("OnAttached", e);
        }
        finally
        {
            // The parent hears of an attach last, so the record has served both sides.
            if (info != null) Framework.ReferencePool.Release(info);
        }
    }

    public void OnDetached(IEntity childEntity, object? userData)
    {
        var childLogic = LogicOf(childEntity);
        if (m_EntityLogic == null || childLogic == null) return;
        try
        {
            m_EntityLogic.OnDetached(childLogic, UnwrapAttach(userData));
        }
        catch (Exception e)
        {
            LogFailure("OnDetached", e);
        }
    }

    public void OnAttachTo(IEntity parentEntity, object? userData)
    {
        var parentLogic = LogicOf(parentEntity);
        if (m_EntityLogic == null || parentLogic == null) return;
        var info = userData as AttachEntityInfo;
        try
        {
            m_EntityLogic.OnAttachTo(parentLogic, info?.ParentTransform ?? parentLogic.Transform, info != null ? info.UserData : userData);
        }
        catch (Exception e)
        {
            LogFailure("OnAttachTo", e);
        }
    }

    public void OnDetachFrom(IEntity parentEntity, object? userData)
    {
        var parentLogic = LogicOf(parentEntity);
        if (m_EntityLogic == null || parentLogic == null) return;
        try
        {
            m_EntityLogic.OnDetachFrom(parentLogic, UnwrapAttach(userData));
        }
        catch (Exception e)
        {
            LogFailure("OnDetachFrom", e);
        }
    }

    public void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (m_EntityLogic == null) return;
        try
        {
            m_EntityLogic.OnUpdate(elapseSeconds, realElapseSeconds);
        }
        catch (Exception e)
        {
            LogFailure("OnUpdate", e);
        }
    }

    private static object? UnwrapShow(object? userData) => userData is ShowEntityInfo info ? info.UserData : userData;

    // A detach made on the way to a new attach carries the attach record; the logic only ever sees the caller's data.
    private static object? UnwrapAttach(object? userData) => userData is AttachEntityInfo info ? info.UserData : userData;

    private static EntityLogic? LogicOf(IEntity other) => (other as Entity)?.m_EntityLogic;

    private void LogFailure(string callback, Exception e)
        => Log.Error("Entity '[{0}]{1}' {2} with exception '{3}'.", m_Id, m_EntityAssetName, callback, e);
}
