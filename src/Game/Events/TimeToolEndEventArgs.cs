/*
 * Create names the tool and may attach an object; Clear lets go of that object only.
 */
namespace Game.Events;

/// <summary>A timed tool ran out.</summary>
public sealed partial class TimeToolEndEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial TimeToolEndEventArgs Create(EnumTool type, object? userData);

    public override void Clear() => UserData = null;
}
