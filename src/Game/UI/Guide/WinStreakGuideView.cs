namespace Game.UI.Guide;

/// <summary>The win-streak guide (form 1104): a finger at the start popup's streak tip; the guide closes it.</summary>
public sealed class WinStreakGuideView : GuiFormEx
{
    /// <summary>Logical pixels per unit of the finger offsets.</summary>
    public const float OffsetUnit = 100f;

    public static readonly Vector3 FingerOffset = new Vector3(-1.2f, -1f, 0) * OffsetUnit;

    private RectTransform? _tsfFinger;

    public RectTransform? Finger => _tsfFinger;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _tsfFinger = Bind<RectTransform>("Finger");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Point();
    }

    // Placed again each frame: the screen's own layout settles after the opening frame.
    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Point();
    }

    private void Point()
    {
        if (UserData is Vector3 position && _tsfFinger != null) _tsfFinger.Position = position + FingerOffset;
    }
}

/// <summary>What the live-event guide points at, and what runs when its screen closes.</summary>
public sealed class NewActivityGuideModel
{
    public NewActivityGuideModel(Engine.Scene.Transform tsfGuide, Action? onComplete)
    {
        TsfGuide = tsfGuide;
        OnComplete = onComplete;
    }

    public Engine.Scene.Transform TsfGuide { get; }
    public Action? OnComplete { get; }
}

/// <summary>The live-event entry's guide (form 1028): a finger that follows the entry; closes when another screen replaces it.</summary>
public sealed class ActivityGuideView : GuiFormEx
{
    public static readonly Vector3 FingerOffset = new Vector3(1.2f, -2f, 0) * WinStreakGuideView.OffsetUnit;

    private RectTransform? _tsfFinger;
    private NewActivityGuideModel? _model;

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _tsfFinger = Bind<RectTransform>("Finger");
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _model = UserData as NewActivityGuideModel;
        Point();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        Point();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        var done = _model?.OnComplete;
        _model = null;
        done?.Invoke();
    }

    private void Point()
    {
        if (_model?.TsfGuide is { IsDestroyed: false } target && _tsfFinger != null) _tsfFinger.Position = target.Position + FingerOffset;
    }
}
