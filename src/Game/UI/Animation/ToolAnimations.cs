namespace Game.UI.Animation;

/// <summary>Where the tool animations fly to: the level display's clock while the display is open.</summary>
internal static class LevelClock
{
    public static Transform? Current =>
        GameCenter.UI is { } ui && UIExtension.GetUIForm(ui, EnumUIForm.GameView) is Level.GameView view && view.IsAlive() ? view.TimerTransform : null;
}

/// <summary>
/// The Frozen tool's look: a frosted frame over the whole screen and an ice crystal that dips and settles onto
/// the display's clock. It stays until the display deletes it (the tool ends, a new Frozen, a revive). Game time.
/// </summary>
public sealed class FrozenAnimation : TimelineAnimation
{
    public const float FrameFadeSeconds = 0.3f;
    public const float IceDelay = 0.2f;
    public const float DipSeconds = 1 / 6f;
    public const float SettleSeconds = 1 / 3f;
    public const float DipUnits = 139f;

    private Transform? m_Clock;
    private Vector3 m_Dip;

    public Transform? TfEdge { get; set; }
    public Transform? TfTimer { get; set; }
    public Transform? TsfIce { get; set; }
    public Image? ImgFrame { get; set; }

    protected override bool UsesRealTime => false;

    /// <summary>The frame's size in layout units: the screen's, whatever its aspect, over the 1080 x 1920 design.</summary>
    public static Vector2 FrameSize(float screenWidth, float screenHeight)
    {
        var a = screenWidth / 1080f;
        var b = screenHeight / 1920f;
        var m = Math.Max(1e-6f, Math.Min(a, b));
        return new Vector2(a * 1080f / m, b * 1920f / m);
    }

    protected override bool Begin(object? userData)
    {
        m_Clock = LevelClock.Current;
        if (TfTimer != null && m_Clock != null) TfTimer.Position = m_Clock.Position;
        if (TsfIce != null)
        {
            TsfIce.LocalPosition = Vector3.Zero;
            TsfIce.LocalScale = Vector3.Zero;
            m_Dip = TsfIce.Position - new Vector3(0, DipUnits, 0);
        }
        if (ImgFrame != null)
        {
            ImgFrame.RectTransform.SizeDelta = FrameSize(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
            ImgFrame.Color = ImgFrame.Color with { A = 0 };
        }
        return true;
    }

    protected override bool Step(float t)
    {
        if (ImgFrame != null) ImgFrame.Color = ImgFrame.Color with { A = Share(t, 0, FrameFadeSeconds) };
        if (TsfIce == null || TfTimer == null) return false;
        var clock = m_Clock.IsAlive() ? m_Clock!.Position : TfTimer.Position;
        TsfIce.LocalScale = new Vector3(Easing.Evaluate(Ease.OutBack, Share(t, 0, IceDelay)));
        var dip = Share(t, IceDelay, DipSeconds);
        var settle = Share(t, IceDelay + DipSeconds, SettleSeconds);
        TsfIce.Position = settle > 0
            ? Vector3.Lerp(m_Dip, clock, Easing.Evaluate(Ease.InOutSine, settle))
            : Vector3.Lerp(clock, m_Dip, Easing.Evaluate(Ease.InOutSine, dip));
        return false; // stays until deleted
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (ImgFrame != null) ImgFrame.Color = ImgFrame.Color with { A = 0 };
    }
}

/// <summary>
/// Added seconds: a sand glass pops in over the middle of the screen, flies onto the display's clock and a
/// "+{0}s" rises there. The seconds are already on the countdown when it starts; it only shows them. Game time.
/// </summary>
public sealed class SandGlassAnimation : TimelineAnimation
{
    public const float PopSeconds = 0.25f;
    public const float FlyStart = 0.35f;
    public const float FlySeconds = 0.5f;
    public const float TextSeconds = 0.9f;
    public const float TotalSeconds = FlyStart + FlySeconds + TextSeconds;

    private Transform? m_Clock;
    private Vector3 m_GlassStart;
    private bool m_Landed;
    private int _time;

    public Transform? TfTimer { get; set; }
    public Transform? TsfGlass { get; set; }
    public GameObject? GoText { get; set; }
    public Label? TmpText { get; set; }

    protected override bool UsesRealTime => false;

    /// <summary>The seconds the animation shows.</summary>
    public int Seconds => _time;

    public string Text => TmpText?.Text ?? string.Empty;

    protected override bool Begin(object? userData)
    {
        GameCenter.Sound?.PlaySound(EnumSound.BoosterExtraTime);
        m_Clock = LevelClock.Current;
        if (TfTimer != null && m_Clock != null) TfTimer.Position = m_Clock.Position;
        _time = userData is int seconds ? seconds : 0;
        m_Landed = false;
        GoText?.SetActive(false);
        if (TsfGlass != null)
        {
            TsfGlass.LocalPosition = new Vector3(0, 64, 0);
            TsfGlass.LocalScale = Vector3.Zero;
            TsfGlass.GameObject.SetActive(true);
            m_GlassStart = TsfGlass.Position;
        }
        return true;
    }

    protected override bool Step(float t)
    {
        var clock = m_Clock.IsAlive() ? m_Clock!.Position : TfTimer?.Position ?? Transform.Position;
        if (TsfGlass != null && !m_Landed)
        {
            var fly = Easing.Evaluate(Ease.InOutSine, Share(t, FlyStart, FlySeconds));
            TsfGlass.Position = Vector3.Lerp(m_GlassStart, clock, fly);
            var pop = Easing.Evaluate(Ease.OutBack, Share(t, 0, PopSeconds));
            TsfGlass.LocalScale = new Vector3(pop * (1f - 0.5f * fly));
        }
        if (!m_Landed && t >= FlyStart + FlySeconds)
        {
            m_Landed = true;
            TsfGlass?.GameObject.SetActive(false);
            if (GoText != null) GoText.SetActive(true);
            if (TmpText != null) TmpText.Text = "+" + _time.ToString(CultureInfo.InvariantCulture) + "s";
        }
        if (m_Landed && GoText != null)
        {
            var share = Share(t, FlyStart + FlySeconds, TextSeconds);
            GoText.Transform.Position = clock + new Vector3(0, 60 + 90 * Easing.Evaluate(Ease.OutQuad, share), 0);
            GoText.Transform.LocalScale = new Vector3(share < 0.2f ? 0.6f + 2.5f * share : 1.1f - 0.1f * Share(share, 0.2f, 0.2f));
            if (TmpText != null) TmpText.Color = TmpText.Color with { A = 1f - Share(share, 0.6f, 0.4f) };
        }
        return t >= TotalSeconds;
    }
}
