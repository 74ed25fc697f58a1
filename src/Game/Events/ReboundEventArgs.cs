using Framework;
using Framework.Event;

namespace Game.Events;

/// <summary>The finger was lifted from the floating joystick.</summary>
public sealed partial class ReboundEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIds.Of<ReboundEventArgs>();

    public object? UserData { get; set; }

    public static partial ReboundEventArgs Create();

    // Every Create overwrites the payload.
    public override void Clear() { }
}
