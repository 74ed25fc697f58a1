namespace Game.Gameplay.Entities;

/// <summary>
/// Base of every level object the entity module shows (hole, terrain, desktop, products): takes its show data on
/// show and applies the data's local transform; derived classes clear their own per-show state on hide, since the
/// module pools the objects and one object serves many shows.
/// </summary>
public abstract class Entity : EntityLogic
{
    private EntityData? m_EntityData;

    /// <summary>The serial id of the current show (0 while not shown).</summary>
    public int Id => base.Entity?.Id ?? 0;

    public EntityData? Data => m_EntityData;

    /// <summary>Shown and not yet hidden.</summary>
    public bool Shown => Available;

    protected override void OnShow(object? userData)
    {
        base.OnShow(userData);
        if (userData is not EntityData data)
        {
            Log.Error("Entity data is invalid.");
            return;
        }
        m_EntityData = data;
        GameObject.Name = string.Format(CultureInfo.InvariantCulture, "[Entity {0}]", data.Id);
        CachedTransform.LocalPosition = data.Position;
        CachedTransform.LocalEulerAngles = data.Rotation;
        CachedTransform.LocalScale = data.Scale;
    }

    protected override void OnHide(bool isShutdown, object? userData)
    {
        base.OnHide(isShutdown, userData);
        m_EntityData = null;
    }
}
