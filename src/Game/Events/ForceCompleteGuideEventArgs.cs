namespace Game.Events;

/// <summary>A level was entered or completed; running guides end.</summary>
public sealed partial class ForceCompleteGuideEventArgs : GameEventArgs
{
    public object? UserData { get; set; }

    public static partial ForceCompleteGuideEventArgs Create(object? userData);
}
