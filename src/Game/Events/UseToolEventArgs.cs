using Framework;
using Framework.Event;
using Game.Gameplay;

namespace Game.Events;

/// <summary>A tool or booster was used (user data: the boxed result of the use).</summary>
public sealed class UseToolEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<UseToolEventArgs>();

    public EnumTool Type { get; private set; }
    public object? UserData { get; set; }

    public override int Id => EventId;

    public static UseToolEventArgs Create(EnumTool type, object? userData)
    {
        var e = ReferencePool.Acquire<UseToolEventArgs>();
        e.Type = type;
        e.UserData = userData;
        return e;
    }

    public override void Clear() => UserData = null;
}
