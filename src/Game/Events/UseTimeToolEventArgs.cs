namespace Game.Events;

/// <summary>A timed tool started, or the unlimited-life time changed.</summary>
public sealed partial class UseTimeToolEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial UseTimeToolEventArgs Create(EnumTool type, object? userData);

    public override void Clear() => UserData = null;
}
