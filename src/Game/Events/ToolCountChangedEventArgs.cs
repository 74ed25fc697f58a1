/*
 * Create says which tool changed but takes no typed count; Clear resets UserData alone.
 */
namespace Game.Events;

/// <summary>The count of a tool changed.</summary>
public sealed partial class ToolCountChangedEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ToolCountChangedEventArgs Create(EnumTool type, object? userData);

    public override void Clear() => UserData = null;
}
