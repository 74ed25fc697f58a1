using ToolPackage.Localization;

namespace Game.UI.Level;

/// <summary>
/// The full-screen curtain between the home screen and a level (form 1019): it closes over the screen, runs the
/// caller's switch-over while the screen is hidden, stays at least five sixths of a second and until the caller's
/// condition holds, then opens again and closes itself. A condition that never holds is given up after
/// <see cref="WaitTimeout"/> with a logged error, so the curtain never stays forever.
/// </summary>
public sealed class LoadingView : GuiFormEx
{
    public const float MinCoveredSeconds = 0.8333333f;
    public const float WaitTimeout = 5f;
    public const float CurtainSeconds = 0.3f;
    public const string TextKey = "Level_Loading";

    private CanvasGroup _curtain = null!;
    private Image bg = null!;
    private Label? _text;
    private LoadingInfo _info;
    private int _levelType = 1;
    private bool _onMask;
    private float _time;
    private Tween? m_Animation;

    /// <summary>The background set shown: 1, 2 or 3.</summary>
    public int LevelType => _levelType;

    /// <summary>The screen is covered and the curtain has not started to open.</summary>
    public bool OnMask => _onMask;

    public string BackgroundName => bg.Sprite?.Name ?? string.Empty;

    /// <summary>The background the curtain closes with for a background set.</summary>
    public static string CoveringBackground(int levelType) => $"Top/LoadingBg_{levelType}_0";

    protected override void OnInit(object? userData)
    {
        _curtain = Bind<CanvasGroup>("Curtain");
        bg = Bind<Image>("Curtain");
        _text = TryBind<Label>("Curtain/Text");
        base.OnInit(userData);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _info = UserData is LoadingInfo info ? info : default;
        _levelType = Math.Clamp(_info._levelType, 1, 3);
        _onMask = false;
        _time = 0;
        SetBackground(CoveringBackground(_levelType));
        if (_text != null) _text.Text = LocalizedTextResolver.Lookup(Runtime, TextKey);
        _curtain.BlocksRaycasts = true;
        Animate(0f, 1f, OnMaskReached);
        GameCenter.Sound?.PlaySound(EnumSound.Switch);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        m_Animation?.Kill();
        _info = default;
        _onMask = false;
        _time = 0;
    }

    // The screen is fully covered: the caller's switch-over runs behind it.
    private void OnMaskReached()
    {
        Game.Gameplay.Level.UpdatableLevelController.ApplyDownloadedContent(Runtime);
        Run(_info._action, "switch-over");
        _time = 0;
        _onMask = true;
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        if (!_onMask) return;
        // Counted on the unscaled clock: a game paused behind the curtain must not hold it shut.
        _time += realElapseSeconds;
        if (_time < MinCoveredSeconds) return;
        var ready = _info._wait == null || _info._wait();
        if (!ready && _time < WaitTimeout) return;
        if (!ready) Log.Error($"The loading curtain waited {WaitTimeout} s for a condition that did not hold; it opens anyway.");
        UpdateView();
    }

    private void UpdateView()
    {
        GameCenter.Sound?.PlaySound(EnumSound.Switch);
        _onMask = false;
        Animate(1f, 0f, OnComplete);
        Run(_info._update, "update");
        SetBackground($"Top/LoadingBg_{_levelType}");
    }

    private void OnComplete()
    {
        var complete = _info._complete;
        Close();
        Run(complete, "completion");
    }

    private void Animate(float from, float to, Action done)
    {
        m_Animation?.Kill();
        var curtain = _curtain;
        curtain.Alpha = from;
        m_Animation = TweenManager.For(Runtime).Float(from, to, CurtainSeconds, a => curtain.Alpha = a)
            .WithEase(Ease.InOutSine).Unscaled().SetTarget(this).OnComplete(done);
    }

    private void SetBackground(string sprite) => bg.Sprite = HudAssets.Sprite(Runtime, sprite) ?? bg.Sprite;

    // A failing caller action is logged; the curtain still opens, so the game never stays behind it.
    private static void Run(Action? action, string what)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"The loading curtain's {what} failed: {e}");
        }
    }
}
