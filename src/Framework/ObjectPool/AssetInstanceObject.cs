namespace Framework.ObjectPool;

/// <summary>
/// A pooled instance that a module's helper built from a loaded asset (a form, an entity, an animation): its name is
/// the asset's, its target the instance, and releasing it hands both back to the helper that built them.
/// </summary>
internal abstract class AssetInstanceObject<TSelf, THelper> : ObjectBase
    where TSelf : AssetInstanceObject<TSelf, THelper>, new()
    where THelper : class
{
    private object? m_Asset;
    private THelper? m_Helper;

    /// <param name="invalidAsset">The module's message for a missing asset.</param>
    /// <param name="invalidHelper">The module's message for a missing helper.</param>
    protected static TSelf Create(string name, object asset, object instance, THelper helper, string invalidAsset, string invalidHelper)
    {
        if (asset == null) throw new FrameworkException(invalidAsset);
        if (helper == null) throw new FrameworkException(invalidHelper);
        var obj = ReferencePool.Acquire<TSelf>();
        obj.Initialize(name, instance);
        obj.m_Asset = asset;
        obj.m_Helper = helper;
        return obj;
    }

    public override void Clear()
    {
        base.Clear();
        m_Asset = null;
        m_Helper = null;
    }

    protected internal override void Release(bool isShutdown)
    {
        if (m_Asset != null && m_Helper != null) ReleaseInstance(m_Helper, m_Asset, Target);
    }

    /// <summary>The helper's own release call for this kind of instance.</summary>
    protected abstract void ReleaseInstance(THelper helper, object asset, object instance);
}
