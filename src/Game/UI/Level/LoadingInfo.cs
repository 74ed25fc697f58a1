namespace Game.UI.Level;

/// <summary>
/// What the loading curtain runs for its caller: the switch-over while the screen is covered, what runs as the
/// curtain starts to open and after it has opened, the condition it waits for, and the background set to show
/// (a level type). Every part may be empty.
/// </summary>
public readonly struct LoadingInfo
{
    public readonly Action? _action;
    public readonly Action? _complete;
    public readonly Action? _update;
    public readonly Func<bool>? _wait;
    public readonly int _levelType;

    public LoadingInfo(Action? action, int type, Func<bool>? wait = null, Action? complete = null, Action? update = null)
    {
        _action = action;
        _levelType = type;
        _wait = wait;
        _complete = complete;
        _update = update;
    }
}
