namespace Framework.Entity;

internal sealed partial class EntityManager
{
    /// <summary>Where an entity is in its life; one step at a time, in this order.</summary>
    internal enum EntityStatus : byte
    {
        Unknown = 0,
        WillInit = 1,
        Inited = 2,
        WillShow = 3,
        Showed = 4,
        WillHide = 5,
        Hidden = 6,
        WillRecycle = 7,
        Recycled = 8,
    }
}
