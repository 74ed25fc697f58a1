using Timer = ToolPackage.Timers.Timer;

namespace Game.UI.Level;

/// <summary>
/// Form 1012: the blocking overlay over the screens while the store handles a purchase. The purchase entry opens
/// and closes it; it closes itself after three seconds of real time, so a store that never answers leaves no
/// screen locked.
/// </summary>
public sealed class PurchaseLoadingView : GuiFormEx
{
    public const float SafetySeconds = 3f;

    private DelayTimer? _timer;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _timer = Timer.DelayAction(SafetySeconds, () => Close(true), useRealTime: true);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        Timer.Cancel(_timer);
        _timer = null;
    }
}
