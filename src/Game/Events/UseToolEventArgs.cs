namespace Game.Events;

/// <summary>A tool or booster was used (user data: the boxed result of the use).</summary>
public sealed partial class UseToolEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial UseToolEventArgs Create(EnumTool type, object? userData);

    public override void Clear() => UserData = null;
}
