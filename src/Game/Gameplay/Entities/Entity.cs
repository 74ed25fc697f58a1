using System.Globalization;
using Engine.Diagnostics;
using Engine.Scene;

namespace Game.Gameplay.Entities;

/// <summary>
/// Base of every level object (hole, terrain, desktop, products): takes its show data on show and applies the
/// data's local transform; derived classes clear their own per-show state on hide.
/// </summary>
public abstract class Entity : Behaviour
{
    private EntityData? m_EntityData;

    /// <summary>The serial id of the current show (0 while not shown).</summary>
    public int Id { get; private set; }

    public EntityData? Data => m_EntityData;

    public bool Shown { get; private set; }

    /// <summary>The factory that showed this entity, for entities that show others (the desktop's products).</summary>
    public LevelEntityFactory? Factory { get; internal set; }

    internal void Show(int serialId, object? userData)
    {
        Id = serialId;
        Shown = true;
        OnShow(userData);
    }

    internal void Hide()
    {
        if (!Shown) return;
        Shown = false;
        OnHide();
        m_EntityData = null;
    }

    protected virtual void OnShow(object? userData)
    {
        if (userData is not EntityData data)
        {
            EngineLog.Error("Entity data is invalid.");
            return;
        }
        m_EntityData = data;
        GameObject.Name = string.Format(CultureInfo.InvariantCulture, "[Entity {0}]", data.Id);
        Transform.LocalPosition = data.Position;
        Transform.LocalEulerAngles = data.Rotation;
        Transform.LocalScale = data.Scale;
    }

    protected virtual void OnHide() { }
}
